using System.Runtime.CompilerServices;
using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Joins the trigger zones of neighbouring water and ice cells into one box per rectangle. A
/// character crossing from one cell's zone into the next would otherwise leave and enter the water
/// at every seam (a splash each time, the bubbles stopping and starting) and lose its grip on ice.
/// </summary>
public static class ZoneMerger
{
    /// <summary>Names (or tags) of the zones that are joined.</summary>
    private static readonly string[] kinds = ["water", "ice"];

    private readonly record struct Key(string Kind, Vector2 Size, Vector2 Offset);

    /// <summary>Merges the zones of the level's objects; returns how many zone boxes remain switched on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Merge(IReadOnlyList<SceneObject> objects)
    {
        var groups = new Dictionary<Key, Dictionary<(int X, int Y), BoxCollider2D>>();
        var found = new List<BoxCollider2D>();
        foreach (var root in objects)
        {
            if (root.IsDestroyed) continue;
            found.Clear();
            root.GetComponentsInChildren(found);
            var cell = ((int)MathF.Round(root.Transform.Position.X), (int)MathF.Round(root.Transform.Position.Y));
            foreach (var box in found)
            {
                if (!box.IsTrigger || !box.Enabled) continue;
                var kind = KindOf(box.SceneObject);
                if (kind == null) continue;
                var key = new Key(kind, box.Size, box.Offset);
                if (!groups.TryGetValue(key, out var cells)) groups[key] = cells = new();
                cells.TryAdd(cell, box);
            }
        }
        var remaining = 0;
        foreach (var (key, cells) in groups) remaining += MergeGroup(key, cells);
        return remaining;
    }

    private static string? KindOf(SceneObject o)
    {
        foreach (var kind in kinds)
            if (string.Equals(o.Name, kind, StringComparison.OrdinalIgnoreCase) || string.Equals(o.Tag, kind, StringComparison.OrdinalIgnoreCase))
                return kind;
        return null;
    }

    /// <summary>
    /// Row runs first, then runs of the same extent stacked in the rows below. Zones join across
    /// cells only along the sides they fill completely: a thin surface zone (ice) joins in its row only.
    /// </summary>
    private static int MergeGroup(Key key, Dictionary<(int X, int Y), BoxCollider2D> cells)
    {
        var fullWidth = key.Size.X == 1f && key.Offset.X == 0f;
        var fullHeight = key.Size.Y == 1f && key.Offset.Y == 0f;
        var ordered = new List<(int X, int Y)>(cells.Keys);
        // Top row first, left to right.
        ordered.Sort(static (a, b) => a.Y != b.Y ? b.Y.CompareTo(a.Y) : a.X.CompareTo(b.X));
        var used = new HashSet<(int, int)>();
        var boxes = 0;
        foreach (var start in ordered)
        {
            if (used.Contains(start)) continue;
            var width = 1;
            while (fullWidth && cells.ContainsKey((start.X + width, start.Y)) && !used.Contains((start.X + width, start.Y))) width++;
            var height = 1;
            while (fullHeight && RowFree(cells, used, start.X, start.Y - height, width)) height++;
            for (var dy = 0; dy < height; dy++)
                for (var dx = 0; dx < width; dx++)
                {
                    var cell = (start.X + dx, start.Y - dy);
                    used.Add(cell);
                    if (dx != 0 || dy != 0) cells[cell].Enabled = false;
                }
            var first = cells[start];
            if (width > 1 || height > 1)
            {
                first.Size = new Vector2(key.Size.X + width - 1, key.Size.Y + height - 1);
                first.Offset = key.Offset + new Vector2((width - 1) / 2f, -(height - 1) / 2f);
            }
            boxes++;
        }
        return boxes;
    }

    private static bool RowFree(Dictionary<(int X, int Y), BoxCollider2D> cells, HashSet<(int, int)> used, int x, int y, int width)
    {
        for (var dx = 0; dx < width; dx++)
            if (!cells.ContainsKey((x + dx, y)) || used.Contains((x + dx, y))) return false;
        return true;
    }
}
