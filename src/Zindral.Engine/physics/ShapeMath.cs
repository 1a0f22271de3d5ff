/*
 * Overlaps picks a test by the kinds of the two shapes: circle pairs compare centre distance with
 * the radius sum, mixed pairs measure from the centre to the edges, and two quadrilaterals look
 * for a separating edge. The quadrilateral tests take the left of each edge as inside, so corners
 * must run counter-clockwise. Nothing is stored between calls.
 */
using System.Numerics;

namespace Zindral.Engine;

/// <summary>Exact overlap tests between circles and convex quadrilaterals; touching counts as overlapping.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Added to squared distances and cross products, not to plain lengths, so the slack in world
    /// units varies with shape size.
    /// </summary>
    private const float Tolerance = 1e-5f;

    public static bool Contains(in ShapeGeometry g, Vector2 p)
    {
        if (g.IsCircle) return Vector2.DistanceSquared(g.Center, p) <= g.Radius * g.Radius + Tolerance;
        for (var i = 0; i < 4; i++)
        {
            var a = g.Corner(i);
            var b = g.Corner((i + 1) & 3);
            if (ShapeGeometry.Cross(b - a, p - a) < -Tolerance) return false;
        }
        return true;
    }

    public static bool Overlaps(in ShapeGeometry a, in ShapeGeometry b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r + Tolerance;
        }
        if (a.IsCircle) return CircleOverlapsPolygon(a.Center, a.Radius, b);
        if (b.IsCircle) return CircleOverlapsPolygon(b.Center, b.Radius, a);
        // Both orders are needed, since the only separating edge may belong to either shape.
        return !HasSeparatingEdge(a, b) && !HasSeparatingEdge(b, a);
    }

    private static bool CircleOverlapsPolygon(Vector2 c, float r, in ShapeGeometry poly)
    {
        // A small circle deep inside touches no edge: radius 0.1 in the middle of a unit square
        // gives 0.25 against 0.01 below.
        if (Contains(poly, c)) return true;
        var best = float.MaxValue;
        for (var i = 0; i < 4; i++)
            best = MathF.Min(best, DistanceSquaredToSegment(c, poly.Corner(i), poly.Corner((i + 1) & 3)));
        return best <= r * r + Tolerance;
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A zero-length edge counts as its start point, which avoids dividing by zero.
        var t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>True when an edge of <paramref name="a"/> has all of <paramref name="b"/> strictly outside it.</summary>
    private static bool HasSeparatingEdge(in ShapeGeometry a, in ShapeGeometry b)
    {
        for (var i = 0; i < 4; i++)
        {
            var p = a.Corner(i);
            var edge = a.Corner((i + 1) & 3) - p;
            var allOutside = true;
            for (var j = 0; j < 4 && allOutside; j++)
                if (ShapeGeometry.Cross(edge, b.Corner(j) - p) >= -Tolerance) allOutside = false;
            if (allOutside) return true;
        }
        return false;
    }
}
