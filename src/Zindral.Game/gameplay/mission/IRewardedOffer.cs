namespace Zindral.Game.Gameplay;

/// <summary>
/// Shows a rewarded advertisement for the continue offer. Exactly one of the two callbacks is
/// called for one request; a cancelled request calls neither.
/// </summary>
public interface IRewardedOffer
{
    void ShowRewarded(Action onRewarded, Action onFailed);

    void Cancel();
}
