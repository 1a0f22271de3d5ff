/*
 * Checks the rules for placing, stacking, replacing and erasing objects in both game types. Each
 * test sends `EditorRig` text commands that pick a category, theme and object and then press or
 * drag over cells, and afterwards reads the level data, the placed scene objects or both. The two
 * must agree after each edit. Unless the settings say otherwise, a player already stands at (2,
 * 1), and several expectations depend on it.
 */
using Zindral.Game.Editor;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Editor;

public class EditorDrawingTests
{
    private static EditorSceneSettings Settings(LevelEditor.GameType type) => new() { GameType = type };

    [Theory]
    [InlineData(LevelEditor.GameType.SideScroller)]
    [InlineData(LevelEditor.GameType.TopDown)]
    public void DraggingOverTheSameCellsAgainWithOneSelectionAddsNothing(LevelEditor.GameType type)
    {
        using var rig = new EditorRig(Settings(type));
        rig.Run("category 1", "object 0", "drag 3 0 8 0");
        var count = rig.Level.Count;
        // Cells 3 to 8 hold the block already, so neither the drag back nor the single press may
        // add a cell or a second record.
        rig.Run("drag 8 0 3 0", "press 5 0");

        Assert.Equal(count, rig.Level.Count);
        Assert.Single(rig.Cell(5, 0));
        // Every cell drawn with one selection holds the very record of the palette button.
        var shared = rig.Level[new CellPoint(3, 0)].identifiersList[0];
        for (var x = 4; x <= 8; x++) Assert.Same(shared, rig.Level[new CellPoint(x, 0)].identifiersList[0]);
    }

    [Fact]
    public void SideScrollerRefusesATakenCellSilentlyAndAnOverlapWithCantPlace()
    {
        using var rig = new EditorRig(Settings(LevelEditor.GameType.SideScroller));
        rig.Run("category 3", "theme 2", "object 0", "press 6 1"); // the exit door is two cells high
        rig.Run("category 1", "object 0");

        // The pressed cell itself is taken, which gives no message. Cell (6, 2) has no record of
        // its own but is covered by the upper half of the door, so there the player is told.
        Assert.Null(rig.Notice("press 6 1"));
        Assert.Equal([EditorRig.Triple("Exit Door")], rig.Cell(6, 1));
        Assert.Equal("Can't place it here", rig.Notice("press 6 2"));
        Assert.Empty(rig.Cell(6, 2));
        // Touching is not overlapping: the cells beside and below the door take blocks.
        Assert.Null(rig.Notice("press 7 1"));
        Assert.Null(rig.Notice("press 6 0"));
        Assert.Equal([EditorRig.Triple("Grass Block")], rig.Cell(7, 1));
    }

    [Fact]
    public void TopDownStacksKindsInACellAndErasingTakesOnlyTheTouchedKind()
    {
        // Without preloaded objects the level can become completely empty, which the last two
        // asserts need.
        using var rig = new EditorRig(Settings(LevelEditor.GameType.TopDown) with { PreloadedObjects = [] });
        // The coin is pressed twice, yet the cell ends with two records, not three: a kind already
        // in the cell is not stacked again.
        rig.Run("category 1", "object 0", "press 4 4", "category 3", "theme 0", "object 0", "press 4 4", "press 4 4");
        Assert.Equal([EditorRig.Triple("Grass Block"), EditorRig.Triple("Coin")], rig.Cell(4, 4));

        rig.Run("tool erase", "press 4 4"); // the coin is drawn last, on top
        Assert.Equal([EditorRig.Triple("Grass Block")], rig.Cell(4, 4));
        rig.Run("press 4 4");
        // Erasing the last record removes the cell's entry too, so no empty list stays behind in
        // the level.
        Assert.False(rig.Level.ContainsKey(new CellPoint(4, 4)));
        Assert.Equal(0, rig.Editor.placedObjects.Count);
    }

