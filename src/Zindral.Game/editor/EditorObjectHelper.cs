using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>
/// The editor's selection: the chosen template, its record, and the stamp every drawn copy is made
/// from (a scene object with only the template's sprite, a box collider fitted to it, its scale and
/// its tag, kept out of view). Stamps are kept per template, so opening a level of thousands of cells
/// makes one stamp per kind of object.
/// </summary>
public sealed class EditorObjectHelper : Component
{
    /// <summary>Where stamps wait, far out of view.</summary>
    public static readonly Vector2 StampPosition = new(10000f, 10000f);
    /// <summary>Share of a stamp's size that must be free for it to fit: objects that only touch fit.</summary>
    public const float FitShare = 0.85f;

    public GameContent? content;
    public ObjectTemplate? template;
    public ObjectIDs? IDs;
    public SceneObject? spriteObject;
    public string tag = SceneObject.Untagged;
    /// <summary>Depth of every drawn object (the grid's).</summary>
    public float zPosition;

    private readonly Dictionary<ObjectTemplate, SceneObject> stamps = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider2D> overlaps = new();

    public bool HasSelection => spriteObject != null;

    /// <summary>The template's own sprite, else its editor picture.</summary>
    public Sprite? GetObjectSprite(ObjectTemplate t)
    {
        if (content == null) return null;
        if (t.sprite.Length > 0 && content.Sprite(t.sprite) is { } own) return own;
        return t.metaData is { editorSprite.Length: > 0 } meta ? content.Sprite(meta.editorSprite) : null;
    }

    public void Init(ObjectTemplate t, ObjectIDs identifiers)
    {
        template = t;
        IDs = identifiers;
        tag = t.tag.Length > 0 ? t.tag : SceneObject.Untagged;
        if (!stamps.TryGetValue(t, out var stamp)) stamps[t] = stamp = MakeStamp(t);
        spriteObject = stamp;
    }

    private SceneObject MakeStamp(ObjectTemplate t)
    {
        var stamp = new SceneObject(t.name.Length > 0 ? t.name : "Stamp");
        stamp.Tag = t.tag.Length > 0 ? t.tag : SceneObject.Untagged;
        var renderer = stamp.AddComponent<SpriteRenderer>();
        var sprite = GetObjectSprite(t);
        renderer.Sprite = sprite;
        if (t.sprite.Length > 0) renderer.SortingOrder = t.sortingOrder;
        var box = stamp.AddComponent<BoxCollider2D>();
        var size = sprite?.WorldSize ?? Vector2.One;
        box.Size = size;
        if (sprite != null) box.Offset = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * size;
        stamp.Transform.LocalScale = new Vector2(MathF.Abs(t.scale.X), MathF.Abs(t.scale.Y));
        renderer.FlipX = t.scale.X < 0f;
        renderer.FlipY = t.scale.Y < 0f;
        stamp.Transform.Position = StampPosition;
        stamp.Transform.Z = StampPosition.X;
        return stamp;
    }


    /// <summary>
    /// The height of a copy drawn now: the stamp's, or with custom parameters the first one times the
    /// unscaled height, since that scale replaces the template's own (a copy then still stands on
    /// its cell's lower edge).
    /// </summary>
    public float PlacedHeight
    {
        get
        {
            var h = StampSize.Y;
            if (IDs?.customParameters is not { Length: > 0 } p || spriteObject == null) return h;
            var own = MathF.Abs(spriteObject.Transform.LocalScale.Y);
            return own > 0f ? p[0] * h / own : h;
        }
    }

    /// <summary>The stamp's collider box in the world (template scale included, custom scale not).</summary>
    public Vector2 StampSize => spriteObject?.GetComponent<BoxCollider2D>()?.Bounds.Size ?? Vector2.One;

    /// <summary>Where the selection stands in the cell centred at <paramref name="p"/>: on the cell's lower edge, coins and keys centred.</summary>
    public Vector2 getSpriteObjectPositionInCell(Vector2 p)
    {
        if (tag is ObjectTags.Coin or ObjectTags.Key) return p;
        return new Vector2(p.X, p.Y + PlacedHeight / 2f - 0.5f);
    }

    /// <summary>A copy of the stamp standing in the cell centred at <paramref name="p"/>, carrying a deep copy of the record.</summary>
    public SceneObject CreateInstance(Vector2 p)
    {
        // A copy of the stamp's three parts, made directly: a level of thousands of cells opens
        // several times faster than through a generic deep copy.
        var stamp = spriteObject!;
        var copy = new SceneObject(stamp.Name) { Tag = tag, Layer = stamp.Layer };
        var t = copy.Transform;
        t.Position = getSpriteObjectPositionInCell(p);
        t.Z = zPosition;
        t.LocalScale = IDs!.customParameters is { Length: > 0 } parameters
            ? new Vector2(parameters[0], parameters[0])
            : stamp.Transform.LocalScale;
        var look = stamp.GetComponent<SpriteRenderer>()!;
        var renderer = copy.AddComponent<SpriteRenderer>();
        renderer.Sprite = look.Sprite;
        renderer.SortingOrder = look.SortingOrder;
        renderer.FlipX = look.FlipX;
        renderer.FlipY = look.FlipY;
        var shape = stamp.GetComponent<BoxCollider2D>()!;
        var box = copy.AddComponent<BoxCollider2D>();
        box.Size = shape.Size;
        box.Offset = shape.Offset;
        var placed = copy.AddComponent<PlacedObject>();
        placed.settings = new EditorObjectSettings(IDs);
        return copy;
    }

    /// <summary>The cell an object stands in: its recorded cell, else the cell under its lower part.</summary>
    public static CellPoint getInstanceCell(SceneObject obj)
    {
        if (obj.GetComponent<PlacedObject>() is { index: >= 0 } placed) return placed.cell;
        var p = obj.Transform.Position;
        var h = obj.GetComponent<BoxCollider2D>()?.Bounds.Size.Y ?? 1f;
        return new CellPoint(LevelEditor.Nearest(p.X), LevelEditor.Nearest(p.Y - (h / 2f - 0.5f)));
    }

    /// <summary>
    /// True when the selection fits in the cell centred at <paramref name="p"/>: nothing overlaps 0.85
    /// of its box there, or only a limited object of its own tag that is about to move.
    /// </summary>
    public bool canFitInCell(Vector2 p, IReadOnlyList<string> singleTags)
    {
        if (spriteObject?.Scene is not { } scene) return false;
        var q = getSpriteObjectPositionInCell(p);
        overlaps.Clear();
        PhysicsWorld2D.Of(scene).OverlapBoxAll(q, StampSize * FitShare, 0f, overlaps, LevelEditor.ObjectMask);
        if (overlaps.Count == 0) return true;
        return overlaps.Count == 1 && overlaps[0].Tag == tag && Contains(singleTags, tag);
    }

    public void Reset()
    {
        template = null;
        IDs = null;
        spriteObject = null;
        tag = SceneObject.Untagged;
    }

    internal static bool Contains(IReadOnlyList<string> tags, string tag)
    {
        for (var i = 0; i < tags.Count; i++)
            if (tags[i] == tag) return true;
        return false;
    }
}
