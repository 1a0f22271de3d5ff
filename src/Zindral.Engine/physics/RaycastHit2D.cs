using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// The result of a ray cast; <see cref="Collider"/> is null when nothing was hit (the value then
/// converts to false). <see cref="Normal"/> is the surface normal at the hit, facing the ray.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
