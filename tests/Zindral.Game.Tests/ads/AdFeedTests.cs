/*
 * Checks how AdFeed reads a feed and finds its pictures. Parse is lenient with single placements
 * but refuses a feed whose overall shape is wrong; Resolve turns a picture's name into a full
 * address or path.
 */
using Zindral.Game.Ads;

namespace Zindral.Game.Tests.Ads;

public sealed class AdFeedTests
{
    [Fact]
    public void UnusablePlacementsAreSkippedAndLengthsKeptInRange()
    {
        var entries = AdFeed.Parse("""
            {"placements": [
              {"kind": "rewarded", "picture": "a.png", "length": 500},
              {"kind": "video", "picture": "b.png"},
              {"kind": "banner"},
              {"kind": "interstitial", "picture": "c.png", "length": -3, "target": "https://x.invalid/"},
              "not an object",
              {"kind": "banner", "picture": "d.png", "length": "long"}
            ]}
            """u8);
        // Three of six placements survive, in feed order. The unknown kind, the one without a
        // picture and the plain string are dropped; 500 is cut to MaxLength, -3 raised to 0, and a
        // length that isn't a number becomes DefaultLength. A missing target reads as an empty
        // string.
        Assert.Equal(
        [
            new AdFeedEntry(AdKind.Rewarded, "a.png", "", AdFeed.MaxLength),
            new AdFeedEntry(AdKind.Interstitial, "c.png", "https://x.invalid/", 0f),
            new AdFeedEntry(AdKind.Banner, "d.png", "", AdFeed.DefaultLength),
        ], entries);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a JSON parser's own exception, as for the
    /// truncated text, must reach the caller as a FormatException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"placements\": {}}")]
    [InlineData("{\"placements\": [")]
    [InlineData("{\"a\":[[[[[[[[[[[[1]]]]]]]]]]]]}")]
    public void AFeedOfTheWrongShapeIsRefusedWithAReason(string json) =>
        Assert.Throws<FormatException>(() => AdFeed.Parse(System.Text.Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// A relative picture replaces the feed's last path segment, an absolute one stands as it is,
    /// and a feed on disk follows the same rule.
    /// </summary>
    [Theory]
    [InlineData("http://h:1/Ads/feed.json", "p.png", "http://h:1/Ads/p.png")]
    [InlineData("http://h:1/Ads/feed.json", "../Promo/p.png", "http://h:1/Promo/p.png")]
    [InlineData("http://h:1/Ads/feed.json", "https://cdn.invalid/p.png", "https://cdn.invalid/p.png")]
    [InlineData("/opt/zindral/assets/ads/bundled.json", "p.png", "/opt/zindral/assets/ads/p.png")]
    public void PicturesResolveAgainstTheFeedsOwnAddress(string feed, string picture, string expected) =>
        Assert.Equal(expected, AdFeed.Resolve(feed, picture));
}
