/*
 * Tests GlobalAdsModule against a real HTTP server on the local machine: loading a feed, what its
 * request discloses, and falling back when the feed can't be used. The server is shared by the
 * tests of the class, while the engine, the view and the counter are new for each test. Network
 * replies arrive in real time, so tests wait for them with RunUntil and a limit, and use
 * StepSeconds only for the advertisement's own length.
 */
using Zindral.Engine;
using Zindral.Game.Ads;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Ads;

public sealed class FeedModuleTests : IClassFixture<PublicFileServer>, IDisposable
{
    /// <summary>
    /// An upper limit for replies that should come, generous so that a slow machine doesn't fail
    /// the test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly PublicFileServer server;
    private readonly AdScene ads = new();
    private readonly CallbackCount answers = new();

    /// <summary>
    /// Runs before each test and writes the same two files again. The feed names its picture
    /// relatively, so both must lie in the same folder.
    /// </summary>
    public FeedModuleTests(PublicFileServer server)
    {
        this.server = server;
        server.Write("Ads/picture.png", AdScene.Picture);
        server.Write("Ads/feed.json", AdScene.FeedJson("picture.png", 1f, AdKind.Banner, AdKind.Interstitial, AdKind.Rewarded));
    }

    public void Dispose() => ads.Dispose();

    private GlobalAdsModule Feed(string url, float timeout = GlobalAdsModule.DefaultFeedTimeoutSeconds) =>
        new(ads.view, url, new Random(1)) { feedTimeoutSeconds = timeout };

    [Fact]
    public void TheFeedModuleShowsTheFeedsRewardedAdvertisementAndKeepsItsPicture()
    {
        // The bundled module could also grant the reward, so the picture in the cache directory is
        // what shows that the downloaded advertisement was used.
        var controller = ads.Controller(Feed(server.BaseUrl + "Ads/feed.json"), ads.Bundled(1f, AdKind.Rewarded));
        ads.host.Step();
        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        Assert.True(ads.host.RunUntil(() => ads.view.IsShowingRewarded, Patience));
        Assert.Contains(Directory.GetFiles(Zindral.Game.App.DownloadedPicture.CacheDirectory), f => f.EndsWith(".png"));
        ads.host.StepSeconds(1.1f);
        Assert.Equal((1, 0), answers.Counts);
    }

    /// <summary>
    /// Only the last row allows personalisation: the "npa" setting must be 0 and consent must be 1.
    /// The first row shows that the setting wins over a given consent, and a null consent leaves
    /// the choice unwritten.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "npa=1", false)]   // "npa" asks for non-personalised advertisements
    [InlineData(0, 0, "npa=1", false)]   // the consent form declined
    [InlineData(0, null, "npa=1", false)] // not answered yet
    [InlineData(0, 1, "npa=0", true)]
    public void TheFeedRequestCarriesTheDeviceOnlyWhenPersonalisedAdvertisementsAreAllowed(int npa, int? consent, string marker, bool carriesDevice)
    {
        Prefs.SetInt(PrefsKeys.NonPersonalisedAds, npa);
        if (consent is { } answer) Prefs.SetInt(Zindral.Game.App.LocalConsentService.ChoiceKey, answer);
        var module = Feed(server.BaseUrl + "Ads/feed.json");
        module.Initialize(false);
        Assert.True(ads.host.RunUntil(() => module.HasFeed, Patience));
        Assert.Contains(marker, module.RequestedFeedUrl);
        // The identifier is compared in escaped form, as it would appear in a query string;
        // looking for the raw text could miss it.
        Assert.Equal(carriesDevice, module.RequestedFeedUrl!.Contains(Uri.EscapeDataString(Device.UniqueId)));
    }

    /// <summary>
    /// Ways for a feed to fail: no connection, no such file, cut-off JSON, JSON with the wrong
    /// root, too many bytes, and no answer before the timeout.
    /// </summary>
    public enum BadFeed { Unreachable, Missing, Malformed, WrongShape, Huge, Slow }

