namespace Zindral.Game.Gameplay;

/// <summary>No advertisement to show: every request fails at once, so the offer ends as a refused reward.</summary>
public sealed class NoRewardedOffer : IRewardedOffer
{
    public static readonly NoRewardedOffer Instance = new();

    private NoRewardedOffer() { }

    public void ShowRewarded(Action onRewarded, Action onFailed) => onFailed();

    public void Cancel() { }
}
