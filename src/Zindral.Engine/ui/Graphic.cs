namespace Zindral.Engine.UI;

/// <summary>Something a UI element draws: a tint colour and whether it catches touches.</summary>
public abstract class Graphic : Component, IHasOpacity
{
    /// <summary>Multiplied into the look the skin gives it; white keeps the skin's own colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Touches on this graphic stop here instead of reaching what lies behind.</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;
}
