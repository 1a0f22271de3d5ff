namespace Zindral.Game.Ads;

/// <summary>
/// The operations every advertising module offers the controller, with the base behaviour of
/// storing the callbacks. A module is a plain object that the controller owns.
/// </summary>
public abstract class BaseAdsModule
{
    public string bannerId = "";
    public string interstitialId = "";
    public string rewardedId = "";
    /// <summary>Where the banner sits: 0 the bottom centre, 1 the top centre.</summary>
    public int bannerPosition;

    public Action? onBannerFailedToLoad;
    public Action<bool>? onInterstitialLoadFinished;
    public Action? onInterstitialOpen;
    public Action? onRewardAdCompleted;
    public Action? onRewardAdFailed;
    public bool isRewardedVideoCancelled;
    /// <summary>The last rewarded request failed because the player closed the advertisement early, not for want of one.</summary>
    public bool isRewardRefused;

    protected bool useStaticInterstitialAds;

    public virtual void Initialize(bool loadInterstitial) { }

    public virtual void SetUseStaticInterstitialAds(bool flag) => useStaticInterstitialAds = flag;

    public virtual void ShowBanner(Action? onBannerFailedToLoad) => this.onBannerFailedToLoad = onBannerFailedToLoad;

    public virtual void HideBanner() { }

    public virtual void LoadInterstitialAd(Action<bool>? onInterstitialLoadFinished) => this.onInterstitialLoadFinished = onInterstitialLoadFinished;

    public virtual void ShowInterstitialAd(Action? onInterstitialOpen) => this.onInterstitialOpen = onInterstitialOpen;

    public virtual bool IsInterstitialAdReady() => false;

    public virtual void DestroyInterstitialAd() { }

    public virtual void ShowRewardedAd(Action? onRewardAdCompleted, Action? onRewardAdFailed)
    {
        this.onRewardAdCompleted = onRewardAdCompleted;
        this.onRewardAdFailed = onRewardAdFailed;
        isRewardedVideoCancelled = false;
        isRewardRefused = false;
    }

    public virtual void CancelRewardedAd() => isRewardedVideoCancelled = true;

    public virtual void DestroyRewardedAd() { }
}
