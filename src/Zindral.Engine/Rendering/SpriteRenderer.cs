namespace Zindral.Engine;

/// <summary>Draws a sprite at its object's transform. Higher sorting order draws on top.</summary>
public class SpriteRenderer : Component, IHasOpacity
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>Draw the sprite tiled over this size in world units instead of stretched (0 = off).</summary>
    public System.Numerics.Vector2 TiledSize { get; set; }

    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
