using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>Every sprite of the game by name, each a region of one atlas texture (atlas.json).</summary>
public sealed class SpriteAtlas
{
    public SpriteAtlas(float pixelsPerUnit, IReadOnlyDictionary<string, AtlasTexture> textures, IReadOnlyDictionary<string, Sprite> sprites, IReadOnlyList<string> order)
    {
        PixelsPerUnit = pixelsPerUnit;
        Textures = textures;
        Sprites = sprites;
        Names = order;
    }

    public float PixelsPerUnit { get; }
    public IReadOnlyDictionary<string, AtlasTexture> Textures { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites { get; }
    /// <summary>Sprite names in file order (grouped as the art is grouped).</summary>
    public IReadOnlyList<string> Names { get; }

    public bool Contains(string name) => Sprites.ContainsKey(name);

    public Sprite? Find(string name) => Sprites.GetValueOrDefault(name);

    public Sprite Get(string name) =>
        Sprites.TryGetValue(name, out var s) ? s : throw new ContentException($"atlas: no sprite named \"{name}\"");
}
