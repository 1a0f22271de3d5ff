using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public partial class Character
{
    /// <summary>Melee attacks this character has started; a victim takes one hit per attack.</summary>
    public int meleeAttacks;
    /// <summary>
    /// The attack each recent attacker last hit with. One slot per attacker: with a single slot,
    /// a second attacker's swing in between let the first one's blade hit again in the same attack.
    /// </summary>
    private readonly List<(Character Attacker, int Attack)> meleeHitsTaken = new();

    /// <summary>
    /// A weapon's hit zone touches this character: an attacking owner deals its attack power once per
    /// attack, pushed from the zone's side, even when the blade already touched before the swing.
    /// Damage is judged on the device that owns the character concerned.
    /// </summary>
    private void TakeMeleeHit(Collider2D other)
    {
        var o = other.SceneObject;
        if (o.Tag != ObjectTags.MainItem && o.Name != ObjectTags.MainItem) return;
        var attacker = o.GetComponentInParent<Character>();
        if (attacker == null || attacker == this || !attacker.IsAttacking) return;
        // Enemies fight the players, not each other: a crowd's swings miss its own.
        if (!attacker.isPlayer && !isPlayer) return;
        if (isPlayer ? isRemote : attacker.isRemote) return;
        if (!TakeHitOnce(attacker)) return;
        ApplyDamage(attacker.AttackPower, other.Transform.Position.X - Transform.Position.X, false, !isPlayer);
    }

    /// <summary>False when this attack of the attacker already hit; else records it.</summary>
    private bool TakeHitOnce(Character attacker)
    {
        for (var i = meleeHitsTaken.Count - 1; i >= 0; i--)
        {
            var (who, attack) = meleeHitsTaken[i];
            if (who.IsDestroyed) meleeHitsTaken.RemoveAt(i);
            else if (who == attacker)
            {
                if (attack == attacker.meleeAttacks) return false;
                meleeHitsTaken[i] = (attacker, attacker.meleeAttacks);
                return true;
            }
        }
        meleeHitsTaken.Add((attacker, attacker.meleeAttacks));
        return true;
    }
}
