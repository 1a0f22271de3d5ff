namespace Zindral.Game.Gameplay;

/// <summary>The game's sound effects, in the order the sound controller holds them.</summary>
public enum GameSound
{
    Jump, DoubleJump, LongJump, Attack, QuickAttack, Throw, Cast, BowCrack, BowRelease, Coin, Potion,
    Key, Win, WoodCrack, GlassCrack, Explosion, Metal, LaserLoop, FireLoop,
}
