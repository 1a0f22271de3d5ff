/*
 * Turns the art book into PNG bytes and a JSON description, leaving the writing to the caller.
 * Build lays out each non-empty atlas, encodes it, then records its texture and the rectangle,
 * pivot and optional border of its sprites. Sprites from all atlases share one flat object keyed
 * by name.
 */
namespace Zindral.Tools.Assets;

/// <summary>Packs every atlas of an <see cref="ArtBook"/> into PNG textures and describes them in atlas.json.</summary>
public static class AtlasWriter
{
    /// <summary>
    /// A 64 pixel wide sprite is 2 units wide. WeaponArt.Collider and ClipBuilder repeat this scale
    /// as 1 / 32, so change them together.
    /// </summary>
    public const int PixelsPerUnit = 32;

    /// <summary>Returns the files to write (path under assets, bytes) and the atlas description.</summary>
    public static (List<(string Path, byte[] Bytes)> Files, JObj Atlas) Build(ArtBook book)
    {
        var files = new List<(string, byte[])>();
        var textures = new JObj();
        var sprites = new JObj();
        foreach (var atlas in book.Atlases)
        {
            if (atlas.Sprites.Count == 0) continue;
            var file = $"textures/{atlas.Name}.png";
            AtlasPacker.Result packed;
            if (atlas.Single)
            {
                if (atlas.Sprites.Count != 1) throw new InvalidOperationException($"atlas {atlas.Name} holds one picture only");
                var only = atlas.Sprites[0];
                // Bypasses the packer so the texture is exactly the picture's size, with the
                // picture at (0, 0).
                packed = new AtlasPacker.Result(only.Image.Width, only.Image.Height, [new AtlasPacker.Placement(only, 0, 0)]);
            }
            else packed = AtlasPacker.Pack(atlas.Sprites);

            files.Add((file, PngEncoder.Encode(AtlasPacker.Render(packed))));
            var tex = new JObj().Set("file", file).Set("width", packed.Width).Set("height", packed.Height);
            if (atlas.Wrap) tex.Set("wrap", true);
            textures.Set(atlas.Name, tex);

            // Throws if two sprites in one atlas share a name.
            var byName = packed.Placements.ToDictionary(p => p.Sprite.Name);
            // Walks the book's list rather than the placements, so the JSON order does not depend
            // on how the packer arranged things.
            foreach (var s in atlas.Sprites)
            {
                var p = byName[s.Name];
                var entry = new JObj()
                    .Set("texture", atlas.Name)
                    .Set("x", p.X).Set("y", p.Y).Set("w", s.Image.Width).Set("h", s.Image.Height)
                    .Set("pivot", new JInline(s.PivotX, s.PivotY));
                if (s.Border is { } b) entry.Set("border", new JInline(b.L, b.B, b.R, b.T));
                sprites.Set(s.Name, entry);
            }
        }
        var json = new JObj().Set("pixelsPerUnit", PixelsPerUnit).Set("textures", textures).Set("sprites", sprites);
        return (files, json);
    }
}
