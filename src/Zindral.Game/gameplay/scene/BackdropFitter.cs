using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Keeps a static backdrop picture covering the whole view of the camera it hangs from, whatever the
/// window's shape: scaled up until both sides fill the view, cropped evenly where it overflows.
/// </summary>
public sealed class BackdropFitter : Component
{
    private SpriteRenderer? image;
    private Camera? view;

    protected override void Start()
    {
        image = GetComponent<SpriteRenderer>();
        view = GetComponentInParent<Camera>();
    }

    protected override void LateUpdate()
    {
        var sprite = image?.Sprite;
        if (image == null || view == null || sprite == null || !image.Enabled) return;
        var size = sprite.WorldSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        var cover = view.ViewSize;
        var scale = MathF.Max(cover.X / size.X, cover.Y / size.Y);
        var wanted = new Vector2(scale, scale);
        if (Transform.LocalScale != wanted) Transform.LocalScale = wanted;
    }
}
