using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Builds the scene-object template of a catalog entry: its sprite and extra sprites, its body and
/// colliders as the data says, its animation controller, and what its kind needs to play (characters,
/// blocks joined with their neighbours, zones, one-way and moving platforms).
/// Hazards, breakables and pickups get their behaviour; doors are their sprite, tag and trigger.
/// </summary>
public sealed partial class TemplateBuilder
{
    private readonly GameContent content;

    public TemplateBuilder(GameContent content)
    {
        this.content = content;
        GameLayers.Define();
    }

    /// <summary>A fresh cache of templates for one scene, built from this builder on first use.</summary>
    public SceneTemplates NewTemplates() => new(Build);

    /// <summary>The template of a catalog entry, or null for entries that are never placed in a cell (backdrops).</summary>
    public SceneObject? Build(ObjectTemplate t)
    {
        if (t.kind == "Backdrop") return null;
        var root = SceneObject.CreateTemplate(t.name.Length > 0 ? t.name : t.kind);
        root.Tag = t.tag.Length > 0 ? t.tag : SceneObject.Untagged;
        root.Layer = GameSceneLayers.ByName(t.layer, t.name);
        root.Transform.LocalScale = t.scale;
        if (t.rig.Length > 0) BuildCharacter(root, t);
        else BuildObject(root, t);
        return root;
    }

    private void BuildObject(SceneObject root, ObjectTemplate t)
    {
        if (t.sprite.Length > 0)
        {
            var renderer = root.AddComponent<SpriteRenderer>();
            renderer.Sprite = SpriteOf(t.sprite, t.name);
            renderer.SortingOrder = t.sortingOrder;
        }
        foreach (var part in t.parts) AddPart(root, part, t.name);
        AddBody(root, t);
        foreach (var c in t.colliders) AddCollider(root, c, t.kind == "Block");
        AddAnimator(root, t.animator);

        if (t.autotile.Length > 0 && t.kind is "Block" or "Water")
        {
            var tile = root.AddComponent<AutoTileSprite>();
            tile.prefix = t.autotile;
            tile.style = t.kind == "Water" ? AutoTileSprite.Style.Surface : AutoTileSprite.Style.Sides;
        }
        if (t.kind == "MovingPlatform" && t.movingObject is { } moving)
        {
            var mover = root.AddComponent<MovingObject>();
            mover.moveOffset = moving.moveOffset;
            mover.time = moving.time;
        }
        AddInteractive(root, t);
    }

    private void AddPart(SceneObject root, TemplateChild part, string owner)
    {
        var o = new SceneObject(part.name.Length > 0 ? part.name : part.sprite, root.Transform) { Layer = root.Layer };
        o.Transform.LocalPosition = part.offset;
        o.Transform.Z = part.z;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(part.sprite, owner);
        renderer.SortingOrder = part.sortingOrder;
        renderer.TiledSize = part.tiledSize;
        if (part.hidden) renderer.Enabled = false;
        AddAnimator(o, part.animator);
    }

    private static void AddBody(SceneObject root, ObjectTemplate t)
    {
        // A "static" object needs no body: colliders without one are static, which lets blocks merge.
        var type = t.body switch
        {
            "kinematic" => RigidbodyType2D.Kinematic,
            "dynamic" => RigidbodyType2D.Dynamic,
            _ => (RigidbodyType2D?)null,
        };
        if (type == null) return;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = type.Value;
        body.Mass = t.mass > 0 ? t.mass : 1f;
    }

    /// <summary>A collider on the object, or on a child named as the data says (zones such as "ice" are found by name).</summary>
    private static Collider2D AddCollider(SceneObject root, ColliderData c, bool block)
    {
        var host = root;
        if (c.name.Length > 0)
        {
            host = new SceneObject(c.name, root.Transform)
            {
                Tag = c.tag.Length > 0 ? c.tag : root.Tag,
                Layer = c.layer.Length > 0 ? GameSceneLayers.ByName(c.layer, root.Name)
                    // A zone the character reacts to (the ice over an ice block) stays off the block's ground
                    // layer, which held items touch: their contacts reach the character too and would end its
                    // stay in the zone while its body is still in it.
                    : c.isTrigger && IsCharacterZone(c.name, c.tag) ? Layers.Default : root.Layer,
            };
        }
        if (c.oneWay && host.GetComponent<OneWayPlatform>() == null) host.AddComponent<OneWayPlatform>();
        Collider2D collider;
        if (c.shape == "circle")
        {
            var circle = host.AddComponent<CircleCollider2D>();
            circle.Radius = c.radius;
            collider = circle;
        }
        else
        {
            var box = host.AddComponent<BoxCollider2D>();
            box.Size = c.size;
            // Runs of solid unit blocks join into one surface, so that nothing snags on their seams.
            box.MergeWithNeighbours = block && host == root && !c.isTrigger && !c.oneWay && c.size == Vector2.One && c.offset == Vector2.Zero;
            collider = box;
        }
        collider.Offset = c.offset;
        collider.IsTrigger = c.isTrigger;
        return collider;
    }

    private static bool IsCharacterZone(string name, string tag)
    {
        foreach (var zone in characterZones)
            if (string.Equals(name, zone, StringComparison.OrdinalIgnoreCase) || string.Equals(tag, zone, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    private static readonly string[] characterZones = ["ladder", "water", "ice"];

    private void AddAnimator(SceneObject o, string controllerName)
    {
        var controller = content.Controller(controllerName);
        if (controller == null) return;
        o.AddComponent<Animator>().Controller = controller;
    }

    private Sprite? SpriteOf(string name, string owner)
    {
        var sprite = content.Sprite(name);
        if (sprite == null && name.Length > 0) Log.Warning($"'{owner}' draws the sprite '{name}', which the atlas lacks");
        return sprite;
    }
}
