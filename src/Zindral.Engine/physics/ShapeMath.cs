using System.Numerics;

namespace Zindral.Engine;

/// <summary>Exact overlap and ray tests of circles and convex quadrilaterals; touching counts as overlapping.</summary>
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

    /// <summary>
    /// Where the segment <paramref name="p1"/>→<paramref name="p2"/> enters the shape, as a fraction of
    /// it no greater than <paramref name="maxFraction"/>, with the outward normal there. A segment that
    /// starts inside finds nothing, as the physics library's own casts.
    /// </summary>
    public static bool RayCast(in ShapeGeometry g, Vector2 p1, Vector2 p2, float maxFraction, out float fraction, out Vector2 normal)
    {
        var d = p2 - p1;
        fraction = 0f;
        normal = default;
        if (g.IsCircle)
        {
            var s = p1 - g.Center;
            var b = Vector2.Dot(s, s) - g.Radius * g.Radius;
            var c = Vector2.Dot(s, d);
            var rr = Vector2.Dot(d, d);
            var sigma = c * c - rr * b;
            if (sigma < 0f || rr < float.Epsilon) return false;
            var a = -(c + MathF.Sqrt(sigma));
            if (a < 0f || a > maxFraction * rr) return false;
            fraction = a / rr;
            normal = Vector2.Normalize(s + fraction * d);
            return true;
        }
        float lower = 0f, upper = maxFraction;
        var entered = -1;
        for (var i = 0; i < 4; i++)
        {
            var v = g.Corner(i);
            var e = g.Corner((i + 1) & 3) - v;
            var n = new Vector2(e.Y, -e.X); // outward for counter-clockwise corners
            var numerator = Vector2.Dot(n, v - p1);
            var denominator = Vector2.Dot(n, d);
            if (denominator == 0f)
            {
                if (numerator < 0f) return false;
            }
            else if (denominator < 0f && numerator < lower * denominator)
            {
                lower = numerator / denominator;
                entered = i;
            }
            else if (denominator > 0f && numerator < upper * denominator)
            {
                upper = numerator / denominator;
            }
            if (upper < lower) return false;
        }
        if (entered < 0) return false;
        fraction = lower;
        var edge = g.Corner((entered + 1) & 3) - g.Corner(entered);
        normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        return true;
    }

    /// <summary>
    /// The shape grown by the physics library's skin (0.01 on every side of a box, none on a circle),
    /// so that zones meet bodies exactly where the library's own sensor tests did.
    /// </summary>
    public static ShapeGeometry WithSkin(in ShapeGeometry g)
    {
        if (g.IsCircle) return g;
        const float skin = 0.01f;
        var grown = g;
        grown.V0 = Grow(g.V3, g.V0, g.V1, skin);
        grown.V1 = Grow(g.V0, g.V1, g.V2, skin);
        grown.V2 = Grow(g.V1, g.V2, g.V3, skin);
        grown.V3 = Grow(g.V2, g.V3, g.V0, skin);
        return grown;
    }

    private static Vector2 Grow(Vector2 previous, Vector2 corner, Vector2 next, float by)
    {
        var away = Direction(corner - previous) + Direction(corner - next);
        return corner + away * by;
    }

    private static Vector2 Direction(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-12f ? v / length : Vector2.Zero;
    }
}
