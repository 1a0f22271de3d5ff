namespace Zindral.Engine;

/// <summary>
/// Finds the assets directory: the ZINDRAL_ASSETS variable, else "assets" beside the executable,
/// else "assets" in the nearest parent directory (a source checkout). A folder counts only when it
/// holds the object catalog, so code folders that happen to be named "assets" are passed over.
/// </summary>
public static class AssetPaths
{
    /// <summary>The file that marks a folder as the game's assets.</summary>
    public const string CatalogFileName = "catalog.json";

    private static string? root;

    public static string Root
    {
        get => root ??= Locate();
        set => root = value;
    }

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Locate()
    {
        var fromEnv = Environment.GetEnvironmentVariable("ZINDRAL_ASSETS");
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, CatalogFileName))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
