namespace Zindral.Game.Level;

/// <summary>A level file could not be read or written; the message says which file and why.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message) : base(message) { }

    public LevelFileException(string message, Exception inner) : base(message, inner) { }
}
