/*
 * Feeds damaged JSON to the catalog, atlas, rig and clip loaders and checks the ContentException
 * each one raises. Catalog cases load the shipped file as an editable tree, break one spot and
 * parse the result, so that spot is the only difference from working content. The other loaders
 * get small documents written inline. One further test covers how multiplayer overrides are merged
 * into the network catalog.
 */
using System.Text.Json.Nodes;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Level;

/// <summary>Damaged content files fail with a message that says where and what, never with a crash.</summary>
public sealed class ContentErrorTests(ShippedContent shipped) : IClassFixture<ShippedContent>
{
    /// <summary>
    /// Parses the file again on each call, so a test can edit its tree without touching another
    /// test's.
    /// </summary>
    private JsonObject ShippedCatalog() => JsonNode.Parse(File.ReadAllText(Path.Combine(shipped.Root, CatalogLoader.FileName)))!.AsObject();

    /// <summary>
    /// Returns the node inside the tree, not a copy: what a caller assigns to it shows up in the
    /// catalog's ToJsonString.
    /// </summary>
    private static JsonObject Prefab(JsonObject catalog, int c, int t, int p) =>
        catalog["categories"]![c]!["themes"]![t]!["prefabs"]![p]!.AsObject();

    /// <summary>
    /// The first string picks the case in the switch below, the second is a piece of the expected
    /// message. A label without a case would leave the catalog undamaged, and the row would fail
    /// for want of an exception.
    /// </summary>
    public static TheoryData<string, string> CatalogDamage => new()
    {
        { "truncated", "not valid JSON" },
        { "unknown field", "colour" },
        { "enemy parameters out of order", "must start with Scale, MaxHealth, AttackPower, RunSpeed" },
        { "non-block in blocks", "holds blocks only" },
        { "too few categories", "at least 5 categories" },
        { "tiled backdrop with a picture", "backdrop 0 must keep the tiled backdrop" },
        { "duplicate networked name", "is used twice" },
        { "unknown kind", "unknown kind" },
        { "unknown projectile", "nothing named" },
        { "missing sprite", "is not in the atlas" },
        { "wrong vector", "2D vector" },
        { "default outside range", "between min and max" },
        { "sound path", "must be a plain .wav file name" },
    };

    [Theory]
    [MemberData(nameof(CatalogDamage))]
    public void DamagedCatalogIsRefusedWithTheReason(string damage, string expected)
    {
        var cat = ShippedCatalog();
        // Stays null when the damage is made in the tree. Only the truncated case sets it, because
        // a JSON tree cannot represent a document that breaks off.
        var text = (string?)null;
        switch (damage)
        {
            case "truncated": text = cat.ToJsonString()[..200]; break;
            case "unknown field": Prefab(cat, 1, 0, 0)["colour"] = "red"; break;
            case "enemy parameters out of order":
                var values = Prefab(cat, 2, 0, 0)["customizable"]!["customValues"]!.AsArray();
                // A JsonNode can have only one parent, and assigning one that is still attached
                // throws, hence the clones. The swap gives Scale, AttackPower, MaxHealth,
                // RunSpeed: all four names are there, just in the wrong order.
                var first = values[1]!.DeepClone();
                values[1] = values[2]!.DeepClone();
                values[2] = first;
                break;
            case "non-block in blocks": Prefab(cat, 1, 0, 0)["kind"] = "Ladder"; break;
            // Removes whatever stands at index 4 until four categories are left, one fewer than
            // the minimum. The first four keep their places, so the count is the only thing wrong.
            case "too few categories": while (cat["categories"]!.AsArray().Count > 4) cat["categories"]!.AsArray().RemoveAt(4); break;
            case "tiled backdrop with a picture": Prefab(cat, 4, 0, 0)["backdrop"] = "backdrop_forest"; break;
            // Gives an enemy the name of a character, so the clash runs across two categories. The
            // string is read out because the node itself already has a parent.
            case "duplicate networked name": Prefab(cat, 2, 0, 1)["name"] = Prefab(cat, 0, 0, 0)["name"]!.GetValue<string>(); break;
            case "unknown kind": Prefab(cat, 3, 0, 0)["kind"] = "Treasure"; break;
            case "unknown projectile": Prefab(cat, 0, 0, 1)["character"]!["castProjectile"] = "rocket"; break;
            case "missing sprite": Prefab(cat, 3, 0, 0)["sprite"] = "no_such_sprite"; break;
            case "wrong vector": Prefab(cat, 1, 0, 0)["colliders"]![0]!["size"] = new JsonArray(1); break;
            // Index 1 is MaxHealth. The case works only while 9999 lies above that parameter's max
            // in the shipped catalog.
            case "default outside range": Prefab(cat, 2, 0, 0)["customizable"]!["customValues"]![1]!["defaultValue"] = 9999; break;
            case "sound path": Prefab(cat, 5, 0, 2)["loopSound"] = "../../secret.wav"; break;
        }
        // The missing sprite case needs the art references, since the catalog text alone does not
        // say what the atlas holds.
        var e = Assert.Throws<ContentException>(() => CatalogLoader.Parse(text ?? cat.ToJsonString(), "catalog.json", ArtReferences.Of(shipped.Atlas, shipped.Rigs, shipped.Animations)));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("catalog.json", e.Message);
    }

