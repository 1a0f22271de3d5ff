/*
 * Checks how SceneLoader and LoadingMenu lead from the menu scene to another, either locally or
 * through the multiplayer session. The constructor registers an empty "Next" scene and records
 * each change of the progress slider in bar, so tests can compare the values in order. Online
 * tests put a FakeRoomSession in the scene's services, set its progress by hand and step a frame
 * to let the loader read it. Frame counts matter, because the loading screen fades in before the
 * load begins.
 */
using Zindral.Engine;
using Zindral.Game.App;

namespace Zindral.Game.Tests.App;

public class SceneLoaderTests : MenuSceneFixture
{
    private readonly List<float> bar = new();

    public SceneLoaderTests()
    {
        host.RegisterScene("Next", static _ => { });
        menu.SceneLoader.progressSlider!.OnValueChanged.AddListener(bar.Add);
    }

    private string Active => host.Scene.Name;

    [Fact]
    public void ALocalLoadShowsTheLoadingScreenFirstThenFollowsTheLoadToTheNewScene()
    {
        // Set without notifying, so the leftover value stays out of bar and the first entry is the
        // loader's own reset to 0.
        menu.SceneLoader.progressSlider!.SetValueWithoutNotify(0.5f); // left over from an earlier load
        menu.SceneLoader.Load("Next", false);
        Assert.True(menu.SceneLoader.canvasObject!.ActiveSelf);
        host.Step(8);
        Assert.Equal(GameScenes.MenuScene, Active); // still fading the loading screen in
        Assert.True(menu.LoadingMenu.IsActive());

        Assert.True(host.StepUntil(() => Active == "Next", 10));
        Assert.Equal([0f, 0.9f], bar); // reset, then the built scene waiting for its switch
    }

    [Fact]
    public void ALoadStartedWhileThePlayIsPausedStillHappens()
    {
        // With game time stopped, both the fade and the load have to run on real time, or the
        // scene would not change within 30 frames.
        host.TimeScale = 0f;
        menu.SceneLoader.Load("Next", false);
        Assert.True(host.StepUntil(() => Active == "Next", 30));
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndTheMenuStays()
    {
        menu.SceneLoader.Load("Nowhere", false);
        host.Step(30);
        Assert.Equal(GameScenes.MenuScene, Active);
        Assert.True(host.Logged(LogLevel.Error, "Nowhere"));
        // The loading screen has to close after a failed load, or it would go on covering the
        // menu.
        Assert.False(menu.LoadingMenu.IsActive());
    }

    [Fact]
    public void AnOnlineLoadIsAskedOfTheRoomByTheMasterClientAndEndsWhenTheServiceReportsNineTenths()
    {
        var room = new FakeRoomSession();
        SceneServices.Of(host.Scene).Set<IMultiplayerSession>(room);
        menu.SceneLoader.LoadGameOnline();
        // After 8 frames the loading screen is still fading in and the room has not been asked; 4
        // frames later it has.
        host.Step(8);
        Assert.Empty(room.LoadedLevels);
        host.Step(4);
        Assert.Equal([GameScenes.GameScene], room.LoadedLevels);

        room.LevelLoadingProgress = 0.5f;
        host.Step();
        Assert.Equal(0.5f, bar[^1]);
        // Just under the limit, so the bar shows the value itself; at 0.9 the load counts as done
        // and the bar goes to 1.
        room.LevelLoadingProgress = 0.89f;
        host.Step();
        Assert.Equal(0.89f, bar[^1]);
        room.LevelLoadingProgress = 0.9f;
        host.Step();
        Assert.Equal(1f, bar[^1]);

        room.LevelLoadingProgress = 0.3f; // the routine has ended: nothing follows the service any more
        host.Step(3);
        Assert.Equal(1f, bar[^1]);
        Assert.Equal(GameScenes.MenuScene, Active); // the service switches the scene, not the loader
    }

    [Fact]
    public void AnotherPlayerOnlyFollowsTheRoomsLoad()
    {
        var room = new FakeRoomSession { IsMasterClient = false };
        SceneServices.Of(host.Scene).Set<IMultiplayerSession>(room);
        menu.SceneLoader.Reload(true);
        // Reported before the fade ends, so the loader finds the load finished when it starts to
        // follow the room.
        room.LevelLoadingProgress = 0.95f;
        host.Step(15);
        Assert.Empty(room.LoadedLevels);
        Assert.Equal(1f, bar[^1]);
    }

    [Fact]
    public void WithoutAMultiplayerServiceAnOnlineLoadHappensHere()
    {
        // No session is registered in this scene, so the loader logs an error and loads the scene
        // locally despite the online flag.
        menu.SceneLoader.Load("Next", true);
        Assert.True(host.StepUntil(() => Active == "Next", 30));
        Assert.True(host.Logged(LogLevel.Error, "no multiplayer service"));
    }

    [Fact]
    public void TheChangeScenePreparedFlagIsKept()
    {
        Assert.False(menu.SceneLoader.IsChangeScenePrepared());
        menu.SceneLoader.SetChangeScenePrepared(true);
        Assert.True(menu.SceneLoader.IsChangeScenePrepared());
    }

    [Fact]
    public void TheLoadingMenuShowsTheBuildsProgressWithNineTenthsAsFull()
    {
        host.RegisterScene("Staged", static _ => { });
        SceneManager.RegisterStaged("Staged", Stages);
        var values = new List<float>();
        menu.LoadingMenu.loadingSlider!.OnValueChanged.AddListener(values.Add);
        // Calling ShowAndLoad directly skips SceneLoader.Load, which would have activated the
        // canvas.
        menu.SceneLoader.canvasObject!.SetActive(true);
        menu.LoadingMenu.ShowAndLoad("Staged");
        Assert.Equal(1f, menu.LoadingMenu.menuCG!.Alpha);
        Assert.True(host.StepUntil(() => Active == "Staged", 20));
        // A built scene waiting for its switch reports 0.9, which this slider shows as 1. Rounding
        // hides the float error of that scaling.
        Assert.Equal([0.25f, 0.5f, 1f], values.Select(v => MathF.Round(v, 3)));
    }

    private static IEnumerable<float> Stages(Scene scene)
    {
        yield return 0.25f;
        yield return 0.5f;
        yield return 1f;
    }
}
