using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// A region of a texture with a pivot. <see cref="Texture"/> names an image in the assets; the host
/// loads it. Pixels per unit sets the world size (one grid cell is one unit).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string texture, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit = 32f)
    {
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public string Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>0..1 from the left and from the bottom.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Optional nine-slice borders in pixels (left, bottom, right, top) for UI panels.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; init; }

    public override string ToString() => Name;
}
