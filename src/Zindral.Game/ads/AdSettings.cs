using Zindral.Game.App;
using Zindral.Game.Online;

namespace Zindral.Game.Ads;

/// <summary>
/// Deployment settings of advertising, from "ads-settings.json" (beside the executable, then in the
/// user's config directory) and the environment: ZINDRAL_ADS ("off" switches advertising off
/// entirely) and ZINDRAL_ADS_FEED_URL. The feed's default address is "Ads/feed.json" at the root of
/// the level file server.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads-settings.json";
    public const string FeedPath = "Ads/feed.json";

    public bool Enabled { get; init; } = true;
    /// <summary>The advertising feed (JSON); empty leaves the feed module with nothing to show.</summary>
    public string FeedUrl { get; init; } = "";
    /// <summary>The bundled module's placements, relative to the assets.</summary>
    public string BundledFeed { get; init; } = "ads/bundled.json";
    /// <summary>Seconds before a feed that could not be fetched is asked for again.</summary>
    public float FeedRetrySeconds { get; init; } = 60f;

    /// <summary>This machine's settings, read afresh (a scene's builder reads them and passes them on); the feed's default is on the file server <paramref name="online"/> names.</summary>
    public static AdSettings Load(OnlineSettings online) =>
        Load(SettingsLayers.DefaultFiles(FileName), Environment.GetEnvironmentVariable, online.ServerUrlNew);

    public static AdSettings Load(IEnumerable<string> files, Func<string, string?> environment, string levelsUrl)
    {
        var values = SettingsLayers.Read(files, environment,
            [(nameof(Enabled), "ZINDRAL_ADS"), (nameof(FeedUrl), "ZINDRAL_ADS_FEED_URL")]);
        var defaults = new AdSettings();
        return new AdSettings
        {
            Enabled = SettingsLayers.Switch(values, nameof(Enabled), defaults.Enabled),
            FeedUrl = SettingsLayers.Text(values, nameof(FeedUrl), FileServerAddress.Root(levelsUrl) is { } root ? root + FeedPath : ""),
            BundledFeed = SettingsLayers.Text(values, nameof(BundledFeed), defaults.BundledFeed),
            FeedRetrySeconds = SettingsLayers.Number(values, nameof(FeedRetrySeconds), defaults.FeedRetrySeconds),
        };
    }
}
