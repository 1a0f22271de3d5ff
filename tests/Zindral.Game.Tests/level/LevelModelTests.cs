/*
 * Covers the in-memory level model without touching a file: cells as dictionary keys, the order of
 * a level's entries, copying of records, the background lookup and the catalog check. The level
 * tests build a LevelData through its indexer and inspect the result, and the last theory builds a
 * small ObjectContainer by hand through Category.
 */
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Level;

public class LevelModelTests
{
    [Fact]
    public void CellsAreKeysByValue()
    {
        var level = new LevelData { [new CellPoint(1, 2)] = new ObjectData() };
        level[new CellPoint(1, 2)] = new ObjectData(new ObjectIDs(1, 0, 0));
        level[new CellPoint(2, 1)] = new ObjectData();
        // The second assignment hits the key of the first although it uses a new CellPoint, and
        // (2, 1) stays distinct from (1, 2).
        Assert.Equal(2, level.Count);
        Assert.Single(level[new CellPoint(1, 2)].identifiersList);
    }

    [Fact]
    public void LevelKeepsInsertionOrderAcrossRemovalsAndReplacements()
    {
        var level = new LevelData();
        foreach (var x in new[] { 5, 1, 9, 3 }) level[new CellPoint(x, 0)] = new ObjectData();
        level.Remove(new CellPoint(1, 0));
        level[new CellPoint(9, 0)] = new ObjectData();
        level[new CellPoint(0, 0)] = new ObjectData();
        // Removing 1 leaves 5, 9, 3; replacing 9 keeps its place and 0 goes to the end. A plain
        // Dictionary would reuse the freed slot and give 5, 0, 9, 3.
        Assert.Equal([5, 9, 3, 0], level.Keys.Select(k => k.x));
    }

    [Fact]
    public void DeepCopyOwnsItsParameterArray()
    {
        var source = new ObjectIDs(2, 1, 0, [1f, 2f]);
        var copy = new ObjectIDs(source);
        copy.customParameters![0] = 9f;
        Assert.Equal([1f, 2f], source.customParameters!);
        // A record without parameters must copy as null, not as an empty array, because the two
        // are written differently.
        Assert.Null(new ObjectIDs(new ObjectIDs(1, 1, 1)).customParameters);
    }

    [Fact]
    public void BackgroundRecordComesFromTheBackgroundCell()
    {
        var level = new LevelData { [new CellPoint(0, 0)] = new ObjectData(new ObjectIDs(1, 0, 0)) };
        Assert.Null(level.BackgroundRecord);
        level[CellPoint.Background] = new ObjectData(new ObjectIDs(4, 3, 0));
        Assert.Equal(3, level.BackgroundRecord!.prefabID);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 0, true)]
    [InlineData(1, 3, true)]
    [InlineData(0, 1, true)]
    [InlineData(-1, 0, true)]
    [InlineData(0, -1, true)]
    public void RecordBeyondTheCatalogIsOutOfDate(int category, int theme, bool outOfDate)
    {
        // Two categories: the first with one theme, the second with three.
        var catalog = new ObjectContainer();
        catalog.objectCategories.Add(Category(1));
        catalog.objectCategories.Add(Category(3));
        // A record is current only if 0 <= category < 2 and theme lies below that category's own
        // theme count, so theme 2 passes in category 1 while theme 1 already fails in category 0.
        Assert.Equal(outOfDate, ObjectContainer.isVersionOutOfDate(catalog, category, theme));
    }

    private static ObjectContainer.ObjectCategory Category(int themes)
    {
        var category = new ObjectContainer.ObjectCategory();
        for (var i = 0; i < themes; i++)
            category.themes.Add(new ObjectContainer.ThemePrefabs { prefabs = { new ObjectTemplate() } });
        return category;
    }
}
