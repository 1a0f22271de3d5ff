namespace Zindral.Engine;

/// <summary>Draws a sprite at its object's transform. Higher sorting order draws on top.</summary>
public class SpriteRenderer : Component, IHasOpacity
{
    private Sprite? sprite;
    private Color color = Color.White;
    private bool flipX, flipY;
    private int sortingOrder;
    private System.Numerics.Vector2 tiledSize;

    // Every setter tells the scene, so the renderer's spatial index redraws only what changed.
    public Sprite? Sprite
    {
        get => sprite;
        set { if (!ReferenceEquals(sprite, value)) { sprite = value; Changed(); } }
    }

    public Color Color
    {
        get => color;
        set { color = value; Changed(); }
    }

    public bool FlipX
    {
        get => flipX;
        set { flipX = value; Changed(); }
    }

    public bool FlipY
    {
        get => flipY;
        set { flipY = value; Changed(); }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set { sortingOrder = value; Changed(); }
    }

    /// <summary>Draw the sprite tiled over this size in world units instead of stretched (0 = off).</summary>
    public System.Numerics.Vector2 TiledSize
    {
        get => tiledSize;
        set { tiledSize = value; Changed(); }
    }

    private void Changed() => SceneObject?.NoteVisualChange();

    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
