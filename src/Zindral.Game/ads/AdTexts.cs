namespace Zindral.Game.Ads;

/// <summary>The localization keys of the advertisements' panels.</summary>
public static class AdTexts
{
    public const string Advertisement = "AD_LABEL";
    public const string Close = "AD_CLOSE";
    public const string Skip = "AD_SKIP";
    /// <summary>"Close in {0}": seconds before an interstitial can be closed.</summary>
    public const string CloseIn = "AD_CLOSE_IN";
    /// <summary>"Reward in {0}": seconds left of a rewarded advertisement.</summary>
    public const string RewardIn = "AD_REWARD_IN";
}
