/*
 * Renders levels in software into a fixed-size RGBA buffer. Draw fills the background, measures
 * the occupied cells, picks a cell size and a visible window, and passes each visible cell's first
 * object to DrawCell. DrawCell finds the atlas region through SpriteOf and the decoded sheet
 * through Texture, and paints a flat colour when either is missing. The decoded sheets belong to
 * the instance, so drawing many levels with one instance avoids reading them again.
 */
using StbImageSharp;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// Draws a small picture of a level: every cell in the art of its first object, scaled so the
/// level's cells fit the picture, over the colour of its backdrop. Atlas textures are decoded once.
/// </summary>
public sealed class LevelThumbnail
{
    /// <summary>
    /// 160 x 96 is 5:3, the same shape as the 90 x 54 picture in the level list's rows.
    /// </summary>
    public const int Width = 160;
    public const int Height = 96;
    /// <summary>The smallest cell, so that a big level still shows its art rather than specks.</summary>
    public const int MinCellPixels = 6;
    private static readonly byte[] skyColour = [38, 52, 84, 255];

    private readonly ObjectContainer catalog;
    private readonly SpriteAtlas atlas;
    private readonly string assetsRoot;
    /// <summary>
    /// A null value records a file that couldn't be read, so it is tried and logged once per
    /// instance.
    /// </summary>
    private readonly Dictionary<string, ImageResult?> textures = new(StringComparer.Ordinal);

    public LevelThumbnail(ObjectContainer catalog, SpriteAtlas atlas, string assetsRoot)
    {
        this.catalog = catalog;
        this.atlas = atlas;
        this.assetsRoot = assetsRoot;
    }

    /// <summary>The picture as RGBA bytes, <see cref="Width"/> x <see cref="Height"/>.</summary>
    public byte[] Draw(LevelData level)
    {
        var pixels = new byte[Width * Height * 4];
        var back = level.BackgroundRecord is { } record ? AverageColour(record) : null;
        Fill(pixels, back ?? skyColour);

        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var (cell, _) in level)
        {
            // The cell (-1, -1) is left out of the bounds here and out of the drawing below, so it
            // can't stretch the picture.
            if (cell.x == -1 && cell.y == -1) continue;
            minX = Math.Min(minX, cell.x); maxX = Math.Max(maxX, cell.x);
            minY = Math.Min(minY, cell.y); maxY = Math.Max(maxY, cell.y);
        }
        // No cell was counted, so the picture is the background alone; going on would compute
        // sizes from the sentinel values.
        if (minX == int.MaxValue) return pixels;