    [Theory]
    [InlineData(BadFeed.Unreachable)]
    [InlineData(BadFeed.Missing)]
    [InlineData(BadFeed.Malformed)]
    [InlineData(BadFeed.WrongShape)]
    [InlineData(BadFeed.Huge)]
    [InlineData(BadFeed.Slow)]
    public void AFeedThatCantBeUsedShowsNothingAndTheRewardComesFromTheBundledModule(BadFeed bad)
    {
        using var silent = new SilentServer();
        // The default arm uses the enum name as the file name, so Malformed, WrongShape and Huge
        // each need a file of exactly that name, written below.
        var url = bad switch
        {
            BadFeed.Unreachable => "http://127.0.0.1:1/Ads/feed.json",
            BadFeed.Missing => server.BaseUrl + "Ads/none.json",
            BadFeed.Slow => silent.Url("Ads/feed.json"),
            _ => server.BaseUrl + $"Ads/{bad}.json",
        };
        if (bad == BadFeed.Malformed) server.Write("Ads/Malformed.json", "{\"placements\": [ {\"kind\": ");
        if (bad == BadFeed.WrongShape) server.Write("Ads/WrongShape.json", "[1, 2, 3]");
        // Valid JSON with an empty list; the padding alone is longer than MaxBytes, so the size
        // limit is what this case is about.
        if (bad == BadFeed.Huge) server.Write("Ads/Huge.json", "{\"placements\": [], \"pad\": \"" + new string('x', AdFeed.MaxBytes + 10) + "\"}");

        // The short timeout keeps the Slow case brief and far below Patience.
        var feed = Feed(url, timeout: 0.5f);
        var controller = ads.Controller(feed, ads.Bundled(0.5f, AdKind.Rewarded));
        ads.host.Step();
        // Asked for while the feed is still pending, so the request has to wait and then move to
        // the bundled module once the feed fails.
        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        Assert.True(ads.host.RunUntil(() => feed.FeedFailed, Patience));
        Assert.True(ads.view.IsShowingRewarded); // the bundled one, at once
        ads.host.StepSeconds(0.6f);
        Assert.Equal((1, 0), answers.Counts);
    }

    [Fact]
    public void ARewardedRequestCancelledBeforeItsAdvertisementLoadedShowsNothingAndCallsNeither()
    {
        var feed = Feed(server.BaseUrl + "Ads/feed.json");
        var controller = ads.Controller(feed, ads.Bundled(1f, AdKind.Rewarded));
        ads.host.Step(); // the feed is on its way
        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        controller.CancelRewardedAd();
        Assert.True(ads.host.RunUntil(() => feed.HasFeed, Patience));
        // The condition is never true, so this simply runs the engine for 300 ms of real time; the
        // result is of no interest.
        ads.host.RunUntil(() => false, TimeSpan.FromMilliseconds(300)); // the picture arrives meanwhile
        // Longer than the 1 second length: an advertisement shown in spite of the cancel would
        // have counted a reward by now.
        ads.host.StepSeconds(1.5f);
        Assert.False(ads.view.IsShowingFullScreen);
        Assert.Equal((0, 0), answers.Counts);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void WithTheFeedModuleMainTheBannerShowsOnItsRoll(int roll, bool shown)
    {
        var feed = Feed(server.BaseUrl + "Ads/feed.json");
        var controller = ads.Controller(feed, ads.Bundled(1f, AdKind.Banner));
        controller.random = new FixedRolls(roll);
        ads.host.Step();
        Assert.True(ads.host.RunUntil(() => feed.HasFeed, Patience));
        controller.ShowBanner();
        // RunUntil reports whether the banner appeared in time. An expected banner may take up to
        // 10 seconds, but an absent one can only be watched for a while, so 300 ms keep the losing
        // rolls quick.
        Assert.Equal(shown, ads.host.RunUntil(() => ads.view.IsShowingBanner, TimeSpan.FromMilliseconds(shown ? 10000 : 300)));
        controller.HideBanner();
        Assert.False(ads.view.IsShowingBanner);
    }
}
