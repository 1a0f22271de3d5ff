using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// A particle hitting a collider. <see cref="Other"/> is the far side for the receiver: the object
/// hit, for the particle system's own object; the particle system's object, for the object hit.
/// </summary>
public readonly record struct ParticleCollision(ParticleSystem System, Collider2D Collider, SceneObject Other, Vector2 Point, Vector2 Normal, Vector2 Velocity);
