/*
 * Keeps the atlases in creation order and indexes sprites by name across all of them. Add creates
 * a missing atlas on demand and registers the sprite, after which Sprite can return it to later
 * drawing code. Sprites added straight to an AtlasBuilder are not registered here.
 */
namespace Zindral.Tools.Assets;

/// <summary>Every atlas being drawn, and every sprite by name so later art can reuse earlier pieces.</summary>
public sealed class ArtBook
{
    private readonly List<AtlasBuilder> atlases = [];
    private readonly Dictionary<string, AtlasBuilder> byName = [];
    private readonly Dictionary<string, SpriteDef> sprites = [];

    public IReadOnlyList<AtlasBuilder> Atlases => atlases;

    /// <summary>
    /// The flags count only on the first call for a name. Add passes none, so create a wrapping or
    /// single atlas here before adding to it.
    /// </summary>
    public AtlasBuilder Atlas(string name, bool wrap = false, bool single = false)
    {
        if (byName.TryGetValue(name, out var a)) return a;
        a = new AtlasBuilder(name, wrap, single);
        atlases.Add(a);
        byName[name] = a;
        return a;
    }

    /// <summary>
    /// Names must be unique across all atlases, not just within one.
    /// </summary>
    public SpriteDef Add(string atlas, string name, Canvas image, double pivotX = 0.5, double pivotY = 0.5, (int, int, int, int)? border = null, bool extrude = false)
    {
        if (sprites.ContainsKey(name)) throw new InvalidOperationException($"sprite {name} drawn twice");
        var def = Atlas(atlas).Add(name, image, pivotX, pivotY, border, extrude);
        sprites[name] = def;
        return def;
    }

    /// <summary>Adds a sprite whose pivot is given in pixels from the image's top-left.</summary>
    public SpriteDef AddAtPixel(string atlas, string name, Canvas image, double px, double py) =>
        Add(atlas, name, image, px / image.Width, 1 - py / image.Height);

    public SpriteDef Sprite(string name) =>
        sprites.TryGetValue(name, out var s) ? s : throw new InvalidOperationException($"sprite {name} not drawn yet");

    public bool Has(string name) => sprites.ContainsKey(name);
}
