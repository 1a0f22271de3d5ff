using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>The sprite child of a projectile: its hit animation's last frame removes the projectile.</summary>
public sealed class ProjectileVisual : Component
{
    public void DestroyProjectile() => GetComponentInParent<WeaponProjectile>()?.DestroyProjectile();
}
