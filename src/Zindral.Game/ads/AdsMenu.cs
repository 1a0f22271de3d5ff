using Zindral.Game.Online;
using Zindral.Engine;
using Zindral.Game.App;

namespace Zindral.Game.Ads;

/// <summary>
/// Puts the advertising controller into every menu scene (the first one stays for the app's life)
/// and registers the previews of an interstitial and of the rewarded countdown
/// ("MenuScene.Interstitial", "MenuScene.Rewarded"), shown from the bundled placements.
/// </summary>
public static class AdsMenu
{
    private static bool installed;

    public static void Install()
    {
        if (!installed) MenuScene.AddExtension(static context => AdController.Ensure(OnlineSettings.Of(context.Scene)));
        installed = true;
        PanelPreview.Register("Interstitial", static _ =>
        {
            if (BundledController() is { } ads) ads.mainAdsModule!.LoadInterstitialAd(_ => ads.ShowInterstitialAd(null));
        });
        PanelPreview.Register("Rewarded", static _ =>
            BundledController()?.ShowRewardedAd(static () => Log.Info("preview: rewarded"), static () => Log.Info("preview: refused")));
    }

    /// <summary>The controller with the bundled module as main, so that a preview needs no network.</summary>
    private static AdController? BundledController()
    {
        if (AdController.Instance is not { view: { } view } ads) return null;
        ads.adsEnabled = true;
        ads.mainAdsModule = new RegionalAdsModule(view, AssetPaths.Combine(new AdSettings().BundledFeed), ads.random);
        ads.additionalAdsModule = null;
        return ads;
    }
}
