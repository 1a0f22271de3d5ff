namespace Zindral.Game.Level;

/// <summary>A content file (catalog, atlas, rigs, clips) that cannot be used; the message names the file and the place.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
    public ContentException(string message, Exception inner) : base(message, inner) { }
}
