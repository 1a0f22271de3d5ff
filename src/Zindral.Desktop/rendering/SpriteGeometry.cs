using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>Where a sprite renderer's rectangle lies: in its object's space, and its world bounds.</summary>
internal static class SpriteGeometry
{
    /// <summary>The drawn size in world units at scale 1: the tiled size when set, else the sprite's own.</summary>
    public static Vector2 Size(SpriteRenderer renderer, Sprite sprite) =>
        renderer.TiledSize.X > 0f && renderer.TiledSize.Y > 0f ? renderer.TiledSize : sprite.WorldSize;

    /// <summary>Local rectangle (left, bottom, right, top) around the pivot at the object's origin.</summary>
    public static (float Left, float Bottom, float Right, float Top) LocalRect(Sprite sprite, Vector2 size)
    {
        var left = -sprite.Pivot.X * size.X;
        var bottom = -sprite.Pivot.Y * size.Y;
        return (left, bottom, left + size.X, bottom + size.Y);
    }

    /// <summary>The object's local-to-world with the renderer's flips, which mirror the sprite about its pivot.</summary>
    public static Matrix3x2 WithFlips(SpriteRenderer renderer, in Matrix3x2 world)
    {
        if (!renderer.FlipX && !renderer.FlipY) return world;
        return Matrix3x2.CreateScale(renderer.FlipX ? -1f : 1f, renderer.FlipY ? -1f : 1f) * world;
    }

    /// <summary>The axis-aligned box around a local rectangle carried through a transform.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(in Matrix3x2 m, float left, float bottom, float right, float top)
    {
        var a = Vector2.Transform(new Vector2(left, bottom), m);
        var b = Vector2.Transform(new Vector2(right, bottom), m);
        var c = Vector2.Transform(new Vector2(left, top), m);
        var d = Vector2.Transform(new Vector2(right, top), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
