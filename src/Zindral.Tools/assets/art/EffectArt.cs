/*
 * Paints the small animation frames and debris pieces of the effects atlas. Draw is the only
 * entry: it calls a painter for each family, takes a fresh canvas back and files it under a name
 * ending in the frame or variant number. The frame number steps a family through one formula for
 * size or opacity, while the debris shards vary by seed instead. Random shapes use fixed seeds, so
 * each run paints the same ones.
 */
namespace Zindral.Tools.Assets;

/// <summary>Particles and debris (effects atlas): dust, splash, bubbles, sparks, explosion, smoke, shards, sparkles.</summary>
public static class EffectArt
{
    public const string Atlas = "effects";

    public static void Draw(ArtBook book)
    {
        // Radii grow 2.5, 3.8, 5.1 while opacity falls 230, 170, 110, so the dust spreads as it
        // thins. The cast to byte limits the frame count: a fifth frame would give -10, which
        // wraps to 246.
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"dust_{f}", Puff(10, 2.5 + f * 1.3, Pal.Cream.Shade(-0.1), (byte)(230 - f * 60)));
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"smoke_{f}", Puff(14, 3.5 + f * 1.6, Pal.StoneDark.Shade(0.1), (byte)(220 - f * 60)));
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"splash_{f}", Drop(f));
        book.Add(Atlas, "bubble_0", Bubble(3));
        book.Add(Atlas, "bubble_1", Bubble(2));
        for (var f = 0; f < 2; f++) book.Add(Atlas, $"spark_{f}", Spark(f));
        for (var f = 0; f < 6; f++) book.Add(Atlas, $"explosion_{f}", Explosion(f));
        for (var i = 0; i < 4; i++) book.Add(Atlas, $"debris_wood_{i}", Shard(i, Pal.Wood, Pal.WoodDark, 11));
        for (var i = 0; i < 4; i++) book.Add(Atlas, $"debris_glass_{i}", Shard(i, Pal.IceLight.WithAlpha(210), Pal.Ice.WithAlpha(210), 13));
        for (var i = 0; i < 3; i++) book.Add(Atlas, $"debris_metal_{i}", Shard(i, Pal.Steel, Pal.SteelDark, 17));
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"sparkle_{f}", Sparkle(f, Pal.GoldLight));
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"heal_{f}", Plus(f, Pal.UiGood));
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"poison_cloud_{f}", Puff(12, 3 + f * 1.4, Rgba.Hex("7ad04a"), (byte)(210 - f * 60)));
    }

    /// <summary>
    /// Three circles from dark to light, each smaller and further up and left, so the puff looks
    /// lit from the upper left. Order matters, as each covers part of the last.
    /// </summary>
    private static Canvas Puff(int size, double r, Rgba col, byte alpha)
    {
        var c = new Canvas(size, size);
        var m = size / 2.0;
        c.FillCircle(m, m + 0.5, r, col.Shade(-0.15).WithAlpha(alpha));
        c.FillCircle(m - r * 0.3, m - r * 0.2, r * 0.7, col.WithAlpha(alpha));
        c.FillCircle(m - r * 0.45, m - r * 0.4, r * 0.3, col.Shade(0.3).WithAlpha(alpha));
        return c;
    }

    private static Canvas Drop(int f)
    {
        var c = new Canvas(8, 8);
        var r = 2.6 - f * 0.6;
        c.FillCircle(4, 4.5, r, Pal.Water.Shade(0.2));
        c.Set(3, 3, Pal.Foam);
        if (f == 0) c.Set(4, 1, Pal.Water.Shade(0.2));
        c.Outline(Pal.WaterDeep);
        return c;
    }

    private static Canvas Bubble(double r)
    {
        // Room for the circle plus one pixel each side for the outline: radius 3 gives 8, radius 2
        // gives 6.
        var n = (int)Math.Ceiling(r * 2 + 2);
        var c = new Canvas(n, n);
        c.FillCircle(n / 2.0, n / 2.0, r, Pal.Foam.WithAlpha(90));
        c.Outline(Pal.Foam.WithAlpha(220));
        c.Set(n / 2 - 1, n / 2 - 1, Pal.White);
        return c;
    }

    private static Canvas Spark(int f)
    {
        var c = new Canvas(7, 7);
        var col = f == 0 ? Pal.FireCore : Pal.White;
        c.Set(3, 3, Pal.White);
        var arm = f == 0 ? 3 : 2;
        for (var i = 1; i <= arm; i++)
        {
            c.Set(3 + i, 3, col.WithAlpha((byte)(255 - i * 50)));
            c.Set(3 - i, 3, col.WithAlpha((byte)(255 - i * 50)));
            c.Set(3, 3 + i, col.WithAlpha((byte)(255 - i * 50)));
            c.Set(3, 3 - i, col.WithAlpha((byte)(255 - i * 50)));
        }
        return c;
    }

    /// <summary>Six frames: a white flash, a fireball, then rolling smoke.</summary>
    private static Canvas Explosion(int f)
    {
        var c = new Canvas(32, 32);
        var r = 5 + f * 2.2;
        if (f == 0)
        {
            c.FillCircle(16, 16, 8, Pal.White);
            c.FillCircle(16, 16, 11, Pal.FireCore.WithAlpha(140));
            return c;
        }
        var rng = new Rng((ulong)(300 + f));
        // Frames 3 to 5 get opacity 150, 120 and 90. Frame 3 still has a fire core inside its
        // smoke ring, which bridges the two stages.
        var smoke = Pal.StoneDark.Shade(-0.1).WithAlpha((byte)Math.Max(60, 240 - f * 30));
        for (var i = 0; i < 7; i++)
        {
            var a = i * DetMath.TwoPi / 7 + f * 0.4;
            var d = r * 0.55;
            c.FillCircle(16 + DetMath.Cos(a) * d, 16 + DetMath.Sin(a) * d, r * 0.5 + rng.Range(-1, 1), f >= 3 ? smoke : Pal.FireDark);
        }
        if (f < 4)
        {
            c.FillCircle(16, 16, r * 0.7, Pal.Fire);
            c.FillCircle(15, 15, r * 0.4, Pal.FireCore);
        }
        else c.FillCircle(16, 15, r * 0.45, smoke.Shade(0.15));
        if (f < 3) c.Outline(Pal.FireDark.Shade(-0.4));
        return c;
    }

    private static Canvas Shard(int i, Rgba light, Rgba dark, int seed)
    {
        var c = new Canvas(8, 8);
        var rng = new Rng((ulong)(seed * 10 + i));
        var pts = new (double X, double Y)[4];
        for (var k = 0; k < 4; k++)
        {
            // Corners sit a quarter turn (1.57) apart with at most 0.5 of jitter each, so
            // neighbours stay at least 0.57 radians apart and in order, and the shape cannot cross
            // itself. A reach of at most 3.4 from the centre at 4 keeps them on the canvas.
            var a = k * DetMath.TwoPi / 4 + rng.Range(-0.5, 0.5);
            var d = rng.Range(1.6, 3.4);
            pts[k] = (4 + DetMath.Cos(a) * d, 4 + DetMath.Sin(a) * d);
        }
        c.FillPolygon(pts, dark);
        c.FillPolygon([pts[0], pts[1], (4, 4)], light);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Sparkle(int f, Rgba col)
    {
        var c = new Canvas(11, 11);
        var arm = 2 + f * 1.5;
        for (var i = -(int)arm; i <= (int)arm; i++)
        {
            // Arm lengths truncate to 2, 3 and 5. Only at distance 5 does the floor act, lifting
            // 30 to 60.
            var a = (byte)Math.Max(60, 255 - Math.Abs(i) * 45);
            c.Set(5 + i, 5, col.WithAlpha(a));
            c.Set(5, 5 + i, col.WithAlpha(a));
        }
        // Set after the loop, which paints the centre with col.
        c.Set(5, 5, Pal.White);
        if (f > 0) { c.Set(4, 4, col); c.Set(6, 6, col); c.Set(4, 6, col); c.Set(6, 4, col); }
        return c;
    }

    private static Canvas Plus(int f, Rgba col)
    {
        var c = new Canvas(9, 9);
        c.FillRect(3, 1, 3, 7, col);
        c.FillRect(1, 3, 7, 3, col);
        c.Set(4, 2, Pal.White);
        c.Outline(Pal.Ink.WithAlpha((byte)(255 - f * 70)));
        // Halves what is left in the last frame, outline included, so an opaque pixel drops from
        // 255 to 127.
        if (f == 2) c.Map((_, _, p) => p.A == 0 ? p : p.WithAlpha((byte)(p.A / 2)));
        return c;
    }
}