        // Whole pixels per cell; a level too big for the picture at the smallest size shows the part around its player.
        var cellsWide = maxX - minX + 1;
        var cellsHigh = maxY - minY + 1;
        // 20 x 12 cells give min(160/20, 96/12) = 8 pixels. 40 x 12 cells give 4, which is raised
        // to 6, so only 26 of the 40 columns fit.
        var size = Math.Max(MinCellPixels, Math.Min(Width / cellsWide, Height / cellsHigh));
        var viewWide = Width / size;
        var viewHigh = Height / size;
        var (focusX, focusY) = PlayerCell(level) ?? (minX + cellsWide / 2, minY + cellsHigh / 2);
        // Puts about a third of the window left of the focus. With columns 0 to 39, a window of 26
        // and the player at 20, it starts at 20 - 8 = 12, within the allowed 0 to 14.
        var left0 = cellsWide <= viewWide ? minX : Math.Clamp(focusX - viewWide / 3, minX, maxX - viewWide + 1);
        // The topmost visible row, since rows are counted downwards from it; about half the window
        // lies above the focus.
        var top0 = cellsHigh <= viewHigh ? maxY : Math.Clamp(focusY + viewHigh / 2, minY + viewHigh - 1, maxY);
        // Centres a level smaller than the picture: 10 columns of 8 pixels leave 40 on each side.
        // A cropped level gets 0.
        var offsetX = Math.Max(0, (Width - cellsWide * size) / 2);
        var offsetY = Math.Max(0, (Height - cellsHigh * size) / 2);
        foreach (var (cell, data) in level)
        {
            if ((cell.x == -1 && cell.y == -1) || data.identifiersList.Count == 0) continue;
            var left = offsetX + (cell.x - left0) * size;
            var top = offsetY + (top0 - cell.y) * size; // y grows upwards in the level, downwards in the picture
            // Drops cells that start outside the window; those that only stick out at the right or
            // bottom are cut off by DrawCell's loops.
            if (left < 0 || top < 0 || left >= Width || top >= Height) continue;
            DrawCell(pixels, left, top, size, data.identifiersList[0]);
        }
        return pixels;
    }

    /// <summary>
    /// Looks through every object of a cell, not just the drawn first one, and returns the first
    /// match in the level's own order.
    /// </summary>
    private (int x, int y)? PlayerCell(LevelData level)
    {
        foreach (var (cell, data) in level)
            foreach (var ids in data.identifiersList)
                if (catalog.Find(ids)?.tag == "Player") return (cell.x, cell.y);
        return null;
    }

    private void DrawCell(byte[] pixels, int left, int top, int size, ObjectIDs ids)
    {
        var sprite = SpriteOf(ids);
        var image = sprite == null ? null : Texture(sprite.Texture);
        for (var dy = 0; dy < size && top + dy < Height; dy++)
        for (var dx = 0; dx < size && left + dx < Width; dx++)
        {
            var at = ((top + dy) * Width + left + dx) * 4;
            if (sprite == null || image == null)
            {
                Blend(pixels, at, FallbackColour(ids), 255);
                continue;
            }
            // Nearest-pixel scaling: for a sprite 16 wide drawn at size 8, dx 3 reads column 6.
            var sx = sprite.X + Math.Min(sprite.Width - 1, dx * sprite.Width / size);
            var sy = sprite.Y + Math.Min(sprite.Height - 1, dy * sprite.Height / size);
            var from = (sy * image.Width + sx) * 4;
            if (from + 3 >= image.Data.Length) continue;
            Blend(pixels, at, image.Data.AsSpan(from, 3), image.Data[from + 3]);
        }
    }

    /// <summary>
    /// Tries the template's sprite, backdrop and autotile in that order, each by exact name and
    /// then by the first atlas name that starts with it. Parts come last and need an exact match.
    /// </summary>
    private Sprite? SpriteOf(ObjectIDs ids)
    {
        var template = catalog.Find(ids);
        if (template == null) return null;
        foreach (var name in new[] { template.sprite, template.backdrop, template.autotile })
        {
            // An empty name must be skipped, because every atlas name starts with it.
            if (name.Length == 0) continue;
            if (atlas.Find(name) is { } exact) return exact;
            foreach (var candidate in atlas.Names)
                if (candidate.StartsWith(name, StringComparison.Ordinal)) return atlas.Find(candidate);
        }
        foreach (var part in template.parts)
            if (part.sprite.Length > 0 && atlas.Find(part.sprite) is { } partSprite) return partSprite;
        return null;
    }

    private byte[]? AverageColour(ObjectIDs ids)
    {
        var sprite = SpriteOf(ids);
        var image = sprite == null ? null : Texture(sprite.Texture);
        if (sprite == null || image == null) return null;
        long r = 0, g = 0, b = 0, n = 0;
        // Samples every second pixel in both directions, about a quarter of the sprite, which is
        // enough for an average.
        for (var y = sprite.Y; y < sprite.Y + sprite.Height; y += 2)
        for (var x = sprite.X; x < sprite.X + sprite.Width; x += 2)
        {
            var at = (y * image.Width + x) * 4;
            // Pixels less than half opaque are left out, so transparent areas don't tint the
            // result.
            if (at + 3 >= image.Data.Length || image.Data[at + 3] < 128) continue;
            r += image.Data[at]; g += image.Data[at + 1]; b += image.Data[at + 2]; n++;
        }
        // With no pixel counted there is nothing to divide by; null makes Draw use the sky colour.
        return n == 0 ? null : [(byte)(r / n), (byte)(g / n), (byte)(b / n), 255];
    }

    private ImageResult? Texture(string file)
    {
        if (textures.TryGetValue(file, out var cached)) return cached;
        ImageResult? image = null;
        try
        {
            image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(assetsRoot, file)), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"thumbnail art {file} can't be read: {e.Message}");
        }
        // Stored after a failure too, which is what keeps an unreadable file from being retried
        // for each pixel block that uses it.
        textures[file] = image;
        return image;
    }

    /// <summary>Objects without art of their own (a character's rig) show as a mark of their kind.</summary>
    private byte[] FallbackColour(ObjectIDs ids) => catalog.Find(ids)?.tag switch
    {
        "Player" => [255, 214, 120, 255],
        "Enemy" => [220, 70, 70, 255],
        "Finish" => [120, 230, 140, 255],
        _ => [200, 200, 200, 255],
    };

    private static void Fill(byte[] pixels, ReadOnlySpan<byte> colour)
    {
        for (var i = 0; i < pixels.Length; i += 4) colour[..4].CopyTo(pixels.AsSpan(i));
    }

    private static void Blend(byte[] pixels, int at, ReadOnlySpan<byte> rgb, byte alpha)
    {
        // Mixes by alpha in whole numbers: 200 over 100 at alpha 128 gives (25600 + 12700) / 255 =
        // 150. The result is then marked opaque.
        for (var c = 0; c < 3; c++) pixels[at + c] = (byte)((rgb[c] * alpha + pixels[at + c] * (255 - alpha)) / 255);
        pixels[at + 3] = 255;
    }
}
