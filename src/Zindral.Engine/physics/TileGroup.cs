using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Zindral.Engine;

/// <summary>
/// The merged unit tiles of one layer and one surface: each 4-connected island of cells becomes a few
/// chain loops around its outline, so bodies slide over seams between tiles without snagging.
/// Each tile keeps its own collider, which queries and contacts report. The rebuild runs once per
/// level load over thousands of cells, too few calls for the runtime to optimise it on its own.
/// </summary>
internal sealed class TileGroup
{
    private static int nextFilterId;

    private readonly Dictionary<(int X, int Y), BoxCollider2D> cells = new();
    private readonly Dictionary<(int X, int Y), Island> islandOf = new();
    private readonly HashSet<(int X, int Y)> dirty = new();

    public TileGroup(int layer, float friction, float bounciness)
    {
        Layer = layer;
        Friction = friction;
        Bounciness = bounciness;
        FilterId = --nextFilterId;
    }

    public int Layer { get; }
    public float Friction { get; }
    public float Bounciness { get; }
    /// <summary>Stands for every tile of the group in per-pair ignores (negative, never a collider id).</summary>
    public int FilterId { get; }
    public bool IsDirty => dirty.Count > 0;
    public int TileCount => cells.Count;
    public int FixtureCount { get; private set; }

    public bool TryAdd((int X, int Y) cell, BoxCollider2D tile)
    {
        if (!cells.TryAdd(cell, tile)) return false;
        dirty.Add(cell);
        MinCell = (Math.Min(MinCell.X, cell.X), Math.Min(MinCell.Y, cell.Y));
        MaxCell = (Math.Max(MaxCell.X, cell.X), Math.Max(MaxCell.Y, cell.Y));
        return true;
    }

    /// <summary>Every cell that ever held a tile lies within these (they never shrink); empty when Min exceeds Max.</summary>
    public (int X, int Y) MinCell { get; private set; } = (int.MaxValue, int.MaxValue);
    public (int X, int Y) MaxCell { get; private set; } = (int.MinValue, int.MinValue);

    public void Remove((int X, int Y) cell, BoxCollider2D tile)
    {
        if (cells.TryGetValue(cell, out var present) && present == tile)
        {
            cells.Remove(cell);
            dirty.Add(cell);
        }
    }

    public BoxCollider2D? TileAt(int x, int y) => cells.GetValueOrDefault((x, y));

    /// <summary>The tile whose cell holds <paramref name="point"/>, else the nearest tile around it (points on a corner or in the skin).</summary>
    public BoxCollider2D? TileNear(Vector2 point)
    {
        var cx = (int)MathF.Round(point.X);
        var cy = (int)MathF.Round(point.Y);
        var exact = TileAt(cx, cy);
        if (exact != null) return exact;
        BoxCollider2D? best = null;
        var bestDistance = float.MaxValue;
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
            {
                var tile = TileAt(cx + dx, cy + dy);
                if (tile == null) continue;
                var d = Vector2.DistanceSquared(point, new Vector2(cx + dx, cy + dy));
                if (d < bestDistance) { bestDistance = d; best = tile; }
            }
        return bestDistance <= 0.75f * 0.75f ? best : null;
    }

