/*
 * Renders the art of an assets directory into one labelled image. Render loads the atlas and
 * decodes its textures, then collects a flat list of headers and images: scenes, sprites, rigs and
 * animations, as far as the filters let them in. Sprites, rigs, clips and scenes all get their
 * pixels through one caching lookup inside Render. Layout then places the list in rows, in list
 * order, and paints it once the height is known.
 */
using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>
/// A contact sheet of an assets directory: every sprite of every atlas texture (cut out of the PNG
/// files as they are, so replaced art shows), every rig at rest, and every frame of every clip.
/// Name prefixes (comma-separated) and a section ("scenes", "sprites", "rigs", "animations") narrow it down;
/// the scenes are mock levels that show the art together.
/// </summary>
public static class ContactSheet
{
    private const int SheetWidth = 1800;
    private const int Gap = 6;
    /// <summary>
    /// Must stay above 1, because ClipStrip divides by one less than this for clips that do not
    /// loop.
    /// </summary>
    private const int FramesPerClip = 6;
    private static readonly Rgba Background = Rgba.Hex("23212e");
    private static readonly Rgba CheckerA = Rgba.Hex("34313f");
    private static readonly Rgba CheckerB = Rgba.Hex("3c3949");
    private static readonly Rgba Label = Rgba.Hex("c8c4d8");
    private static readonly Rgba Header = Rgba.Hex("f2d48a");

    /// <summary>
    /// Image is null just for headers; Layout relies on this when it reads the image of any other
    /// item.
    /// </summary>
    private sealed record Item(Canvas? Image, string Text, bool IsHeader);

    public static Canvas Render(string assetsDir, string only = "", int scale = 2, string section = "")
    {
        var atlas = AtlasLoader.Load(assetsDir);
        var images = new Dictionary<string, Canvas>();
        foreach (var t in atlas.Textures.Values)
        {
            var path = Path.Combine(assetsDir, t.File);
            byte[] bytes;
            // Both failures become an IOException that names the texture, which the sheet command
            // reports as bad input. UnauthorizedAccessException is not an IOException, so it has
            // to be converted here.
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new IOException($"{t.File}: cannot read: {e.Message}", e); }
            try { images[t.File] = PngDecoder.Decode(bytes); }
            catch (PngFormatException e) { throw new IOException($"{t.File}: {e.Message}", e); }
        }
        var cut = new Dictionary<string, SpriteImage>();
        // Cuts a sprite out of its texture on first use and keeps it. A name the atlas lacks gives
        // null, which callers must expect.
        SpriteImage? Sprite(string name)
        {
            if (cut.TryGetValue(name, out var s)) return s;
            var sp = atlas.Find(name);
            if (sp == null) return null;
            s = new SpriteImage(images[sp.Texture].Crop(sp.X, sp.Y, sp.Width, sp.Height), sp.Pivot.X, sp.Pivot.Y);
            cut[name] = s;
            return s;
        }
        // "coin_, key" gives the prefixes "coin_" and "key", matched without regard to case; an
        // empty string gives none, and then every name is wanted.
        var prefixes = only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        bool Wanted(string name) => prefixes.Length == 0 || prefixes.Any(p => name.StartsWith(p, StringComparison.OrdinalIgnoreCase));

        bool Show(string s) => section.Length == 0 || section == s;
        var items = new List<Item>();
        foreach (var tex in atlas.Textures.Values)
        {
            if (!Show("sprites")) break;
            var names = atlas.Names.Where(n => atlas.Sprites[n].Texture == tex.File && Wanted(n)).ToList();
            if (names.Count == 0) continue;
            items.Add(new Item(null, $"{tex.Name}  {tex.Width}x{tex.Height}  {names.Count} sprites", true));
            foreach (var n in names)
            {
                var img = Sprite(n)!.Image;
                var maxSide = Math.Max(img.Width, img.Height);
                // Holds the longer side to 512 pixels where whole-number scaling allows: 100
                // pixels at scale 8 would be 800, so the factor drops to 512 / 100 = 5. A sprite
                // larger than 512 keeps factor 1.
                var k = maxSide * scale > 512 ? Math.Max(1, 512 / maxSide) : scale;
                items.Add(new Item(img.Upscale(k), n, false));
            }
        }

