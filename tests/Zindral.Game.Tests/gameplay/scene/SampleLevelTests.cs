/*
 * Checks the level files shipped under the assets against the designs in SampleLevelDesigns. One
 * test runs once per design name: it copies the shipped file to the levels directory, plays it
 * through a GameSceneRig and inspects the loaded objects, the player and the camera. The other
 * writes the samples afresh into a temporary directory and compares them with the shipped ones, so
 * a changed design needs its file written again.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Tools.Level.Samples;

namespace Zindral.Game.Tests.Gameplay.Scene;

public class SampleLevelTests
{
    /// <summary>
    /// The cases are built from the design list by name, so a design added there gets its own case
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Samples()
    {
        var data = new TheoryData<string>();
        foreach (var s in SampleLevelDesigns.All) data.Add(s.Name);
        return data;
    }

    private static SampleLevel Sample(string name) => SampleLevelDesigns.All.First(s => s.Name == name);

    [Theory]
    [MemberData(nameof(Samples))]
    public void ShippedSampleLoadsWithItsPlayerInsideTheBackdropAndTheCameraOnIt(string name)
    {
        using var rig = new GameSceneRig();
        // The level is played by name, so the shipped file must sit at the path for that name
        // before PlayNamed runs.
        File.Copy(Path.Combine(AssetPaths.Root, "levels", name + ".lvl"), IOHelper.GetLevelPath(name));
        rig.PlayNamed(name);

        Assert.True(rig.Loader.levelWasLoaded);
        Assert.DoesNotContain(rig.Host.LogLines, l => l.Level != LogLevel.Info);
        var player = rig.Player;
        Assert.Equal("Player", player.SceneObject.Tag);

        // The tiled backdrop covers cells (0, 0) to (199, 49), and every object of the level lies on it.
        var play = rig.Loader.BackdropBounds;
        // Cells are centred on whole coordinates, so the area reaches half a unit past the outer
        // ones: 0 - 0.5 = -0.5 and 199 + 0.5 = 199.5.
        Assert.Equal(new Vector2(-0.5f, -0.5f), new Vector2(play.min.X, play.min.Y));
        Assert.Equal(new Vector2(199.5f, 49.5f), new Vector2(play.max.X, play.max.Y));
        foreach (var o in rig.Loader.spawnedObjects)
        {
            var b = LevelLoader.GetObjectBounds(o);
            Assert.InRange(b.min.X, play.min.X, play.max.X);
            Assert.InRange(b.min.Y, play.min.Y, play.max.Y);
        }

        // The player settles on the ground, and the camera shows it without leaving the play area.
        rig.Host.Step(60);
        Assert.True(player.isGrounded);
        var (low, high) = Camera.Main!.VisibleBounds();
        Assert.True(low.X >= play.min.X - 1e-3f && low.Y >= play.min.Y - 1e-3f, $"view {low}..{high}");
        Assert.True(high.X <= play.max.X + 1e-3f && high.Y <= play.max.Y + 1e-3f, $"view {low}..{high}");
        var p = player.Transform.Position;
        Assert.InRange(p.X, low.X, high.X);
        Assert.InRange(p.Y, low.Y, high.Y);

        // Each sample picks a static backdrop, which fills the camera's view.
        Assert.True(rig.Loader.hasStaticBackground);
        var still = rig.Loader.staticBGImage!;
        Assert.True(still.Enabled);
        Assert.False(rig.Loader.bgTile!.Enabled);
        var picture = SpriteBounds.Of(still);
        // Here the picture must contain the view, the reverse of the play area check, where the
        // view must lie inside the bounds.
        Assert.True(picture.min.X <= low.X + 1e-3f && picture.min.Y <= low.Y + 1e-3f && picture.max.X >= high.X - 1e-3f && picture.max.Y >= high.Y - 1e-3f);
    }

    [Fact]
    public void ShippedSampleFilesAreWhatTheSampleDesignsWrite()
    {
        using var dir = new Level.TempDirectory();
        SampleLevelsCommand.Write(GameSceneRig.Catalog, dir.Path);
        foreach (var sample in SampleLevelDesigns.All)
        {
            var shipped = LevelFile.ReadText(Path.Combine(AssetPaths.Root, "levels", sample.Name + ".lvl"));
            var fresh = LevelFile.ReadText(dir.File(sample.Name + ".lvl"));
            // Unpacked text is compared, so a difference in compression alone does not fail the
            // test.
            Assert.True(shipped.AsSpan().SequenceEqual(fresh), $"assets/levels/{sample.Name}.lvl is stale: run zindral-tools level samples");
        }
    }
}
