namespace Zindral.Game.Tests.Ads;

/// <summary>Counts the answers to one rewarded request.</summary>
public sealed class CallbackCount
{
    public int Rewarded;
    public int Failed;

    public void OnRewarded() => Rewarded++;
    public void OnFailed() => Failed++;

    public (int Rewarded, int Failed) Counts => (Rewarded, Failed);
}