        var rigsPath = Path.Combine(assetsDir, RigLoader.FileName);
        var clipsPath = Path.Combine(assetsDir, ClipLoader.FileName);
        // Everything below needs the rigs file, object animations included; without it the sheet
        // holds sprites only.
        if (File.Exists(rigsPath))
        {
            var rigs = RigLoader.Load(assetsDir, atlas);
            var library = File.Exists(clipsPath) ? ClipLoader.Load(assetsDir, atlas) : null;
            // Scenes mix sprites of many names, so any prefix filter leaves them out.
            if (library != null && Show("scenes") && only.Length == 0)
            {
                var scenes = ScenePreview.Render(Sprite, rigs, library);
                // Inserted at the front, header first, so the scenes come before the sprites
                // already collected.
                items.Insert(0, new Item(null, $"scenes  {scenes.Count}", true));
                for (var i = 0; i < scenes.Count; i++) items.Insert(i + 1, new Item(scenes[i], $"scene {i + 1}", false));
            }
            var rigNames = rigs.Rigs.Keys.Where(Wanted).ToList();
            if (rigNames.Count > 0 && Show("rigs"))
            {
                items.Add(new Item(null, $"rigs  {rigNames.Count}", true));
                foreach (var name in rigNames)
                    items.Add(new Item(RigPoser.RenderTrimmed(rigs.Rigs[name], Sprite).Image.Upscale(scale * 2), name, false));
            }
            if (library != null && Show("animations"))
            {
                foreach (var name in rigs.Rigs.Keys)
                {
                    var rig = rigs.Rigs[name];
                    // A clip belongs to a rig when its name starts with the rig's skeleton and a
                    // slash. A wanted rig brings all its clips; a wanted clip shows under each rig
                    // with that skeleton.
                    var clips = library.Clips.Values.Where(c => c.Name.StartsWith(rig.Skeleton + "/", StringComparison.Ordinal) && (Wanted(name) || Wanted(c.Name))).ToList();
                    if (clips.Count == 0) continue;
                    items.Add(new Item(null, $"{name}  animations", true));
                    foreach (var clip in clips)
                        items.Add(new Item(ClipStrip(clip, t => Frame(rig, Sprite, clip, t), scale), clip.Name, false));
                }
                // Takes the clips that no rig claimed above. They must swap sprites somewhere,
                // because ObjectFrame looks for the first such part and fails without one.
                var objectClips = library.Clips.Values.Where(c => !c.Name.Contains('/') || !rigs.Rigs.Values.Any(r => c.Name.StartsWith(r.Skeleton + "/", StringComparison.Ordinal)))
                    .Where(c => c.Curves.Values.Any(pc => pc.Sprite.Count > 0) && Wanted(c.Name)).ToList();
                if (objectClips.Count > 0)
                {
                    items.Add(new Item(null, $"object animations  {objectClips.Count}", true));
                    foreach (var clip in objectClips)
                        items.Add(new Item(ClipStrip(clip, t => ObjectFrame(clip, t, Sprite), scale), clip.Name, false));
                }
            }
        }
        return Layout(items);
    }

    /// <summary>
    /// The canvas size and anchor point are the same for each frame, so movement within a clip
    /// stays visible along the strip.
    /// </summary>
    private static Canvas Frame(RigDefinition rig, Func<string, SpriteImage?> sprites, AnimationClipData clip, float t)
    {
        var c = new Canvas(64, 64);
        RigPoser.Draw(c, 32, 40, rig, sprites, clip, t);
        return c;
    }

    /// <summary>The sprite the clip shows at time t on the first part it swaps sprites on.</summary>
    private static Canvas ObjectFrame(AnimationClipData clip, float t, Func<string, SpriteImage?> sprites)
    {
        var name = PartCurves.Sample(clip.Curves.Values.First(pc => pc.Sprite.Count > 0).Sprite, t, "");
        // An unknown sprite leaves a small blank frame, so the strip keeps its number of frames.
        return sprites(name)?.Image ?? new Canvas(8, 8);
    }

    /// <summary>The clip's frames side by side, sampled evenly over its length.</summary>
    private static Canvas ClipStrip(AnimationClipData clip, Func<float, Canvas> frame, int scale)
    {
        var frames = new List<Canvas>();
        for (var i = 0; i < FramesPerClip; i++)
        {
            // A looping clip's end is its start again, so it is left out: a length of 0.6 gives 0,
            // 0.1 up to 0.5. Other clips are sampled to the very end: 0, 0.12 up to 0.6.
            var t = clip.Loop ? clip.Length * i / FramesPerClip : clip.Length * i / (FramesPerClip - 1);
            frames.Add(frame(t));
        }
        var w = frames.Max(f => f.Width);
        var h = frames.Max(f => f.Height);
        var strip = new Canvas((w + 2) * frames.Count, h);
        for (var i = 0; i < frames.Count; i++)
        {
            strip.FillRect(i * (w + 2) + w, 0, 1, h, CheckerB);
            // Frames are centred across their slot and share a bottom edge, so sprites of
            // different heights stand on one line.
            strip.Draw(frames[i], i * (w + 2) + (w - frames[i].Width) / 2, h - frames[i].Height);
        }
        return strip.Upscale(scale);
    }

    private static Canvas Layout(List<Item> items)
    {
        var placed = new List<(Item Item, int X, int Y, int W)>();
        int x = Gap, y = Gap, row = 0;
        foreach (var it in items)
        {
            if (it.IsHeader)
            {
                // Closes the open row only if it holds an image; straight after another header
                // there is nothing to close.
                if (x > Gap) { y += row + Gap; x = Gap; row = 0; }
                y += 6;
                placed.Add((it, x, y, SheetWidth));
                y += PixelFont.GlyphHeight * 2 + Gap;
                continue;
            }
            var img = it.Image!;
            // A long name can widen a small image's slot to at most 150 pixels; the rest of the
            // name is cut when drawn.
            var labelW = Math.Min(PixelFont.Measure(it.Text), 150);
            var w = Math.Max(img.Width, labelW);
            var h = img.Height + PixelFont.GlyphHeight + 4;
            // The second test keeps an item wider than the sheet from leaving an empty row: it
            // starts at the left edge, and the next item wraps.
            if (x + w > SheetWidth - Gap && x > Gap) { y += row + Gap; x = Gap; row = 0; }
            placed.Add((it, x, y, w));
            x += w + Gap * 2;
            row = Math.Max(row, h);
        }
        // The last row has not been added to y yet. With no items this is 6 + 0 + 6 = 12, which
        // the next line raises to 16.
        var height = y + row + Gap;
        var sheet = new Canvas(SheetWidth, Math.Max(height, 16));
        sheet.Fill(Background);
        foreach (var (it, px, py, w) in placed)
        {
            if (it.IsHeader)
            {
                sheet.FillRect(0, py - 4, SheetWidth, PixelFont.GlyphHeight * 2 + 8, Rgba.Hex("2e2b3d"));
                PixelFont.Draw(sheet, it.Text, px, py, Header, 2);
                continue;
            }
            var img = it.Image!;
            // The checker squares are 8 pixels wide and counted from the image's own corner, so
            // the pattern does not depend on where the item lands.
            for (var j = 0; j < img.Height; j++)
                for (var i = 0; i < img.Width; i++)
                    sheet.Set(px + i, py + j, ((i / 8 + j / 8) % 2 == 0 ? CheckerA : CheckerB).Under(img.Get(i, j)));
            var text = it.Text;
            var maxChars = Math.Max(1, (w + 1) / PixelFont.Advance);
            if (text.Length > maxChars) text = text[..maxChars];
            PixelFont.Draw(sheet, text, px, py + img.Height + 3, Label);
        }
        return sheet;
    }
}
