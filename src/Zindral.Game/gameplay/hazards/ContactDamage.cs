using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>Damage by contact, shared by hazards and explosions: characters are hurt, breakables may break.</summary>
public static class ContactDamage
{
    /// <summary>
    /// A contact with <paramref name="other"/> began: a player or enemy driven on this device takes
    /// <paramref name="damage"/> (pushed away from <paramref name="sourceX"/>); a breakable breaks when
    /// <paramref name="breaksBreakables"/>. Returns the character hurt, if any.
    /// </summary>
    public static Character? Apply(SceneObject other, int damage, float sourceX, bool breaksBreakables)
    {
        if (other.CompareTag(ObjectTags.Player) || other.CompareTag(ObjectTags.Enemy))
        {
            var character = other.GetComponentInParent<Character>();
            // A remote copy is hurt on the device that drives it.
            if (character == null || character.isRemote) return null;
            character.ApplyDamage(damage, character.Transform.Position.X - sourceX, false, false);
            return character;
        }
        if (breaksBreakables && other.CompareTag(ObjectTags.Breakable)) other.GetComponentInParent<BreakableObject>()?.Deactivate();
        return null;
    }
}
