namespace Zindral.Tools.Assets;

/// <summary>The app icon: the knight on a grass block under a sky, drawn at 64x64 and scaled for each size.</summary>
public static class IconArt
{
    public static List<(string Path, byte[] Bytes)> Build(ArtBook book)
    {
        var c = new Canvas(64, 64);
        // Rounded square of sky with a soft horizon.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var dx = Math.Max(0, Math.Max(8 - x, x - 55));
                var dy = Math.Max(0, Math.Max(8 - y, y - 55));
                if (dx * dx + dy * dy > 64) continue;
                var t = y / 63.0;
                var q = Math.Floor(t * 6 + Noise.Bayer(x, y)) / 6;
                c.Set(x, y, Rgba.Lerp(Rgba.Hex("4f9ae0"), Rgba.Hex("bfe6f6"), q));
            }
        var sky = c.Clone();
        // Ground: a strip of grass tiles.
        var grass = book.Sprite("grass_10").Image;
        for (var x = -8; x < 64; x += 32) c.Draw(grass, x, 44);
        c.Draw(book.Sprite("coin_0").Image, 46, 20);
        c.Draw(book.Sprite("diamond_0").Image, 5, 10);
        var hero = book.Sprite("player_knight_icon").Image.Upscale(1);
        c.Draw(hero, 32 - hero.Width / 2 - 2, 46 - hero.Height + 2);
        // Keep everything inside the rounded square.
        c.Map((x, y, p) => sky.Get(x, y).A == 0 ? Rgba.Clear : p);
        c.Outline(Rgba.Ink);
        var big = c.Upscale(4);
        return
        [
            ("icons/app_256.png", PngEncoder.Encode(big)),
            ("icons/app_128.png", PngEncoder.Encode(c.Upscale(2))),
            ("icons/app_64.png", PngEncoder.Encode(c)),
            ("icons/app_32.png", PngEncoder.Encode(c.Downscale(32, 32))),
        ];
    }
}
