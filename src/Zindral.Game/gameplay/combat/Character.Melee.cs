using Zindral.Engine;

namespace Zindral.Game.Gameplay;

public partial class Character
{
    /// <summary>Tag or name of a melee weapon's hit zone.</summary>
    public const string MainItem = "MainItem";

    /// <summary>
    /// A weapon's hit zone touched this character: an attacking owner deals its attack power, pushed
    /// from the zone's side. Damage is judged on the device that owns the character concerned.
    /// </summary>
    private void TakeMeleeHit(Collider2D other)
    {
        var o = other.SceneObject;
        if (o.Tag != MainItem && o.Name != MainItem) return;
        var attacker = o.GetComponentInParent<Character>();
        if (attacker == null || attacker == this || !attacker.IsAttacking) return;
        if (isPlayer ? isRemote : attacker.isRemote) return;
        // Only a blow of this device's player counts for its score: enemies that strike each other in a crowd do not.
        ApplyDamage(attacker.AttackPower, other.Transform.Position.X - Transform.Position.X, false, !isPlayer && attacker.isPlayer && !attacker.isRemote);
    }
}
