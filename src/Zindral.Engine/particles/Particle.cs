using System.Numerics;

namespace Zindral.Engine;

/// <summary>One live particle, in world units, as the renderer draws it.</summary>
public struct Particle
{
    public Vector2 Position { get; internal set; }
    public Vector2 Velocity { get; internal set; }
    /// <summary>Current size (diameter) in world units.</summary>
    public float Size { get; internal set; }
    /// <summary>Degrees.</summary>
    public float Rotation { get; internal set; }
    /// <summary>Current colour, with the colour over lifetime applied.</summary>
    public Color Color { get; internal set; }
    public float Age { get; internal set; }
    public float Lifetime { get; internal set; }

    internal float StartSize;
    internal float Spin;
    internal Color StartColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
