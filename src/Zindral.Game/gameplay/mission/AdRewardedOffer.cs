using Zindral.Game.Ads;

namespace Zindral.Game.Gameplay;

/// <summary>The continue is paid with a rewarded advertisement of the app's advertising controller; without one there is nothing to show.</summary>
public sealed class AdRewardedOffer : IRewardedOffer
{
    public void ShowRewarded(Action onRewarded, Action onFailed)
    {
        if (AdController.Instance is { IsDestroyed: false } ads) ads.ShowRewardedAd(onRewarded, onFailed);
        else onFailed();
    }

    public void Cancel() => AdController.Instance?.CancelRewardedAd();
}
