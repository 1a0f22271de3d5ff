using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Level;

/// <summary>
/// A particle effect: a burst or a stream of sprites (frames play over each particle's life) thrown
/// out with a speed and spread, pulled by gravity, fading and shrinking as they age.
/// </summary>
public sealed class ParticleTemplate
{
    public string name = "";
    /// <summary>Frames of one particle, played in order over its life.</summary>
    public List<string> sprites = [];
    /// <summary>Seconds the emitter runs; particles of a burst leave at once.</summary>
    public float duration = 0.5f;
    public bool loop;
    /// <summary>Particles emitted at start.</summary>
    public int burst = 8;
    /// <summary>Particles per second while running.</summary>
    public float rate;
    public Vector2 lifetime = new(0.4f, 0.8f);
    public Vector2 speed = new(1, 3);
    /// <summary>Emission direction in degrees (90 = up) and the spread around it.</summary>
    public float direction = 90;
    public float spread = 360;
    /// <summary>Radius of the disc particles start in.</summary>
    public float radius;
    public float gravity;
    public Vector2 startScale = Vector2.One;
    public Vector2 endScale = Vector2.One;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public Vector2 spin;
    /// <summary>Particles collide with the world and report hits (explosions hurt what they touch).</summary>
    public bool collides;
    /// <summary>Damage of a particle hit when <see cref="collides"/> (ExplosionParticles).</summary>
    public int damage;
    public int sortingOrder = 50;
    /// <summary>Sound played when the effect starts; empty for none.</summary>
    public string sound = "";
}
