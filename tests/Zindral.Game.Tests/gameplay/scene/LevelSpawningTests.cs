/*
 * Checks what LevelLoader makes of a level: which objects it spawns, where they stand, what their
 * parameters change and how a bad level ends. Most tests fill a LevelData in memory, and
 * GameSceneRig.Play writes it to a real file and loads it through the game scene, so reading and
 * spawning are both covered. Successful loads are read from the loader's spawnedObjects and flags.
 * Failed ones show as the LoadFailed preference set to 1 and the scene with build index 0, and
 * that change of scene needs one more step after Play.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Gameplay.Scene;

/// <summary>Loading and spawning through the game scene, with the shipped catalog and its templates.</summary>
public class LevelSpawningTests : IDisposable
{
    private readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ASinglePlayerLevelCreatesTheFirstHundredEnemiesInFileOrder()
    {
        var level = GameSceneRig.Floor(0, 110);
        // Adds 101 skeletons, x = 0 to 100, one more than the limit of 100, so the last in file
        // order, at x = 100, has to be the one left out.
        for (var x = 0; x <= 100; x++) level.Add(new CellPoint(x, 5), new ObjectData(GameSceneRig.Ids("Skeleton")));
        rig.Play(level);

        Assert.Equal(100, rig.CountSpawned("Enemy"));
        // Play has already run a frame in which the enemies may have moved a little, so x is
        // rounded back to its cell before the order is compared.
        var xs = rig.Loader.spawnedObjects.Where(o => o.Tag == "Enemy").Select(o => (int)MathF.Round(o.Transform.Position.X)).ToList();
        Assert.Equal(Enumerable.Range(0, 100), xs);
    }

    /// <summary>
    /// An object is raised by half its height less half a cell: 2 / 2 - 0.5 = 0.5 for the door, and
    /// 1 / 2 - 0.5 = 0 for a block.
    /// </summary>
    [Theory]
    [InlineData("Coin", 0f)] // a pickup stays centred in its cell
    [InlineData("Key", 0f)]
    [InlineData("Grass Block", 0f)] // one cell high: already on its cell's lower edge
    [InlineData("Exit Door", 0.5f)] // two cells high: raised to stand on the lower edge
    public void ObjectsStandOnTheLowerEdgeOfTheirCellExceptCoinsAndKeys(string name, float raised)
    {
        // The level holds nothing else, not even a floor or a player, so the single spawned object
        // has to be the one under test.
        var level = new LevelData { [new CellPoint(2, 3)] = new ObjectData(GameSceneRig.Ids(name)) };
        rig.Play(level);

        var o = Assert.Single(rig.Loader.spawnedObjects);
        Assert.Equal(new Vector2(2f, 3f + raised), o.Transform.Position);
        Assert.Equal(rig.Loader.zIndex, o.Transform.Z);
    }

    [Fact]
    public void EnemyParametersSetScaleHealthAttackAndSpeedAndRaiseTheEnemy()
    {
        var level = GameSceneRig.Floor(0, 10);
        // The parameters are scale, health, attack and speed in that order. Health and attack lose
        // their fractions, 40.9 becoming 40 and 7.2 becoming 7, while the speed stays 3.5.
        level.Add(new CellPoint(5, 1), new ObjectData(GameSceneRig.Ids("Skeleton", [2f, 40.9f, 7.2f, 3.5f])));
        level.Add(new CellPoint(8, 1), new ObjectData(GameSceneRig.Ids("Orc")));
        rig.Play(level);

        var enemies = rig.Loader.spawnedObjects.Where(o => o.Tag == "Enemy").ToList();
        var tuned = enemies[0].GetComponent<Character>()!;
        // The brain may have turned it already: a turn mirrors the scale's x.
        Assert.Equal(new Vector2(2f, 2f), Vector2.Abs(enemies[0].Transform.LocalScale));
        Assert.Equal((40, 7, 3.5f), (tuned.MaxHealth, tuned.AttackPower, tuned.RunSpeed));
        // Raised by half its new height less half a cell, onto the floor (the first physics step settles it a little).
        Assert.InRange(enemies[0].Transform.Position.Y, 1.49f, 1.52f);
        // Without parameters an enemy keeps its template's values and its cell.
        var orc = GameSceneRig.Catalog.Find(GameSceneRig.Ids("Orc"))!;
        var plain = enemies[1].GetComponent<Character>()!;
        Assert.Equal(Vector2.Abs(orc.scale), Vector2.Abs(enemies[1].Transform.LocalScale));
        Assert.Equal((orc.character!.maxHealth, orc.character.attackPower, orc.character.runSpeed), (plain.MaxHealth, plain.AttackPower, plain.RunSpeed));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "backdrop_castle")]
    [InlineData(99, "")] // not configured: the tiled backdrop stays
    public void TheBackgroundCellChoosesTheBackdrop(int prefabID, string picture)
    {
        var level = GameSceneRig.Floor(0, 5);
        // The backdrop is stored as an ordinary entry under the reserved cell
        // CellPoint.Background, with the picture chosen by the prefab ID. Tiled backdrop and
        // picture exclude each other, so one of the two is enabled in each case.
        level.Add(CellPoint.Background, new ObjectData(new ObjectIDs(ObjectContainer.BackgroundCategory, prefabID, 0)));
        rig.Play(level);

        Assert.True(rig.Loader.levelWasLoaded);
        Assert.Equal(picture.Length > 0, rig.Loader.hasStaticBackground);
        Assert.Equal(picture.Length == 0, rig.Loader.bgTile!.Enabled);
        Assert.Equal(picture.Length > 0, rig.Loader.staticBGImage!.Enabled);
        if (picture.Length > 0) Assert.Equal(picture, rig.Loader.staticBGImage.Sprite!.Name);
    }

    public static TheoryData<int, int, int> ContentTheCatalogLacks()
    {
        // The indices come from the catalog's own counts, so each stays exactly one past the end
        // when content is added. The last row covers the lower bound with -1.
        var categories = GameSceneRig.Catalog.objectCategories;
        var themes = categories[1].themes;
        return new TheoryData<int, int, int>
        {
            { categories.Count, 0, 0 }, // a category of a larger catalog
            { 1, themes.Count, 0 }, // a theme of a larger catalog
            { 1, 0, themes[0].prefabs.Count }, // a template beyond its theme
            { 1, 0, -1 },
        };
    }

    [Theory]
    [MemberData(nameof(ContentTheCatalogLacks))]
    public void ALevelNamingContentTheCatalogLacksFailsBackToTheMenuWithTheFlagSet(int category, int theme, int prefab)
    {
        var level = GameSceneRig.Floor(0, 5);
        // ObjectIDs takes category, prefab, theme, whereas the test data is ordered category,
        // theme, prefab.
        level.Add(new CellPoint(3, 3), new ObjectData(new ObjectIDs(category, prefab, theme)));
        rig.Play(level);
        rig.Host.Step();

        Assert.Equal(1, Prefs.GetInt(PrefsKeys.LoadFailed, 0));
        Assert.Equal(0, rig.Host.Scene.BuildIndex);
    }

    [Fact]
    public void AMissingOrDamagedLevelFileFailsBackToTheMenu()
    {
        // These bytes open like a gzip file but break off within the header, so the failure comes
        // from reading the file and not from its contents.
        File.WriteAllBytes(IOHelper.GetLevelPath("damaged"), [0x1f, 0x8b, 8, 0, 1, 2, 3]);
        rig.PlayNamed("damaged");
        rig.Host.Step();
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.LoadFailed, 0));
        Assert.Equal(0, rig.Host.Scene.BuildIndex);

        // Clears the flag left by the damaged file; otherwise the check after the missing file
        // would pass without a new failure.
        Prefs.SetInt(PrefsKeys.LoadFailed, 0);
        rig.PlayNamed("never written");
        rig.Host.Step();
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.LoadFailed, 0));
    }

    [Fact]
    public void AnEmptyLevelNameLoadsNothingAndStaysInTheGameScene()
    {
        // Sets the preferences by hand because PlayNamed wraps the name in LevelParams JSON, while
        // here the stored parameters themselves are empty.
        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        GamePrefs.SetLevelParams("");
        rig.Host.LoadScene(GameScenes.GameScene);
        // Several steps leave time for a wrongly started return to the menu to happen before the
        // scene name is checked.
        rig.Host.Step(5);

        Assert.Equal(GameScenes.GameScene, rig.Host.Scene.Name);
        Assert.False(rig.Loader.levelWasLoaded);
        Assert.Empty(rig.Loader.spawnedObjects);
        Assert.Null(rig.Controller.player);
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.LoadFailed, 0));
    }

    [Fact]
    public void ALevelWithoutAPlayerLoadsWithNoPlayerSet()
    {
        var level = new LevelData { [new CellPoint(4, 0)] = new ObjectData(GameSceneRig.Ids("Stone Block")) };
        rig.Play(level);
        rig.Host.Step(10);

        Assert.True(rig.Loader.levelWasLoaded);
        Assert.Null(rig.Controller.player);
        Assert.Equal(GameScenes.GameScene, rig.Host.Scene.Name);
    }

    [Fact]
    public void ReplayingALevelReleasesThePreviousGameScene()
    {
        var level = GameSceneRig.Floor(0, 30, (5, 1, "Coin"), (8, 1, "Skeleton"));
        rig.Play(level);
        var (scene, player) = WeakRefsToTheLoadedLevel();

        rig.Play(level);
        rig.Host.Step();
        // A single collection is not enough for objects with finalizers: they survive until their
        // finalizer has run and can be freed only by a later collection.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(scene.IsAlive, "the unloaded game scene is still reachable");
        Assert.False(player.IsAlive, "the unloaded level's player is still reachable");
    }

    // Not inlined, so that no strong reference to the first scene outlives this frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Scene, WeakReference Player) WeakRefsToTheLoadedLevel() =>
        (new WeakReference(rig.Host.Scene), new WeakReference(rig.Player.SceneObject));
}
