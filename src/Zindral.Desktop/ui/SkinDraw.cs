/*
 * Turns one texture region into one to nine draw calls that fill a target rectangle. Look takes a
 * whole skin texture and chooses between three pieces side by side (Pill) and a three by three
 * grid (NineSlice), and NineSlice can also be called directly with a region and four separate
 * borders. Nothing is kept between calls, and empty targets draw nothing.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;

namespace Zindral.Desktop.Ui;

/// <summary>Draws a skin picture or a sprite region into a rectangle: nine-sliced (fixed corners) or stretched.</summary>
internal static class SkinDraw
{
    public static void Look(RenderContext context, SkinLook look, Rectangle dest, Color tint)
    {
        // A pill ignores Border, since its end size comes from the heights of the texture and the
        // target.
        if (look.Pill)
        {
            Pill(context, look.Texture, dest, tint);
            return;
        }
        NineSlice(context, look.Texture, new Rectangle(0, 0, look.Texture.Width, look.Texture.Height), look.Border, look.Border,
            look.Border, look.Border, dest, tint);
    }

    /// <summary>Round ends scaled to the rectangle's height, the middle stretched between them.</summary>
    private static void Pill(RenderContext context, Texture2D texture, Rectangle dest, Color tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var sourceCap = texture.Height / 2;
        // Half the width caps the ends so they never overlap: a 200x40 target gets 20 pixel ends
        // and a 160 pixel middle, while a 30x40 one gets two 15 pixel ends and no middle.
        var cap = Math.Min(dest.Height / 2, dest.Width / 2);
        var middle = texture.Width - 2 * sourceCap;
        context.Draw(texture, new Rectangle(dest.X, dest.Y, cap, dest.Height), new Rectangle(0, 0, sourceCap, texture.Height), tint);
        if (dest.Width > 2 * cap && middle > 0)
            context.Draw(texture, new Rectangle(dest.X + cap, dest.Y, dest.Width - 2 * cap, dest.Height),
                new Rectangle(sourceCap, 0, middle, texture.Height), tint);
        context.Draw(texture, new Rectangle(dest.Right - cap, dest.Y, cap, dest.Height),
            new Rectangle(texture.Width - sourceCap, 0, sourceCap, texture.Height), tint);
    }

    /// <summary>Draws <paramref name="source"/> of the texture into <paramref name="dest"/> keeping the given borders (pixels) unstretched.</summary>
    public static void NineSlice(RenderContext context, Texture2D texture, Rectangle source, int left, int top, int right, int bottom,
        Rectangle dest, Color tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        // Without borders there are no corners to protect, so one stretched draw is enough.
        if (left + right + top + bottom == 0)
        {
            context.Draw(texture, dest, source, tint);
            return;
        }
        // A rectangle smaller than the corners shrinks them evenly.
        var fitX = Math.Min(1f, dest.Width / (float)Math.Max(1, left + right));
        var fitY = Math.Min(1f, dest.Height / (float)Math.Max(1, top + bottom));
        // One factor for both axes keeps the corners' proportions. With borders of 20 on all sides
        // and a 30x100 target, fitX is 0.75 and fitY is 1, so the corners become 15x15.
        var fit = Math.Min(fitX, fitY);
        int dl = (int)(left * fit), dr = (int)(right * fit), dt = (int)(top * fit), db = (int)(bottom * fit);

        // Four cut positions per axis bound three columns and three rows. The source cuts use the
        // full borders, the target cuts the shrunken ones.
        Span<int> sx = [source.X, source.X + left, source.Right - right, source.Right];
        Span<int> sy = [source.Y, source.Y + top, source.Bottom - bottom, source.Bottom];
        Span<int> dx = [dest.X, dest.X + dl, dest.Right - dr, dest.Right];
        Span<int> dy = [dest.Y, dest.Y + dt, dest.Bottom - db, dest.Bottom];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            // A side with a border of 0 gives an empty row or column, and borders that use up the
            // region leave no middle, so those cells are skipped.
            if (d.Width <= 0 || d.Height <= 0 || s.Width <= 0 || s.Height <= 0) continue;
            context.Draw(texture, d, s, tint);
        }
    }
}
