using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// A sprite drawn on the screen over every camera (HUD: joystick, buttons, life bars), in pixels with
/// the origin top-left. The rectangle hangs from a point of the screen, so it keeps to its corner
/// when the window is resized. A sprite with borders is drawn nine-sliced.
/// </summary>
public sealed class HudSprite : Component, IHasOpacity
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Point of the screen the rectangle hangs from: 0..1 of its size, origin top-left.</summary>
    public Vector2 Anchor { get; set; }
    /// <summary>Pixels from <see cref="Anchor"/> to the rectangle's pivot, y down.</summary>
    public Vector2 Offset { get; set; }
    /// <summary>Size in pixels; zero takes the sprite's own size.</summary>
    public Vector2 Size { get; set; }
    /// <summary>The point of the rectangle placed at anchor + offset: 0..1, origin top-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public int SortingOrder { get; set; }

    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The rectangle's size in pixels.</summary>
    public Vector2 PixelSize =>
        Size != Vector2.Zero ? Size : Sprite == null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height);

    /// <summary>The rectangle's top-left corner in pixels on a screen of this size.</summary>
    public Vector2 TopLeft(Vector2 screenSize) => Anchor * screenSize + Offset - Pivot * PixelSize;

    /// <summary>True when a screen point (pixels, origin top-left) lies inside the rectangle.</summary>
    public bool Contains(Vector2 point, Vector2 screenSize)
    {
        var min = TopLeft(screenSize);
        var max = min + PixelSize;
        return point.X >= min.X && point.Y >= min.Y && point.X < max.X && point.Y < max.Y;
    }
}
