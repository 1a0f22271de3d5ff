/*
 * Plays levels fetched from a local file server, covering a download, a replay from the cached
 * copy and a missing level. xUnit shares one server among the tests, while each test gets its own
 * rig that is given the server's settings. The download runs in the background, so the tests wait
 * with RunUntil before they look at the result.
 */
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Online;
using Zindral.Game.Tests.Online;

namespace Zindral.Game.Tests.Gameplay.Scene;

/// <summary>An online level through the game scene's own file transfer, from the real file server on 127.0.0.1.</summary>
public class OnlineLevelTests : IClassFixture<LocalFileServer>, IDisposable
{
    /// <summary>
    /// An upper limit for a transfer; RunUntil returns as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly LocalFileServer server;
    private readonly GameSceneRig rig;

    public OnlineLevelTests(LocalFileServer server)
    {
        this.server = server;
        rig = new GameSceneRig(online: server.Settings);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Only starts loading the scene and runs no frame, because the caller decides whether to wait
    /// for a transfer.
    /// </summary>
    private void PlayOnline(string path)
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Online);
        GamePrefs.SetLevelParams(new LevelParams("Meadow", path, 7).toJSON());
        rig.Host.LoadScene(GameScenes.GameScene);
    }

    [Fact]
    public void AnOnlineLevelIsDownloadedIntoTheTemporaryLevelPlayedAndReusedOnRestart()
    {
        File.Copy(Path.Combine(AssetPaths.Root, "levels", "Meadow Run.lvl"), Path.Combine(server.LevelsDirectory, "42_Meadow.lvl"));

        // The level is requested as .txt although it lies on the server as .lvl, so the load also
        // depends on the extension being mapped.
        PlayOnline("42_Meadow.txt");
        Assert.True(rig.Host.RunUntil(() => LevelLoader.Instance is { levelWasLoaded: true }, Patience));
        Assert.True(rig.Host.Logged(LogLevel.Info, "TRYING DOWNLOAD: 42_Meadow.txt"));
        Assert.True(File.Exists(IOHelper.GetLevelPath(IOHelper.TEMP_LEVEL)));
        Assert.Equal("Player", rig.Player.SceneObject.Tag);

        // A restart reloads the scene; the cached copy is played without a second download.
        File.Delete(Path.Combine(server.LevelsDirectory, "42_Meadow.lvl"));
        // With the server's file gone, only the cached temporary level can satisfy this load, and
        // a single frame is enough for it.
        PlayOnline("42_Meadow.txt");
        rig.Host.Step();
        Assert.True(rig.Loader.levelWasLoaded);
        Assert.Single(rig.Host.LogLines, l => l.Message.StartsWith("TRYING DOWNLOAD", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelTheServerDoesNotHaveFailsBackToTheMenu()
    {
        PlayOnline("42_Nowhere.txt");
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scene.BuildIndex == 0, Patience));
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.LoadFailed, 0));
        // A failed transfer must leave no temporary level behind, or a later load could take it
        // for a cached copy.
        Assert.False(File.Exists(IOHelper.GetLevelPath(IOHelper.TEMP_LEVEL)));
    }
}
