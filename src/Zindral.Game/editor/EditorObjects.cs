using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>
/// The objects drawn in the editor, by cell and by tag: the stamp and the ghost carry tags too, so
/// the editor asks this list rather than the scene which objects stand in the level.
/// </summary>
public sealed class EditorObjects
{
    private readonly List<PlacedObject> all = new();
    private readonly Dictionary<CellPoint, List<PlacedObject>> byCell = new();
    private readonly Dictionary<string, int> tagCounts = new(StringComparer.Ordinal);

    public int Count => all.Count;

    public IReadOnlyList<PlacedObject> All => all;

    public void Add(PlacedObject placed, CellPoint cell)
    {
        placed.cell = cell;
        placed.index = all.Count;
        all.Add(placed);
        CellList(cell).Add(placed);
        tagCounts[placed.Tag] = tagCounts.GetValueOrDefault(placed.Tag) + 1;
    }

    public void Move(PlacedObject placed, CellPoint cell)
    {
        if (placed.cell == cell) return;
        RemoveFromCell(placed);
        placed.cell = cell;
        CellList(cell).Add(placed);
    }

    public void Remove(PlacedObject placed)
    {
        if (placed.index < 0) return;
        var last = all[^1];
        all[placed.index] = last;
        last.index = placed.index;
        all.RemoveAt(all.Count - 1);
        placed.index = -1;
        RemoveFromCell(placed);
        var left = tagCounts.GetValueOrDefault(placed.Tag) - 1;
        if (left > 0) tagCounts[placed.Tag] = left;
        else tagCounts.Remove(placed.Tag);
    }

    /// <summary>The objects standing in a cell (empty when none).</summary>
    public IReadOnlyList<PlacedObject> At(CellPoint cell) => byCell.TryGetValue(cell, out var list) ? list : Array.Empty<PlacedObject>();

    public bool HasTag(string tag) => tagCounts.ContainsKey(tag);

    /// <summary>The first placed object with the tag, in drawing order, or null.</summary>
    public PlacedObject? FindWithTag(string tag)
    {
        if (!tagCounts.ContainsKey(tag)) return null;
        foreach (var placed in all)
            if (placed.CompareTag(tag)) return placed;
        return null;
    }

    private List<PlacedObject> CellList(CellPoint cell)
    {
        if (!byCell.TryGetValue(cell, out var list)) byCell[cell] = list = new List<PlacedObject>(1);
        return list;
    }

    private void RemoveFromCell(PlacedObject placed)
    {
        if (!byCell.TryGetValue(placed.cell, out var list)) return;
        list.Remove(placed);
        if (list.Count == 0) byCell.Remove(placed.cell);
    }
}
