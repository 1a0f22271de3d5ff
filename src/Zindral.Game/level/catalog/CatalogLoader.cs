/*
 * Reads the catalog text into a node tree, walks it by category, theme and template, and fills two
 * containers in the same pass, so a position in one names the same template in the other. Split
 * makes both versions of a template while it is still JSON, and ReadTemplate then turns each into
 * an object. ReadTable builds the projectile, effect and particle tables, keyed by name. Parse
 * ends by running CatalogValidator over the finished content, so a caller only receives a catalog
 * that passed its rules.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zindral.Game.Level;

/// <summary>
/// Builds the default and the multiplayer catalog from catalog.json. Each template is written once;
/// its optional "multiplayer" object overrides fields for the network catalog, so both catalogs
/// always match index for index. A file that cannot give a usable catalog fails with a
/// <see cref="ContentException"/> naming the place.
/// </summary>
public static class CatalogLoader
{
    public const string FileName = "catalog.json";

    /// <summary>Categories whose templates are registered with the room service by name.</summary>
    public const string CharactersCategory = "Characters";
    public const string EnemiesCategory = "Enemies";
    public const string BlockDescriptionKey = "Descriptions/BLOCK_DESCRIPTION";

    /// <summary>The first custom values of a tunable enemy, in this order.</summary>
    public static readonly string[] EnemyParameterNames = ["Scale", "MaxHealth", "AttackPower", "RunSpeed"];

    /// <summary>
    /// The kinds a template may have, compared with exact case. The validator refuses a kind not
    /// listed here and also tests several of these words as literals ("Enemy", "Door", "Water") to
    /// choose further rules, so a rename has to be made in both classes.
    /// </summary>
    internal static readonly string[] Kinds =
        ["Player", "Enemy", "Block", "OneWayPlatform", "MovingPlatform", "Ladder", "Water", "SpringPad", "Obstacle", "Breakable", "Pickup", "Door", "Backdrop"];

    private const string MultiplayerKey = "multiplayer";

    public static CatalogContent Load(string assetsRoot, CatalogReferences? references = null) =>
        Parse(JsonContent.ReadFile(Path.Combine(assetsRoot, FileName)), FileName, references);

    /// <summary>
    /// The source is only a label for error messages; nothing is read from it. Without references
    /// the checks for sprites, rigs and controllers are skipped, while the other rules still run.
    /// </summary>
    public static CatalogContent Parse(string json, string source, CatalogReferences? references = null)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{source}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // The text "null" parses to a null node and fails here too, as do arrays and plain values.
        if (root is not JsonObject rootObject) throw JsonContent.Bad(source, "$", "expected an object");

        var categories = rootObject["categories"] as JsonArray ?? throw JsonContent.Bad(source, "$.categories", "missing or not an array");
        var defaultCatalog = new ObjectContainer();
        var multiplayerCatalog = new ObjectContainer();
        var categoryIcons = new List<string>();
        var themeIcons = new List<IReadOnlyList<string>>();
        for (var c = 0; c < categories.Count; c++)
        {
            var cp = $"$.categories[{c}]";
            var cat = categories[c] as JsonObject ?? throw JsonContent.Bad(source, cp, "expected an object");
            var catName = StringField(cat, "name", source, cp);
            var themes = cat["themes"] as JsonArray ?? throw JsonContent.Bad(source, cp + ".themes", "missing or not an array");
            // The validator reads themes[0] without testing the count, so a category without
            // themes has to stop here.
            if (themes.Count == 0) throw JsonContent.Bad(source, cp + ".themes", "a category needs at least one theme");
            var dc = new ObjectContainer.ObjectCategory { name = catName };
            var mc = new ObjectContainer.ObjectCategory { name = catName };
            categoryIcons.Add(cat["icon"] == null ? "" : StringField(cat, "icon", source, cp));
            var icons = new List<string>();
            // The list is added while still empty and filled by the theme loop below through the
            // same reference.
            themeIcons.Add(icons);
            for (var t = 0; t < themes.Count; t++)
            {
                var tp = $"{cp}.themes[{t}]";
                var theme = themes[t] as JsonObject ?? throw JsonContent.Bad(source, tp, "expected an object");
                var themeName = theme["name"] == null ? "" : StringField(theme, "name", source, tp);
                icons.Add(theme["icon"] == null ? "" : StringField(theme, "icon", source, tp));
                var prefabs = theme["prefabs"] as JsonArray ?? throw JsonContent.Bad(source, tp + ".prefabs", "missing or not an array");
                var dt = new ObjectContainer.ThemePrefabs { name = themeName };
                var mt = new ObjectContainer.ThemePrefabs { name = themeName };
                for (var p = 0; p < prefabs.Count; p++)
                {
                    var pp = $"{tp}.prefabs[{p}]";
                    var node = prefabs[p] as JsonObject ?? throw JsonContent.Bad(source, pp, "expected an object");
                    var (baseNode, mpNode) = Split(node, source, pp);
                    // Both lists gain one entry in each pass, with or without overrides, which
                    // keeps index p the same in both catalogs.
                    dt.prefabs.Add(ReadTemplate(baseNode, source, pp));
                    mt.prefabs.Add(ReadTemplate(mpNode, source, pp + " (multiplayer)"));
                }
                dc.themes.Add(dt);
                mc.themes.Add(mt);
            }
            defaultCatalog.objectCategories.Add(dc);
            multiplayerCatalog.objectCategories.Add(mc);
        }

        var content = new CatalogContent(defaultCatalog, multiplayerCatalog,
            ReadTable<ProjectileTemplate>(rootObject, "projectiles", source, (x, n) => x.name = n),
            ReadTable<EffectTemplate>(rootObject, "effects", source, (x, n) => x.name = n),
            ReadTable<ParticleTemplate>(rootObject, "particles", source, (x, n) => x.name = n),
            categoryIcons, themeIcons);
        // This has to come last: templates refer to the tables by name, so the tables must be
        // complete. It throws at the first broken rule, and then no content is returned.
        new CatalogValidator(source, content, references ?? CatalogReferences.None).Run();
        return content;
    }

    private static string StringField(JsonObject o, string name, string source, string path)
    {
        // A number, a boolean or null is refused rather than converted to text.
        if (o[name] is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw JsonContent.Bad(source, $"{path}.{name}", "missing or not a string");
    }

    /// <summary>The template as the default catalog sees it, and with its multiplayer overrides applied.</summary>
    private static (JsonObject Default, JsonObject Multiplayer) Split(JsonObject node, string source, string path)
    {
        // Working on a copy leaves the parsed node whole, so its overrides can still be read after
        // the key is removed here.
        var baseNode = (JsonObject)node.DeepClone();
        baseNode.Remove(MultiplayerKey);
        var mp = (JsonObject)baseNode.DeepClone();
        if (node[MultiplayerKey] is { } overrides)
        {
            if (overrides is not JsonObject o) throw JsonContent.Bad(source, $"{path}.{MultiplayerKey}", "expected an object of overrides");
            // Override values are cloned because a JsonNode can have only one parent; attaching
            // one that the override object still holds would throw.
            foreach (var (key, value) in o)
            {
                if (key == MultiplayerKey) throw JsonContent.Bad(source, $"{path}.{MultiplayerKey}", "overrides cannot nest");
                // With "character": {"maxHealth": 100, "runSpeed": 250} and the override
                // {"maxHealth": 50}, only maxHealth changes and runSpeed stays 250. The merge goes
                // one level deep: arrays, plain values and objects nested further down replace the
                // old value whole.
                if (value is JsonObject inner && mp[key] is JsonObject target)
                    foreach (var (k2, v2) in inner) target[k2] = v2?.DeepClone();
                else mp[key] = value?.DeepClone();
            }
        }
        return (baseNode, mp);
    }

    private static ObjectTemplate ReadTemplate(JsonObject node, string source, string path)
    {
        try
        {
            return node.Deserialize<ObjectTemplate>(ContentJsonConverters.Options) ?? throw JsonContent.Bad(source, path, "empty template");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{source}: {path}{Tail(e.Path)}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // This exception carries no JSON path, so only the template's own place can be
            // reported.
            throw new ContentException($"{source}: {path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// A missing or null table gives an empty one, so a catalog may leave it out; a null entry
    /// inside a table is an error.
    /// </summary>
    private static Dictionary<string, T> ReadTable<T>(JsonObject root, string name, string source, Action<T, string> setName) where T : class
    {
        var table = new Dictionary<string, T>();
        if (root[name] is null) return table;
        if (root[name] is not JsonObject o) throw JsonContent.Bad(source, "$." + name, "expected an object of named entries");
        foreach (var (key, value) in o)
        {
            var path = $"$.{name}.{key}";
            try
            {
                var item = value.Deserialize<T>(ContentJsonConverters.Options) ?? throw JsonContent.Bad(source, path, "empty entry");
                // The key becomes the name and replaces one written inside the entry, so the two
                // cannot differ. The validator builds its error places from this name.
                setName(item, key);
                table[key] = item;
            }
            catch (JsonException e)
            {
                throw new ContentException($"{source}: {path}{Tail(e.Path)}: {e.Message}", e);
            }
        }
        return table;
    }

    /// <summary>
    /// Drops the leading "$" so the rest can follow the template's path: "$.character.maxHealth"
    /// becomes ".character.maxHealth", and "$" alone adds nothing.
    /// </summary>
    private static string Tail(string? jsonPath) => string.IsNullOrEmpty(jsonPath) || jsonPath == "$" ? "" : jsonPath[1..];
}
