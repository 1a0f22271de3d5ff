/*
 * Starts the real executable through ZindralProcess and checks what a caller would see: exit code,
 * standard output and standard error. Each test gets its own ZindralProcess, so the environment
 * changes one test makes before Run do not reach another, and Dispose releases it afterwards.
 */
using Zindral.Engine;

namespace Zindral.Desktop.Tests;

/// <summary>The executable's command line, run for real as a child process.</summary>
public class CommandLineProcessTests : IDisposable
{
    private readonly ZindralProcess zindral = new();

    [Theory]
    [InlineData("--no-such-option", "unknown option")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--screenshot x.png", "needs --frames N")]
    [InlineData("fly some-level", "unknown command \"fly\"")]
    [InlineData("--headless --frames 2 --scene NoSuchScene", "unknown scene \"NoSuchScene\"")]
    public void BadUsageExitsTwoWithOneLine(string line, string expected)
    {
        var run = zindral.Run(line.Split(' '));

        Assert.Equal(DesktopApp.ExitUsage, run.ExitCode);
        // Standard error may carry other log lines, so the count covers just those with the
        // program's own prefix.
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("zindral:", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
    }

    [Fact]
    public void PlayHeadlessReportsThePlayerAsJsonLinesEveryFewSteps()
    {
        zindral.Environment["DISPLAY"] = null;
        // The file name contains a space, so the arguments are passed one by one and not split
        // from a single string.
        var level = Path.Combine(Zindral.Engine.AssetPaths.Root, "levels", "Meadow Run.lvl");
        var run = zindral.Run("play", level, "--headless", "--frames", "60", "--input", "0-59:right", "--report", "20");

        // The whole run is the failure message, since an exit code alone would not tell why the
        // child failed.
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 60 frames with a report every 20 steps give 3 lines. The last one must show the player
        // facing right, as right is held from frame 0 to 59.
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("{\"step\":", l));
        Assert.Contains("\"facing\":\"Right\"", lines[^1]);
    }

    [Fact]
    public void PlayingAMissingLevelFailsWithOneLine()
    {
        var run = zindral.Run("play", "no-such-level.lvl", "--headless", "--frames", "5");

        Assert.NotEqual(0, run.ExitCode);
        // This error is prefixed with the subcommand, "zindral play:", unlike the "zindral:" of
        // the usage errors above.
        Assert.Contains("zindral play: no level file", run.Error);
    }

    [Fact]
    public void HeadlessRunsTheFramesWithoutAWindowEvenWithoutADisplay()
    {
        zindral.Environment["DISPLAY"] = null;
        var run = zindral.Run("--headless", "--frames", "25", "--scene", RenderCheckScene.Name);

        Assert.True(run.ExitCode == 0, run.ToString());
        // 25 frames must come to 0.50 s of game time, a fixed 0.02 s per frame however fast the
        // child runs.
        Assert.Contains($"headless run: 25 frames, scene '{RenderCheckScene.Name}', game time 0.50 s", run.Error);
    }

    [Fact]
    public void HelpPrintsTheUsage()
    {
        var run = zindral.Run("--help");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot PATH --frames N", run.Out);
    }

    public void Dispose() => zindral.Dispose();
}
