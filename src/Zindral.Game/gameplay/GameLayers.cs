using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>The game's physics and drawing layers by name and the rules between them; defined when a game scene is built.</summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int Platform = 11;
    /// <summary>Effects; its number is also the animation layer of the double-jump roll.</summary>
    public const int FX = 1;
    public const int Pickup = 13;
    /// <summary>
    /// Weapon and shield boxes on a character's parts. The body's object hears every trigger its
    /// parts touch, so on the zones' layers a held item would count each ladder or pool twice.
    /// </summary>
    public const int HeldItem = 14;
    /// <summary>Flying shots and thrown items: they meet characters and ground, nothing else.</summary>
    public const int Projectile = 12;
    /// <summary>Enemies' shots: they fly past other enemies (enemies fight the players, not each other).</summary>
    public const int EnemyProjectile = 15;

    public static void Define()
    {
        Layers.Define(Ground, "Ground");
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(Platform, "Platform");
        Layers.Define(FX, "FX");
        Layers.Define(Pickup, "Pickup");
        Layers.Define(HeldItem, "HeldItem");
        Physics2D.IgnoreLayerCollision(HeldItem, Layers.Default);
        Physics2D.IgnoreLayerCollision(HeldItem, Layers.NameToLayer("Water"));
        Physics2D.IgnoreLayerCollision(HeldItem, HeldItem);
        // Players of one room start on the same cell and run through each other.
        Physics2D.IgnoreLayerCollision(Player, Player);
        Layers.Define(Projectile, "Projectile");
        Layers.Define(EnemyProjectile, "EnemyProjectile");
        for (var layer = 0; layer < 32; layer++)
        {
            Physics2D.IgnoreLayerCollision(Projectile, layer, layer is not (Ground or Platform or Player or Enemy));
            Physics2D.IgnoreLayerCollision(EnemyProjectile, layer, layer is not (Ground or Platform or Player));
        }
    }

    /// <summary>What characters stand on: solid ground and one-way platforms.</summary>
    public static int GroundMask => (1 << Ground) | (1 << Platform);
}
