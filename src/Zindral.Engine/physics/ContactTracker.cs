/*
 * Keeps one pooled record per touching collider pair, stamped with the step that last saw it; a
 * stale stamp ends the pair. In each step Collect runs first, since it sets the step and empties
 * the touching list, then AddTrigger for pairs found elsewhere, then Dispatch. Library contacts
 * and added triggers both end in Add, which merges several contacts of one pair into one record.
 * The touch queries read the same records, so they answer for the step last collected.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using NVector2 = System.Numerics.Vector2;

namespace Zindral.Engine;

/// <summary>
/// Turns the physics world's touching contacts into enter / stay / exit calls per collider pair: after
/// each step the pairs touching now are compared with those of the step before, so a contact that
/// the library rebuilds (a body type switch, a tile run rebuilt) is not reported as a new one, and a
/// collider that was switched off or destroyed gets its exit.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, Pair> pairs = new();
    /// <summary>
    /// Pairs seen in the current step; kept after Dispatch, because IsTouchingLayers reads them
    /// until the next Collect.
    /// </summary>
    private readonly List<Pair> touching = new();
    private readonly List<Pair> ended = new();
    private readonly Stack<Pair> pool = new();
    private readonly Collision2D collision = new();
    private readonly NVector2[] points = new NVector2[2];
    private int step;

    public int PairCount => pairs.Count;

    /// <summary>Reads the world's contacts after a step.</summary>
    public void Collect(World world, int stepNumber)
    {
        step = stepNumber;
        touching.Clear();
        var head = world.ContactManager.ContactList;
        // The contact list is circular and its head holds no contact, so the walk starts after the
        // head and ends on returning to it.
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            var trigger = fa.IsSensor || fb.IsSensor;
            if (!trigger && !c.Enabled) continue; // passing through a one-way platform
            if (trigger) CollectTrigger(fa, fb);
            else CollectSolid(c, fa, fb);
        }
    }

    /// <summary>Sends exit calls for pairs no longer touching, then enter or stay calls for the others.</summary>
    public void Dispatch()
    {
        ended.Clear();
        foreach (var pair in pairs.Values)
            if (pair.Seen != step) ended.Add(pair);
        foreach (var pair in ended) pairs.Remove(pair.Key);

        // Enter and stay calls go out before exits: a body sliding from one tile to the next
        // enters the new one before it leaves the old.
        for (var i = 0; i < touching.Count; i++)
        {
            var p = touching[i];
            var phase = p.Entered ? Phase.Enter : Phase.Stay;
            Send(p, p.A, p.B, phase);
            Send(p, p.B, p.A, phase);
            p.Entered = false;
        }
        for (var i = 0; i < ended.Count; i++)
        {
            var p = ended[i];
            // Without points, Collision2D gives a zero normal on exit, while the relative velocity
            // is still that of the last step in touch.
            p.PointCount = 0;
            Send(p, p.A, p.B, Phase.Exit);
            Send(p, p.B, p.A, Phase.Exit);
            pool.Push(p);
        }
        ended.Clear();
    }

    /// <summary>
    /// The stamp is checked because between Collect and Dispatch the dictionary still holds pairs
    /// that have just ended.
    /// </summary>
    public bool AreTouching(Collider2D a, Collider2D b) =>
        pairs.TryGetValue(Key(a, b), out var p) && p.Seen == step;

    public bool IsTouchingLayers(Collider2D c, int layerMask)
    {
        foreach (var p in touching)
        {
            if (p.A == c && (layerMask & (1 << p.B.SceneObject.Layer)) != 0) return true;
            if (p.B == c && (layerMask & (1 << p.A.SceneObject.Layer)) != 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Forgets the pairs without sending exits; one still touching at the next Collect is reported
    /// as entering again.
    /// </summary>
    public void Clear()
    {
        pairs.Clear();
        touching.Clear();
    }

    private void CollectTrigger(Fixture fa, Fixture fb)
    {
        // Sensors carry no contact points; a trigger over a merged run pairs with each tile it covers.
        if (fa.Tag is TileGroup ga && fb.Tag is Collider2D cb) PairWithTiles(cb, ga);
        else if (fb.Tag is TileGroup gb && fa.Tag is Collider2D ca) PairWithTiles(ca, gb);
        else if (fa.Tag is Collider2D a && fb.Tag is Collider2D b) Add(a, b, true, NVector2.Zero, ReadOnlySpan<NVector2>.Empty);
    }

    /// <summary>A trigger pair found outside the library this step (a moving collider inside a zone).</summary>
    public void AddTrigger(Collider2D a, Collider2D b) => Add(a, b, true, NVector2.Zero, ReadOnlySpan<NVector2>.Empty);

    private readonly List<Collider2D> tileScratch = new();

    private void PairWithTiles(Collider2D c, TileGroup group)
    {
        tileScratch.Clear();
        group.CollectOverlapping(c.GetWorldGeometry(), tileScratch);
        foreach (var tile in tileScratch) Add(c, tile, true, NVector2.Zero, ReadOnlySpan<NVector2>.Empty);
    }

    private void CollectSolid(Contact c, Fixture fa, Fixture fb)
    {
        c.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> worldPoints);
        var count = Math.Min(c.Manifold.PointCount, 2);
        for (var i = 0; i < count; i++) points[i] = worldPoints[i].ToNumerics();
        // The library's normal points from A to B; pairs store it pointing towards their first collider.
        var towardsB = normal.ToNumerics();
        if (fa.Tag is Collider2D a && fb.Tag is Collider2D b)
        {
            Add(a, b, false, -towardsB, points.AsSpan(0, count));
            return;
        }
        var tileIsB = fb.Tag is TileGroup;
        var group = (TileGroup)(tileIsB ? fb.Tag : fa.Tag);
        if ((tileIsB ? fa.Tag : fb.Tag) is not Collider2D other) return;
        var towardsTile = tileIsB ? towardsB : -towardsB;
        for (var i = 0; i < count; i++)
        {
            // A contact point lies on the tile's surface, so the lookup goes half a unit into the
            // run: a point at (3.2, 5) with towardsTile (0, -1) looks up (3.2, 4.5). Points are
            // added singly, so two over different tiles make two pairs, while two over one tile
            // join in one pair.
            var tile = group.TileNear(points[i] + towardsTile * 0.5f);
            if (tile != null) Add(other, tile, false, -towardsTile, points.AsSpan(i, 1));
        }
    }

    private void Add(Collider2D x, Collider2D y, bool trigger, NVector2 normalTowardsX, ReadOnlySpan<NVector2> contactPoints)
    {
        if (!x.IsOnMovingBody && !y.IsOnMovingBody) return;
        // The lower Id comes first, so a pair keeps the same A and B whichever way round the
        // fixtures are listed; the normal flips with the swap to keep pointing towards the first.
        if (x.Id > y.Id)
        {
            (x, y) = (y, x);
            normalTowardsX = -normalTowardsX;
        }
        var key = Key(x, y);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = pool.Count > 0 ? pool.Pop() : new Pair();
            p.Key = key;
            p.A = x;
            p.B = y;
            p.Entered = true;
            p.Seen = -1;
            pairs.Add(key, p);
        }
        // Only a pair's first contact in a step sets its kind, normal and velocity and lists it as
        // touching; later ones just append points, up to four.
        if (p.Seen != step)
        {
            p.Seen = step;
            p.Trigger = trigger;
            p.Normal = normalTowardsX;
            p.PointCount = 0;
            p.RelativeVelocity = VelocityOf(x) - VelocityOf(y);
            touching.Add(p);
        }
        foreach (var point in contactPoints)
            if (p.PointCount < Collision2D.MaximumContacts) p.Points[p.PointCount++] = point;
    }

    /// <summary>
    /// Uses the velocity from before the step, since solving the contact may already have changed
    /// it; a collider without a rigidbody counts as still.
    /// </summary>
    private static NVector2 VelocityOf(Collider2D c) => c.attachedRigidbody?.velocityBeforeStep ?? NVector2.Zero;

    /// <summary>
    /// Gives the same key for either order: the lower id fills the upper 32 bits, so ids 7 and 3
    /// give 3 × 2^32 + 7 = 12884901895.
    /// </summary>
    private static long Key(Collider2D a, Collider2D b)
    {
        var (lo, hi) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// A destroyed or inactive receiver is skipped, while the other side can still get its call.
    /// </summary>
    private void Send(Pair p, Collider2D receiver, Collider2D other, Phase phase)
    {
        var obj = receiver.SceneObject;
        if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (!p.Trigger)
        {
            // Normal and velocity are stored as A sees them, so B gets both negated: (0, 1) for A
            // becomes (0, -1) for B.
            var towardsReceiver = receiver == p.A ? p.Normal : -p.Normal;
            var rel = receiver == p.A ? p.RelativeVelocity : -p.RelativeVelocity;
            collision.Set(other, receiver, rel, p.Points.AsSpan(0, p.PointCount), towardsReceiver);
        }
        SendTo(obj, p.Trigger, other, phase);
        // A collider on a child object also reports to its rigidbody's object; comparing the two
        // objects avoids a second call when they are the same.
        var bodyObject = receiver.attachedRigidbody?.SceneObject;
        if (bodyObject != null && bodyObject != obj && !bodyObject.IsDestroyed && bodyObject.ActiveInHierarchy)
            SendTo(bodyObject, p.Trigger, other, phase);
    }

    private void SendTo(SceneObject obj, bool trigger, Collider2D other, Phase phase)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            // Caught per component, so a handler that throws is logged and the remaining
            // components still get their call.
            try
            {
                if (trigger && component is ITriggerHandler t)
                {
                    if (phase == Phase.Enter) t.OnTriggerEnter2D(other);
                    else if (phase == Phase.Stay) t.OnTriggerStay2D(other);
                    else t.OnTriggerExit2D(other);
                }
                else if (!trigger && component is ICollisionHandler h)
                {
                    if (phase == Phase.Enter) h.OnCollisionEnter2D(collision);
                    else if (phase == Phase.Stay) h.OnCollisionStay2D(collision);
                    else h.OnCollisionExit2D(collision);
                }
            }
            catch (Exception e)
            {
                Log.Error($"{(trigger ? "trigger" : "collision")} {phase} of {component.GetType().Name} on '{obj.Name}' failed: {e}");
            }
        }
    }

    private enum Phase { Enter, Stay, Exit }

    private sealed class Pair
    {
        public long Key;
        public Collider2D A = null!;
        public Collider2D B = null!;
        public bool Trigger;
        public bool Entered;
        public int Seen;
        public NVector2 Normal;
        public NVector2 RelativeVelocity;
        public readonly NVector2[] Points = new NVector2[Collision2D.MaximumContacts];
        public int PointCount;
    }
}
