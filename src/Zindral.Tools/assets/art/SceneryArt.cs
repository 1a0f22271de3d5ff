/*
 * Paints background pictures pixel by pixel and files them, with small framed copies, in the art
 * book. Draw makes the sky tile first, then the four large pictures, which it pairs with their
 * names by index. A picture starts with Gradient, which covers the whole canvas, and is then built
 * from back to front, so later layers hide earlier ones. Ridge returns the height of its crest in
 * each column, and Trees, the crystals and the snow caps use those heights to sit on the land.
 */
namespace Zindral.Tools.Assets;

/// <summary>
/// Backdrops: a 128x128 sky tile that repeats over the whole play area, and four 480x270 static
/// pictures built from layered silhouettes (farther layers paler and bluer), each with a thumbnail
/// for the editor's palette.
/// </summary>
public static class SceneryArt
{
    /// <summary>
    /// Gradient, Ridge, Trees and Clouds loop over these constants and not over the canvas's own
    /// size, so they only suit canvases of W by H.
    /// </summary>
    public const int W = 480, H = 270;

    /// <summary>Static backdrops in the order the background templates name them.</summary>
    public static readonly string[] Statics = ["backdrop_forest", "backdrop_caves", "backdrop_castle", "backdrop_snow"];

    public static void Draw(ArtBook book, string thumbAtlas)
    {
        var tile = SkyTile();
        book.Atlas("backdrop_tile", wrap: true).Add("backdrop_tile", tile);
        book.Add(thumbAtlas, "thumb_backdrop_tile", Thumb(Tiled(tile)));
        // The order must follow Statics, because the loop below joins name and picture by index. A
        // name added there without a picture here would run past the end of this array.
        var pictures = new[] { Forest(), Caves(), Castle(), Snow() };
        for (var i = 0; i < Statics.Length; i++)
        {
            book.Atlas(Statics[i], single: true).Add(Statics[i], pictures[i]);
            book.Add(thumbAtlas, "thumb_" + Statics[i], Thumb(pictures[i]));
        }
    }

    private static Canvas Tiled(Canvas tile)
    {
        var c = new Canvas(W, H);
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                c.Set(x, y, tile.Get(x % tile.Width, y % tile.Height));
        return c;
    }

    /// <summary>A 48x27 picture with a frame, for the palette's buttons.</summary>
    private static Canvas Thumb(Canvas picture)
    {
        // 46x25 leaves room for the one-pixel frame inside 48x27.
        var c = picture.Downscale(46, 25);
        var t = new Canvas(48, 27);
        t.Draw(c, 1, 1);
        t.StrokeRect(0, 0, 48, 27, Pal.Ink);
        return t;
    }

