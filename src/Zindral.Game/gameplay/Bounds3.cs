using System.Numerics;

namespace Zindral.Game.Gameplay;

/// <summary>An axis-aligned box given by its centre and half extents (depth carried along).</summary>
public struct Bounds3
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds3(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size / 2f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;
    public readonly Vector3 size => extents * 2f;

    /// <summary>Grows the box to contain <paramref name="other"/>.</summary>
    public void Encapsulate(Bounds3 other)
    {
        var lo = Vector3.Min(min, other.min);
        var hi = Vector3.Max(max, other.max);
        center = (lo + hi) / 2f;
        extents = (hi - lo) / 2f;
    }

    public override readonly string ToString() => $"center {center}, extents {extents}";
}
