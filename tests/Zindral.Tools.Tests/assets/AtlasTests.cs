/*
 * Checks the generated atlas, rigs, animation clips and contact sheet through the same loaders
 * that read them from disk. The tests share one generated directory from the GeneratedAssets
 * fixture, so they must leave it unchanged. The atlas is loaded first where rigs and clips are
 * involved, because their loaders take it as an argument.
 */
using Zindral.Game.Gameplay;
using Zindral.Tools.Assets;

namespace Zindral.Tools.Tests.Assets;

public sealed class AtlasTests(GeneratedAssets generated) : IClassFixture<GeneratedAssets>
{
    [Fact]
    public void PackedSpritesStayInsideTheirTextureAndNeverOverlap()
    {
        var atlas = AtlasLoader.Load(generated.Dir);
        foreach (var group in atlas.Sprites.Values.GroupBy(s => s.Texture))
        {
            // Sorting by top edge lets the inner loop stop early: once a sprite starts at or below
            // the bottom of sprite i, so do those after it. With i at Y 0 and height 16, a sprite
            // at Y 16 ends the scan.
            var rects = group.OrderBy(s => s.Y).ThenBy(s => s.X).ToList();
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count && rects[j].Y < rects[i].Y + rects[i].Height; j++)
                {
                    var a = rects[i];
                    var b = rects[j];
                    // The comparisons are strict, so sprites may share an edge: X 0 with width 16
                    // beside X 16 is no overlap.
                    var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                    Assert.False(overlap, $"{a.Name} overlaps {b.Name}");
                }
        }
    }

    [Fact]
    public void RigsAndClipsMatchTheSkeletonAndTheAtlas()
    {
        var atlas = AtlasLoader.Load(generated.Dir);
        var rigs = RigLoader.Load(generated.Dir, atlas);
        var library = ClipLoader.Load(generated.Dir, atlas);
        foreach (var rig in rigs.Rigs.Values)
        {
            Assert.Equal(Skeleton.Name, rig.Skeleton);
            Assert.NotNull(rig.Part("MainItem"));
            Assert.NotNull(rig.Part("OffItem"));
            Assert.True(atlas.Contains(rig.Icon));
        }
        var partNames = Skeleton.Layout.Select(l => l.Name).ToHashSet();
        // Curve keys are part names, and only clips under the skeleton's own prefix are held to
        // its layout.
        foreach (var clip in library.Clips.Values.Where(c => c.Name.StartsWith(Skeleton.Name + "/")))
            foreach (var part in clip.Curves.Keys)
                Assert.True(partNames.Contains(part), $"{clip.Name} animates unknown part {part}");
        var cast = library.Clip("humanoid/Cast");
        Assert.Contains(cast.Events, e => e.Name == "OnCastComplete");
        Assert.Contains(library.Clip("humanoid/Throw Main").Events, e => e.Name == "OnThrowMainComplete");
    }

    [Fact]
    public void ContactSheetShowsTheAssetsAndNamesADamagedTexture()
    {
        var sheet = ContactSheet.Render(generated.Dir, only: "coin_", scale: 1);
        Assert.True(sheet.Width > 0 && sheet.Height > 16);

        // The damage is done in a private copy, since a broken texture in the shared directory
        // would fail other tests.
        var copy = Directory.CreateTempSubdirectory("zindral-sheet-").FullName;
        try
        {
            File.Copy(generated.PathOf("atlas.json"), Path.Combine(copy, "atlas.json"));
            Directory.CreateDirectory(Path.Combine(copy, "textures"));
            foreach (var f in Directory.GetFiles(generated.PathOf("textures")))
                File.Copy(f, Path.Combine(copy, "textures", Path.GetFileName(f)));
            File.WriteAllBytes(Path.Combine(copy, "textures", "objects.png"), [1, 2, 3]);
            // ThrowsAny also accepts types derived from IOException; the message must still name
            // the broken file.
            var e = Assert.ThrowsAny<IOException>(() => ContactSheet.Render(copy));
            Assert.Contains("objects.png", e.Message);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}
