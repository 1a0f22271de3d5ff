using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// An item thrown from the hand: it looks like the thrower's main-hand (or off-hand) item and takes
/// that item's box, spins in flight, and a stuck item rests at its end angle.
/// </summary>
public sealed class ThrownProjectile : HorizontalProjectile
{
    public bool IsMainItem = true;
    public float StartRotation;
    public float EndRotation;
    public bool isEndRotationSet;

    protected override void Start()
    {
        base.Start();
        var renderer = GetComponentInChildren<SpriteRenderer>();
        var box = GetComponent<BoxCollider2D>();
        var item = Owner != null ? HeldItem(Owner, IsMainItem ? ObjectTags.MainItem : "OffItem") : null;
        if (item != null)
        {
            var itemSprite = item.GetComponent<SpriteRenderer>();
            if (renderer != null && itemSprite?.Sprite != null) renderer.Sprite = itemSprite.Sprite;
            var itemBox = item.GetComponent<BoxCollider2D>();
            if (box != null && itemBox != null)
            {
                box.Offset = itemBox.Offset;
                box.Size = itemBox.Size;
                IgnoreOwnerCollisions(this, Owner);
                if (RenderTransform != null) RenderTransform.LocalPosition = -itemBox.Offset;
            }
        }
        RotateVisual(StartRotation * DirectionX, Vector2.Zero);
    }

    /// <summary>The first part of the owner so named that draws a sprite.</summary>
    private static SceneObject? HeldItem(Character owner, string name)
    {
        var sprites = new List<SpriteRenderer>();
        owner.SceneObject.GetComponentsInChildren(sprites, includeInactive: true);
        foreach (var s in sprites)
            if (s.SceneObject.Name == name && s.Sprite != null) return s.SceneObject;
        return null;
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        base.OnCollisionEnter2D(collision);
        if (!isStopped || isEndRotationSet) return;
        isEndRotationSet = true;
        if (ShouldFallWhenCollided || RenderTransform == null) return;
        var current = RenderTransform.LocalRotation;
        RotateVisual((EndRotation - current) * DirectionX, RotationPoint);
    }
}
