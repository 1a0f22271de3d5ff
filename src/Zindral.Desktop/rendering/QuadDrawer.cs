using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zindral.Desktop;

/// <summary>
/// Draws texture regions over rectangles carried to the screen by an affine transform (rotation,
/// scale, mirroring), with the sprite batch's own rotated quads.
/// </summary>
internal static class QuadDrawer
{
    /// <summary>
    /// Draws <paramref name="source"/> over the local rectangle (left, bottom)-(right, top), y up,
    /// whose local-to-screen transform is <paramref name="toScreen"/> (screen y down).
    /// </summary>
    public static void Draw(SpriteBatch batch, Texture2D texture, Rectangle source, in Matrix3x2 toScreen,
        float left, float bottom, float right, float top, XnaColor color)
    {
        if (source.Width <= 0 || source.Height <= 0) return;
        // The image's top-left corner and its two edges (along texture x and texture y) on the screen.
        var corner = Vector2.Transform(new Vector2(left, top), toScreen);
        var across = Vector2.TransformNormal(new Vector2(right - left, 0f), toScreen);
        var down = Vector2.TransformNormal(new Vector2(0f, bottom - top), toScreen);
        var effects = SpriteEffects.None;
        if (across.X * down.Y - across.Y * down.X < 0f)
        {
            // Mirrored: start from the other corner and let the batch flip the texture back.
            corner += across;
            across = -across;
            effects = SpriteEffects.FlipHorizontally;
        }
        var rotation = MathF.Atan2(across.Y, across.X);
        var scale = new XnaVector2(across.Length() / source.Width, down.Length() / source.Height);
        batch.Draw(texture, new XnaVector2(corner.X, corner.Y), source, color, rotation, XnaVector2.Zero, scale, effects, 0f);
    }

    /// <summary>Draws a region over an axis-aligned screen rectangle (HUD).</summary>
    public static void DrawScreenRect(SpriteBatch batch, Texture2D texture, Rectangle source, Vector2 topLeft, Vector2 size, XnaColor color)
    {
        if (source.Width <= 0 || source.Height <= 0 || size.X <= 0f || size.Y <= 0f) return;
        var scale = new XnaVector2(size.X / source.Width, size.Y / source.Height);
        batch.Draw(texture, new XnaVector2(topLeft.X, topLeft.Y), source, color, 0f, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
    }

    /// <summary>
    /// Nine-slice: corners keep their pixel size, edges stretch along one axis, the centre along both.
    /// Borders are (left, bottom, right, top) pixels of the source; they shrink to fit a small rectangle.
    /// </summary>
    public static void DrawNineSlice(SpriteBatch batch, Texture2D texture, Rectangle source, (int Left, int Bottom, int Right, int Top) border,
        Vector2 topLeft, Vector2 size, XnaColor color)
    {
        var fitX = MathF.Min(1f, size.X / MathF.Max(1f, border.Left + border.Right));
        var fitY = MathF.Min(1f, size.Y / MathF.Max(1f, border.Top + border.Bottom));
        Span<int> srcX = [source.X, source.X + border.Left, source.Right - border.Right, source.Right];
        Span<int> srcY = [source.Y, source.Y + border.Top, source.Bottom - border.Bottom, source.Bottom];
        Span<float> dstX = [topLeft.X, topLeft.X + border.Left * fitX, topLeft.X + size.X - border.Right * fitX, topLeft.X + size.X];
        Span<float> dstY = [topLeft.Y, topLeft.Y + border.Top * fitY, topLeft.Y + size.Y - border.Bottom * fitY, topLeft.Y + size.Y];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var src = new Rectangle(srcX[col], srcY[row], srcX[col + 1] - srcX[col], srcY[row + 1] - srcY[row]);
            var min = new Vector2(dstX[col], dstY[row]);
            DrawScreenRect(batch, texture, src, min, new Vector2(dstX[col + 1], dstY[row + 1]) - min, color);
        }
    }
}
