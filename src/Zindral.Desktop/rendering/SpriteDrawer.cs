/*
 * Turns sprite draw items into textured quads through QuadDrawer, for objects in the world and for
 * the HUD. World sprites enter at Draw, which emits one stretched quad or passes on to DrawTiled,
 * where the sprite repeats over its rectangle. DrawHud works in screen pixels and never tiles.
 * Nothing is kept between calls, and the SpriteBatch must already be begun, as WorldRenderer does
 * around its item loops.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Zindral.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zindral.Desktop;

/// <summary>Draws sprite renderers (stretched or tiled) and HUD sprites; a missing texture draws magenta.</summary>
internal static class SpriteDrawer
{
    /// <summary>More visible tiles than this (a tiny tile over a huge area) draw the sprite stretched instead.</summary>
    public const int MaximumTilesPerSprite = 20000;

    /// <summary>
    /// The item's component must be a SpriteRenderer with its Sprite set, since neither is checked
    /// here.
    /// </summary>
    public static void Draw(in DrawItem item, in DrawContext context)
    {
        var renderer = (SpriteRenderer)item.Component;
        var sprite = renderer.Sprite!;
        var texture = context.Textures.Get(sprite.Texture);
        var missing = texture == null;
        // Multiplying the magenta by alpha scales its colour channels too, so both branches give
        // the premultiplied colour that AlphaBlend expects.
        var color = missing ? TextureCache.PlaceholderColor * renderer.Color.A : ColorConversion.Premultiplied(renderer.Color);
        var source = missing ? new Rectangle(0, 0, 1, 1) : new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        texture ??= context.Textures.Placeholder;

        var size = SpriteGeometry.Size(renderer, sprite);
        var (left, bottom, right, top) = SpriteGeometry.LocalRect(sprite, size);
        var toScreen = item.World * context.View.WorldToScreen;
        var tile = sprite.WorldSize;
        // One quad is enough when the size equals a single tile; a tile without positive width and
        // height must also stop here, because DrawTiled divides by both.
        if (missing || size == tile || tile.X <= 0f || tile.Y <= 0f)
        {
            QuadDrawer.Draw(context.Batch, texture, source, toScreen, left, bottom, right, top, color);
            return;
        }
        DrawTiled(context, texture, source, item.World, toScreen, (left, bottom, right, top), tile, color);
    }

    /// <summary>Whole tiles from the bottom-left corner; the last column and row show the sprite's left and bottom part.</summary>
    private static void DrawTiled(in DrawContext context, Texture2D texture, Rectangle source, in Matrix3x2 world, in Matrix3x2 toScreen,
        (float Left, float Bottom, float Right, float Top) rect, Vector2 tile, XnaColor color)
    {
        var columns = TileCount(rect.Right - rect.Left, tile.X);
        var rows = TileCount(rect.Top - rect.Bottom, tile.Y);
        // Only the tiles under the camera: the camera's rectangle taken into the sprite's own space.
        var (c0, c1, r0, r1) = (0, columns - 1, 0, rows - 1);
        // A world matrix that cannot be inverted, such as one with zero scale, leaves the full
        // tile range in place, bounded by the limit below.
        if (Matrix3x2.Invert(world, out var toLocal))
        {
            // For a rotated sprite this box is larger than the camera's view, so some unseen tiles
            // may be drawn but no visible one is dropped.
            var (min, max) = SpriteGeometry.Bounds(toLocal, context.View.Min.X, context.View.Min.Y, context.View.Max.X, context.View.Max.Y);
            // With Left -5, tile width 2 and a view from 0.5 to 3, columns 2 (5.5 / 2) to 4 (8 /
            // 2) remain.
            c0 = Math.Max(c0, (int)MathF.Floor((min.X - rect.Left) / tile.X));
            c1 = Math.Min(c1, (int)MathF.Floor((max.X - rect.Left) / tile.X));
            r0 = Math.Max(r0, (int)MathF.Floor((min.Y - rect.Bottom) / tile.Y));
            r1 = Math.Min(r1, (int)MathF.Floor((max.Y - rect.Bottom) / tile.Y));
        }
        if (c1 < c0 || r1 < r0) return;
        // Widened to long because each count can reach ten million, and their product would
        // overflow an int.
        if ((long)(c1 - c0 + 1) * (r1 - r0 + 1) > MaximumTilesPerSprite)
        {
            QuadDrawer.Draw(context.Batch, texture, source, toScreen, rect.Left, rect.Bottom, rect.Right, rect.Top, color);
            return;
        }
        for (var r = r0; r <= r1; r++)
        {
            var y0 = rect.Bottom + r * tile.Y;
            var y1 = MathF.Min(y0 + tile.Y, rect.Top);
            // A row cut to a quarter of a 32-pixel sprite takes 8 source pixels; at least 1 keeps
            // the source from being empty.
            var height = Math.Max(1, (int)MathF.Round(source.Height * (y1 - y0) / tile.Y));
            for (var c = c0; c <= c1; c++)
            {
                var x0 = rect.Left + c * tile.X;
                var x1 = MathF.Min(x0 + tile.X, rect.Right);
                var width = Math.Max(1, (int)MathF.Round(source.Width * (x1 - x0) / tile.X));
                // Texture y runs downward, so the sprite's bottom part is measured up from
                // source.Bottom.
                var part = new Rectangle(source.X, source.Bottom - height, width, height);
                QuadDrawer.Draw(context.Batch, texture, part, toScreen, x0, y0, x1, y1, color);
            }
        }
    }

    /// <summary>
    /// The small subtraction absorbs rounding: a ratio of 3.00005 gives 3 tiles, not 4, while 2.5
    /// still gives 3. The cap keeps the cast within int range.
    /// </summary>
    private static int TileCount(float length, float tile) => (int)MathF.Min(MathF.Ceiling(length / tile - 1e-4f), 1e7f);

    public static void DrawHud(in DrawItem item, SpriteBatch batch, TextureCache textures, Vector2 screenSize)
    {
        var hud = (HudSprite)item.Component;
        var sprite = hud.Sprite!;
        var topLeft = hud.TopLeft(screenSize);
        var size = hud.PixelSize;
        var texture = textures.Get(sprite.Texture);
        if (texture == null)
        {
            QuadDrawer.DrawScreenRect(batch, textures.Placeholder, new Rectangle(0, 0, 1, 1), topLeft, size, TextureCache.PlaceholderColor * hud.Color.A);
            return;
        }
        var color = ColorConversion.Premultiplied(hud.Color);
        var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        var border = sprite.Border;
        // Any border width selects nine-slice drawing; without one the whole sprite is stretched
        // to the HUD size.
        if (border.Left + border.Right + border.Top + border.Bottom > 0)
            QuadDrawer.DrawNineSlice(batch, texture, source, border, topLeft, size, color);
        else
            QuadDrawer.DrawScreenRect(batch, texture, source, topLeft, size, color);
    }
}
