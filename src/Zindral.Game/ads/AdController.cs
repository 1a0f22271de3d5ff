using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Game.Ads;

/// <summary>
/// The one place the game asks for advertisements. It lives from the first menu scene to the end
/// of the app: a second controller (the menu scene entered again) removes itself and the first one
/// stays. It drives a main and an additional module and falls back from the first to the second:
/// on devices in Russian, Belarusian or Ukrainian the bundled module is main, elsewhere the feed
/// module. With advertising switched off (<see cref="AdSettings.Enabled"/>, ZINDRAL_ADS=off)
/// nothing is ever shown and every rewarded request fails at once.
/// </summary>
public sealed class AdController : Component
{
    public const float ReloadDelaySeconds = 5f;

    public static AdController? Instance { get; private set; }

    public BaseAdsModule? mainAdsModule;
    public BaseAdsModule? additionalAdsModule;
    public AdView? view;
    public bool adsEnabled = true;
    /// <summary>The rolls behind the controller's chances (<see cref="AdChoice"/>).</summary>
    public Random random = new();

    private bool removed;
    private int rewardedRequest;
    private bool rewardedCancelled;

    /// <summary>
    /// The controller of this run: the living one, else a new one with its view and both modules,
    /// made from the settings in the scene being built.
    /// </summary>
    /// <summary>The living controller, else one made from this machine's settings (read only then, not on every scene change).</summary>
    public static AdController Ensure(OnlineSettings online) =>
        Instance is { IsDestroyed: false } existing ? existing : Create(AdSettings.Load(online));

    public static AdController Create(AdSettings settings)
    {
        if (Instance is { IsDestroyed: false } existing) return existing;
        // Kept across scene changes from the start: moving objects out of a scene while it comes alive would upset it.
        var root = new SceneObject("AdController");
        SceneManager.DontDestroyOnLoad(root);
        var controller = root.AddComponent<AdController>();
        controller.adsEnabled = settings.Enabled;
        var view = controller.view = AdView.Create();
        SceneManager.DontDestroyOnLoad(view.SceneObject);
        var feed = new GlobalAdsModule(view, settings.FeedUrl, controller.random, controller.SceneObject, settings.FeedRetrySeconds);
        var bundled = new RegionalAdsModule(view, AssetPaths.Combine(settings.BundledFeed), controller.random);
        var regional = App.RegionalLanguage.Is(Device.Language);
        controller.mainAdsModule = regional ? bundled : feed;
        controller.additionalAdsModule = regional ? feed : bundled;
        return controller;
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            removed = true;
            if (view != null) SceneObject.Destroy(view.SceneObject);
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneManager.DontDestroyOnLoad(SceneObject);
        if (view != null) SceneManager.DontDestroyOnLoad(view.SceneObject);
    }

    protected override void Start()
    {
        if (removed || !adsEnabled) return;
        mainAdsModule?.Initialize(false);
        additionalAdsModule?.Initialize(false);
    }

    protected override void OnDestroy()
    {
        if (removed) return;
        HideBanner();
        ClearCachedAds();
        if (view != null) SceneObject.Destroy(view.SceneObject);
        if (Instance == this) Instance = null;
    }

    /// <summary>On one roll of four, when the main module is the feed module, its banner.</summary>
    public void ShowBanner()
    {
        if (!adsEnabled || mainAdsModule is not GlobalAdsModule) return;
        if (AdChoice.ShowsBanner(random.Next(AdChoice.BannerRolls))) mainAdsModule.ShowBanner(null);
    }

    public void HideBanner()
    {
        mainAdsModule?.HideBanner();
        additionalAdsModule?.HideBanner();
    }

    public void ClearCachedAds()
    {
        foreach (var module in Modules())
        {
            module.DestroyInterstitialAd();
            module.DestroyRewardedAd();
        }
    }

    /// <summary>On two rolls of three, loads an interstitial (from the additional module when the main one has none), shown at once if asked.</summary>
    public void LoadInterstitialAd(bool showAfterLoad)
    {
        if (!adsEnabled || mainAdsModule == null || !AdChoice.LoadsInterstitial(random.Next(AdChoice.InterstitialRolls))) return;
        mainAdsModule.LoadInterstitialAd(loaded =>
        {
            if (loaded)
            {
                if (showAfterLoad) ShowInterstitialAd(null);
                return;
            }
            additionalAdsModule?.LoadInterstitialAd(additionalLoaded =>
            {
                if (additionalLoaded && showAfterLoad) ShowInterstitialAd(null);
            });
        });
    }

    /// <summary>Shows a loaded interstitial, the main module's first; <paramref name="onInterstitialOpen"/> runs when one opens.</summary>
    public void ShowInterstitialAd(Action? onInterstitialOpen)
    {
        if (!adsEnabled) return;
        if (mainAdsModule?.IsInterstitialAdReady() == true) mainAdsModule.ShowInterstitialAd(onInterstitialOpen);
        else if (additionalAdsModule?.IsInterstitialAdReady() == true) additionalAdsModule.ShowInterstitialAd(onInterstitialOpen);

        if (GamePrefs.GetMode() == GamePrefs.GameMode.Multiplayer && AdChoice.ReloadsAfterInterstitial(random.Next(AdChoice.ReloadRolls)))
            Invoke(ReloadInterstitial, ReloadDelaySeconds);
    }

    /// <summary>
    /// Asks for a rewarded advertisement: exactly one of the two callbacks runs for one request
    /// (none when the caller cancels it first). The main module tries first, then the additional one.
    /// With advertising off, <paramref name="onFailed"/> runs at once.
    /// </summary>
    public void ShowRewardedAd(Action onRewarded, Action onFailed)
    {
        ArgumentNullException.ThrowIfNull(onRewarded);
        ArgumentNullException.ThrowIfNull(onFailed);
        if (!adsEnabled || mainAdsModule == null)
        {
            onFailed();
            return;
        }
        var request = ++rewardedRequest;
        rewardedCancelled = false;
        // A request the caller cancelled hears nothing more, whichever module answers late.
        bool Live() => request != rewardedRequest || !rewardedCancelled;
        void Rewarded()
        {
            if (Live()) onRewarded();
        }
        void Failed()
        {
            if (Live()) onFailed();
        }
        var main = mainAdsModule;
        var additional = additionalAdsModule;
        main.ShowRewardedAd(Rewarded, () =>
        {
            if (!Live()) return;
            // A player who closed the advertisement early refused the reward: no second one is pushed on them.
            if (additional != null && !main.isRewardRefused) additional.ShowRewardedAd(Rewarded, Failed);
            else onFailed();
        });
    }

    /// <summary>The caller gives up its rewarded request: nothing more is shown for it and neither callback runs.</summary>
    public void CancelRewardedAd()
    {
        rewardedCancelled = true;
        foreach (var module in Modules()) module.CancelRewardedAd();
    }

    private void ReloadInterstitial() =>
        mainAdsModule?.LoadInterstitialAd(loaded =>
        {
            if (!loaded) additionalAdsModule?.LoadInterstitialAd(null);
        });

    private IEnumerable<BaseAdsModule> Modules()
    {
        if (mainAdsModule != null) yield return mainAdsModule;
        if (additionalAdsModule != null) yield return additionalAdsModule;
    }
}
