namespace Zindral.Game.Promotion;

/// <summary>The localization keys of the promotion panel.</summary>
public static class PromotionTexts
{
    public const string MoreGames = "PROMO_MORE_GAMES";
    public const string Community = "PROMO_COMMUNITY";
}
