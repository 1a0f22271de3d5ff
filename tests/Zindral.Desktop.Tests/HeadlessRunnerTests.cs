using Zindral.Engine;

namespace Zindral.Desktop.Tests;

public class HeadlessRunnerTests : EngineFixture
{
    [Fact]
    public void RunsTheStartSceneForTheGivenFramesOfOneFixedStepEach()
    {
        SceneSetup.RegisterScenes();
        Assert.Null(HostSetup.OpenStartScene(null));

        var exit = HeadlessRunner.Run(new CommandLineOptions { Mode = RunMode.Headless, Frames = 40 });

        Assert.Equal(DesktopApp.ExitOk, exit);
        Assert.Equal(40, Time.FrameCount);
        Assert.Equal(0.8f, Time.GameTime, 3);
        Assert.Equal(0, SceneManager.ActiveScene!.BuildIndex);
    }
}
