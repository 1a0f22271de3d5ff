/*
 * Runs the real executable with the "open" command and checks the three ways a link can end:
 * refused, opened in a new game, or handed to a game that already listens. The constructor points
 * the child's runtime directory and catalog into the test's own folder, so each run finds just the
 * socket and levels the test put there. Results are read from the exit code, the JSON report on
 * standard output and the messages on standard error.
 */
using System.Text.Json;
using Zindral.Game.Online;

namespace Zindral.Desktop.Tests;

/// <summary>"zindral open LINK" as a child process, with its own runtime directory for the link socket.</summary>
public sealed class OpenCommandTests : IDisposable
{
    private readonly ZindralProcess zindral = new();

    public OpenCommandTests()
    {
        zindral.Environment["XDG_RUNTIME_DIR"] = zindral.PathIn("run");
        zindral.Environment["ZINDRAL_DB_FILE"] = zindral.PathIn("catalog.db");
        zindral.Environment["ZINDRAL_NETWORK"] = "on";
        Directory.CreateDirectory(zindral.PathIn("run"));
    }

    [Theory]
    [InlineData("not a link", "not an absolute address")]
    [InlineData("https://levels.example/other?q=1_Castle", "is not level")]
    [InlineData("zindral://level?x=1", "no \"q\"")]
    public void AMalformedLinkIsRefusedWithItsReason(string link, string reason)
    {
        var result = zindral.Run("open", link, "--headless", "--frames", "5");
        Assert.Equal(DesktopApp.ExitUsage, result.ExitCode);
        Assert.Contains(reason, result.Error);
        Assert.Equal("", result.Out.Trim());
    }

    [Fact]
    public void ALinkToALevelThatIsNotPublishedLeavesTheGameOnTheMenu()
    {
        var result = zindral.Run("open", "zindral://level?q=7_Nowhere", "--headless", "--frames", "10");
        Assert.Equal(DesktopApp.ExitOk, result.ExitCode);
        // The whole of standard output is parsed as one JSON document, so any log line written
        // there would break this test.
        using var report = JsonDocument.Parse(result.Out.Trim());
        Assert.False(report.RootElement.GetProperty("forwarded").GetBoolean());
        Assert.Equal("MenuScene", report.RootElement.GetProperty("scene").GetString());
        Assert.Contains("LEVEL PATH FROM DEEP: 7_Nowhere", result.Error);
        Assert.Contains("is not in the catalog", result.Error);
    }

    [Fact]
    public void ARunningGameTakesTheLinkOverItsSocket()
    {
        LinkInbox.Clear();
        // The test plays the running game: it listens on the path the child must work out from
        // XDG_RUNTIME_DIR.
        var socket = Path.Combine(zindral.PathIn("run"), LinkSocket.FolderName, LinkSocket.FileName);
        using (var listening = LinkSocket.TryListen(socket))
        {
            Assert.NotNull(listening);
            var result = zindral.Run("open", "zindral://level?q=7_My+castle");
            Assert.Equal(DesktopApp.ExitOk, result.ExitCode);
            using var report = JsonDocument.Parse(result.Out.Trim());
            Assert.True(report.RootElement.GetProperty("forwarded").GetBoolean());
            // The link arrives some time after the child exits, hence the polling. It must come
            // through unchanged, with its "+" not decoded.
            Assert.True(SpinWait.SpinUntil(() => LinkInbox.TryTake(out var link) && link == "zindral://level?q=7_My+castle", TimeSpan.FromSeconds(5)));
        }
        Assert.False(File.Exists(socket)); // a game that stops takes its socket with it
    }

    public void Dispose() => zindral.Dispose();
}
