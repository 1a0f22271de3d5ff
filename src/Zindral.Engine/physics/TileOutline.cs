using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zindral.Engine;

/// <summary>
/// The outlines of a set of unit grid cells (cell (x, y) covers x ± 0.5, y ± 0.5): closed loops with
/// the solid on their left (outer outlines counter-clockwise, holes clockwise), straight runs merged
/// into single edges. Where a hole touches the outside (or another hole) at a corner, each empty
/// region keeps its own simple loop.
/// </summary>
internal static class TileOutline
{
    // Directions of boundary edges: +x, +y, -x, -y; "right of d" is (d + 3) % 4.
    private static readonly (int X, int Y)[] steps = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    /// <summary>Adds one list of world points per loop to <paramref name="loops"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Trace(IReadOnlyCollection<(int X, int Y)> cells, Func<int, int, bool> isSolid, List<List<Vector2>> loops)
    {
        // Edges start at cell corners; corner (i, j) is the world point (i - 0.5, j - 0.5).
        // Sized up front: a full level's main island has thousands of edges.
        var edges = new HashSet<(int X, int Y, int Dir)>(cells.Count);
        foreach (var (x, y) in cells)
        {
            if (!isSolid(x, y - 1)) edges.Add((x, y, 0));
            if (!isSolid(x + 1, y)) edges.Add((x + 1, y, 1));
            if (!isSolid(x, y + 1)) edges.Add((x + 1, y + 1, 2));
            if (!isSolid(x - 1, y)) edges.Add((x, y + 1, 3));
        }

        var visited = new HashSet<(int X, int Y, int Dir)>(edges.Count);
        var corners = new List<(int X, int Y, int Dir)>();
        foreach (var first in edges)
        {
            if (visited.Contains(first)) continue;
            corners.Clear();
            var e = first;
            do
            {
                visited.Add(e);
                corners.Add(e);
                e = Next(e, edges);
            } while (e != first);
            loops.Add(Simplify(corners));
        }
    }

    /// <summary>The edge after <paramref name="e"/>: at a corner where cells meet only diagonally, turning right first keeps each loop around its own empty region.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (int X, int Y, int Dir) Next((int X, int Y, int Dir) e, HashSet<(int X, int Y, int Dir)> edges)
    {
        var end = (X: e.X + steps[e.Dir].X, Y: e.Y + steps[e.Dir].Y);
        foreach (var turn in (ReadOnlySpan<int>)[3, 0, 1])
        {
            var candidate = (end.X, end.Y, (e.Dir + turn) & 3);
            if (edges.Contains(candidate)) return candidate;
        }
        throw new InvalidOperationException($"tile outline is open at corner {end}");
    }

    /// <summary>Keeps only the corners where the direction changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Vector2> Simplify(List<(int X, int Y, int Dir)> edges)
    {
        var points = new List<Vector2>();
        for (var i = 0; i < edges.Count; i++)
        {
            var previous = edges[(i + edges.Count - 1) % edges.Count];
            if (previous.Dir != edges[i].Dir) points.Add(new Vector2(edges[i].X - 0.5f, edges[i].Y - 0.5f));
        }
        return points;
    }
}
