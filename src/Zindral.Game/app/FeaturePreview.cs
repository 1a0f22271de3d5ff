using System.Collections;
using Zindral.Engine;
using Zindral.Game.Ads;
using Zindral.Game.App.Controls;
using Zindral.Game.Level;
using Zindral.Game.Promotion;

namespace Zindral.Game.App;

/// <summary>
/// Developer scenes that open the menu scene with one advertisement or page up, for looking at it
/// (<c>zindral --scene MenuScene.Rewarded --screenshot out.png --frames 90</c>): an interstitial and
/// the rewarded countdown from the bundled placements, the promotion panel with the sample
/// promotion's picture, the on-screen controls editor and the keys-and-buttons page. Preferences
/// stay in memory, as in the other previews.
/// </summary>
public sealed class FeaturePreview : Component
{
    public enum Page { Interstitial, Rewarded, Promotion, ControlsEditor, KeyBindings }

    /// <summary>The sample promotion's picture, under the assets.</summary>
    public const string PromotionPicture = "server/Promo/promo_en.png";

    public Page page;
    public MenuSceneContext? context;

    public static string SceneName(Page page) => GameScenes.MenuScene + "." + page;

    public static void Register()
    {
        foreach (var page in Enum.GetValues<Page>())
            GameScenes.SetBuilder(SceneName(page), scene => Build(scene, page));
    }

    public static void Build(Scene scene, Page page)
    {
        Prefs.Store = new MemoryPreferencesStore();
        Prefs.SetInt(PrefsKeys.LoadConsent, 0);
        var context = MenuScene.BuildContext(scene);
        var preview = new SceneObject("FeaturePreview").AddComponent<FeaturePreview>();
        preview.page = page;
        preview.context = context;
    }

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return null; // after every menu has started
        var scene = SceneObject.Scene!;
        switch (page)
        {
            case Page.Interstitial:
            case Page.Rewarded:
                if (BundledController() is not { } ads) break;
                if (page == Page.Rewarded) ads.ShowRewardedAd(static () => Log.Info("preview: rewarded"), static () => Log.Info("preview: refused"));
                else ads.mainAdsModule!.LoadInterstitialAd(_ => ads.ShowInterstitialAd(null));
                break;
            case Page.Promotion:
                if (scene.FindComponent<PromotionController>()?.adMenu is { } promo && DownloadedPicture.Load(AssetPaths.Combine(PromotionPicture)) is { } picture)
                {
                    promo.SetAdImage(picture);
                    promo.Show();
                }
                break;
            case Page.ControlsEditor:
                context!.MainMenu.SettingButtonEvent();
                scene.FindComponent<ControlsEditorMenu>()?.Open();
                break;
            case Page.KeyBindings:
                context!.MainMenu.HideImmediate();
                if (scene.FindComponent<ControlBindingsMenu>() is { } bindings)
                {
                    bindings.Show();
                    bindings.Listen("Jump", 1); // one slot waiting for its key
                }
                break;
        }
    }

    /// <summary>The controller with the bundled module as main, so the preview needs no network.</summary>
    private static AdController? BundledController()
    {
        if (AdController.Instance is not { view: { } view } ads) return null;
        ads.adsEnabled = true;
        ads.mainAdsModule = new RegionalAdsModule(view, AssetPaths.Combine(AdSettings.Current.BundledFeed), ads.random);
        ads.additionalAdsModule = null;
        return ads;
    }
}
