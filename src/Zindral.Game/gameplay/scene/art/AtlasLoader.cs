/*
 * Turns the atlas description into a SpriteAtlas, throwing at the first entry that breaks a rule,
 * so no partly filled atlas is returned. Load reads the text and Parse does the work: the textures
 * come first, because each sprite is resolved against them and measured against their size. Only
 * the description is read here; the image files are not opened.
 */
using System.Numerics;
using System.Text.Json;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Reads atlas.json: <c>pixelsPerUnit</c>; <c>textures</c> {name: {file, width, height, wrap}};
/// <c>sprites</c> {name: {texture, x, y, w, h, pivot [px, py], border [l, b, r, t]?, ppu?}}.
/// Rectangles are pixels from the texture's top-left; the pivot is 0..1 from the left and the bottom.
/// </summary>
public static class AtlasLoader
{
    public const string FileName = "atlas.json";

    public static SpriteAtlas Load(string assetsRoot) =>
        Parse(JsonContent.ReadFile(Path.Combine(assetsRoot, FileName)), FileName);

    public static SpriteAtlas Parse(string json, string source)
    {
        using var doc = JsonContent.Parse(json, source);
        var root = doc.RootElement;
        // The scale for sprites that give no ppu of their own.
        var ppu = JsonContent.Number(root, "pixelsPerUnit", source, "$");
        if (ppu <= 0) throw JsonContent.Bad(source, "$.pixelsPerUnit", "must be above 0");

        var textures = new Dictionary<string, AtlasTexture>();
        foreach (var t in JsonContent.Object(root, "textures", source, "$").EnumerateObject())
        {
            var p = $"$.textures.{t.Name}";
            var file = JsonContent.String(t.Value, "file", source, p);
            // Both separators are split on, so a ".." segment is found in either style:
            // "a/../b.png" is refused, while "a..b.png" passes.
            if (Path.IsPathRooted(file) || file.Split('/', '\\').Contains("..")) throw JsonContent.Bad(source, p + ".file", "must be a path inside the assets directory");
            var w = JsonContent.Int(t.Value, "width", source, p);
            var h = JsonContent.Int(t.Value, "height", source, p);
            if (w <= 0 || h <= 0) throw JsonContent.Bad(source, p, "texture size must be above 0");
            textures[t.Name] = new AtlasTexture(t.Name, file, w, h, JsonContent.Bool(t.Value, "wrap", source, p, false));
        }

        var sprites = new Dictionary<string, Sprite>();
        // Kept beside the dictionary because a Dictionary does not promise to enumerate in
        // insertion order.
        var order = new List<string>();
        foreach (var s in JsonContent.Object(root, "sprites", source, "$").EnumerateObject())
        {
            var p = $"$.sprites.{s.Name}";
            var texName = JsonContent.String(s.Value, "texture", source, p);
            if (!textures.TryGetValue(texName, out var tex)) throw JsonContent.Bad(source, p + ".texture", $"unknown texture \"{texName}\"");
            int x = JsonContent.Int(s.Value, "x", source, p), y = JsonContent.Int(s.Value, "y", source, p);
            int w = JsonContent.Int(s.Value, "w", source, p), h = JsonContent.Int(s.Value, "h", source, p);
            // The far edges may touch the texture's border: in a 64 pixel wide texture x 48 with w
            // 16 passes and w 17 fails.
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > tex.Width || y + h > tex.Height)
                throw JsonContent.Bad(source, p, $"rectangle {x},{y} {w}x{h} lies outside texture {tex.Name} ({tex.Width}x{tex.Height})");
            var pivot = JsonContent.Vector2(s.Value, "pivot", source, p, new Vector2(0.5f, 0.5f));
            var spritePpu = JsonContent.Number(s.Value, "ppu", source, p, ppu);
            if (spritePpu <= 0) throw JsonContent.Bad(source, p + ".ppu", "must be above 0");
            var border = (0, 0, 0, 0);
            if (s.Value.TryGetProperty("border", out var b))
            {
                var v = JsonContent.Numbers(b, 4, source, p + ".border");
                // The casts drop fractions, so 2.9 becomes 2; the order stays left, bottom, right,
                // top.
                border = ((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
            }
            // Enumerating a JSON object yields a repeated name again, which TryAdd turns into an
            // error here. The sprite carries the texture's file, not its name in the atlas.
            if (!sprites.TryAdd(s.Name, new Sprite(s.Name, tex.File, x, y, w, h, pivot, spritePpu) { Border = border }))
                throw JsonContent.Bad(source, p, "sprite name used twice");
            order.Add(s.Name);
        }
        return new SpriteAtlas(ppu, textures, sprites, order);
    }
}
