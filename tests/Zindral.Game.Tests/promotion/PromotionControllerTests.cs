/*
 * Checks the promotion flow end to end: a small text file on the file server is fetched by the
 * controller, parsed, and then shown in a panel or dropped. Most tests publish a file, call
 * EnterMenu once per simulated menu entry and compare the panel's visibility and two stored
 * counters with what is expected. EnterMenu builds a new host and scene on each call, so the
 * preferences store held by the test instance is what links one entry to the next. The constructor
 * redirects the shared data directory before a scene exists, and Dispose puts it back. The last
 * theory skips the server and calls the parser directly.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Engine.UI;
using Zindral.Game.Level;
using Zindral.Game.Promotion;
using Zindral.Game.Tests.Ads;
using Zindral.Game.Tests.Level;

namespace Zindral.Game.Tests.Promotion;

/// <summary>
/// Menu entries against the real file server: each entry is a fresh scene with the promotion
/// controller and its panel, while the preferences carry over as they do between entries.
/// </summary>
public sealed class PromotionControllerTests : IClassFixture<PublicFileServer>, IDisposable
{
    /// <summary>
    /// Far above the 0.5 second file timeout set in EnterMenu, so a hanging request can end by
    /// itself before this limit fails the test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly PublicFileServer server;
    private readonly TempDirectory data = new();
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the directory from
    /// before the redirect.
    /// </summary>
    private readonly string previousData = AppDirectories.Data;
    /// <summary>
    /// xUnit makes a new test instance for each case, so the counters start unset in each one and
    /// are shared only by the entries within it.
    /// </summary>
    private readonly MemoryPreferencesStore preferences = new();
    /// <summary>
    /// The server is shared by the whole class; the random part keeps a file published by one case
    /// from being read by another.
    /// </summary>
    private readonly string file = "Promo/Ads_EN" + Guid.NewGuid().ToString("N")[..6] + ".txt";

    public PromotionControllerTests(PublicFileServer server)
    {
        this.server = server;
        AppDirectories.Data = data.Path;
        Camera.ScreenSize = new Vector2(1280, 720);
        server.Write("Promo/promo.png", AdScene.Picture);
    }

    public void Dispose()
    {
        // Restored first, so the static setting no longer points at the temporary directory when
        // that is disposed.
        AppDirectories.Data = previousData;
        data.Dispose();
    }

    private void Publish(string text) => server.Write(file, text);

    /// <summary>One entry into the menu: true when the panel came up.</summary>
    private bool EnterMenu(float minSessionTime = 0f, string? url = null, Action<EngineTestHost>? check = null)
    {
        PromotionController? controller = null;
        using var host = new EngineTestHost(_ =>
        {
            Prefs.Store = preferences;
            var canvas = UiFactory.CreateCanvas("Canvas");
            controller = new SceneObject("PromotionController").AddComponent<PromotionController>();
            controller.minSessionTimeToShowAd = minSessionTime;
            controller.fileTimeoutSeconds = 0.5f;
            controller.remoteURL_EN = url ?? server.BaseUrl + file;
            // Both language addresses lead to the same file, so the result does not depend on the
            // selected language.
            controller.remoteURL_RU = controller.remoteURL_EN;
            controller.adMenu = PromoAdMenu.Build(canvas.RectTransform, controller);
        });
        // Set again after the host is built, so the frames below use this store whatever the
        // construction left in place.
        Prefs.Store = preferences;
        // One frame lets the controller start its fetch; without it IsFetching could still be
        // false and the wait below would end at once.
        host.Step();
        Assert.True(host.RunUntil(() => !controller!.IsFetching, Patience));
        host.Step();
        var shown = controller!.adMenu!.IsActive();
        // Runs while the host is still alive, because the using declaration disposes it only when
        // the method returns.
        check?.Invoke(host);
        return shown;
    }

    /// <summary>
    /// The defaults make an untouched store read as (-1, 0): no index recorded and no showing
    /// counted.
    /// </summary>
    private (int LastIndex, int Count) Counters => (preferences.GetInt(PrefsKeys.LastAdIndex, -1), preferences.GetInt(PrefsKeys.AdShowCount, 0));

    [Fact]
    public void APromotionShowsOnTwoMenuEntriesAndAChangedOneStartsAgain()
    {
        Publish("1\n7\npromo.png\nhttps://example.invalid/event\n");
        Assert.True(EnterMenu());
        Assert.Equal((-1, 1), Counters);
        Assert.True(EnterMenu());
        Assert.Equal((7, 0), Counters); // used up: its index recorded, the counter back to 0
        Assert.False(EnterMenu());
        Assert.Equal((7, 0), Counters);

        // Index 8 differs from the recorded 7, so counting starts again: (7, 1) after one entry,
        // (8, 0) after the second, and the third shows nothing.
        Publish("1\n8\npromo.png\nhttps://example.invalid/event\n");
        Assert.True(EnterMenu());
        Assert.Equal((7, 1), Counters);
        Assert.True(EnterMenu());
        Assert.False(EnterMenu());
        Assert.Equal((8, 0), Counters);
    }

    /// <summary>
    /// The flag tells how far the file gets. An enabled file with all its fields advances the
    /// counter even when its picture then fails to load, while a file rejected earlier leaves (-1,
    /// 0).
    /// </summary>
    [Theory]
    [InlineData("0\n7\npromo.png\nhttps://example.invalid/\n", false)]  // switched off
    [InlineData("1\n7\npromo.png", false)]                               // three fields
    [InlineData("", false)]
    [InlineData("\u0089PNG\r\n\u001a\n\0\0\0\rIHDR", false)]               // not text at all
    [InlineData("1\n7\nmissing.png\nhttps://example.invalid/\n", true)] // its picture is not there
    [InlineData("1\n7\npromo.txt\nhttps://example.invalid/\n", true)]   // its picture is not a picture
    public void AFileThatCantBeShownShowsNothing(string text, bool counted)
    {
        // This file exists on the server, so the last case fails on the content of the picture and
        // not on a missing file.
        server.Write("Promo/promo.txt", "not a picture");
        Publish(text);
        Assert.False(EnterMenu());
        Assert.Equal((-1, counted ? 1 : 0), Counters);
    }

    [Fact]
    public void AHugeFileIsRefusedWithoutTouchingThePreferences()
    {
        // The text starts with a valid promotion, so only its size can cause the refusal: the
        // padding alone is MaxBytes long and the four fields push the total over it.
        Publish("1\n7\npromo.png\nhttps://example.invalid/\n" + new string('x', PromotionFile.MaxBytes));
        Assert.False(EnterMenu());
        Assert.Equal((-1, 0), Counters);
    }

    [Fact]
    public void ASlowOrUnreachableHostShowsNothingAndNoFrameWaitsForIt()
    {
        using var silent = new SilentServer();
        var frames = 0;
        Assert.False(EnterMenu(url: silent.Url("Promo/Ads_EN.txt"), check: host => frames = host.Frame));
        Assert.True(frames > 10); // the menu kept running while the request hung
        Assert.False(EnterMenu(url: "http://127.0.0.1:1/Promo/Ads_EN.txt"));
        Assert.False(EnterMenu(url: "not an address"));
        Assert.Equal((-1, 0), Counters);
    }

    [Fact]
    public void CarriageReturnLineEndsShiftTheFieldsSoNothingShowsButTheCounterAdvances()
    {
        Publish("1\r\n7\r\npromo.png\r\nhttps://example.invalid/\r\n");
        Assert.False(EnterMenu());
        Assert.Equal((-1, 1), Counters); // index 0 (the empty field), picture "7"
    }

    [Fact]
    public void EnteringTheMenuBeforeTheSessionTimeFetchesNothing()
    {
        Publish("1\n7\npromo.png\nhttps://example.invalid/\n");
        // The required 300 seconds have not passed in a host that has just started, so IsFetching
        // stays false, the wait ends at once, and the check finds no request running.
        Assert.False(EnterMenu(minSessionTime: 300f, check: _ => Assert.Equal(0, HttpRequest.RunningCount)));
        Assert.Equal((-1, 0), Counters);
    }

    /// <summary>
    /// A first field other than "1" disables the promotion but the rest is still parsed, an index
    /// that is not a number becomes 0, and lines after the fourth are ignored.
    /// </summary>
    [Theory]
    [InlineData("1\n5\na.png\nhttps://x.invalid/\n", true, 5, "a.png", "https://x.invalid/")]
    [InlineData("1\nfive\na.png\nt", true, 0, "a.png", "t")]
    [InlineData("2\n5\na.png\nt\n", false, 5, "a.png", "t")]
    [InlineData("1\n5\na.png\nt\nextra\nmore", true, 5, "a.png", "t")]
    public void TheFileIsSplitAtEachLineBreakCharacter(string text, bool enabled, int index, string picture, string target) =>
        Assert.Equal(new PromotionFile(enabled, index, picture, target), PromotionFile.Parse(text));
}
