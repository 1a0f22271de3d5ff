/*
 * Checks that the shipped catalog keeps the positions, names, parameters and pictures that levels,
 * the network and the palette count on. All flattens a container into templates with their
 * indices, and the tests filter that sequence or compare two of them. The loaded content comes
 * from a class fixture that the tests share, so a test must read it and not change it.
 */
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Level;

public sealed class CatalogTests(ShippedContent shipped) : IClassFixture<ShippedContent>
{
    private CatalogContent Catalog => shipped.Catalog;

    /// <summary>
    /// Goes through categories, then themes, then prefabs, in list order. Two containers of the
    /// same shape therefore give sequences that can be compared position by position.
    /// </summary>
    private static IEnumerable<(int C, int T, int P, ObjectTemplate Tpl)> All(ObjectContainer container)
    {
        for (var c = 0; c < container.objectCategories.Count; c++)
            for (var t = 0; t < container.objectCategories[c].themes.Count; t++)
                for (var p = 0; p < container.objectCategories[c].themes[t].prefabs.Count; p++)
                    yield return (c, t, p, container.objectCategories[c].themes[t].prefabs[p]);
    }

    [Fact]
    public void FixedPositionsHold()
    {
        var cats = Catalog.Default.objectCategories;
        Assert.All(All(Catalog.Default).Where(x => x.C == ObjectContainer.BlocksCategory), x => Assert.Equal("Block", x.Tpl.kind));
        var backdrops = All(Catalog.Default).Where(x => x.C == ObjectContainer.BackgroundCategory).ToList();
        Assert.All(backdrops, x => Assert.Equal("Backdrop", x.Tpl.kind));
        // The first backdrop is the tiled one and names no picture, which is why the atlas check
        // after this skips one entry. Putting a picture first would break both lines.
        Assert.Equal("", backdrops[0].Tpl.backdrop);
        Assert.All(backdrops.Skip(1), x => Assert.True(shipped.Atlas.Contains(x.Tpl.backdrop)));
        Assert.True(backdrops.Count >= 4, "a tiled backdrop and at least three pictures");

        var mp = Catalog.Multiplayer.objectCategories;
        Assert.All(mp[0].themes[0].prefabs, skin => Assert.Equal("Player", skin.tag));
        Assert.True(mp[0].themes[0].prefabs.Count >= 4, "at least four player skins");
        var networked = mp.Where(c => c.name is CatalogLoader.CharactersCategory or CatalogLoader.EnemiesCategory).ToList();
        Assert.Equal(2, networked.Count);
        // Names are gathered over both categories before counting, so a character and an enemy may
        // not share a name either.
        var names = networked.SelectMany(c => c.themes).SelectMany(t => t.prefabs).Select(p => p.name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(cats.Count, mp.Count);
    }

    [Fact]
    public void MultiplayerCatalogMatchesTheDefaultIndexForIndex()
    {
        // A level record points to a template by its indices, so the same record has to reach the
        // matching template in both catalogs. Inserting or moving a prefab in one of them alone
        // would break this.
        var d = All(Catalog.Default).ToList();
        var m = All(Catalog.Multiplayer).ToList();
        Assert.Equal(d.Count, m.Count);
        for (var i = 0; i < d.Count; i++)
        {
            Assert.Equal((d[i].C, d[i].T, d[i].P), (m[i].C, m[i].T, m[i].P));
            Assert.Equal(d[i].Tpl.tag, m[i].Tpl.tag);
            Assert.Equal(d[i].Tpl.kind, m[i].Tpl.kind);
        }
        // The same position is networked in one catalog and not in the other, so the two cannot
        // share these template objects.
        Assert.All(m.Where(x => x.Tpl.tag is "Player" or "Enemy"), x => Assert.True(x.Tpl.networked));
        Assert.All(d.Where(x => x.Tpl.tag is "Player" or "Enemy"), x => Assert.False(x.Tpl.networked));
    }

    [Fact]
    public void TunableEnemiesStartWithScaleHealthAttackAndSpeed()
    {
        var enemies = All(Catalog.Default).Where(x => x.Tpl.tag == "Enemy").ToList();
        Assert.NotEmpty(enemies);
        // Enemies without customizable values have nothing to tune and are passed over.
        foreach (var (_, _, _, e) in enemies.Where(x => x.Tpl.customizable != null))
        {
            var values = e.customizable!.customValues;
            // The values are used by position: 0 is the scale, 1 the health, 2 the attack and 3
            // the speed. Take(4) allows an enemy further parameters, as long as they come after
            // these.
            Assert.Equal(CatalogLoader.EnemyParameterNames, values.Take(4).Select(v => v.name));
            Assert.Equal(e.scale.X, values[0].defaultValue);
            Assert.Equal(e.character!.maxHealth, values[1].defaultValue);
            Assert.Equal(e.character.attackPower, values[2].defaultValue);
            Assert.Equal(e.character.runSpeed, values[3].defaultValue);
        }
    }

    [Fact]
    public void EveryObjectKindOfTheGameHasATemplate()
    {
        var all = All(Catalog.Default).Select(x => x.Tpl).ToList();
        foreach (var kind in CatalogLoader.Kinds) Assert.Contains(all, t => t.kind == kind);
        foreach (var type in new[] { "Static", "Flamer", "Laser", "Fireball" }) Assert.Contains(all, t => t.obstacle?.type == type);
        // Breakables flagged as chests are left out, so a wooden chest cannot make up for a
        // missing plain wooden object.
        foreach (var m in new[] { "Glass", "Wood", "Metal", "Explodable" }) Assert.Contains(all, t => t.breakable is { isChest: false } b && b.surfMaterial == m);
        foreach (var p in new[] { "Key", "Diamond", "Potion", "Poison" }) Assert.Contains(all, t => t.pickup?.type == p);
        foreach (var a in new[] { "Melee", "Shootable", "Throwable" }) Assert.Contains(all, t => t.enemyAI?.type == a && t.behaviour == "EnemyAI");
        foreach (var tag in new[] { "Coin", "Chest", "Finish", "Ladder", "Water", "Jump" }) Assert.Contains(all, t => t.tag == tag);
        Assert.Contains(all, t => t.behaviour == "CharacterInputSimpleAI");
        Assert.Contains(all, t => t.colliders.Exists(c => c.name == "ice"));
        Assert.Contains(all, t => t.colliders.Exists(c => c.oneWay));
        Assert.Contains(all, t => t.character?.effect == "lightning");
        // Collects the projectile names from three slots of every character. The thrown projectile
        // looked for below must be defined in the catalog and also be used by one of these
        // characters.
        var projectiles = all.Select(t => t.character).Where(c => c != null).SelectMany(c => new[] { c!.castProjectile, c.throwMainProjectile, c.throwOffProjectile }).ToHashSet();
        Assert.Contains("arrow", projectiles);
        Assert.Contains("bolt", projectiles);
        Assert.Contains(Catalog.Projectiles.Values, p => p.kind == "ThrownProjectile" && projectiles.Contains(p.name));
        Assert.Contains(Catalog.Particles.Values, p => p.collides && p.damage > 0);
    }

    [Fact]
    public void EveryPaletteButtonHasAPicture()
    {
        Assert.All(Catalog.CategoryIcons, icon => Assert.True(shipped.Atlas.Contains(icon)));
        Assert.All(Catalog.ThemeIcons.SelectMany(t => t), icon => Assert.True(shipped.Atlas.Contains(icon)));
        // The palette shows a template's own sprite, else its editor picture.
        foreach (var (_, _, _, t) in All(Catalog.Default))
        {
            // The ?? belongs to the second branch only. A template with neither a sprite nor
            // metadata yields an empty name instead of a null reference, and the atlas lookup then
            // decides.
            var picture = t.sprite.Length > 0 ? t.sprite : t.metaData?.editorSprite ?? "";
            Assert.True(shipped.Atlas.Contains(picture), $"{t.name} has no picture for the palette");
        }
    }

    [Fact]
    public void RecordsFindTheirTemplateOnlyInsideTheCatalog()
    {
        var cats = Catalog.Default.objectCategories;
        // ObjectIDs takes category, prefab, theme, while All yields category, theme, prefab. The
        // calls below show it: the theme count goes in as the third argument and the prefab count
        // as the second.
        Assert.NotNull(Catalog.Default.Find(new ObjectIDs(1, 0, 0)));
        // A count used as an index is the first position past the end. Each of the three calls
        // oversteps one index and keeps the others valid, so a missing bounds check shows up on
        // its own.
        Assert.Null(Catalog.Default.Find(new ObjectIDs(cats.Count, 0, 0)));
        Assert.Null(Catalog.Default.Find(new ObjectIDs(1, 0, cats[1].themes.Count)));
        Assert.Null(Catalog.Default.Find(new ObjectIDs(1, cats[1].themes[0].prefabs.Count, 0)));
    }
}
