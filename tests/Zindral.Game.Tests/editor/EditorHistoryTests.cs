/*
 * Checks that undo and redo bring back the level data exactly: the same cells in the same order,
 * holding the same record objects. The main test takes a snapshot after each change, walks back
 * through the snapshots with undo and forward again with redo, and compares at each stop.
 * `Snapshot` copies the lists but not the records, so later edits cannot alter a snapshot while
 * identity can still be checked. The other tests cover a long history, the loss of redo after a
 * new change and the keyboard shortcuts.
 */
using Zindral.Engine;
using Zindral.Game.Editor;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Editor;

public class EditorHistoryTests
{
    /// <summary>The level data as it stands: cells in order, each with its very records.</summary>
    private static List<(CellPoint Cell, ObjectIDs[] Records)> Snapshot(LevelData level) =>
        level.Select(e => (e.Key, e.Value.identifiersList.ToArray())).ToList();

    private static void AssertSame(List<(CellPoint Cell, ObjectIDs[] Records)> expected, LevelData level)
    {
        var actual = Snapshot(level);
        // The cells are compared as sequences, so a cell restored at another place in the order
        // fails as well.
        Assert.Equal(expected.Select(e => e.Cell), actual.Select(e => e.Cell));
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Records.Length, actual[i].Records.Length);
            for (var j = 0; j < expected[i].Records.Length; j++) Assert.Same(expected[i].Records[j], actual[i].Records[j]);
        }
    }

    [Theory]
    [InlineData(LevelEditor.GameType.SideScroller)]
    [InlineData(LevelEditor.GameType.TopDown)]
    public void UndoAndRedoRestoreEveryKindOfChangeWithTheVeryRecordsAndTheirOrder(LevelEditor.GameType type)
    {
        using var rig = new EditorRig(new EditorSceneSettings { GameType = type }, levelName: "history");
        // Entry 0 is the level before the first change, so `states[i]` is the level after i
        // changes.
        var states = new List<List<(CellPoint, ObjectIDs[])>> { Snapshot(rig.Level) };
        string[][] changes =
        [
            ["category 1", "object 0", "drag 3 0 9 0"],                    // a stroke
            ["category 3", "theme 0", "object 0", "press 5 0"],            // stacking (top-down) or refused (side-scroller)
            ["category 2", "theme 0", "object 0", "setting 0 2", "press 6 3"], // a record with parameters
            ["category 0", "object 0"],                                    // choosing the placed limited object replaces it
            ["press 8 1"],                                                 // a limited object moves
            ["category 0", "object 2"],                                    // a limited object is replaced in place
            ["category 4", "object 1"],                                    // the background
            ["category 4", "object 4"],                                    // the background again
            ["tool erase", "press 4 0"],                                   // erasing
        ];
        foreach (var change in changes)
        {
            rig.Run(change);
            // The last change leaves the erase tool active. Going back to the draw tool must not
            // count as a step, or the undo loop would be out of line with the snapshots.
            rig.Run("tool draw");
            states.Add(Snapshot(rig.Level));
        }
        Assert.NotEqual(states[^1].Count, states[0].Count);

        for (var i = states.Count - 2; i >= 0; i--)
        {
            // In the side-scroller the coin pressed onto the block at (5, 0) is refused, so two
            // neighbouring snapshots are equal. An undo here would take back the change before it,
            // one step too early.
            if (states[i].Count == states[i + 1].Count && states[i].SequenceEqual(states[i + 1], Same.Instance)) continue; // a refused change is no step
            rig.Run("undo");
            AssertSame(states[i], rig.Level);
        }
        Assert.Equal(1, rig.CountPlaced("Player"));
        // The player went to column 8 and was replaced twice on the way; the undo steps must leave
        // a single one, back in column 2.
        Assert.Equal(2f, rig.Editor.placedObjects.FindWithTag("Player")!.Transform.Position.X);
        Assert.Null(rig.Notice("undo")); // nothing left to undo

        for (var i = 1; i < states.Count; i++)
        {
            // The same refused change is skipped on the way forward, since it left nothing to
            // redo.
            if (states[i].SequenceEqual(states[i - 1], Same.Instance)) continue;
            rig.Run("redo");
            AssertSame(states[i], rig.Level);
        }
        // The objects shown follow the data: one per stored record outside the background cell.
        var records = rig.Level.Where(e => !e.Key.IsBackground).Sum(e => e.Value.identifiersList.Count);
        // Counting the scene objects shows that redo restored them along with the data. The
        // background cell is left out because it has no placed object.
        Assert.Equal(records, rig.Editor.placedObjects.Count);
        // The last player variant chosen was object 2, so redo has to end with that one.
        Assert.Equal("Wizard", rig.Editor.placedObjects.FindWithTag("Player")!.SceneObject.Name);
    }

    [Fact]
    public void AHundredAndFiftyStepsUndoBackToTheStartAndANewChangeDropsTheRedo()
    {
        using var rig = new EditorRig(new EditorSceneSettings { PreloadedObjects = [] }, levelName: "deep");
        rig.Run("category 1", "object 0");
        var presses = new List<string>();
        // The presses fill three rows of 50 different cells: i = 0 gives (0, 0) and i = 149 gives
        // (49, 2). No cell repeats, so each press is a step of its own.
        for (var i = 0; i < 150; i++) presses.Add($"press {i % 50} {i / 50}");
        rig.Run([.. presses]);
        Assert.Equal(150, rig.Level.Count);

        for (var i = 0; i < 150; i++) rig.Editor.Undo();
        Assert.Empty(rig.Level);
        Assert.Equal(0, rig.Editor.placedObjects.Count);

        // Two redo steps bring back two cells and the new press adds a third. The 148 steps still
        // waiting are dropped, so the next redo finds nothing.
        rig.Run("redo", "redo", "press 40 10");
        Assert.Equal(3, rig.Level.Count);
        Assert.Null(rig.Notice("redo"));
    }

    [Fact]
    public void TheUndoAndRedoKeysAreCtrlZCtrlShiftZAndCtrlY()
    {
        using var rig = new EditorRig(levelName: "keys");
        rig.Run("category 1", "object 0", "press 4 0", "press 5 0");
        rig.Keys(Key.LeftControl, Key.Z);
        // The level begins with the player's cell, so the two presses make three cells and each
        // undo takes one away.
        Assert.Equal(2, rig.Level.Count);
        rig.Keys(Key.LeftControl, Key.Z);
        Assert.Single(rig.Level);
        rig.Keys(Key.LeftControl, Key.LeftShift, Key.Z);
        Assert.Equal(2, rig.Level.Count);
        rig.Keys(Key.RightControl, Key.Y);
        Assert.Equal(3, rig.Level.Count);
    }

    /// <summary>
    /// Compares snapshots by the identity of their records. Comparing contents would miss a record
    /// exchanged for an equal one, which is a change that undo has to take back.
    /// </summary>
    private sealed class Same : IEqualityComparer<(CellPoint Cell, ObjectIDs[] Records)>
    {
        public static readonly Same Instance = new();

        /// <summary>
        /// The lengths are checked first because `Zip` stops at the shorter array and would
        /// overlook extra records.
        /// </summary>
        public bool Equals((CellPoint Cell, ObjectIDs[] Records) a, (CellPoint Cell, ObjectIDs[] Records) b) =>
            a.Cell == b.Cell && a.Records.Length == b.Records.Length && a.Records.Zip(b.Records).All(p => ReferenceEquals(p.First, p.Second));

        /// <summary>
        /// The cell alone is enough: entries that are equal have equal cells, so their hash codes
        /// agree too.
        /// </summary>
        public int GetHashCode((CellPoint Cell, ObjectIDs[] Records) e) => e.Cell.GetHashCode();
    }
}
