/*
 * Checks Device through its static members: language codes, the cached reachability answer, the
 * stored unique id and which addresses may be opened. Device and AppDirectories keep static state,
 * so each test gets its own EngineTestHost and a Config path inside its own temp folder, and
 * Dispose undoes both. Tests plug a probe delegate or an opener into Device and then check what it
 * recorded.
 */
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests;

public class DeviceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly string dir = Directory.CreateTempSubdirectory("zindral-device-").FullName;

    public DeviceTests() => AppDirectories.Config = Path.Combine(dir, "config");

    public void Dispose()
    {
        // The config path is put back before its folder is deleted, so AppDirectories is not left
        // pointing at a missing directory.
        host.Dispose();
        AppDirectories.ResetToDefaults();
        Directory.Delete(dir, recursive: true);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(Uri url)
        {
            Opened.Add(url.AbsoluteUri);
            return true;
        }
    }

    /// <summary>
    /// Region, encoding and modifier are dropped, so sr_RS@latin gives sr, while C and POSIX count
    /// as English. A name with no usable code, such as x or ../ru, gives null rather than a guess.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("en_US", "en")]
    [InlineData("uk-UA", "uk")]
    [InlineData("C", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("sr_RS@latin", "sr")]
    [InlineData("x", null)]
    [InlineData("../ru", null)]
    public void LocaleNamesBecomeLanguageCodes(string locale, string? expected) =>
        Assert.Equal(expected, Device.NormalizeLanguage(locale));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstReachabilityQuestionAsksTheSystemAndTheAnswerIsKeptForASecond(bool up)
    {
        Device.NetworkReachableOverride = null; // the test host forces it on; ask the system instead
        var asked = 0;
        Device.NetworkProbe = () => { asked++; return up; };
        Assert.Equal(up, Device.IsNetworkReachable);
        // Follows at once, so asked stays 1. The false case matters as much as the true one: a
        // remembered "down" must not look like "not asked yet".
        Assert.Equal(up, Device.IsNetworkReachable);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void TheUniqueIdIsMadeOnceAndKeptAcrossRuns()
    {
        var id = Device.UniqueId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Device.Reset(); // a new run
        Assert.Equal(id, Device.UniqueId);

        // Text that fails the 32-hex-digit form is not accepted as an id. A new one is made and
        // also stored, which the last Reset and read confirm.
        File.WriteAllText(Path.Combine(AppDirectories.Config, Device.UniqueIdFileName), "not an id");
        Device.Reset();
        var replaced = Device.UniqueId;
        Assert.NotEqual(id, replaced);
        Device.Reset();
        Assert.Equal(replaced, Device.UniqueId);
    }

    [Theory]
    [InlineData("https://example.org/level?q=42_Castle", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("zindral://level?q=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAndGameLinksAreOpened(string url, bool opened)
    {
        var opener = new RecordingOpener();
        Device.UrlOpener = opener;
        Assert.Equal(opened, Device.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void TheSystemOpenerPassesTheAddressAsOneArgumentWithoutAShell()
    {
        var script = Path.Combine(dir, "opener.sh");
        var output = Path.Combine(dir, "args.txt");
        // The script writes its argument count on the first line and its first argument on the
        // second.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}'\n");
        if (OperatingSystem.IsWindows()) return; // the opener there is the shell itself
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Device.UrlOpener = new SystemUrlOpener(script);

        // A shell would act on the semicolon, the ampersand and $( ), so one unchanged argument
        // shows that none interpreted the address.
        const string url = "https://example.org/a?b=1;touch%20pwned&c=$(id)";
        Assert.True(Device.OpenUrl(url));
        // The script is a separate process and may finish after OpenUrl returns, so wait up to 200
        // × 10 ms = 2 s. The redirection creates the file before printf fills it, hence the extra
        // pause.
        for (var i = 0; i < 200 && !File.Exists(output); i++) Thread.Sleep(10);
        Thread.Sleep(20);
        var lines = File.ReadAllLines(output);
        Assert.Equal("1", lines[0]);
        Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
    }
}
