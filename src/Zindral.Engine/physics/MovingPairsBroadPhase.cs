using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zindral.Engine;

/// <summary>
/// The physics library's dynamic-tree broad phase, except that it never lists a pair the contact
/// manager would turn down before making a contact: two fixtures of one body, two bodies of which
/// none is dynamic, or two fixtures of which none moves (<see cref="CollisionFilter.Moves"/>). A full
/// level's first step otherwise lists and sorts every touching pair of its ten thousand still tiles
/// and zones, only to drop them all. The pairs it does list come in the library's order.
/// </summary>
internal sealed class MovingPairsBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    private readonly DynamicTree<FixtureProxy> tree = new();
    private readonly BroadPhaseQueryCallback collectPair;
    private int[] moved = new int[128];
    private int movedCount;
    /// <summary>Each pair as (lower id &lt;&lt; 32 | higher id): sorted, that is the library's order of pairs.</summary>
    private long[] pairs = new long[128];
    private int pairCount;
    private int queryProxyId;
    private Fixture? queryFixture;

    public MovingPairsBroadPhase() => collectPair = CollectPair;

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        UnBufferMove(proxyId);
        ProxyCount--;
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin) => tree.ShiftOrigin(newOrigin);

    /// <summary>Finds the pairs around every proxy that moved since the last call and hands each to <paramref name="callback"/> once.</summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (var i = 0; i < movedCount; i++)
        {
            queryProxyId = moved[i];
            if (queryProxyId == NullProxy) continue;
            queryFixture = tree.GetUserData(queryProxyId).Fixture;
            // The fat box, so that pairs that may touch soon exist already.
            tree.GetFatAABB(queryProxyId, out var fat);
            tree.Query(collectPair, ref fat);
        }
        movedCount = 0;
        queryFixture = null;

        // Sorted, duplicates (both proxies moved) sit side by side.
        Array.Sort(pairs, 0, pairCount);
        var k = 0;
        while (k < pairCount)
        {
            var pair = pairs[k];
            callback((int)(pair >> 32), (int)pair);
            k++;
            while (k < pairCount && pairs[k] == pair) k++;
        }
    }

    private bool CollectPair(int proxyId)
    {
        if (proxyId == queryProxyId) return true;
        var other = tree.GetUserData(proxyId).Fixture;
        if (!MayTouch(queryFixture!, other)) return true;
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount++] = ((long)Math.Min(proxyId, queryProxyId) << 32) | (uint)Math.Max(proxyId, queryProxyId);
        return true;
    }

    /// <summary>False for the pairs the contact manager turns down whatever else holds (so skipping them changes nothing).</summary>
    private static bool MayTouch(Fixture a, Fixture b)
    {
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA == bodyB) return false;
        if (bodyA.BodyType != BodyType.Dynamic && bodyB.BodyType != BodyType.Dynamic) return false;
        return CollisionFilter.Moves(a) || CollisionFilter.Moves(b);
    }

    private void BufferMove(int proxyId)
    {
        if (movedCount == moved.Length) Array.Resize(ref moved, moved.Length * 2);
        moved[movedCount++] = proxyId;
    }

    private void UnBufferMove(int proxyId)
    {
        for (var i = 0; i < movedCount; i++)
            if (moved[i] == proxyId) moved[i] = NullProxy;
    }
}
