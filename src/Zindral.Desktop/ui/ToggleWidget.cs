using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Zindral.Desktop.Ui;

/// <summary>Draws a model toggle as a switch: a green or grey track with a knob that slides to its side.</summary>
internal sealed class ToggleWidget : Widget
{
    public SkinLook? On { get; set; }
    public SkinLook? Off { get; set; }
    public SkinLook? KnobLook { get; set; }
    /// <summary>0 off .. 1 on; eased towards the state by the mirror.</summary>
    public float Position { get; set; }
    public Color Tint { get; set; } = Color.White;

    public override void InternalRender(RenderContext context)
    {
        var bounds = ActualBounds;
        if (Off != null) SkinDraw.Look(context, Off, bounds, Tint * (1f - Position));
        if (On != null) SkinDraw.Look(context, On, bounds, Tint * Position);
        if (KnobLook == null) return;
        var size = bounds.Height;
        var x = bounds.X + (int)((bounds.Width - size) * Position);
        SkinDraw.Look(context, KnobLook, new Rectangle(x, bounds.Y, size, size), Tint);
    }
}