    private static Canvas SkyTile()
    {
        const int n = 128;
        var c = new Canvas(n, n);
        var sky = Rgba.Hex("86c9ec");
        var skyDeep = Rgba.Hex("6fb4e0");
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var cloud = Noise.Fractal(x, y * 1.6, 32, 201, n / 32);
                var col = Rgba.Lerp(skyDeep, sky, Noise.Value(x, y, 64, 202, n / 64));
                // Above 0.7 a cloud is 85% white, and from there down to 0.62 it is 45% white.
                // Between 0.58 and 0.62 the pixels are dithered: the limit for the Bayer value
                // grows from 0 to 0.04 * 25 = 1, so the edge thickens gradually.
                if (cloud > 0.62) col = Rgba.Lerp(col, Pal.White, cloud > 0.7 ? 0.85 : 0.45);
                else if (cloud > 0.58 && Noise.Bayer(x, y) < (cloud - 0.58) * 25) col = Rgba.Lerp(col, Pal.White, 0.45);
                c.Set(x, y, col);
            }
        return c;
    }

    /// <summary>A vertical gradient through the given stops, dithered between bands.</summary>
    private static void Gradient(Canvas c, params Rgba[] stops)
    {
        for (var y = 0; y < H; y++)
        {
            var t = (double)y / (H - 1) * (stops.Length - 1);
            // With three stops the last row gives t = 2; the cap holds i at 1 and f becomes 1, so
            // stops[i + 1] stays in range. At least two stops are needed.
            var i = Math.Min((int)t, stops.Length - 2);
            var f = t - i;
            for (var x = 0; x < W; x++)
            {
                var steps = 6.0;
                // Adding the Bayer value before rounding down mixes two neighbouring steps: f =
                // 0.25 gives 1.5, so pixels with a value of 0.5 or more take 2/6 and the others
                // 1/6.
                var q = Math.Floor(f * steps + Noise.Bayer(x, y)) / steps;
                c.Set(x, y, Rgba.Lerp(stops[i], stops[i + 1], q));
            }
        }
    }

    /// <summary>Fills everything below a ridge line y = base - amplitude * noise(x).</summary>
    private static int[] Ridge(Canvas c, double baseY, double amplitude, double scale, int seed, Rgba col, Rgba? rim = null, bool jagged = false)
    {
        var tops = new int[W];
        for (var x = 0; x < W; x++)
        {
            var n = Noise.Fractal(x, 0, scale, seed);
            // Folds the noise around its middle: 0.5 becomes 1, while 0 and 1 both become 0, which
            // turns smooth hills into sharp peaks.
            if (jagged) n = 1 - Math.Abs(n * 2 - 1);
            var top = (int)Math.Round(baseY - amplitude * n);
            // Stored without clamping, so a crest may lie above or below the canvas; code that
            // paints from these heights has to check the range itself.
            tops[x] = top;
            for (var y = Math.Max(0, top); y < H; y++) c.Set(x, y, col);
            if (rim is { } r && top >= 0 && top < H) c.Set(x, top, r);
        }
        return tops;
    }

    private static void Trees(Canvas c, int[] ground, int seed, Rgba leaf, Rgba trunk, double density, int size, bool pines, Rgba? snow = null)
    {
        var rng = new Rng((ulong)seed);
        for (var x = 0; x < W; x += 2)
        {
            // Density is the chance per two columns, so 0.25 gives about 60 trees over 240 tries.
            // A failed try draws no size, so changing the density also changes the trees that
            // follow.
            if (!rng.Chance(density)) continue;
            var s = size + rng.Int(-size / 3, size / 3 + 1);
            // Two pixels below the crest, so that the foot of the tree is sunk into the slope.
            var gy = ground[Math.Clamp(x, 0, W - 1)] + 2;
            if (pines)
            {
                c.FillRect(x - 1, gy - s / 4, 2, s / 4, trunk);
                c.FillPolygon([(x - s * 0.35, gy - s / 4.0), (x + s * 0.35, gy - s / 4.0), (x, gy - s)], leaf);
                c.FillPolygon([(x - s * 0.28, gy - s * 0.5), (x + s * 0.28, gy - s * 0.5), (x, gy - s * 1.1)], leaf);
                if (snow is { } sn) c.FillPolygon([(x - s * 0.1, gy - s * 0.9), (x + s * 0.1, gy - s * 0.9), (x, gy - s * 1.1)], sn);
            }
            else
            {
                c.FillRect(x - 1, gy - s / 2, 3, s / 2, trunk);
                // The crown reaches from 0.27 to 1.03 of the height and so covers the top of the
                // trunk, which ends at half height.
                c.FillCircle(x, gy - s * 0.65, s * 0.38, leaf);
                c.FillCircle(x - s * 0.12, gy - s * 0.75, s * 0.22, leaf.Shade(0.12));
            }
        }
    }

    private static Canvas Forest()
    {
        var c = new Canvas(W, H);
        Gradient(c, Rgba.Hex("5fa8e8"), Rgba.Hex("9cd4f4"), Rgba.Hex("d8f0f4"));
        c.FillCircle(380, 60, 22, Rgba.Hex("fff4c0"));
        c.FillCircle(380, 60, 17, Rgba.Hex("fffbe8"));
        // Clouds blends with the pixels already there, so it has to follow the sky and sun and
        // come before the land, which would otherwise be whitened too.
        Clouds(c, 301, 40, Pal.White, 0.64);
        var far = Ridge(c, 175, 60, 90, 310, Rgba.Hex("9cc8d8"));
        Trees(c, far, 311, Rgba.Hex("8bbccc"), Rgba.Hex("8bbccc"), 0.25, 10, pines: true);
        var mid = Ridge(c, 205, 45, 70, 320, Rgba.Hex("6aa86a"), Rgba.Hex("8cc47a"));
        Trees(c, mid, 321, Rgba.Hex("4f8f56"), Rgba.Hex("3d6a44"), 0.3, 18, pines: false);
        var near = Ridge(c, 240, 22, 50, 330, Rgba.Hex("3f7a44"), Rgba.Hex("5fa050"));
        Trees(c, near, 331, Rgba.Hex("2f5e3a"), Rgba.Hex("2a4630"), 0.12, 30, pines: false);
        return c;
    }

    private static Canvas Caves()
    {
        var c = new Canvas(W, H);
        Gradient(c, Rgba.Hex("141020"), Rgba.Hex("241c3a"), Rgba.Hex("1a1428"));
        var back = Ridge(c, 230, 90, 60, 410, Rgba.Hex("2c2444"), jagged: true);
        // Crystals glowing on the far rock.
        var rng = new Rng(411);
        for (var i = 0; i < 26; i++)
        {
            // Ten pixels from either side keeps the glow inside the picture and x a valid index
            // into back.
            var x = rng.Int(10, W - 10);
            var y = Math.Max(back[x] + rng.Int(5, 40), 0);
            var col = i % 3 == 0 ? Pal.Magic : Pal.Cyan;
            c.FillCircle(x, y, 6, col.WithAlpha(40));
            c.FillPolygon([(x - 3, y + 3.0), (x + 3, y + 3.0), (x, y - 7.0)], col.Shade(-0.2));
            c.FillPolygon([(x - 1, y + 2.0), (x + 1, y + 2.0), (x, y - 5.0)], col.Shade(0.4));
        }
        Ridge(c, 262, 35, 40, 420, Rgba.Hex("1c162c"), Rgba.Hex("3a3058"), jagged: true);
        // Stalactites hanging from the ceiling.
        for (var x = 0; x < W; x++)
        {
            var n = Noise.Fractal(x, 0, 18, 430);
            // Squaring the noise keeps most of the ceiling short and lets a few spikes hang far
            // down: 0.5 gives 27 pixels, 1 gives 80.
            var len = (int)(10 + n * n * 70);
            for (var y = 0; y < len; y++) c.Set(x, y, Rgba.Hex("120e1c"));
            if (len < H) c.Set(x, len, Rgba.Hex("2c2444"));
        }
        return c;
    }

    private static Canvas Castle()
    {
        var c = new Canvas(W, H);
        Gradient(c, Rgba.Hex("0e1030"), Rgba.Hex("26285a"), Rgba.Hex("4a3a6a"));
        var rng = new Rng(501);
        for (var i = 0; i < 140; i++)
        {
            var x = rng.Int(0, W);
            var y = rng.Int(0, 170);
            c.Set(x, y, rng.Chance(0.2) ? Pal.White : Rgba.Hex("9aa0d8"));
        }
        c.FillCircle(110, 70, 30, Rgba.Hex("fff4d0").WithAlpha(40));
        c.FillCircle(110, 70, 22, Rgba.Hex("f4ecd0"));
        c.FillCircle(103, 64, 4, Rgba.Hex("d8d0b4"));
        c.FillCircle(117, 78, 3, Rgba.Hex("d8d0b4"));
        Ridge(c, 215, 40, 80, 510, Rgba.Hex("2a2650"));
        // Castle silhouette with towers, battlements and lit windows.
        var wall = Rgba.Hex("1a1838");
        c.FillRect(250, 150, 170, 90, wall);
        // Left edge, width and height of each tower, measured up from y = 240: a height of 120
        // puts the top at y = 120 and the tip of the roof at 86.
        foreach (var (tx, tw, th) in new[] { (240, 30, 120), (320, 36, 150), (400, 28, 110) })
        {
            c.FillRect(tx, 240 - th, tw, th, wall);
            c.FillPolygon([(tx - 4, 240.0 - th), (tx + tw + 4, 240.0 - th), (tx + tw / 2.0, 240.0 - th - 34)], wall);
            for (var k = 0; k < 2; k++) c.FillRect(tx + tw / 2 - 2, 240 - th + 20 + k * 30, 4, 7, Pal.GoldLight);
        }
        for (var x = 250; x < 420; x += 10) c.FillRect(x, 144, 6, 6, wall);
        c.FillRect(318, 200, 20, 40, Pal.Black);
        Ridge(c, 250, 18, 40, 520, Rgba.Hex("141230"), Rgba.Hex("2a2650"));
        return c;
    }

    private static Canvas Snow()
    {
        var c = new Canvas(W, H);
        Gradient(c, Rgba.Hex("8fb4e0"), Rgba.Hex("c4daf0"), Rgba.Hex("eef4fa"));
        var far = Ridge(c, 170, 110, 110, 610, Rgba.Hex("b4c8e4"), jagged: true);
        // Snow caps on the far peaks: deeper the higher the peak, with a ragged lower edge.
        for (var x = 0; x < W; x++)
        {
            // A peak at y = 70 gets 18 pixels of snow, give or take 3. Crests lower than about y =
            // 117 get zero or less, and the loop below then paints nothing.
            var depth = (int)((110 - far[x]) * 0.45 + Noise.Value(x, 0, 5, 611) * 6 - 3);
            for (var y = far[x]; y < far[x] + depth && y < H; y++)
                if (y >= 0) c.Set(x, y, y > far[x] + depth - 3 ? Pal.SnowShade : Pal.White);
        }
        var mid = Ridge(c, 210, 60, 70, 620, Rgba.Hex("8ea8cc"), Pal.White, jagged: true);
        Trees(c, mid, 621, Rgba.Hex("5f7fa8"), Rgba.Hex("5f7fa8"), 0.3, 14, pines: true, snow: Pal.White);
        var near = Ridge(c, 245, 20, 60, 630, Rgba.Hex("e8f0f8"), Pal.White);
        Trees(c, near, 631, Rgba.Hex("3e5e7e"), Rgba.Hex("3a4a5e"), 0.08, 32, pines: true, snow: Pal.Snow);
        var rng = new Rng(640);
        for (var i = 0; i < 160; i++) c.Set(rng.Int(0, W), rng.Int(0, H), Pal.White);
        return c;
    }

    private static void Clouds(Canvas c, int seed, int maxY, Rgba col, double threshold)
    {
        for (var y = 0; y < H / 2; y++)
            for (var x = 0; x < W; x++)
            {
                // The factor is 1 at row maxY and falls on both sides, to 0.4 at rows 0 and 80
                // when maxY is 40. So maxY is where clouds are thickest, not their limit, and it
                // must not be zero. Stretching y by 2.2 makes the clouds wider than tall.
                var n = Noise.Fractal(x, y * 2.2, 48, seed) * (1 - Math.Abs(y - maxY) / (double)maxY * 0.6);
                if (n > threshold) c.Set(x, y, Rgba.Lerp(c.Get(x, y), col, n > threshold + 0.05 ? 0.95 : 0.5));
            }
    }
}
