/*
 * Stores a box as two corners and derives the rest. The queries assume Min does not exceed Max, so
 * FromCenter needs a non-negative size.
 */
using System.Numerics;

namespace Zindral.Engine;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) / 2f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) / 2f;

    public static Bounds2D FromCenter(Vector2 center, Vector2 size) => new(center - size / 2f, center + size / 2f);

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>
    /// Shared edges count: x ranges 0 to 1 and 1 to 2 overlap.
    /// </summary>
    public bool Intersects(Bounds2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;
}
