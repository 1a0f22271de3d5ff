using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Desktop.Play;

/// <summary>
/// A level read once for "zindral play": its name in the levels directory, and the file's bytes when
/// it comes from outside and is copied in after it has loaded (so a level that can't be played
/// leaves nothing behind).
/// </summary>
public sealed class PlayLevel(string name, string source, byte[]? bytesToCopy, LevelData data)
{
    public const string NotLoadedKey = "PLAY_LEVEL_NOT_LOADED";
    public const string NoPlayerKey = "PLAY_LEVEL_NO_PLAYER";

    private byte[]? bytesToCopy = bytesToCopy;

    public string Name { get; } = name;
    public string Source { get; } = source;
    public LevelData Data { get; } = data;

    /// <summary>What keeps the loaded level from being played, and its player when nothing does.</summary>
    public static PlayLevelProblem Check(LevelLoader? loader, out Character? player)
    {
        player = null;
        if (loader is not { levelWasLoaded: true, IsDestroyed: false }) return PlayLevelProblem.NotLoaded;
        player = GameController.Instance?.player?.GetComponent<Character>();
        return player == null ? PlayLevelProblem.NoPlayer : PlayLevelProblem.None;
    }

    /// <summary>The problem for the command line, after the level's name.</summary>
    public static string Describe(PlayLevelProblem problem) =>
        problem == PlayLevelProblem.NoPlayer ? "has no player character" : "could not be loaded (the log says why)";

    /// <summary>The problem's localization key for the window.</summary>
    public static string MessageKey(PlayLevelProblem problem) => problem == PlayLevelProblem.NoPlayer ? NoPlayerKey : NotLoadedKey;

    /// <summary>Copies a file from outside into the levels directory under <see cref="Name"/>, once; an existing file of that name is kept.</summary>
    public void Install()
    {
        if (bytesToCopy is not { } bytes) return;
        bytesToCopy = null;
        try
        {
            if (IOHelper.IsLevelFileExists(Name, IOHelper.LevelExtension)) return; // the same bytes, found when the name was chosen
            Directory.CreateDirectory(IOHelper.LevelsDirectory);
            var target = IOHelper.GetLevelPath(Name);
            var temporary = target + LevelFile.TempSuffix;
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, target, overwrite: false);
            Log.Info($"copied {Source} into the levels directory as '{Name}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"'{Source}' can't be copied into the levels directory: {OneLine(e.Message)}");
        }
    }

    internal static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
