/*
 * Starts the executable with --screenshot, waits for it to exit and examines the PNG it saved. The
 * broad tests ask just for the right size and more than one colour, while those on the render
 * check scene compare exact points through RenderCheckPicture. Others take away the display, the
 * sound device or a writable target and check that the run carries on or fails as expected. Each
 * test has its own ZindralProcess, whose folder holds the pictures and whose environment shapes
 * the child.
 */
using Zindral.Engine;

namespace Zindral.Desktop.Tests;

/// <summary>The visual smoke test: every registered scene rendered by the real executable in a real window.</summary>
public class ScreenshotTests : IDisposable
{
    private readonly ZindralProcess zindral = new();

    /// <summary>The scene a multiplayer restart passes through is empty on purpose: it draws nothing.</summary>
    public const string EmptyPassThroughScene = "ReloadScene";

    /// <summary>
    /// This static data source runs outside any test instance, so it resets the shared engine
    /// itself: before, to list just the scenes registered here, and after, to leave none behind for
    /// other tests.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        EngineLoop.Reset();
        SceneSetup.RegisterScenes(TestHost.Settings);
        var names = new TheoryData<string>();
        foreach (var name in SceneSetup.SceneNames())
            if (name != EmptyPassThroughScene) names.Add(name);
        EngineLoop.Reset();
        return names;
    }

    [DisplayFact]
    public void TheMenuOpensFirstAndFillsTheWindow()
    {
        var png = zindral.PathIn("menu.png");
        var run = zindral.Run("--screenshot", png, "--frames", "120");

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // A menu with text and buttons has many shades, so the bar is higher than the two colours
        // asked of an arbitrary scene.
        Assert.True(image.DistinctColours() > 10, "the menu screenshot is a flat colour");
    }

    [DisplayTheory]
    [MemberData(nameof(Scenes))]
    public void EveryRegisteredSceneRendersSomething(string scene)
    {
        var png = zindral.PathIn(scene + ".png");
        var run = zindral.Run("--screenshot", png, "--frames", "60", "--scene", scene);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = PngImage.Load(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 1, $"the screenshot of {scene} is a single flat colour");
    }

    [DisplayFact]
    public void SpritesAreTurnedTiledSortedBlendedAndPlacedAsTheSceneSays()
    {
        // One frame: the picture must not be the first, half-sized frame of a window still growing.
        var png = zindral.PathIn("render-check.png");
        var run = zindral.Run("--screenshot", png, "--frames", "1", "--scene", RenderCheckScene.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The scene names a texture that does not exist on purpose; the log must say so, and the
        // picture must show magenta in its place.
        Assert.Contains(RenderCheckScene.MissingTexture, run.Error);
        RenderCheckPicture.AssertMatches(PngImage.Load(png));
    }

    [DisplayFact]
    public void AnUnreadableImageDrawsThePlaceholderAndIsReported()
    {
        var assets = Directory.CreateDirectory(zindral.PathIn("assets")).FullName;
        // The file starts like a PNG but ends after nine bytes, so it is found and then fails to
        // decode. The picture must match the one drawn when the texture is missing altogether.
        File.WriteAllBytes(Path.Combine(assets, RenderCheckScene.MissingTexture), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5]);
        zindral.Environment["ZINDRAL_ASSETS"] = assets;
        var png = zindral.PathIn("unreadable.png");
        var run = zindral.Run("--screenshot", png, "--frames", "1", "--scene", RenderCheckScene.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"texture '{RenderCheckScene.MissingTexture}' could not be read", run.Error);
        RenderCheckPicture.AssertMatches(PngImage.Load(png));
    }

    [DisplayFact]
    public void WithoutADisplayTheFrameIsDrawnOffScreenAtFullSize()
    {
        zindral.Environment["DISPLAY"] = null;
        var png = zindral.PathIn("offscreen.png");
        var run = zindral.Run("--screenshot", png, "--frames", "3", "--scene", RenderCheckScene.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The same points are checked as for a window, so drawing off screen may change neither
        // size nor layout.
        RenderCheckPicture.AssertMatches(PngImage.Load(png));
    }

    [DisplayFact]
    public void WithoutASoundDeviceTheGameRunsSilent()
    {
        // OpenAL Soft picks its output from this variable, and an unknown name leaves it with no
        // device to open.
        zindral.Environment["ALSOFT_DRIVERS"] = "no-such-driver";
        var png = zindral.PathIn("silent.png");
        var run = zindral.Run("--screenshot", png, "--frames", "2");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("runs silent", run.Error);
        Assert.True(File.Exists(png));
    }

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        // A plain file stands where the path needs a directory, so the save fails whatever rights
        // the user has.
        var blocker = zindral.PathIn("a-file");
        File.WriteAllText(blocker, "not a directory");
        var run = zindral.Run("--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "1");

        Assert.Equal(DesktopApp.ExitFailed, run.ExitCode);
        Assert.Contains("could not save the screenshot", run.Error);
    }

    public void Dispose() => zindral.Dispose();
}
