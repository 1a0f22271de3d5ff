/*
 * Holds a fixed-size pixel grid and draws shapes, other canvases and per-pixel effects into it.
 * Shapes and copied canvases are composited through Blend, which drops pixels outside the grid, so
 * callers may draw partly off the edge. Set overwrites instead, which erasing, outlining and
 * shading rely on. Outline and RimShade read from a clone while they write to this canvas. Crop,
 * Upscale and Downscale return new canvases and leave this one as it is.
 */
namespace Zindral.Tools.Assets;

/// <summary>
/// An RGBA image with the drawing moves the generated art needs. Coordinates are pixels with the
/// origin at the top-left and y growing downwards, as in the PNG files.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Row by row from the top, with pixel (x, y) at y * Width + x. Colour channels are not
    /// multiplied by alpha.
    /// </summary>
    private readonly Rgba[] pixels;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"canvas size {width}x{height} is empty");
        Width = width;
        Height = height;
        pixels = new Rgba[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>
    /// Reading outside gives a transparent pixel rather than an exception. Outline and RimShade
    /// need this at the border, where they look at neighbours beyond the edge.
    /// </summary>
    public Rgba Get(int x, int y) => Inside(x, y) ? pixels[y * Width + x] : Rgba.Clear;

    public void Set(int x, int y, Rgba c)
    {
        if (Inside(x, y)) pixels[y * Width + x] = c;
    }

    /// <summary>Alpha-over a colour onto one pixel.</summary>
    public void Blend(int x, int y, Rgba c)
    {
        // The stored pixel is the bottom layer and c the top. A transparent c leaves a visible
        // pixel unchanged, so Blend cannot erase; use Set for that.
        if (Inside(x, y)) pixels[y * Width + x] = pixels[y * Width + x].Under(c);
    }

    /// <summary>
    /// Any alpha above zero counts, so a faint pixel is as opaque here as a solid one.
    /// </summary>
    public bool Opaque(int x, int y) => Get(x, y).A > 0;

    public Canvas Clone()
    {
        var c = new Canvas(Width, Height);
        Array.Copy(pixels, c.pixels, pixels.Length);
        return c;
    }

    public void Clear() => Array.Clear(pixels);

    public void Fill(Rgba c) => Array.Fill(pixels, c);

    public void FillRect(int x, int y, int w, int h, Rgba c)
    {
        // A zero or negative width or height draws nothing.
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                Blend(i, j, c);
    }

    public void StrokeRect(int x, int y, int w, int h, Rgba c)
    {
        // The far edges sit at x + w - 1 and y + h - 1, so the frame covers the border of the same
        // area that FillRect fills.
        HLine(x, x + w - 1, y, c);
        HLine(x, x + w - 1, y + h - 1, c);
        VLine(x, y, y + h - 1, c);
        VLine(x + w - 1, y, y + h - 1, c);
    }

    public void HLine(int x0, int x1, int y, Rgba c)
    {
        for (var i = Math.Min(x0, x1); i <= Math.Max(x0, x1); i++) Blend(i, y, c);
    }

    public void VLine(int x, int y0, int y1, Rgba c)
    {
        for (var j = Math.Min(y0, y1); j <= Math.Max(y0, y1); j++) Blend(x, j, c);
    }

    /// <summary>A one-pixel line (Bresenham).</summary>
    public void Line(int x0, int y0, int x1, int y1, Rgba c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        // dy is held negative, so err weighs steps in x against steps in y without fractions. From
        // (0, 0) to (3, 1) it starts at 3 - 1 = 2, and the pixels drawn are (0, 0), (1, 0), (2, 1)
        // and (3, 1).
        var err = dx + dy;
        while (true)
        {
            Blend(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            // Both tests must use this one value, taken before err changes; when both pass, the
            // step is diagonal.
            var e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>A line of the given width, drawn as overlapping discs.</summary>
    public void ThickLine(double x0, double y0, double x1, double y1, double width, Rgba c)
    {
        // Each pixel in the bounding box is tested once by its distance to the segment, so a
        // translucent colour does not build up along the line.
        var len = Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        var r = width / 2;
        var minX = (int)Math.Floor(Math.Min(x0, x1) - r - 1);
        var maxX = (int)Math.Ceiling(Math.Max(x0, x1) + r + 1);
        var minY = (int)Math.Floor(Math.Min(y0, y1) - r - 1);
        var maxY = (int)Math.Ceiling(Math.Max(y0, y1) + r + 1);
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                var px = x + 0.5;
                var py = y + 0.5;
                // t is how far along the segment the pixel centre projects, 0 at the start and 1
                // at the end. A zero-length line would divide by zero, so it uses t = 0 and draws
                // a single disc.
                var t = len == 0 ? 0 : ((px - x0) * (x1 - x0) + (py - y0) * (y1 - y0)) / (len * len);
                // Clamping measures pixels past an end from that end point, which gives round
                // caps.
                t = Math.Clamp(t, 0, 1);
                var qx = x0 + t * (x1 - x0) - px;
                var qy = y0 + t * (y1 - y0) - py;
                if (qx * qx + qy * qy <= r * r) Blend(x, y, c);
            }
    }

    /// <summary>Fills the pixels whose centres lie inside the ellipse.</summary>
    public void FillEllipse(double cx, double cy, double rx, double ry, Rgba c)
    {
        for (var y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
            for (var x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
            {
                // Scales the offset by the radius, so the edge lies at distance 1. With centre (4,
                // 4) and both radii 2, row 4 fills x = 2 to 5. A zero radius divides to infinity
                // or NaN, both of which fail the test, so nothing is drawn.
                var dx = (x + 0.5 - cx) / rx;
                var dy = (y + 0.5 - cy) / ry;
                if (dx * dx + dy * dy <= 1.0) Blend(x, y, c);
            }
    }

    public void FillCircle(double cx, double cy, double r, Rgba c) => FillEllipse(cx, cy, r, r, c);

    /// <summary>Makes the pixels inside the ellipse transparent (holes in rings and gears).</summary>
    public void EraseEllipse(double cx, double cy, double rx, double ry)
    {
        for (var y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
            for (var x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
            {
                var dx = (x + 0.5 - cx) / rx;
                var dy = (y + 0.5 - cy) / ry;
                // Set is needed here, since blending a transparent colour would leave the pixel as
                // it was.
                if (dx * dx + dy * dy <= 1.0) Set(x, y, Rgba.Clear);
            }
    }

    /// <summary>Fills a polygon by the even-odd rule over pixel centres.</summary>
    public void FillPolygon(ReadOnlySpan<(double X, double Y)> pts, Rgba c)
    {
        if (pts.Length < 3) return;
        double minY = double.MaxValue, maxY = double.MinValue;
        foreach (var p in pts) { minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y); }
        var xs = new List<double>();
        for (var y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
        {
            // The row is sampled at the height of its pixel centres.
            var sy = y + 0.5;
            xs.Clear();
            for (var i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                // One end counts when it lies on the scan line and the other does not. A vertex on
                // the line is therefore not counted twice where the outline passes through it, the
                // crossings come in pairs, and horizontal edges are skipped, which keeps the
                // division below from dividing by zero.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            // Sorted crossings pair up as entry and exit, and the gaps between pairs stay empty.
            // Crossings at 2.0 and 5.0 fill x = 2, 3 and 4, whose centres lie between them.
            for (var k = 0; k + 1 < xs.Count; k += 2)
                for (var x = (int)Math.Ceiling(xs[k] - 0.5); x <= (int)Math.Floor(xs[k + 1] - 0.5); x++)
                    Blend(x, y, c);
        }
    }

    /// <summary>Draws another canvas with alpha-over at an offset.</summary>
    public void Draw(Canvas src, int dx, int dy, bool flipX = false, bool flipY = false)
    {
        for (var y = 0; y < src.Height; y++)
            for (var x = 0; x < src.Width; x++)
            {
                // Flipping mirrors the place read from, so the area covered on this canvas stays
                // the same.
                var c = src.Get(flipX ? src.Width - 1 - x : x, flipY ? src.Height - 1 - y : y);
                if (c.A > 0) Blend(dx + x, dy + y, c);
            }
    }

    /// <summary>Draws another canvas tinted by multiplying its colour channels.</summary>
    public void DrawTinted(Canvas src, int dx, int dy, Rgba tint)
    {
        for (var y = 0; y < src.Height; y++)
            for (var x = 0; x < src.Width; x++)
            {
                var c = src.Get(x, y);
                if (c.A == 0) continue;
                // A tint channel of 255 keeps the value and 0 removes it; 200 tinted by 128 gives
                // 200 * 128 / 255 = 100, rounded down. The tint's alpha fades the source in the
                // same way.
                Blend(dx + x, dy + y, new Rgba((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255)));
            }
    }

    /// <summary>
    /// Draws <paramref name="src"/> rotated by <paramref name="degrees"/> (counter-clockwise on screen) and
    /// scaled, with its pixel (pivotX, pivotY) landing on (x, y). Nearest-neighbour, so pixels stay crisp.
    /// </summary>
    public void DrawTransformed(Canvas src, double pivotX, double pivotY, double x, double y, double degrees, double scaleX = 1, double scaleY = 1, double opacity = 1)
    {
        var a = DetMath.Radians(degrees);
        var cos = DetMath.Cos(a);
        var sin = DetMath.Sin(a);
        // Screen y grows down, so a counter-clockwise turn on screen is (x, y) -> (x cos + y sin, -x sin + y cos).
        var corners = new (double X, double Y)[] { (0, 0), (src.Width, 0), (0, src.Height), (src.Width, src.Height) };
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var (cxp, cyp) in corners)
        {
            var lx = (cxp - pivotX) * scaleX;
            var ly = (cyp - pivotY) * scaleY;
            var wx = x + lx * cos + ly * sin;
            var wy = y - lx * sin + ly * cos;
            minX = Math.Min(minX, wx); maxX = Math.Max(maxX, wx);
            minY = Math.Min(minY, wy); maxY = Math.Max(maxY, wy);
        }
        // A zero scale has no area to draw, and the reverse mapping below divides by it.
        if (scaleX == 0 || scaleY == 0) return;
        for (var py = (int)Math.Floor(minY); py <= (int)Math.Ceiling(maxY); py++)
            for (var px = (int)Math.Floor(minX); px <= (int)Math.Ceiling(maxX); px++)
            {
                // Works backwards from each target pixel centre to the source pixel it shows.
                // Going forwards from the source would leave holes when turning or enlarging.
                var wx = px + 0.5 - x;
                var wy = py + 0.5 - y;
                // The opposite rotation followed by division by the scale undoes the corner
                // mapping above. A negative scale mirrors the source about its pivot.
                var lx = (wx * cos - wy * sin) / scaleX;
                var ly = (wx * sin + wy * cos) / scaleY;
                var sx = (int)Math.Floor(lx + pivotX);
                var sy = (int)Math.Floor(ly + pivotY);
                // The box is larger than the rotated shape, so many of its pixels map outside the
                // source.
                if (sx < 0 || sy < 0 || sx >= src.Width || sy >= src.Height) continue;
                var c = src.Get(sx, sy);
                if (c.A == 0) continue;
                if (opacity < 1) c = c.WithAlpha((byte)Math.Round(c.A * Math.Clamp(opacity, 0, 1)));
                Blend(px, py, c);
            }
    }

    /// <summary>Replaces every pixel through <paramref name="f"/> (x, y, colour).</summary>
    public void Map(Func<int, int, Rgba, Rgba> f)
    {
        // Works in place, row by row, so a callback that reads this canvas sees new colours in the
        // pixels already visited.
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                pixels[y * Width + x] = f(x, y, pixels[y * Width + x]);
    }

    /// <summary>
    /// Puts a one-pixel outline on every transparent pixel that touches an opaque one (four
    /// neighbours; eight with <paramref name="corners"/>).
    /// </summary>
    public void Outline(Rgba ink, bool corners = false)
    {
        // Touch tests read the copy; on the live canvas fresh ink would count as opaque and spread
        // across the image.
        var copy = Clone();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if (copy.Get(x, y).A > 0) continue;
                var touch = copy.Opaque(x - 1, y) || copy.Opaque(x + 1, y) || copy.Opaque(x, y - 1) || copy.Opaque(x, y + 1);
                if (!touch && corners)
                    touch = copy.Opaque(x - 1, y - 1) || copy.Opaque(x + 1, y - 1) || copy.Opaque(x - 1, y + 1) || copy.Opaque(x + 1, y + 1);
                // Ink falls on the transparent side, so the shape keeps its pixels, but it needs a
                // free pixel around it: an outline beyond the canvas edge is dropped.
                if (touch) Set(x, y, ink);
            }
    }

    /// <summary>
    /// Rim shading: opaque pixels with an open side towards the top-left light get lighter, those
    /// open to the bottom or right darker. Gives every shape the same lighting.
    /// </summary>
    public void RimShade(double light = 0.28, double shadow = 0.3)
    {
        // Neighbours are judged by their colours before shading, so the result does not depend on
        // the scan order.
        var copy = Clone();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var c = copy.Get(x, y);
                if (c.A == 0 || c == Rgba.Ink) continue;
                // Ink counts as open, so an already outlined shape is shaded just inside its
                // outline.
                var openUp = !copy.Opaque(x, y - 1) || copy.Get(x, y - 1) == Rgba.Ink;
                var openLeft = !copy.Opaque(x - 1, y) || copy.Get(x - 1, y) == Rgba.Ink;
                var openDown = !copy.Opaque(x, y + 1) || copy.Get(x, y + 1) == Rgba.Ink;
                var openRight = !copy.Opaque(x + 1, y) || copy.Get(x + 1, y) == Rgba.Ink;
                // Shadow is tested first and wins, so a pixel open on both sides, as in a
                // one-pixel line, turns dark.
                if (openDown || openRight) Set(x, y, c.Shade(-shadow));
                else if (openUp || openLeft) Set(x, y, c.Shade(light));
            }
    }

    /// <summary>The smallest rectangle holding every opaque pixel, or null for an empty canvas.</summary>
    public (int X, int Y, int W, int H)? OpaqueBounds()
    {
        // The starting values are reversed, so the first visible pixel sets all four; maxX stays
        // at -1 if there is none.
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                if (pixels[y * Width + x].A > 0)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        return maxX < 0 ? null : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    public Canvas Crop(int x, int y, int w, int h)
    {
        // The size must be positive or the constructor throws. Parts of the rectangle outside this
        // canvas come out transparent.
        var c = new Canvas(w, h);
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++)
                c.Set(i, j, Get(x + i, y + j));
        return c;
    }

    /// <summary>Nearest-neighbour scaling by a whole factor.</summary>
    public Canvas Upscale(int k)
    {
        // A factor of zero or less makes the size invalid, and the constructor throws.
        var c = new Canvas(Width * k, Height * k);
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
                c.pixels[y * c.Width + x] = pixels[(y / k) * Width + x / k];
        return c;
    }

    /// <summary>Box-filtered downscale to the given size (for thumbnails).</summary>
    public Canvas Downscale(int w, int h)
    {
        var c = new Canvas(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Each target pixel averages a box of source pixels, and boxes meet without gaps:
                // 10 to 4 wide gives 0-2, 2-5, 5-7 and 7-10, ends excluded. The Math.Max keeps a
                // box at least one pixel wide when the target is larger than the source.
                int x0 = x * Width / w, x1 = Math.Max(x0 + 1, (x + 1) * Width / w);
                int y0 = y * Height / h, y1 = Math.Max(y0 + 1, (y + 1) * Height / h);
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var j = y0; j < y1; j++)
                    for (var i = x0; i < x1; i++)
                    {
                        var p = pixels[j * Width + i];
                        // Colours are weighted by alpha so that transparent pixels do not darken
                        // the edges. An opaque red and a clear pixel average to full red at alpha
                        // 127.
                        r += p.R * p.A; g += p.G * p.A; b += p.B * p.A; a += p.A; n++;
                    }
                c.pixels[y * w + x] = a == 0 ? Rgba.Clear : new Rgba((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / n));
            }
        return c;
    }

    /// <summary>The pixels as RGBA bytes, row by row from the top.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = pixels[i].R;
            bytes[i * 4 + 1] = pixels[i].G;
            bytes[i * 4 + 2] = pixels[i].B;
            bytes[i * 4 + 3] = pixels[i].A;
        }
        return bytes;
    }

    public static Canvas FromBytes(int width, int height, byte[] rgba)
    {
        // Reads the layout ToBytes writes, with pixel 3 in bytes 12 to 15. An array that is too
        // short throws, and extra bytes are ignored.
        var c = new Canvas(width, height);
        for (var i = 0; i < c.pixels.Length; i++)
            c.pixels[i] = new Rgba(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        return c;
    }
}
