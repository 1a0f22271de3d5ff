using System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zindral.Desktop.Ui;

/// <summary>
/// Paints the skin's pictures into pixel arrays (premultiplied alpha): rounded boards with a border
/// and a darker lip, pills, discs, icons and the backdrop. Edges are anti-aliased from distances.
/// </summary>
internal sealed class SkinPainter
{
    private readonly Vector4[] pixels;

    public SkinPainter(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public XnaColor[] ToColors()
    {
        var result = new XnaColor[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = Vector4.Clamp(pixels[i], Vector4.Zero, Vector4.One);
            result[i] = new XnaColor(p.X, p.Y, p.Z, p.W);
        }
        return result;
    }

    /// <summary>Fills everything with a vertical gradient.</summary>
    public void Gradient(XnaColor top, XnaColor bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            var c = Premultiply(XnaColor.Lerp(top, bottom, Height <= 1 ? 0f : y / (Height - 1f)));
            for (var x = 0; x < Width; x++) pixels[y * Width + x] = c;
        }
    }

    /// <summary>A rounded rectangle with a vertical gradient, drawn over what is there; a border of <paramref name="border"/> pixels inside its edge.</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, XnaColor top, XnaColor bottom,
        XnaColor borderColor = default, float border = 0f)
    {
        var centre = new Vector2(x + w / 2f, y + h / 2f);
        var half = new Vector2(w / 2f, h / 2f);
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Shade((p, _) =>
        {
            var d = RoundedBoxDistance(p - centre, half, radius);
            var outer = Coverage(d);
            if (outer <= 0f) return Vector4.Zero;
            var t = h <= 0f ? 0f : Math.Clamp((p.Y - y) / h, 0f, 1f);
            var fill = Premultiply(XnaColor.Lerp(top, bottom, t));
            if (border <= 0f) return fill * outer;
            var inner = Coverage(d + border);
            return Premultiply(borderColor) * (outer - inner) + fill * inner;
        });
    }

    /// <summary>A soft round glow of the colour, fading to nothing at <paramref name="radius"/>.</summary>
    public void Glow(float cx, float cy, float radius, XnaColor color)
    {
        var c = Premultiply(color);
        Shade((p, _) =>
        {
            var t = 1f - Vector2.Distance(p, new Vector2(cx, cy)) / radius;
            return t <= 0f ? Vector4.Zero : c * (t * t);
        });
    }

    public void Disc(float cx, float cy, float radius, XnaColor color)
    {
        var c = Premultiply(color);
        Shade((p, _) => c * Coverage(Vector2.Distance(p, new Vector2(cx, cy)) - radius));
    }

    /// <summary>A thick line with round ends.</summary>
    public void Stroke(Vector2 a, Vector2 b, float thickness, XnaColor color)
    {
        var c = Premultiply(color);
        Shade((p, _) => c * Coverage(SegmentDistance(p, a, b) - thickness / 2f));
    }

    private void Shade(Func<Vector2, int, Vector4> source)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var i = y * Width + x;
            var src = source(new Vector2(x + 0.5f, y + 0.5f), i);
            if (src.W <= 0f) continue;
            pixels[i] = src + pixels[i] * (1f - src.W); // "over", premultiplied
        }
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector4 Premultiply(XnaColor c)
    {
        var a = c.A / 255f;
        return new Vector4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }
}
