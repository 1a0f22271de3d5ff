using Zindral.Desktop.Play;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Game.Online;

namespace Zindral.Desktop;

/// <summary>
/// What every run of the executable prepares before its first frame, window or not: the preferences
/// file in the user's config directory, the levels directory in the user's data directory, and the
/// game's scenes.
/// </summary>
public static class HostSetup
{
    public const string LevelsFolderName = "levels";
    public const string NetworkVariable = "ZINDRAL_NETWORK";

    /// <summary>Prepares the directories, preferences and scenes; returns the settings the scenes were registered with.</summary>
    public static HostSettings Install()
    {
        var host = HostSettings.FromEnvironment();
        // The engine log already writes to standard error; the host keeps that default sink.
        IOHelper.LevelsDirectory = Path.Combine(AppDirectories.Data, LevelsFolderName);
        // ZINDRAL_NETWORK=on|off overrides the system's report (a local stack on loopback, or an offline switch).
        Device.NetworkReachableOverride = Environment.GetEnvironmentVariable(NetworkVariable) switch
        {
            "on" => true,
            "off" => false,
            _ => null,
        };
        var preferences = new FilePreferencesStore();
        Prefs.Store = preferences;
        Log.Info($"assets in {AssetPaths.Root}; preferences in {preferences.FilePath}; levels in {IOHelper.LevelsDirectory}");
        SceneSetup.RegisterScenes(host);
        MultiplayerSetup.Install(host.Online);
        foreach (var installed in SampleLevels.InstallIfMissing()) Log.Info($"sample level installed: {installed}");
        if (host.Game.PlayLevel is { Length: > 0 } file) UsePlayLevel(host, file);
        return host;
    }

    /// <summary>The level the environment names is read once and played by every game scene, as "zindral play FILE" plays it.</summary>
    private static void UsePlayLevel(HostSettings host, string file)
    {
        try
        {
            PlayCommand.UseInGameScene(host, PlayCommand.Prepare(file));
        }
        catch (PlayCommandException e)
        {
            Log.Error($"{GameSceneSettings.PlayLevelVariable}: {e.Message}");
        }
    }

    /// <summary>Loads the named scene, or the first registered one; an error message when there is no such scene.</summary>
    public static string? OpenStartScene(string? name)
    {
        if (SceneManager.SceneCount == 0) return "no scenes are registered";
        if (name == null)
        {
            SceneManager.LoadScene(0);
            return null;
        }
        if (!SceneManager.Exists(name)) return $"unknown scene \"{name}\" (scenes: {string.Join(", ", SceneSetup.SceneNames())})";
        SceneManager.LoadScene(name);
        return null;
    }

    /// <summary>Writes what the preferences still hold unsaved.</summary>
    public static void Shutdown() => Prefs.Save();
}
