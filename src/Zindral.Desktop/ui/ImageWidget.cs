using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Zindral.Desktop.Ui;

/// <summary>Draws a model image: a skin picture, a sprite region, or a flat colour.</summary>
internal sealed class ImageWidget : Widget
{
    public SkinLook? Look { get; set; }
    public Texture2D? Texture { get; set; }
    public Rectangle Source { get; set; }
    /// <summary>Nine-slice borders of the sprite, in texture pixels (left, top, right, bottom).</summary>
    public (int Left, int Top, int Right, int Bottom) Borders { get; set; }
    public bool PreserveAspect { get; set; }
    /// <summary>Premultiplied tint, opacity included.</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Draws a flat rectangle of <see cref="Tint"/> when there is no picture.</summary>
    public Texture2D? White { get; set; }

    public override void InternalRender(RenderContext context)
    {
        var dest = ActualBounds;
        if (Look != null)
        {
            SkinDraw.Look(context, Look, dest, Tint);
        }
        else if (Texture != null)
        {
            if (PreserveAspect) dest = Fit(dest, Source.Width, Source.Height);
            var b = Borders;
            SkinDraw.NineSlice(context, Texture, Source, b.Left, b.Top, b.Right, b.Bottom, dest, Tint);
        }
        else if (White != null)
        {
            context.Draw(White, dest, Tint);
        }
    }

    private static Rectangle Fit(Rectangle dest, int width, int height)
    {
        if (width <= 0 || height <= 0) return dest;
        var scale = Math.Min(dest.Width / (float)width, dest.Height / (float)height);
        var w = (int)(width * scale);
        var h = (int)(height * scale);
        return new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
    }
}
