using System.Numerics;
using Zindral.Engine.UI;

namespace Zindral.Engine;

/// <summary>
/// Draws a line (or lines) of text: in the world at its object's transform, or, with
/// <see cref="ScreenSpace"/>, on the screen over every camera (HUD). Higher sorting order draws on top.
/// </summary>
public sealed class TextRenderer : Component, IHasOpacity
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line: world units, or screen pixels when <see cref="SizeInPixels"/> (always pixels on the screen).</summary>
    public float FontSize { get; set; } = 0.5f;
    /// <summary>Keeps world text the same size on the screen whatever the camera's zoom (labels over characters).</summary>
    public bool SizeInPixels { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Which point of the text block sits on the position; also aligns the lines of a multi-line text.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public int SortingOrder { get; set; }

    /// <summary>Drawn on the screen (HUD) at <see cref="ScreenAnchor"/> + <see cref="ScreenOffset"/>, not in the world.</summary>
    public bool ScreenSpace { get; set; }
    /// <summary>Point of the screen the text hangs from: 0..1 of its size, origin top-left.</summary>
    public Vector2 ScreenAnchor { get; set; }
    /// <summary>Pixels from <see cref="ScreenAnchor"/>, y down.</summary>
    public Vector2 ScreenOffset { get; set; }

    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The anchor as a pivot: x 0..1 from the left, y 0..1 from the top.</summary>
    public Vector2 Pivot => Anchor switch
    {
        TextAnchor.UpperLeft => new(0f, 0f),
        TextAnchor.UpperCenter => new(0.5f, 0f),
        TextAnchor.UpperRight => new(1f, 0f),
        TextAnchor.MiddleLeft => new(0f, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 1f),
        TextAnchor.LowerCenter => new(0.5f, 1f),
        _ => new(1f, 1f),
    };

    /// <summary>The screen point (pixels, origin top-left) of a screen-space text on a screen of this size.</summary>
    public Vector2 ScreenPosition(Vector2 screenSize) => ScreenAnchor * screenSize + ScreenOffset;
}
