namespace Zindral.Game.Online;

/// <summary>
/// Names of a published level on the file server, from its catalog PATH (creator id + "_" + level
/// name + ".txt"): the base name drops directory and extension, and the current level file is base
/// name + ".lvl" in the server directory "New".
/// </summary>
public static class LevelRemotePath
{
    public const string LevelExtension = ".lvl";
    public const string NewDirectory = "New";

    /// <summary>The file name of <paramref name="path"/> without its extension (42_Castle for 42_Castle.txt).</summary>
    public static string BaseName(string path)
    {
        var name = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        var dot = name.LastIndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }

    /// <summary>The directory part of <paramref name="path"/>; empty for every PATH the game writes.</summary>
    public static string DirectoryPart(string path)
    {
        var slash = path.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>FTP path of the level file: directory part + "/New/" + base name + ".lvl" (/New/42_Castle.lvl).</summary>
    public static string FtpLevelPath(string path) => DirectoryPart(path) + "/" + NewDirectory + "/" + BaseName(path) + LevelExtension;

    /// <summary>Download URL of the level file under <paramref name="serverUrlNew"/>, the name percent-encoded.</summary>
    public static string HttpLevelUrl(string serverUrlNew, string path) => serverUrlNew + Uri.EscapeDataString(BaseName(path)) + LevelExtension;
}
