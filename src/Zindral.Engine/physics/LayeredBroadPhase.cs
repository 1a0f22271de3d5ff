using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zindral.Engine;

/// <summary>
/// The world's broad phase (<paramref name="inner"/>), which pairs fixtures for contacts as it would
/// alone, and beside it one small tree per layer and kind (solid or trigger) for the engine's queries. A ray or an
/// overlap only walks the trees its layer mask and trigger choice want: a ground probe no longer
/// wades through a crowd of enemies or a level full of pickups.
/// </summary>
internal sealed class LayeredBroadPhase(IBroadPhase inner) : IBroadPhase
{
    private const int Kinds = 64; // 32 layers, solid and trigger
    private const int NoTree = -1;

    private readonly DynamicTree<int>?[] trees = new DynamicTree<int>?[Kinds];
    /// <summary>Per proxy of the inner broad phase: the query tree it sits in and its node there.</summary>
    private int[] treeOf = [];
    private int[] nodeOf = [];

    public int ProxyCount => inner.ProxyCount;

    /// <summary>The query tree of <paramref name="kind"/> (layer × 2, + 1 for triggers), or null when none was needed yet.</summary>
    public DynamicTree<int>? Tree(int kind) => trees[kind];

    public static int KindCount => Kinds;

    public static int LayerOfKind(int kind) => kind >> 1;

    public static bool IsTriggerKind(int kind) => (kind & 1) != 0;

    /// <summary>The fixture proxy behind a node of a query tree.</summary>
    public FixtureProxy ProxyOfNode(DynamicTree<int> tree, int node) => inner.GetProxy(tree.GetUserData(node));

    /// <summary>Moves a fixture's proxies to the trees of its current layer and trigger flag (after either changed).</summary>
    public void Refresh(Fixture f)
    {
        for (var i = 0; i < f.ProxyCount; i++)
        {
            ref var proxy = ref f.Proxies[i];
            var id = proxy.ProxyId;
            if (id < 0 || id >= treeOf.Length || treeOf[id] == NoTree) continue;
            if (treeOf[id] == KindOf(f)) continue;
            Unmirror(id);
            // The library keeps the box current in its broad phase, which is where it is read.
            inner.GetFatAABB(id, out var box);
            Mirror(id, f, box);
        }
    }

    private static int KindOf(Fixture f)
    {
        var categories = (uint)f.CollisionCategories;
        var layer = categories == 0 ? 0 : BitOperations.TrailingZeroCount(categories);
        return layer * 2 + (f.IsSensor ? 1 : 0);
    }

    private void Mirror(int id, Fixture fixture, AABB box)
    {
        Grow(id);
        var kind = KindOf(fixture);
        var tree = trees[kind] ??= new DynamicTree<int>();
        var node = tree.AddProxy(ref box);
        tree.SetUserData(node, id);
        treeOf[id] = kind;
        nodeOf[id] = node;
    }

    private void Unmirror(int id)
    {
        if (id < 0 || id >= treeOf.Length || treeOf[id] == NoTree) return;
        trees[treeOf[id]]!.RemoveProxy(nodeOf[id]);
        treeOf[id] = NoTree;
    }

    private void Grow(int id)
    {
        if (id < treeOf.Length) return;
        var size = Math.Max(id + 1, treeOf.Length * 2);
        var old = treeOf.Length;
        Array.Resize(ref treeOf, size);
        Array.Resize(ref nodeOf, size);
        Array.Fill(treeOf, NoTree, old, size - old);
    }

    // ---- the library's broad phase ----

    public int AddProxy(ref AABB aabb)
    {
        var id = inner.AddProxy(ref aabb);
        Grow(id);
        treeOf[id] = NoTree; // mirrored once the library names its fixture (SetProxy)
        return id;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        inner.SetProxy(proxyId, ref proxy);
        Unmirror(proxyId);
        if (proxy.Fixture != null) Mirror(proxyId, proxy.Fixture, proxy.AABB);
    }

    public void RemoveProxy(int proxyId)
    {
        Unmirror(proxyId);
        inner.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        inner.MoveProxy(proxyId, ref aabb, displacement);
        if (proxyId < treeOf.Length && treeOf[proxyId] != NoTree)
            trees[treeOf[proxyId]]!.MoveProxy(nodeOf[proxyId], ref aabb, displacement);
    }

    public FixtureProxy GetProxy(int proxyId) => inner.GetProxy(proxyId);
    public void TouchProxy(int proxyId) => inner.TouchProxy(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => inner.GetFatAABB(proxyId, out aabb);
    public bool TestOverlap(int proxyIdA, int proxyIdB) => inner.TestOverlap(proxyIdA, proxyIdB);
    public void UpdatePairs(BroadphaseDelegate callback) => inner.UpdatePairs(callback);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => inner.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => inner.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin)
    {
        inner.ShiftOrigin(newOrigin);
        foreach (var tree in trees) tree?.ShiftOrigin(newOrigin);
    }
}
