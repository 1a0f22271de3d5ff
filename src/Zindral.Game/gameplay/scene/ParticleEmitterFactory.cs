using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>Turns a particle effect of the catalog into a template object with a stopped particle system.</summary>
internal static class ParticleEmitterFactory
{
    /// <summary>Effects are short bursts: a small buffer keeps every copy of an emitter cheap.</summary>
    private const int MaxParticles = 64;

    public static SceneObject Build(ParticleTemplate t, SpriteAtlas atlas)
    {
        var o = SceneObject.CreateTemplate(t.name);
        o.Layer = GameLayers.FX;
        var p = o.AddComponent<ParticleSystem>();
        p.MaxParticles = MaxParticles;
        p.PlayOnAwake = false;
        p.Duration = t.duration;
        p.Loop = t.loop;
        p.RateOverTime = t.rate;
        if (t.burst > 0) p.Bursts.Add(new ParticleBurst(0f, t.burst));
        p.StartLifetime = new ParticleRange(t.lifetime.X, t.lifetime.Y);
        p.StartSpeed = new ParticleRange(t.speed.X, t.speed.Y);
        var radians = t.direction * MathF.PI / 180f;
        p.Direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        p.ShapeAngle = t.spread;
        p.ShapeRadius = t.radius;
        // The effect's gravity is an acceleration downwards in units per second squared.
        p.GravityModifier = t.gravity / -Physics2D.DefaultGravity.Y;
        // The engine draws one sprite per system: the first frame of the effect.
        var sprite = t.sprites.Count > 0 ? atlas.Find(t.sprites[0]) : null;
        p.Sprite = sprite;
        var width = sprite?.WorldSize.X ?? 0.25f;
        p.StartSize = width * t.startScale.X;
        p.EndSizeFactor = t.startScale.X > 0f ? t.endScale.X / t.startScale.X : 1f;
        p.StartColorFactor = t.startColor;
        p.EndColorFactor = t.endColor;
        p.AngularVelocity = new ParticleRange(t.spin.X, t.spin.Y);
        p.Collides = t.collides;
        if (t.collides && t.damage > 0) o.AddComponent<ExplosionParticles>().damage = t.damage;
        p.SortingOrder = t.sortingOrder;
        // The effect's own sound (t.sound) is left out: effect sounds would bypass the sound switch,
        // which only the scene's sound controller honours.
        return o;
    }
}
