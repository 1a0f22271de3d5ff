/*
 * Feeds argument lists to CommandLineOptions.TryParse and checks either the parsed options or the
 * error text, without starting the program. The table tests write a command line as one string and
 * cut it up with Split; the subcommand test passes its array directly.
 */
namespace Zindral.Desktop.Tests;

public class CommandLineOptionsTests
{
    [Theory]
    [InlineData("", RunMode.Window, null, null, null)]
    [InlineData("--scene GameScene", RunMode.Window, null, "GameScene", null)]
    [InlineData("--frames 3", RunMode.Window, 3, null, null)]
    [InlineData("--screenshot out.png --frames 120", RunMode.Screenshot, 120, null, "out.png")]
    [InlineData("--frames 7 --scene MenuScene --screenshot a/b.png", RunMode.Screenshot, 7, "MenuScene", "a/b.png")]
    [InlineData("--headless --frames 5 --scene GameScene", RunMode.Headless, 5, "GameScene", null)]
    public void ParsesEachModeWithItsValuesInAnyOrder(string line, RunMode mode, int? frames, string? scene, string? screenshot)
    {
        // The parser's error doubles as the assertion message, so a wrongly rejected line explains
        // itself.
        Assert.True(CommandLineOptions.TryParse(Split(line), out var options, out var error), error);
        Assert.Equal(mode, options.Mode);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(scene, options.Scene);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Null(options.Command);
    }

    /// <summary>
    /// 99999999999 does not fit in an int and must be refused with the same wording as 0. An option
    /// directly after --screenshot counts as a missing value, whereas -4 after --frames is read as
    /// the value and refused as a number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -4", "not \"-4\"")]
    [InlineData("--frames 2x", "not \"2x\"")]
    [InlineData("--frames 99999999999", "at least 1")]
    [InlineData("--screenshot --frames 3", "--screenshot needs a value")]
    [InlineData("--screenshot out.png", "--screenshot needs --frames N")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames 2 --screenshot x.png", "cannot take a --screenshot")]
    [InlineData("--scene", "--scene needs a value")]
    public void RejectsBadArgumentsWithOneLine(string line, string expected)
    {
        Assert.False(CommandLineOptions.TryParse(Split(line), out _, out var error));
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void FirstWordWithoutDashesIsASubcommandWithItsOwnArguments()
    {
        // Here --frames 3 follows the subcommand, so it must stay in CommandArguments untouched.
        Assert.True(CommandLineOptions.TryParse(["play", "level.lvl", "--frames", "3"], out var options, out _));
        Assert.Equal("play", options.Command);
        Assert.Equal(["level.lvl", "--frames", "3"], options.CommandArguments);
    }

    /// <summary>
    /// Dropping empty entries turns "" into an empty array, not an array holding one empty string.
    /// Quotes are not understood, so a value in the tables cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
