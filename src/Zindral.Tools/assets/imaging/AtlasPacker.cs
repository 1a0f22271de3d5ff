/*
 * Lays sprites out in a texture and then paints them there. Pack sorts the sprites once and runs
 * Shelves at each candidate width, keeping the Result with the least area; Render takes that
 * Result and copies the pixels to the chosen places. Padding ties the two steps together, because
 * Shelves reserves the gap that Render fills for extruded sprites.
 */
namespace Zindral.Tools.Assets;

/// <summary>
/// Packs sprites into one texture on shelves: tallest first, then by name, so the layout depends only
/// on the sprites. Tries a few widths and keeps the smallest area.
/// </summary>
public static class AtlasPacker
{
    public const int Padding = 2;

    public sealed record Placement(SpriteDef Sprite, int X, int Y);

    public sealed record Result(int Width, int Height, IReadOnlyList<Placement> Placements);

    public static Result Pack(IReadOnlyList<SpriteDef> sprites)
    {
        var order = sprites.OrderByDescending(s => s.Image.Height).ThenByDescending(s => s.Image.Width).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        // Padding on both sides makes this the narrowest width that Shelves can honour. Max throws
        // on an empty list, so at least one sprite is needed.
        var widest = sprites.Max(s => s.Image.Width) + Padding * 2;
        Result? best = null;
        foreach (var w in new[] { 128, 256, 512, 1024, 2048 })
        {
            if (w < widest) continue;
            var r = Shelves(order, w);
            // The strict comparison keeps the narrower width on a tie, and long stops the area
            // from overflowing.
            if (best == null || (long)r.Width * r.Height < (long)best.Width * best.Height) best = r;
        }
        // When the widest sprite exceeds 2044 pixels no listed width fits, so the texture is made
        // just wide enough for it.
        return best ?? Shelves(order, widest);
    }

    private static Result Shelves(List<SpriteDef> order, int width)
    {
        var placements = new List<Placement>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var s in order)
        {
            if (x + s.Image.Width + Padding > width)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            placements.Add(new Placement(s, x, y));
            x += s.Image.Width + Padding;
            shelf = Math.Max(shelf, s.Image.Height);
        }
        var height = y + shelf + Padding;
        // Rounds up to a multiple of 4: 37 becomes 40, and 40 stays 40.
        height = (height + 3) / 4 * 4;
        return new Result(width, height, placements);
    }

    /// <summary>Draws the packed sprites into one image; extruded sprites repeat their edge pixels into the padding.</summary>
    public static Canvas Render(Result r)
    {
        var c = new Canvas(r.Width, r.Height);
        foreach (var p in r.Placements)
        {
            var img = p.Sprite.Image;
            for (var y = 0; y < img.Height; y++)
                for (var x = 0; x < img.Width; x++)
                    c.Set(p.X + x, p.Y + y, img.Get(x, y));
            // The ring drawn below is one pixel wide, so with two pixels of padding the rings of
            // two neighbours touch but never overlap.
            if (!p.Sprite.Extrude) continue;
            for (var y = -1; y <= img.Height; y++)
                for (var x = -1; x <= img.Width; x++)
                    if (x < 0 || y < 0 || x >= img.Width || y >= img.Height)
                        c.Set(p.X + x, p.Y + y, img.Get(Math.Clamp(x, 0, img.Width - 1), Math.Clamp(y, 0, img.Height - 1)));
        }
        return c;
    }
}
