using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// One point where two colliders touch. <see cref="Normal"/> points away from the other collider,
/// towards the collider that receives the callback (standing on flat ground gives (0, 1)).
/// </summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
