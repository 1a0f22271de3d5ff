using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Zindral.Desktop.Ui;

/// <summary>Draws a model slider: a dark track, the filled part up to the value, and a knob when it has one.</summary>
internal sealed class BarWidget : Widget
{
    public SkinLook? TrackLook { get; set; }
    public SkinLook? FillLook { get; set; }
    public SkinLook? KnobLook { get; set; }
    /// <summary>0 .. 1.</summary>
    public float Value { get; set; }
    public bool ShowHandle { get; set; }
    public Color Tint { get; set; } = Color.White;

    public override void InternalRender(RenderContext context)
    {
        var bounds = ActualBounds;
        var track = ShowHandle ? Inset(bounds, bounds.Height / 4) : bounds;
        if (TrackLook != null) SkinDraw.Look(context, TrackLook, track, Tint);
        var filled = (int)(track.Width * Math.Clamp(Value, 0f, 1f));
        // The fill keeps its rounded ends: below their size it only fades in.
        if (FillLook != null && filled > 0)
        {
            var width = Math.Max(filled, track.Height);
            SkinDraw.Look(context, FillLook, new Rectangle(track.X, track.Y, width, track.Height), Tint * Math.Min(1f, filled / (float)track.Height));
        }
        if (!ShowHandle || KnobLook == null) return;
        var size = bounds.Height;
        var x = track.X + filled - size / 2;
        SkinDraw.Look(context, KnobLook, new Rectangle(x, bounds.Y, size, size), Tint);
    }

    private static Rectangle Inset(Rectangle r, int dy) => new(r.X, r.Y + dy, r.Width, Math.Max(1, r.Height - 2 * dy));
}
