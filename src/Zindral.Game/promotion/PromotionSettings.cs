using Zindral.Game.App;
using Zindral.Game.Online;

namespace Zindral.Game.Promotion;

/// <summary>
/// Deployment settings of cross-promotion, from "promotion-settings.json" (beside the executable,
/// then in the user's config directory) and the environment (ZINDRAL_PROMO_HOST,
/// ZINDRAL_PROMO_MIN_SESSION, ZINDRAL_GAMES_URL, ZINDRAL_COMMUNITY_URL). The promotion host defaults
/// to the root of the level file server; the two files are "Promo/Ads_RU.txt" and "Promo/Ads_EN.txt" on it.
/// </summary>
public sealed record PromotionSettings
{
    public const string FileName = "promotion-settings.json";
    public const string RussianFile = "Promo/Ads_RU.txt";
    public const string EnglishFile = "Promo/Ads_EN.txt";

    public string PromotionHost { get; init; } = "";
    /// <summary>The page of the maker's other games; empty hides its button.</summary>
    public string AndroidGamesUrl { get; init; } = "";
    /// <summary>The community server's page; empty hides its button.</summary>
    public string DiscordUrl { get; init; } = "";
    public float MinSessionTimeToShowAd { get; init; } = 300f;
    public int SameAdCount { get; init; } = 2;

    public string RemoteUrlRu => Join(RussianFile);
    public string RemoteUrlEn => Join(EnglishFile);

    /// <summary>This machine's settings, read afresh (a scene's builder reads them and passes them on).</summary>
    public static PromotionSettings Load(OnlineSettings online) =>
        Load(SettingsLayers.DefaultFiles(FileName), Environment.GetEnvironmentVariable, online.ServerUrlNew);

    public static PromotionSettings Load(IEnumerable<string> files, Func<string, string?> environment, string levelsUrl)
    {
        var values = SettingsLayers.Read(files, environment,
        [
            (nameof(PromotionHost), "ZINDRAL_PROMO_HOST"), (nameof(MinSessionTimeToShowAd), "ZINDRAL_PROMO_MIN_SESSION"),
            (nameof(AndroidGamesUrl), "ZINDRAL_GAMES_URL"), (nameof(DiscordUrl), "ZINDRAL_COMMUNITY_URL"),
        ]);
        var defaults = new PromotionSettings();
        return new PromotionSettings
        {
            PromotionHost = SettingsLayers.Text(values, nameof(PromotionHost), FileServerAddress.Root(levelsUrl) ?? ""),
            AndroidGamesUrl = SettingsLayers.Text(values, nameof(AndroidGamesUrl), defaults.AndroidGamesUrl),
            DiscordUrl = SettingsLayers.Text(values, nameof(DiscordUrl), defaults.DiscordUrl),
            MinSessionTimeToShowAd = SettingsLayers.Number(values, nameof(MinSessionTimeToShowAd), defaults.MinSessionTimeToShowAd),
            SameAdCount = Math.Max(1, (int)SettingsLayers.Number(values, nameof(SameAdCount), defaults.SameAdCount)),
        };
    }

    private string Join(string file) => PromotionHost.Length == 0 ? "" : PromotionHost.TrimEnd('/') + "/" + file;
}
