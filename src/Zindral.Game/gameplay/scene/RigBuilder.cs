using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Builds a character's part objects from its rig: each part a child of its parent part (or of the
/// character) at its rest offset and rotation, drawn with its sprite and drawing order; held items
/// ("MainItem", "OffItem") carry their hit boxes as triggers.
/// </summary>
internal static class RigBuilder
{
    public const string MainItem = ObjectTags.MainItem;

    public static void Build(SceneObject character, RigDefinition rig, SpriteAtlas atlas)
    {
        var parts = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var part in rig.Parts)
        {
            var parent = part.Parent.Length == 0 ? character.Transform : parts[part.Parent].Transform;
            // Parts stay untagged: objects are counted by tag (enemies, players), and a part must not count.
            var o = new SceneObject(part.Name, parent) { Layer = character.Layer };
            o.Transform.LocalPosition = part.Offset;
            o.Transform.LocalRotation = part.Rotation;
            o.Transform.Z = part.Z;
            if (part.Sprite.Length > 0)
            {
                var renderer = o.AddComponent<SpriteRenderer>();
                renderer.Sprite = atlas.Find(part.Sprite);
                renderer.SortingOrder = part.SortingOrder;
            }
            if (part.Collider is { } box)
            {
                if (part.Name == MainItem) o.Tag = MainItem;
                // Held items touch characters and breakables, never the zones the character itself reacts to.
                o.Layer = GameLayers.HeldItem;
                var c = o.AddComponent<BoxCollider2D>();
                c.Size = box.Size;
                c.Offset = box.Offset;
                c.IsTrigger = true;
            }
            parts[part.Name] = o;
        }
    }
}
