using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public partial class Character
{
    /// <summary>Melee attacks this character has started; a victim takes one hit per attack.</summary>
    public int meleeAttacks;
    private Character? lastMeleeAttacker;
    private int lastMeleeAttack;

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
        if (attacker == lastMeleeAttacker && attacker.meleeAttacks == lastMeleeAttack) return;
        if (isPlayer ? isRemote : attacker.isRemote) return;
        lastMeleeAttacker = attacker;
        lastMeleeAttack = attacker.meleeAttacks;
        ApplyDamage(attacker.AttackPower, other.Transform.Position.X - Transform.Position.X, false, !isPlayer);
    }
}