    [Fact]
    public void ErasingActsOnThePressOnlySoADragErasesOneObject()
    {
        using var rig = new EditorRig(Settings(LevelEditor.GameType.SideScroller));
        // The erasing drag starts on cell 2 and passes over 3 to 6, which must keep their blocks.
        rig.Run("category 1", "object 0", "drag 2 0 6 0", "tool erase", "drag 2 0 6 0");

        Assert.Empty(rig.Cell(2, 0));
        for (var x = 3; x <= 6; x++) Assert.NotEmpty(rig.Cell(x, 0));
    }

    [Theory]
    [InlineData(LevelEditor.GameType.SideScroller)]
    [InlineData(LevelEditor.GameType.TopDown)]
    public void DrawingALimitedObjectMovesThePlacedOne(LevelEditor.GameType type)
    {
        using var rig = new EditorRig(Settings(type));
        // In the top-down game a coin is first stacked on the player's starting cell, to show that
        // moving the player takes only the player's record with it.
        if (type == LevelEditor.GameType.TopDown) rig.Run("category 3", "theme 0", "object 0", "press 2 1");
        rig.Run("category 0", "object 0", "press 9 1");

        Assert.Equal([EditorRig.Triple("Knight")], rig.Cell(9, 1));
        // The player may exist only once, so drawing at (9, 1) must take it away from (2, 1).
        Assert.Equal(1, rig.CountPlaced("Player"));
        var old = rig.Cell(2, 1);
        if (type == LevelEditor.GameType.TopDown) Assert.Equal([EditorRig.Triple("Coin")], old); // the coin stays in the old cell
        else Assert.Empty(old);
        var player = rig.Editor.placedObjects.FindWithTag("Player")!;
        Assert.Equal(9f, player.Transform.Position.X);
    }

    [Fact]
    public void ChoosingAnotherVariantOfALimitedObjectReplacesItWhereItStands()
    {
        using var rig = new EditorRig();
        // Choosing the variant is enough: no cell is pressed, and the player at (2, 1) changes at
        // once.
        rig.Run("category 0", "object 1");

        Assert.Equal([EditorRig.Triple("Ranger")], rig.Cell(2, 1));
        Assert.Equal(1, rig.CountPlaced("Player"));
        Assert.Equal("Ranger", rig.Editor.placedObjects.FindWithTag("Player")!.SceneObject.Name);
    }

    [Fact]
    public void CoinsAreCentredOtherObjectsStandOnTheLowerEdgeAndParametersScaleUniformly()
    {
        using var rig = new EditorRig(new EditorSceneSettings { PreloadedObjects = [] });
        rig.Run("category 3", "theme 0", "object 0", "press 3 3", "category 3", "theme 2", "object 0", "press 6 1",
            "category 2", "theme 0", "object 1", "setting 0 1.5", "press 10 1");

        var placed = rig.Editor.placedObjects.All;
        var coin = placed.Single(p => p.CompareTag("Coin"));
        var door = placed.Single(p => p.CompareTag("Finish"));
        var orc = placed.Single(p => p.CompareTag("Enemy"));
        Assert.Equal(new System.Numerics.Vector2(3f, 3f), coin.Transform.Position);
        // Row 1 reaches from 0.5 to 1.5, so an object standing on its lower edge has its collider
        // begin at 0.5. The last argument compares to three decimals.
        Assert.Equal(0.5f, door.GetComponent<Zindral.Engine.BoxCollider2D>()!.Bounds.Min.Y, 3);
        Assert.Equal(new System.Numerics.Vector2(1.5f, 1.5f), orc.Transform.LocalScale);
        // The orc is 1.5 times as large and still begins at 0.5, so its position must allow for
        // the scale or it would sink into the row below.
        Assert.Equal(0.5f, orc.GetComponent<Zindral.Engine.BoxCollider2D>()!.Bounds.Min.Y, 3);
        // Only the first parameter was changed; the other three keep the values they had.
        Assert.Equal([1.5f, 120f, 25f, 180f], rig.Level[new CellPoint(10, 1)].identifiersList[0].customParameters!);
    }

    /// <summary>
    /// Rounding halves away from zero would give 3 for 2.5 and -1 for -0.5, so these rows would
    /// catch a change of rounding mode.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.49f, 2)]
    public void PointsGoToTheNearestCellATieToTheEvenOne(float value, int cell) => Assert.Equal(cell, LevelEditor.Nearest(value));
}
