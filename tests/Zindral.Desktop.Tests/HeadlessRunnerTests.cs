/*
 * Runs the game's frame loop without a window, inside the test process, and checks how a run ends
 * and what it leaves behind. Each test registers scenes and picks one, lets HeadlessRunner.Run
 * step the shared engine, then reads the static Time and SceneManager. The fixture base resets
 * that state around each test, so frame counts start from zero.
 */
using Zindral.Engine;
using Zindral.Game.App;

namespace Zindral.Desktop.Tests;

public class HeadlessRunnerTests : EngineFixture
{
    [Fact]
    public void RunsTheStartSceneForTheGivenFramesOfOneFixedStepEach()
    {
        SceneSetup.RegisterScenes(TestHost.Settings);
        Assert.Null(HostSetup.OpenStartScene(null));

        var exit = HeadlessRunner.Run(new CommandLineOptions { Mode = RunMode.Headless, Frames = 40 });

        Assert.Equal(DesktopApp.ExitOk, exit);
        Assert.Equal(40, Time.FrameCount);
        // 40 frames of 0.02 seconds give 0.8, compared to three decimals because the sum is a
        // float.
        Assert.Equal(0.8f, Time.GameTime, 3);
        Assert.Equal(GameScenes.MenuScene, SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void AQuitFromTheGameEndsTheRunAfterThatFrame()
    {
        SceneManager.Register("Quitting", _ => new SceneObject("quitter").AddComponent<QuitOnFrame>());
        SceneManager.LoadScene("Quitting");

        var exit = HeadlessRunner.Run(new CommandLineOptions { Mode = RunMode.Headless, Frames = 1000 });

        Assert.Equal(DesktopApp.ExitOk, exit);
        Assert.Equal(QuitOnFrame.Frame, Time.FrameCount);
        Assert.Null(AppExit.Handler);
    }

    private sealed class QuitOnFrame : Component
    {
        public const int Frame = 5;

        protected override void Update()
        {
            // The frame that asks to quit is still counted, so the run of 1000 stops with
            // FrameCount at 5.
            if (Time.FrameCount == Frame) AppExit.Quit();
        }
    }

    [Fact]
    public void UnknownStartSceneNamesTheKnownOnes()
    {
        SceneSetup.RegisterScenes(TestHost.Settings);

        var error = HostSetup.OpenStartScene("NoSuchScene");

        Assert.Contains("unknown scene \"NoSuchScene\"", error);
        Assert.Contains(GameScenes.MenuScene, error);
        Assert.Contains(RenderCheckScene.Name, error);
    }
}
