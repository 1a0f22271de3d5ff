namespace Zindral.Engine;

/// <summary>Surface properties of a collider; one material may be shared by many colliders.</summary>
public sealed class PhysicsMaterial2D
{
    public const float DefaultFriction = 0.4f;

    public PhysicsMaterial2D(float friction = DefaultFriction, float bounciness = 0f)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>0 = ice-smooth (a character whose velocity is set each step needs 0 to keep its exact speed).</summary>
    public float Friction { get; }
    /// <summary>0 = no bounce, 1 = keeps all its speed.</summary>
    public float Bounciness { get; }

    public override string ToString() => $"friction {Friction}, bounciness {Bounciness}";
}
