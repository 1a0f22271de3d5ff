using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>World-space boxes of sprites and of objects made of sprites.</summary>
public static class SpriteBounds
{
    /// <summary>The box a sprite renderer covers in the world (rotation ignored; tiled size when set).</summary>
    public static Bounds3 Of(SpriteRenderer renderer)
    {
        var t = renderer.Transform;
        var scale = t.LossyScale;
        var position = t.Position;
        if (renderer.TiledSize != Vector2.Zero)
        {
            var tiled = renderer.TiledSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            return new Bounds3(new Vector3(position, t.Z), new Vector3(tiled, 0));
        }
        var sprite = renderer.Sprite;
        if (sprite == null) return new Bounds3(new Vector3(position, t.Z), Vector3.Zero);
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        // The pivot sits at the transform; the centre is offset from it by (0.5 - pivot) of the size.
        var centre = position + (new Vector2(0.5f, 0.5f) - sprite.Pivot) * size;
        return new Bounds3(new Vector3(centre, t.Z), new Vector3(size, 0));
    }

    /// <summary>
    /// The object's own sprite box, else the smallest box holding every descendant sprite, else the
    /// zero box at the origin.
    /// </summary>
    public static Bounds3 OfObject(SceneObject go)
    {
        var own = go.GetComponent<SpriteRenderer>();
        if (own != null) return Of(own);
        var renderers = new List<SpriteRenderer>();
        go.GetComponentsInChildren(renderers, includeInactive: true);
        if (renderers.Count == 0) return default;
        var box = Of(renderers[0]);
        for (var i = 1; i < renderers.Count; i++) box.Encapsulate(Of(renderers[i]));
        return box;
    }
}
