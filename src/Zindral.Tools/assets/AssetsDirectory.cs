using Zindral.Engine;

namespace Zindral.Tools.Assets;

/// <summary>
/// The assets directory the tools work on by default: ZINDRAL_ASSETS when set, else the nearest
/// "assets" directory above the executable that holds the catalog. The marker matters because the
/// tools' own source folders are also named "assets".
/// </summary>
public static class AssetsDirectory
{
    public const string Marker = "catalog.json";

    public static string Default()
    {
        var fromEnv = Environment.GetEnvironmentVariable("ZINDRAL_ASSETS");
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, Marker))) return candidate;
        }
        return AssetPaths.Root;
    }
}
