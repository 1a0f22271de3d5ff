using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// The exact world shape of a collider or a query: a circle, or a convex quadrilateral (a box under
/// any rotation and scale) with its corners in counter-clockwise order.
/// </summary>
internal struct ShapeGeometry
{
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    public Vector2 V0, V1, V2, V3;

    public static ShapeGeometry Circle(Vector2 center, float radius) =>
        new() { IsCircle = true, Center = center, Radius = radius };

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/> in the space of <paramref name="toWorld"/>.</summary>
    public static ShapeGeometry Box(Vector2 center, Vector2 size, in Matrix3x2 toWorld)
    {
        var h = size / 2f;
        var g = new ShapeGeometry
        {
            V0 = Vector2.Transform(center + new Vector2(-h.X, -h.Y), toWorld),
            V1 = Vector2.Transform(center + new Vector2(h.X, -h.Y), toWorld),
            V2 = Vector2.Transform(center + new Vector2(h.X, h.Y), toWorld),
            V3 = Vector2.Transform(center + new Vector2(-h.X, h.Y), toWorld),
        };
        // A mirroring scale turns the corners clockwise; keep them counter-clockwise.
        if (Cross(g.V1 - g.V0, g.V2 - g.V1) < 0) (g.V1, g.V3) = (g.V3, g.V1);
        g.Center = (g.V0 + g.V2) / 2f;
        return g;
    }

    public static ShapeGeometry Box(Vector2 center, Vector2 size, float angleDegrees) =>
        Box(Vector2.Zero, size, Matrix3x2.CreateRotation(angleDegrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(center));

    public static ShapeGeometry AxisAlignedBox(Vector2 min, Vector2 max) => new()
    {
        V0 = min,
        V1 = new Vector2(max.X, min.Y),
        V2 = max,
        V3 = new Vector2(min.X, max.Y),
        Center = (min + max) / 2f,
    };

    public readonly Vector2 Corner(int i) => i switch { 0 => V0, 1 => V1, 2 => V2, _ => V3 };

    public readonly Bounds2D Bounds
    {
        get
        {
            if (IsCircle) return new Bounds2D(Center - new Vector2(Radius), Center + new Vector2(Radius));
            var min = Vector2.Min(Vector2.Min(V0, V1), Vector2.Min(V2, V3));
            var max = Vector2.Max(Vector2.Max(V0, V1), Vector2.Max(V2, V3));
            return new Bounds2D(min, max);
        }
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
