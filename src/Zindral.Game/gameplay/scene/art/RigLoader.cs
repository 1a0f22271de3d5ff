/*
 * Turns the rig descriptions into a RigSet, throwing at the first entry that breaks a rule. Load
 * reads the text and Parse builds each rig in turn: body box, named points, parts, then icon. The
 * list of parts keeps the file's order, which RigDefinition uses as the drawing order from back to
 * front, so reordering entries in the JSON changes what covers what.
 */
using System.Numerics;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Reads rigs.json: <c>rigs</c> {name: {skeleton, icon, collider {size, offset}, points {name: [x, y]},
/// parts [{name, sprite, parent, offset [x, y], rotation, z, order, collider {size, offset}?}]}}. Parents come before their children;
/// an empty parent is the character's root. With an atlas, every sprite must exist in it.
/// </summary>
public static class RigLoader
{
    public const string FileName = "rigs.json";

    public static RigSet Load(string assetsRoot, SpriteAtlas? atlas = null) =>
        Parse(JsonContent.ReadFile(Path.Combine(assetsRoot, FileName)), FileName, atlas);

    /// <summary>
    /// The atlas is used only to check part sprites and icons; with null those names are stored
    /// unchecked.
    /// </summary>
    public static RigSet Parse(string json, string source, SpriteAtlas? atlas = null)
    {
        using var doc = JsonContent.Parse(json, source);
        var rigs = new Dictionary<string, RigDefinition>();
        foreach (var r in JsonContent.Object(doc.RootElement, "rigs", source, "$").EnumerateObject())
        {
            var p = $"$.rigs.{r.Name}";
            var collider = JsonContent.Object(r.Value, "collider", source, p);
            var size = JsonContent.Vector2(collider, "size", source, p + ".collider");
            // Both sides must be positive, so a box of 1 by 0 is refused.
            if (size.X <= 0 || size.Y <= 0) throw JsonContent.Bad(source, p + ".collider.size", "must be above 0");
            var offset = JsonContent.Vector2(collider, "offset", source, p + ".collider", Vector2.Zero);

            // Points are optional and their names are not checked here, so a misspelt one loads
            // and is missed only when it is looked up.
            var points = new Dictionary<string, Vector2>();
            if (r.Value.TryGetProperty("points", out var pts))
                foreach (var pt in pts.EnumerateObject())
                {
                    var v = JsonContent.Numbers(pt.Value, 2, source, $"{p}.points.{pt.Name}");
                    points[pt.Name] = new Vector2(v[0], v[1]);
                }

            var parts = new List<RigSegment>();
            // Made anew for each rig: part names must be unique within a rig, but two rigs may
            // both have a "head".
            var names = new HashSet<string>();
            var i = 0;
            foreach (var part in JsonContent.Array(r.Value, "parts", source, p).EnumerateArray())
            {
                // Counts entries from 0, so the second part is reported as parts[1].
                var pp = $"{p}.parts[{i++}]";
                var name = JsonContent.String(part, "name", source, pp);
                var sprite = JsonContent.String(part, "sprite", source, pp, "");
                var parent = JsonContent.String(part, "parent", source, pp, "");
                if (name.Length == 0) throw JsonContent.Bad(source, pp + ".name", "must not be empty");
                // Names must be unique because children refer to their parent by name and
                // RigDefinition.Part returns the first match.
                if (!names.Add(name)) throw JsonContent.Bad(source, pp + ".name", $"part \"{name}\" appears twice");
                if (parent.Length > 0 && !names.Contains(parent)) throw JsonContent.Bad(source, pp + ".parent", $"parent \"{parent}\" must be listed before \"{name}\"");
                // An empty sprite name skips the check, so a part can have no picture and still
                // act as a parent for others.
                if (atlas != null && sprite.Length > 0 && !atlas.Contains(sprite)) throw JsonContent.Bad(source, pp + ".sprite", $"sprite \"{sprite}\" is not in the atlas");
                // Stays null when the part has no collider entry, which RigSegment.Collider uses
                // to mean that there is no trigger box.
                RigCollider? partCollider = null;
                if (part.TryGetProperty("collider", out var col))
                {
                    var csize = JsonContent.Vector2(col, "size", source, pp + ".collider");
                    if (csize.X <= 0 || csize.Y <= 0) throw JsonContent.Bad(source, pp + ".collider.size", "must be above 0");
                    partCollider = new RigCollider(csize, JsonContent.Vector2(col, "offset", source, pp + ".collider", Vector2.Zero));
                }
                // Offset, rotation, z and order fall back to zero, so a part that gives only its
                // name rests on its parent's pivot, unrotated.
                parts.Add(new RigSegment(name, sprite, parent,
                    JsonContent.Vector2(part, "offset", source, pp, Vector2.Zero),
                    JsonContent.Number(part, "rotation", source, pp, 0f),
                    JsonContent.Number(part, "z", source, pp, 0f),
                    JsonContent.Int(part, "order", source, pp, 0)) { Collider = partCollider });
            }
            var icon = JsonContent.String(r.Value, "icon", source, p, "");
            // The icon is optional like a part's sprite: empty passes, while any other name must
            // be in the atlas when one is given.
            if (atlas != null && icon.Length > 0 && !atlas.Contains(icon)) throw JsonContent.Bad(source, p + ".icon", $"sprite \"{icon}\" is not in the atlas");
            rigs[r.Name] = new RigDefinition(r.Name, JsonContent.String(r.Value, "skeleton", source, p, ""), icon, parts, size, offset, points);
        }
        return new RigSet(rigs);
    }
}
