namespace Zindral.Tools.Assets;

/// <summary>The sprites of one atlas texture, in the order they were drawn.</summary>
public sealed class AtlasBuilder(string name, bool wrap = false, bool single = false)
{
    private readonly List<SpriteDef> sprites = [];

    public string Name { get; } = name;
    /// <summary>The texture repeats (the tiled backdrop); it holds one sprite covering it.</summary>
    public bool Wrap { get; } = wrap;
    /// <summary>One picture per texture, unpadded (backdrops): the texture is exactly the sprite.</summary>
    public bool Single { get; } = single || wrap;
    public IReadOnlyList<SpriteDef> Sprites => sprites;

    public SpriteDef Add(string sprite, Canvas image, double pivotX = 0.5, double pivotY = 0.5, (int, int, int, int)? border = null, bool extrude = false)
    {
        var def = new SpriteDef(sprite, image, pivotX, pivotY, border, extrude);
        sprites.Add(def);
        return def;
    }

    /// <summary>Adds a sprite whose pivot is given in pixels from the image's top-left.</summary>
    public SpriteDef AddAtPixel(string sprite, Canvas image, double px, double py) =>
        Add(sprite, image, px / image.Width, 1 - py / image.Height);
}