    /// <summary>Adds the tiles whose square overlaps <paramref name="shape"/>.</summary>
    public void CollectOverlapping(in ShapeGeometry shape, List<Collider2D> results)
    {
        if (!CellRange(shape, out var x0, out var y0, out var x1, out var y1)) return;
        if (IsLarge(x0, y0, x1, y1))
        {
            // A shape larger than the group: visiting the tiles is cheaper than visiting the cells.
            foreach (var ((x, y), tile) in cells)
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1 && SquareOverlaps(x, y, shape)) results.Add(tile);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                var tile = TileAt((int)x, (int)y);
                if (tile != null && SquareOverlaps((int)x, (int)y, shape)) results.Add(tile);
            }
    }

    /// <summary>
    /// Whether <paramref name="shape"/> meets both a tile and a free cell, that is the outline the
    /// group's loops follow (a shape wholly inside a run touches none of them). A convex shape that
    /// meets both meets a tile and a free cell side by side, so the tiles' neighbours tell.
    /// </summary>
    public bool MeetsOutline(in ShapeGeometry shape)
    {
        if (!CellRange(shape, out var x0, out var y0, out var x1, out var y1)) return false;
        if (IsLarge(x0, y0, x1, y1))
        {
            foreach (var ((x, y), _) in cells)
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1 && SquareOverlaps(x, y, shape) && BordersFreeCell(x, y, shape)) return true;
            return false;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                if (TileAt((int)x, (int)y) != null && SquareOverlaps((int)x, (int)y, shape) && BordersFreeCell((int)x, (int)y, shape)) return true;
        return false;
    }

    private bool BordersFreeCell(int x, int y, in ShapeGeometry shape) =>
        IsFreeAndMet(x + 1, y, shape) || IsFreeAndMet(x - 1, y, shape) || IsFreeAndMet(x, y + 1, shape) || IsFreeAndMet(x, y - 1, shape);

    private bool IsFreeAndMet(int x, int y, in ShapeGeometry shape) => TileAt(x, y) == null && SquareOverlaps(x, y, shape);

    /// <summary>The cells whose square may meet <paramref name="shape"/>; false when there are none.</summary>
    private static bool CellRange(in ShapeGeometry shape, out long x0, out long y0, out long x1, out long y1)
    {
        var b = shape.Bounds;
        // In long, so that bounds at the edge of the int range (or beyond it) end the loops.
        x0 = CellFloor(MathF.Ceiling(b.Min.X - 0.5f));
        x1 = CellFloor(MathF.Floor(b.Max.X + 0.5f));
        y0 = CellFloor(MathF.Ceiling(b.Min.Y - 0.5f));
        y1 = CellFloor(MathF.Floor(b.Max.Y + 0.5f));
        return x1 >= x0 && y1 >= y0;
    }

    private bool IsLarge(long x0, long y0, long x1, long y1) => (double)(x1 - x0 + 1) * (y1 - y0 + 1) > cells.Count;

    private static long CellFloor(float value) =>
        float.IsNaN(value) ? 0 : (long)Math.Clamp(value, int.MinValue - 1L, int.MaxValue + 1L);

    private static bool SquareOverlaps(int x, int y, in ShapeGeometry shape) =>
        ShapeMath.Overlaps(ShapeGeometry.AxisAlignedBox(new Vector2(x - 0.5f, y - 0.5f), new Vector2(x + 0.5f, y + 0.5f)), shape);

    /// <summary>Rebuilds the islands next to changed cells: their old loops go, new loops come.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild(Body body, Action<Fixture> configure)
    {
        var seeds = new HashSet<(int X, int Y)>();
        foreach (var cell in dirty)
        {
            if (cells.ContainsKey(cell)) seeds.Add(cell);
            RemoveIslandAt(cell, body, seeds);
            RemoveIslandAt((cell.X + 1, cell.Y), body, seeds);
            RemoveIslandAt((cell.X - 1, cell.Y), body, seeds);
            RemoveIslandAt((cell.X, cell.Y + 1), body, seeds);
            RemoveIslandAt((cell.X, cell.Y - 1), body, seeds);
        }
        dirty.Clear();

        var loops = new List<List<Vector2>>();
        var stack = new Stack<(int X, int Y)>();
        foreach (var seed in seeds)
        {
            if (islandOf.ContainsKey(seed) || !cells.ContainsKey(seed)) continue;
            var island = new Island();
            stack.Push(seed);
            islandOf[seed] = island;
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                island.Cells.Add(c);
                Visit((c.X + 1, c.Y), island, stack);
                Visit((c.X - 1, c.Y), island, stack);
                Visit((c.X, c.Y + 1), island, stack);
                Visit((c.X, c.Y - 1), island, stack);
            }
            loops.Clear();
            TileOutline.Trace(island.Cells, (x, y) => cells.ContainsKey((x, y)), loops);
            foreach (var loop in loops)
            {
                var vertices = new nkast.Aether.Physics2D.Common.Vertices(loop.Count);
                foreach (var p in loop) vertices.Add(p.ToAether());
                var fixture = body.CreateFixture(new ChainShape(vertices, createLoop: true));
                fixture.Tag = this;
                configure(fixture);
                island.Fixtures.Add(fixture);
                FixtureCount++;
            }
        }
    }

    /// <summary>Every loop fixture of the group (to re-apply the layer matrix or a pair ignore).</summary>
    public void ForEachFixture(Action<Fixture> action)
    {
        var seen = new HashSet<Island>();
        foreach (var island in islandOf.Values)
            if (seen.Add(island))
                foreach (var f in island.Fixtures) action(f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Visit((int X, int Y) cell, Island island, Stack<(int X, int Y)> stack)
    {
        if (!cells.ContainsKey(cell) || islandOf.ContainsKey(cell)) return;
        islandOf[cell] = island;
        stack.Push(cell);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RemoveIslandAt((int X, int Y) cell, Body body, HashSet<(int X, int Y)> seeds)
    {
        if (!islandOf.TryGetValue(cell, out var island)) return;
        foreach (var f in island.Fixtures)
        {
            body.Remove(f);
            FixtureCount--;
        }
        island.Fixtures.Clear();
        foreach (var c in island.Cells)
        {
            islandOf.Remove(c);
            if (cells.ContainsKey(c)) seeds.Add(c);
        }
    }

    private sealed class Island
    {
        public readonly List<(int X, int Y)> Cells = new();
        public readonly List<Fixture> Fixtures = new();
    }
}
