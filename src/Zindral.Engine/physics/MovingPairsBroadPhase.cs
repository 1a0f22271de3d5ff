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
    private readonly BroadPhaseQueryCallback collectStillPair;
    private readonly HashSet<int> queriedMoving = new();
    private readonly HashSet<int> stillMoved = new();
    private int[] moved = new int[128];
    private int movedCount;
    /// <summary>Each pair as (higher id &lt;&lt; 32 | lower id): sorted, that is the library's order of pairs (by the higher id, then the lower).</summary>
    private long[] pairs = new long[128];
    private int pairCount;
    private int queryProxyId;
    private Fixture? queryFixture;

    public MovingPairsBroadPhase()
    {
        collectPair = CollectPair;
        collectStillPair = CollectStillPair;
    }

    /// <summary>The world's bodies, where the moving proxies are found (set once the world exists).</summary>
    public BodyCollection? Bodies { get; set; }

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
            var id = moved[i];
            if (id == NullProxy) continue;
            var fixture = tree.GetUserData(id).Fixture;
            if (CollisionFilter.Moves(fixture))
            {
                queriedMoving.Add(id);
                QueryAround(id, fixture, collectPair);
            }
            else
            {
                stillMoved.Add(id);
            }
        }
        movedCount = 0;
        PairStillMoved();
        queriedMoving.Clear();
        stillMoved.Clear();
        queryFixture = null;

        // Sorted, duplicates (both proxies moved) sit side by side.
        Array.Sort(pairs, 0, pairCount);
        var k = 0;
        while (k < pairCount)
        {
            var pair = pairs[k];
            var (lower, higher) = ((int)(uint)pair, (int)(pair >> 32));
            if (!HasContact(lower, higher)) callback(lower, higher); // lower id first, as the library hands them
            k++;
            while (k < pairCount && pairs[k] == pair) k++;
        }
    }

    /// <summary>
    /// A still proxy pairs only with moving ones, and those that moved found it already. A level's
    /// thousands of new still proxies look for the few other moving proxies from those proxies' side:
    /// the same pairs, from a few hundred searches of the tree instead of one per still proxy.
    /// </summary>
    private void PairStillMoved()
    {
        if (stillMoved.Count == 0) return;
        if (stillMoved.Count < StillSearchesWorthTurning || Bodies == null)
        {
            foreach (var id in stillMoved) QueryAround(id, tree.GetUserData(id).Fixture, collectPair);
            return;
        }
        for (var b = 0; b < Bodies.Count; b++)
        {
            var fixtures = Bodies[b].FixtureList;
            for (var f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                if (!CollisionFilter.Moves(fixture)) continue;
                for (var p = 0; p < fixture.ProxyCount; p++)
                {
                    var id = fixture.Proxies[p].ProxyId;
                    if (!queriedMoving.Contains(id)) QueryAround(id, fixture, collectStillPair);
                }
            }
        }
    }

    private const int StillSearchesWorthTurning = 256;

    private void QueryAround(int proxyId, Fixture fixture, BroadPhaseQueryCallback collect)
    {
        queryProxyId = proxyId;
        queryFixture = fixture;
        // The fat box, so that pairs that may touch soon exist already.
        tree.GetFatAABB(proxyId, out var fat);
        tree.Query(collect, ref fat);
    }

    private bool CollectStillPair(int proxyId) => !stillMoved.Contains(proxyId) || CollectPair(proxyId);

    private bool CollectPair(int proxyId)
    {
        if (proxyId == queryProxyId) return true;
        var other = tree.GetUserData(proxyId).Fixture;
        if (!MayTouch(queryFixture!, other)) return true;
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount++] = ((long)Math.Max(proxyId, queryProxyId) << 32) | (uint)Math.Min(proxyId, queryProxyId);
        return true;
    }

    /// <summary>
    /// Whether the library has this pair's contact already, and so would drop the pair before doing
    /// anything else. The library looks among the contacts of the higher id's body, often the level's
    /// still body, which touches every character; this looks among those of the pair's moving body.
    /// </summary>
    private bool HasContact(int idA, int idB)
    {
        var a = tree.GetUserData(idA);
        var b = tree.GetUserData(idB);
        Body mine, other;
        if (a.Fixture.Body.BodyType == BodyType.Static && b.Fixture.Body.BodyType != BodyType.Static) (mine, other) = (b.Fixture.Body, a.Fixture.Body);
        else if (b.Fixture.Body.BodyType == BodyType.Static && a.Fixture.Body.BodyType != BodyType.Static) (mine, other) = (a.Fixture.Body, b.Fixture.Body);
        else return false;
        for (var edge = mine.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Other != other) continue;
            var c = edge.Contact;
            if (c.FixtureA == a.Fixture && c.ChildIndexA == a.ChildIndex && c.FixtureB == b.Fixture && c.ChildIndexB == b.ChildIndex) return true;
            if (c.FixtureA == b.Fixture && c.ChildIndexA == b.ChildIndex && c.FixtureB == a.Fixture && c.ChildIndexB == a.ChildIndex) return true;
        }
        return false;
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
