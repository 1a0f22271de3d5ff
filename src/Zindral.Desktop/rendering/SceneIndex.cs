using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// A uniform grid over one scene's root objects, kept up to date from the roots the scene reports as
/// changed, so that a frame visits the roots under the cameras (and those that must be walked every
/// frame) instead of every object of the level.
/// </summary>
internal sealed class SceneIndex
{
    /// <summary>World units per grid cell: a level cell is one unit, a camera sees about 18 x 10.</summary>
    public const float CellSize = 4f;
    /// <summary>A root spanning more cells than this (a backdrop) is checked against the views instead.</summary>
    public const int MaximumCellsPerRoot = 64;

    private readonly Dictionary<SceneObject, RootEntry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, List<RootEntry>> cells = new();
    private readonly List<RootEntry> always = new();
    private readonly List<RootEntry> large = new();
    private readonly List<SceneObject> changed = new();
    private bool alwaysSorted = true;

    public SceneIndex(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    /// <summary>The frame this index was last used in (indices of scenes gone are dropped).</summary>
    public int UsedFrame;

    /// <summary>Roots walked every frame, in root order.</summary>
    public List<RootEntry> Always
    {
        get
        {
            if (!alwaysSorted)
            {
                always.Sort(RootOrder.Instance);
                alwaysSorted = true;
            }
            return always;
        }
    }

    /// <summary>Takes the scene's changes; <paramref name="walk"/> refreshes one root's entry (its items and <see cref="RootEntry.Always"/>).</summary>
    public void Update(Action<RootEntry> walk)
    {
        changed.Clear();
        if (!Scene.TakeVisualChanges(this, changed))
        {
            Clear();
            var roots = Scene.RootObjects;
            for (var i = 0; i < roots.Count; i++) Refresh(roots[i], walk);
            return;
        }
        for (var i = 0; i < changed.Count; i++) Refresh(changed[i], walk);
    }

    /// <summary>Adds to <paramref name="picked"/> the filed roots whose bounds meet the view rectangle, once per frame each.</summary>
    public void Pick(Vector2 min, Vector2 max, int frame, List<RootEntry> picked)
    {
        var (x0, y0) = Cell(min);
        var (x1, y1) = Cell(max);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                if (!cells.TryGetValue(Key(x, y), out var list)) continue;
                for (var i = 0; i < list.Count; i++) PickIfSeen(list[i], min, max, frame, picked);
            }
        for (var i = 0; i < large.Count; i++) PickIfSeen(large[i], min, max, frame, picked);
    }

    private static void PickIfSeen(RootEntry e, Vector2 min, Vector2 max, int frame, List<RootEntry> picked)
    {
        if (e.PickedFrame == frame) return;
        if (e.Min.X > max.X || e.Max.X < min.X || e.Min.Y > max.Y || e.Max.Y < min.Y) return;
        e.PickedFrame = frame;
        picked.Add(e);
    }

    private void Refresh(SceneObject root, Action<RootEntry> walk)
    {
        entries.TryGetValue(root, out var entry);
        if (entry != null) Unfile(entry);
        if (root.IsDestroyed || root.Scene != Scene || root.Transform.Parent != null)
        {
            if (entry != null) entries.Remove(root);
            return;
        }
        if (entry == null)
        {
            entry = new RootEntry(root);
            entries.Add(root, entry);
        }
        walk(entry);
        File(entry);
    }

    private void File(RootEntry e)
    {
        if (e.Always)
        {
            always.Add(e);
            alwaysSorted = false;
            return;
        }
        if (!e.HasBounds) return;
        var (x0, y0) = Cell(e.Min);
        var (x1, y1) = Cell(e.Max);
        var finite = float.IsFinite(e.Min.X) && float.IsFinite(e.Min.Y) && float.IsFinite(e.Max.X) && float.IsFinite(e.Max.Y);
        if (!finite || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaximumCellsPerRoot)
        {
            e.Large = true;
            large.Add(e);
            return;
        }
        (e.CellX0, e.CellY0, e.CellX1, e.CellY1, e.Filed) = (x0, y0, x1, y1, true);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
            {
                var key = Key(x, y);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<RootEntry>();
                list.Add(e);
            }
    }

    private void Unfile(RootEntry e)
    {
        if (e.Always)
        {
            always.Remove(e);
            e.Always = false;
        }
        if (e.Large)
        {
            large.Remove(e);
            e.Large = false;
        }
        if (!e.Filed) return;
        e.Filed = false;
        for (var x = e.CellX0; x <= e.CellX1; x++)
            for (var y = e.CellY0; y <= e.CellY1; y++)
                if (cells.TryGetValue(Key(x, y), out var list)) list.Remove(e);
    }

    private void Clear()
    {
        entries.Clear();
        cells.Clear();
        always.Clear();
        large.Clear();
    }

    private static (int X, int Y) Cell(Vector2 p) =>
        ((int)MathF.Floor(Math.Clamp(p.X, -1e6f, 1e6f) / CellSize), (int)MathF.Floor(Math.Clamp(p.Y, -1e6f, 1e6f) / CellSize));

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>Root order: the order of the scene's root list.</summary>
    public sealed class RootOrder : IComparer<RootEntry>
    {
        public static readonly RootOrder Instance = new();
        public int Compare(RootEntry? a, RootEntry? b) => a!.Root.RootOrdinal.CompareTo(b!.Root.RootOrdinal);
    }
}
