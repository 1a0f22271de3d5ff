using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>
/// Undo and redo of the level data. Every change to a cell is kept as the cell's state before and
/// after it: its place in the map's insertion order, its contents object and the very records its
/// list held, so that undoing restores the shared records and the file order exactly. Changes made
/// during one stroke or one button press form one step; at most <see cref="Depth"/> steps are kept.
/// </summary>
public sealed class EditorHistory
{
    public const int Depth = 500;

    /// <summary>One cell at one moment: absent (no contents), or its contents, records and index.</summary>
    public readonly record struct CellState(int Index, ObjectData? Data, ObjectIDs[]? Records);

    private readonly record struct CellChange(CellPoint Cell, CellState Before, CellState After);

    private readonly LinkedList<List<CellChange>> undo = new();
    private readonly Stack<List<CellChange>> redo = new();
    private List<CellChange> pending = new();

    public int UndoCount => undo.Count + (pending.Count > 0 ? 1 : 0);
    public int RedoCount => redo.Count;

    public static CellState Capture(LevelData level, CellPoint cell)
    {
        var index = level.IndexOf(cell);
        if (index < 0) return new CellState(-1, null, null);
        var data = level.GetAt(index).Value;
        return new CellState(index, data, data.identifiersList.ToArray());
    }

    /// <summary>Notes that <paramref name="cell"/> changed from <paramref name="before"/> to what it holds now.</summary>
    public void Record(LevelData level, CellPoint cell, CellState before)
    {
        pending.Add(new CellChange(cell, before, Capture(level, cell)));
        redo.Clear();
    }

    /// <summary>Ends the step under way (a stroke, a button press); nothing happens when it changed nothing.</summary>
    public void Commit()
    {
        if (pending.Count == 0) return;
        undo.AddLast(pending);
        if (undo.Count > Depth) undo.RemoveFirst();
        pending = new List<CellChange>();
    }

    /// <summary>Undoes the last step; the cells it touched go to <paramref name="touched"/>. False when there is none.</summary>
    public bool Undo(LevelData level, ICollection<CellPoint> touched)
    {
        Commit();
        if (undo.Last is not { } node) return false;
        undo.RemoveLast();
        var step = node.Value;
        for (var i = step.Count - 1; i >= 0; i--)
        {
            Restore(level, step[i].Cell, step[i].Before);
            touched.Add(step[i].Cell);
        }
        redo.Push(step);
        return true;
    }

    /// <summary>Does the last undone step again. False when there is none.</summary>
    public bool Redo(LevelData level, ICollection<CellPoint> touched)
    {
        Commit();
        if (!redo.TryPop(out var step)) return false;
        foreach (var change in step)
        {
            Restore(level, change.Cell, change.After);
            touched.Add(change.Cell);
        }
        undo.AddLast(step);
        return true;
    }

    public void Clear()
    {
        undo.Clear();
        redo.Clear();
        pending = new List<CellChange>();
    }

    private static void Restore(LevelData level, CellPoint cell, CellState state)
    {
        var index = level.IndexOf(cell);
        if (state.Data == null)
        {
            if (index >= 0) level.RemoveAt(index);
            return;
        }
        var list = state.Data.identifiersList;
        list.Clear();
        list.AddRange(state.Records!);
        if (index == state.Index && ReferenceEquals(level.GetAt(index).Value, state.Data)) return;
        if (index >= 0) level.RemoveAt(index);
        level.Insert(Math.Min(state.Index, level.Count), cell, state.Data);
    }
}
