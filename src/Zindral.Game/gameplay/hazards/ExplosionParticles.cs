using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>An explosion's particles hurt the characters they hit, once each, and set off the breakables they reach.</summary>
public sealed class ExplosionParticles : Component, IParticleCollisionHandler
{
    public int damage = 100;

    // A list: each copy of the effect gets its own (a set would be shared between copies).
    private readonly List<SceneObject> hit = new();

    public void OnParticleCollision(ParticleCollision collision)
    {
        var other = collision.Other;
        var root = other.GetComponentInParent<Character>()?.SceneObject ?? other;
        // Every particle of one blast is one contact with a character: the blast hurts it once.
        if (hit.Contains(root)) return;
        hit.Add(root);
        ContactDamage.Apply(other, damage, Transform.Position.X, breaksBreakables: true);
    }
}
