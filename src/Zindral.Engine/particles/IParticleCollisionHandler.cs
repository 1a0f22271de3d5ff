namespace Zindral.Engine;

/// <summary>
/// Told of particles of a colliding particle system hitting colliders: components of the system's
/// object hear of every hit, components of the object hit hear of the hits on it.
/// </summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(ParticleCollision collision);
}
