/*
 * Summarises a level in one pass over its cells and prints the result as text: Of gathers the
 * counts and bounds, WriteTo writes one line for each.
 */
using Zindral.Game.Level;

namespace Zindral.Tools.Level;

/// <summary>A summary of a level: occupied cells, records, the backdrop choice and the bounds.</summary>
internal sealed record LevelInfo(int Cells, int Records, int ParameterRecords, int? Background, (int minX, int maxX, int minY, int maxY)? Bounds)
{
    public static LevelInfo Of(LevelData level)
    {
        int cells = 0, records = 0, withParameters = 0;
        // Starting from the opposite extremes lets the first grid cell set all four bounds.
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        foreach (var (cell, data) in level)
        {
            // Keys with a negative coordinate are the background cell, not part of the grid.
            if (cell.IsBackground) continue;
            cells++;
            records += data.identifiersList.Count;
            foreach (var ids in data.identifiersList)
                if (ids.customParameters is not null) withParameters++;
            minX = Math.Min(minX, cell.x);
            maxX = Math.Max(maxX, cell.x);
            minY = Math.Min(minY, cell.y);
            maxY = Math.Max(maxY, cell.y);
        }
        // With no grid cells the extremes are still in place, so null is returned instead. Bounds
        // are inclusive: a single cell at (3, 5) gives x 3..3, y 5..5.
        var bounds = cells == 0 ? ((int, int, int, int)?)null : (minX, maxX, minY, maxY);
        return new LevelInfo(cells, records, withParameters, level.BackgroundRecord?.prefabID, bounds);
    }

    public void WriteTo(TextWriter output)
    {
        output.WriteLine($"cells: {Cells}");
        output.WriteLine($"records: {Records}");
        output.WriteLine($"records with parameters: {ParameterRecords}");
        // A recorded prefab of 0 and a missing record both mean the tiled backdrop, but they print
        // differently so the two can be told apart.
        output.WriteLine(Background is { } prefab
            ? $"background: {prefab}{(prefab == 0 ? " (tiled backdrop)" : $" (backdrop image {prefab})")}"
            : "background: none (tiled backdrop)");
        output.WriteLine(Bounds is { } b
            ? $"bounds: x {b.minX}..{b.maxX}, y {b.minY}..{b.maxY}"
            : "bounds: none");
    }
}
