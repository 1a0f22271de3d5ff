using Zindral.Engine;

namespace Zindral.Game.Level;

/// <summary>
/// The levels directory and the small file operations on it. Every name is relative to the
/// directory and paths are formed by plain concatenation: directory + name + extension.
/// </summary>
public static class IOHelper
{
    /// <summary>Name of the downloaded copy of the level being played online or in multiplayer.</summary>
    public const string TEMP_LEVEL = "temp_level";

    public const string LevelExtension = ".lvl";

    private static string? levelsDirectory;

    /// <summary>
    /// The levels directory, always ending in "/". Defaults to "zindral/levels" in the user's data
    /// directory ($XDG_DATA_HOME, else ~/.local/share); the host or a test may set another.
    /// </summary>
    public static string LevelsDirectory
    {
        get => levelsDirectory ??= DefaultLevelsDirectory();
        set => levelsDirectory = value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar) ? value : value + "/";
    }

    public static string DefaultLevelsDirectory()
    {
        // On Unix the runtime maps this folder to $XDG_DATA_HOME or ~/.local/share.
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(data)) data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "zindral", "levels") + "/";
    }

    /// <summary>The path of a file in the levels directory.</summary>
    public static string GetPath(string filename, string extension) => LevelsDirectory + filename + extension;

    /// <summary>The path of a level file (".lvl") in the levels directory.</summary>
    public static string GetLevelPath(string filename) => GetPath(filename, LevelExtension);

    /// <summary>True when filename + ".lvl" exists, otherwise whether filename + ".txt" exists.</summary>
    public static bool IsLevelFileExists(string filename) =>
        IsLevelFileExists(filename, LevelExtension) || IsLevelFileExists(filename, OldLevelFile.Extension);

    public static bool IsLevelFileExists(string filename, string extension) => File.Exists(GetPath(filename, extension));

    public static bool IsTempFileExists() => IsLevelFileExists(TEMP_LEVEL);

    public static bool IsTempFileExists(string extension) => IsLevelFileExists(TEMP_LEVEL, extension);

    /// <summary>Deletes filename + extension if it exists; a failure is logged, never thrown.</summary>
    public static void RemoveLevelFile(string filename, string extension)
    {
        var path = GetPath(filename, extension);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete level file {path}: {e.Message}");
        }
    }

    public static void RemoveTempFile() => RemoveLevelFile(TEMP_LEVEL, LevelExtension);
}