    [Fact]
    public void MultiplayerOverridesChangeOnlyTheNetworkCatalog()
    {
        var cat = ShippedCatalog();
        var content = CatalogLoader.Parse(cat.ToJsonString(), "catalog.json");
        Assert.Equal("CharacterInput", content.Default.objectCategories[0].themes[0].prefabs[0].behaviour);
        Assert.Equal("MultiplayerCharacterInput", content.Multiplayer.objectCategories[0].themes[0].prefabs[0].behaviour);
        // Nested objects merge field by field: the override keeps the rest of the character.
        Prefab(cat, 0, 0, 0)["multiplayer"]!["character"] = new JsonObject { ["maxHealth"] = 150 };
        // The tree has to be parsed again, because the earlier content was built from the text
        // before the edit.
        content = CatalogLoader.Parse(cat.ToJsonString(), "catalog.json");
        var mp = content.Multiplayer.objectCategories[0].themes[0].prefabs[0].character!;
        Assert.Equal(150, mp.maxHealth);
        Assert.Equal("Sword", mp.equippedWeaponType);
        // The default catalog still has 100 after the override set 150, so the merge must not
        // write into the default character.
        Assert.Equal(100, content.Default.objectCategories[0].themes[0].prefabs[0].character!.maxHealth);
    }

    /// <summary>
    /// Each row breaks one rule. The first sprite starts at x 8 and is 16 wide, so it ends at 24 in
    /// a texture 16 wide. Head names Torso as its parent before Torso is listed. The keys at 0.5
    /// and 0.2 run backwards, and a key at time 2 lies beyond a clip of length 1.
    /// </summary>
    public static TheoryData<string, string, string> OtherDamage => new()
    {
        { "atlas", """{ "pixelsPerUnit": 32, "textures": { "t": { "file": "t.png", "width": 16, "height": 16 } }, "sprites": { "s": { "texture": "t", "x": 8, "y": 0, "w": 16, "h": 16 } } }""", "outside texture" },
        { "atlas", """{ "pixelsPerUnit": 32, "textures": { "t": { "file": "../../etc/passwd", "width": 16, "height": 16 } }, "sprites": {} }""", "inside the assets directory" },
        { "atlas", """{ "pixelsPerUnit": 0, "textures": {}, "sprites": {} }""", "must be above 0" },
        { "rigs", """{ "rigs": { "r": { "collider": { "size": [1, 1] }, "parts": [ { "name": "Head", "parent": "Torso" }, { "name": "Torso" } ] } } }""", "must be listed before" },
        { "rigs", """{ "rigs": { "r": { "collider": { "size": [1, 1] }, "parts": [ { "name": "A" }, { "name": "A" } ] } } }""", "appears twice" },
        { "clips", """{ "clips": { "c": { "length": 1, "curves": { "A": { "rotation": [[0.5, 1], [0.2, 2]] } } } } }""", "must ascend" },
        { "clips", """{ "clips": { "c": { "length": 1, "curves": { "A": { "rotation": [[2, 1]] } } } } }""", "outside the clip" },
        { "clips", """{ "clips": { "c": { "length": 1 } }, "controllers": { "k": { "layers": [ { "name": "L", "default": "S", "states": [ { "name": "S", "clip": "nope" } ] } ] } } }""", "no clip named" },
        { "clips", """{ "clips": { "c": { "length": 1 } }, "controllers": { "k": { "layers": [ { "name": "L", "default": "S", "states": [ { "name": "S", "clip": "c" } ], "transitions": [ { "from": "S", "to": "S", "when": [["Missing", "true"]] } ] } ] } } }""", "unknown parameter" },
    };

    [Theory]
    [MemberData(nameof(OtherDamage))]
    public void DamagedAtlasRigsOrClipsAreRefusedWithTheReason(string file, string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() =>
        {
            // Clips are the default branch, so a mistyped file label would also end up in the clip
            // loader.
            switch (file)
            {
                case "atlas": AtlasLoader.Parse(json, "atlas.json"); break;
                case "rigs": RigLoader.Parse(json, "rigs.json"); break;
                default: ClipLoader.Parse(json, "clips.json"); break;
            }
        });
        Assert.Contains(expected, e.Message);
    }
}
