namespace Zindral.Game.Online;

/// <summary>Addresses on the level file server beside its levels.</summary>
public static class FileServerAddress
{
    /// <summary>The server's root ("http://host:port/") from its levels address ("…/Levels/New/"); null when that has no "/Levels/".</summary>
    public static string? Root(string levelsUrl)
    {
        var at = levelsUrl.IndexOf("/Levels/", StringComparison.OrdinalIgnoreCase);
        return at > 0 ? levelsUrl[..(at + 1)] : null;
    }
}
