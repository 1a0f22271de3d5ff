using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Ads;

/// <summary>
/// A module that shows our own placements on the shared <see cref="AdView"/>: a subclass only says
/// where placements come from (<see cref="RequestPlacement"/>). Each request keeps its own callbacks,
/// so a later request never takes over an earlier one's answer: a rewarded request ends in exactly one
/// of its two callbacks, unless its caller cancelled it.
/// </summary>
public abstract class PlacementAdsModule : BaseAdsModule
{
    private readonly AdView view;
    private AdPlacement? interstitial;
    private int bannerRequest;
    private int interstitialRequest;
    private int rewardedRequest;
    private bool rewardedPending;

    protected PlacementAdsModule(AdView view) => this.view = view;

    /// <summary>
    /// Non-personalised advertisements: "npa" = 1, or the player did not allow personalised ones in the
    /// consent form (declined, or not answered yet: nothing of the player goes out without consent).
    /// </summary>
    protected static bool NonPersonalised =>
        Prefs.GetInt(PrefsKeys.NonPersonalisedAds, 0) == 1 || Prefs.GetInt(App.LocalConsentService.ChoiceKey, 0) != 1;

    /// <summary>Finds a placement of <paramref name="kind"/>; calls <paramref name="done"/> once, later or at once, with null when there is none.</summary>
    protected abstract void RequestPlacement(AdKind kind, Action<AdPlacement?> done);

    public override void Initialize(bool loadInterstitial)
    {
        if (loadInterstitial) LoadInterstitialAd(null);
    }

    public override void ShowBanner(Action? onBannerFailedToLoad)
    {
        base.ShowBanner(onBannerFailedToLoad);
        var request = ++bannerRequest;
        RequestPlacement(AdKind.Banner, placement =>
        {
            if (request != bannerRequest) return; // hidden meanwhile
            if (placement == null) onBannerFailedToLoad?.Invoke();
            else view.ShowBanner(placement, bannerPosition, this);
        });
    }

    public override void HideBanner()
    {
        bannerRequest++;
        view.HideBanner(this);
    }

    public override void LoadInterstitialAd(Action<bool>? onInterstitialLoadFinished)
    {
        base.LoadInterstitialAd(onInterstitialLoadFinished);
        DestroyInterstitialAd();
        var request = interstitialRequest;
        RequestPlacement(AdKind.Interstitial, placement =>
        {
            if (request != interstitialRequest) return; // destroyed meanwhile
            interstitial = placement;
            if (this.onInterstitialLoadFinished == onInterstitialLoadFinished) this.onInterstitialLoadFinished = null;
            onInterstitialLoadFinished?.Invoke(placement != null);
        });
    }

    public override bool IsInterstitialAdReady() => interstitial != null && !view.IsShowingFullScreen;

    public override void ShowInterstitialAd(Action? onInterstitialOpen)
    {
        base.ShowInterstitialAd(onInterstitialOpen);
        if (!IsInterstitialAdReady()) return;
        var placement = interstitial!;
        interstitial = null; // an interstitial is shown once
        view.ShowInterstitial(placement);
        this.onInterstitialOpen = null;
        onInterstitialOpen?.Invoke();
    }

    public override void DestroyInterstitialAd()
    {
        interstitialRequest++;
        interstitial = null;
    }

    public override void ShowRewardedAd(Action? onRewardAdCompleted, Action? onRewardAdFailed)
    {
        base.ShowRewardedAd(onRewardAdCompleted, onRewardAdFailed);
        if (rewardedPending || view.IsShowingFullScreen)
        {
            // One rewarded advertisement at a time: the newcomer is refused rather than left unanswered.
            onRewardAdFailed?.Invoke();
            return;
        }
        var request = ++rewardedRequest;
        rewardedPending = true;
        RequestPlacement(AdKind.Rewarded, placement =>
        {
            if (request != rewardedRequest) return; // destroyed meanwhile
            rewardedPending = false;
            if (placement == null)
            {
                onRewardAdFailed?.Invoke();
                return;
            }
            if (isRewardedVideoCancelled)
            {
                isRewardedVideoCancelled = false; // cancelled before it loaded: not shown, nobody called
                return;
            }
            view.ShowRewarded(placement, this, () => onRewardAdCompleted?.Invoke(), () =>
            {
                isRewardRefused = true;
                onRewardAdFailed?.Invoke();
            });
        });
    }

    public override void CancelRewardedAd()
    {
        base.CancelRewardedAd();
        view.CloseRewarded(this); // the caller gave up: the panel goes without a callback
    }

    public override void DestroyRewardedAd()
    {
        rewardedRequest++;
        rewardedPending = false;
        view.CloseRewarded(this);
    }
}
