namespace Zindral.Desktop.Play;

/// <summary>A level that can't be played: missing, not a level file, or unreadable. The message is one line.</summary>
public sealed class PlayCommandException : Exception
{
    public PlayCommandException(string message) : base(message) { }

    public PlayCommandException(string message, Exception inner) : base(message, inner) { }
}
