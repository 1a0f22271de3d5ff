using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// The triggers that have no rigidbody (zones: pickups, ladders, water, finish...), kept out of the
/// physics library and bucketed on a coarse grid by their world box. A full level has thousands of
/// them; the library would pair each with every passing body through its narrow phase, while the
/// few moving colliders of a step find the zones they overlap here with a handful of box tests.
/// </summary>
internal sealed class ZoneIndex
{
    private const float CellSize = 2f;
    /// <summary>Zones spanning more cells than this sit in a list of their own that every lookup reads.</summary>
    private const int MaximumCells = 1024;

    private readonly Dictionary<long, List<Collider2D>> cells = new();
    private readonly List<Collider2D> all = new();
    private readonly List<Collider2D> large = new();
    /// <summary>Zones with a parent, which may move without telling; as of <see cref="parentedVersion"/> of the hierarchy.</summary>
    private readonly List<Collider2D> parented = new();
    private int parentedVersion = -1;
    private int visit;

    public int Count => all.Count;

    /// <summary>Every zone, in no particular order.</summary>
    public IReadOnlyList<Collider2D> All => all;

    public void Add(Collider2D zone)
    {
        Pose(zone);
        zone.zoneIndex = all.Count;
        all.Add(zone);
        Place(zone, add: true);
        if (zone.Transform.Parent != null) parented.Add(zone);
    }

    private static void Pose(Collider2D zone)
    {
        zone.zoneShape = zone.GetWorldGeometry();
        zone.zoneSkin = ShapeMath.WithSkin(zone.zoneShape);
        zone.zoneBounds = zone.zoneSkin.Bounds; // with the skin: every collider that may meet it is a candidate
    }

    public void Remove(Collider2D zone)
    {
        var index = zone.zoneIndex;
        if (index < 0 || index >= all.Count || all[index] != zone) return;
        var last = all[^1];
        all[index] = last;
        last.zoneIndex = index;
        all.RemoveAt(all.Count - 1);
        zone.zoneIndex = -1;
        Place(zone, add: false);
        var p = parented.IndexOf(zone);
        if (p < 0) return;
        parented[p] = parented[^1];
        parented.RemoveAt(parented.Count - 1);
    }

    /// <summary>Puts the zone into (or takes it out of) the cells its box covers, or the list of large zones.</summary>
    private void Place(Collider2D zone, bool add)
    {
        CellRange(zone.zoneBounds, out var x0, out var y0, out var x1, out var y1);
        if ((double)(x1 - x0 + 1) * (y1 - y0 + 1) > MaximumCells)
        {
            if (add) large.Add(zone);
            else large.Remove(zone);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                var key = Key(x, y);
                if (add)
                {
                    if (!cells.TryGetValue(key, out var fresh)) cells[key] = fresh = new List<Collider2D>(4);
                    fresh.Add(zone);
                    continue;
                }
                if (!cells.TryGetValue(key, out var list)) continue;
                var i = list.IndexOf(zone);
                if (i < 0) continue;
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
            }
    }

    /// <summary>Re-poses a zone whose transform changed (the lists keep their order, so a walk over them may move zones).</summary>
    public void Move(Collider2D zone)
    {
        if (zone.zoneIndex < 0) return;
        Place(zone, add: false);
        Pose(zone);
        Place(zone, add: true);
    }

    /// <summary>
    /// The zones under a parent. Any parent may move them, so they are looked at every step; which
    /// zones have one is looked over again only after the hierarchy changed.
    /// </summary>
    public List<Collider2D> Parented(int hierarchyVersion)
    {
        if (hierarchyVersion == parentedVersion) return parented;
        parentedVersion = hierarchyVersion;
        parented.Clear();
        foreach (var zone in all)
            if (zone.Transform.Parent != null) parented.Add(zone);
        return parented;
    }

    /// <summary>Adds the zones whose world box meets <paramref name="box"/>, each once.</summary>
    public void Collect(in Bounds2D box, List<Collider2D> results)
    {
        if (all.Count == 0) return;
        var stamp = ++visit;
        CellRange(box, out var x0, out var y0, out var x1, out var y1);
        if ((double)(x1 - x0 + 1) * (y1 - y0 + 1) > cells.Count)
        {
            // A box larger than the zones' spread: visiting the zones is cheaper than visiting the cells.
            foreach (var zone in all)
                if (zone.zoneBounds.Intersects(box)) results.Add(zone);
            return;
        }
        foreach (var zone in large)
            if (zone.zoneBounds.Intersects(box)) results.Add(zone);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                if (!cells.TryGetValue(Key(x, y), out var list)) continue;
                for (var i = 0; i < list.Count; i++)
                {
                    var zone = list[i];
                    if (zone.zoneVisit == stamp) continue;
                    zone.zoneVisit = stamp;
                    if (zone.zoneBounds.Intersects(box)) results.Add(zone);
                }
            }
    }

    public void Clear()
    {
        foreach (var zone in all) zone.zoneIndex = -1;
        all.Clear();
        large.Clear();
        parented.Clear();
        parentedVersion = -1;
        cells.Clear();
    }

    private static void CellRange(in Bounds2D b, out long x0, out long y0, out long x1, out long y1)
    {
        x0 = Cell(b.Min.X);
        y0 = Cell(b.Min.Y);
        x1 = Cell(b.Max.X);
        y1 = Cell(b.Max.Y);
    }

    // Clamped so that boxes at the edge of the float range (or NaN) still end the loops.
    private static long Cell(float v) =>
        float.IsNaN(v) ? 0 : (long)Math.Clamp(MathF.Floor(v / CellSize), int.MinValue, int.MaxValue);

    private static long Key(long x, long y) => (x << 32) | (uint)y;
}
