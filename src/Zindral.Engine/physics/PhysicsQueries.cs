/*
 * Answers ray casts and overlap tests for one PhysicsWorld2D from its per-layer broad-phase trees,
 * its zone index and its tile groups. Ray casts go through Prepare, then CastRay and
 * CastRayAtZones, whose hits end in ReportClosest or ReportEvery; overlap tests share RunOverlap,
 * which hands candidates to ReportOverlap. Rays meet merged tiles as fixtures in the trees, while
 * overlap tests collect them from the groups. Settings and partial answers travel in fields
 * because the callbacks are fixed delegates, so one query must finish before the next starts on
 * the same instance.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zindral.Engine;

/// <summary>
/// Ray casts and overlap queries of one world. The broad phase only proposes candidates; every answer
/// is checked against the exact shape, and a merged tile run answers with the tile at the spot.
/// The callbacks are made once, so a query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    // Far beyond any level, short enough that float hit points stay within a thousandth of a unit.
    private const float MaximumRayLength = 10_000f;

    private readonly PhysicsWorld2D owner;
    private readonly BroadPhaseRayCastCallback closestHit;
    private readonly BroadPhaseRayCastCallback everyHit;
    private readonly BroadPhaseQueryCallback overlap;
    private readonly List<Collider2D> scratch = new();
    /// <summary>
    /// RaycastAll passes this list as the result of an overlap query, which itself uses scratch and
    /// zoneScratch, so it has to be a separate list.
    /// </summary>
    private readonly List<Collider2D> inside = new();
    private readonly List<Collider2D> zoneScratch = new();

    // State of the query under way.
    private int mask;
    private bool triggers;
    /// <summary>
    /// Length of the clipped ray in world units; a hit's distance is its fraction times this, so
    /// fraction 0.25 of a 20 unit ray is 5 units away.
    /// </summary>
    private float rayLength;
    private RaycastHit2D best;
    private List<RaycastHit2D>? hits;
    private ShapeGeometry shape;
    private bool isPoint;
    private Vector2 point;
    private List<Collider2D>? found;
    /// <summary>
    /// RunOverlap reads this to know when to stop but does not reset it, so a first-only caller
    /// must set it to null beforehand.
    /// </summary>
    private Collider2D? first;
    private bool firstOnly;
    /// <summary>
    /// The tree being searched. Callbacks receive node numbers of this tree, and ProxyOfNode needs
    /// the tree to turn one into a fixture proxy, so it must be set before each Query or RayCast.
    /// </summary>
    private DynamicTree<int>? walking;

    /// <summary>
    /// Both ray callbacks share RayCastProxy and differ in the flag that picks the nearest hit or
    /// the full list.
    /// </summary>
    public PhysicsQueries(PhysicsWorld2D owner)
    {
        this.owner = owner;
        closestHit = (ref RayCastInput input, int proxyId) => RayCastProxy(ref input, proxyId, everyOne: false);
        everyHit = (ref RayCastInput input, int proxyId) => RayCastProxy(ref input, proxyId, everyOne: true);
        overlap = node => ReportOverlap(owner.BroadPhase.ProxyOfNode(walking!, node).Fixture);
    }

    /// <summary>
    /// Returns the default hit, with no collider, for a miss or an unusable ray. With
    /// startInColliders, a collider containing the origin wins at distance 0, its normal pointing
    /// back along the ray.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool includeTriggers, bool startInColliders)
    {
        if (!Prepare(ref direction, ref distance, layerMask, includeTriggers)) return default;
        if (startInColliders)
        {
            // This nested query rewrites mask and triggers with the same values and leaves
            // rayLength alone, so what Prepare stored still holds for the cast below.
            var start = OverlapPoint(origin, layerMask, includeTriggers);
            if (start != null) return new RaycastHit2D(start, origin, -direction, 0f, 0f);
        }
        best = default;
        CastRay(closestHit, origin, direction, closest: true);
        if (triggers) CastRayAtZones(origin, direction, closest: true);
        return best;
    }

    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results, int layerMask, bool includeTriggers)
    {
        if (!Prepare(ref direction, ref distance, layerMask, includeTriggers)) return 0;
        var start = results.Count;
        if (Physics2D.QueriesStartInColliders)
        {
            // Colliders around the origin go in first with fraction 0. ReportEvery then finds them
            // listed and does not replace them with a farther surface hit.
            inside.Clear();
            OverlapPointAll(origin, inside, layerMask, includeTriggers);
            foreach (var c in inside) results.Add(new RaycastHit2D(c, origin, -direction, 0f, 0f));
        }
        hits = results;
        CastRay(everyHit, origin, direction, closest: false);
        if (triggers) CastRayAtZones(origin, direction, closest: false);
        hits = null;
        // Sorts the added part alone; entries the caller already had keep their places at the
        // front.
        results.Sort(start, results.Count - start, HitDistanceComparer.Instance);
        return results.Count - start;
    }

    public Collider2D? Overlap(in ShapeGeometry query, int layerMask, bool includeTriggers)
    {
        first = null;
        RunOverlap(query, false, default, null, true, layerMask, includeTriggers);
        return first;
    }

    public int OverlapAll(in ShapeGeometry query, List<Collider2D> results, int layerMask, bool includeTriggers)
    {
        var start = results.Count;
        RunOverlap(query, false, default, results, false, layerMask, includeTriggers);
        return results.Count - start;
    }

    public Collider2D? OverlapPoint(Vector2 p, int layerMask, bool includeTriggers)
    {
        first = null;
        // The zero-radius circle supplies the bounds and the shape for the tile search, while the
        // point flag makes ReportOverlap test containment instead of shape against shape.
        RunOverlap(ShapeGeometry.Circle(p, 0f), true, p, null, true, layerMask, includeTriggers);
        return first;
    }

    public int OverlapPointAll(Vector2 p, List<Collider2D> results, int layerMask, bool includeTriggers)
    {
        var start = results.Count;
        RunOverlap(ShapeGeometry.Circle(p, 0f), true, p, results, false, layerMask, includeTriggers);
        return results.Count - start;
    }

    /// <summary>
    /// Stores the ray's settings and makes direction a unit vector. False means there is nothing to
    /// cast, and the caller returns an empty answer.
    /// </summary>
    private bool Prepare(ref Vector2 direction, ref float distance, int layerMask, bool includeTriggers)
    {
        owner.EnsureReady();
        var length = direction.Length();
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values.
        if (!(length > 1e-12f) || !(distance > 0f)) return false;
        direction /= length;
        // An infinite distance is clipped here, which keeps the end point and the fractions
        // finite.
        rayLength = MathF.Min(distance, MaximumRayLength);
        mask = layerMask;
        triggers = includeTriggers;
        return true;
    }

    /// <summary>
    /// Searches trees, then zones, then tile groups. With stopAtFirst the answer is the first match
    /// in that order, not the nearest one, and later sources are skipped once first is set;
    /// otherwise matches are appended to results, which must then not be null.
    /// </summary>
    private void RunOverlap(in ShapeGeometry query, bool pointQuery, Vector2 p, List<Collider2D>? results, bool stopAtFirst,
        int layerMask, bool includeTriggers)
    {
        owner.EnsureReady();
        shape = query;
        isPoint = pointQuery;
        point = p;
        found = results;
        firstOnly = stopAtFirst;
        mask = layerMask;
        triggers = includeTriggers;
        var b = query.Bounds;
        var aabb = new AABB(b.Min.ToAether(), b.Max.ToAether());
        for (var kind = 0; kind < LayeredBroadPhase.KindCount && !(firstOnly && first != null); kind++)
        {
            var tree = WantedTree(kind);
            if (tree == null) continue;
            walking = tree;
            tree.Query(overlap, ref aabb);
        }
        walking = null;
        if (triggers && !(firstOnly && first != null))
        {
            zoneScratch.Clear();
            owner.Zones.Collect(b, zoneScratch);
            // ReportOverlap returns false just when a first-only search has its answer.
            foreach (var zone in zoneScratch)
                if (!ReportOverlap(zone, zone.zoneShape)) break;
        }
        if (!(firstOnly && first != null))
        {
            // Fixtures of merged runs were passed over in the trees because their tag is a group,
            // so the single tiles are gathered here.
            foreach (var group in owner.Tiles.Groups)
            {
                if ((layerMask & (1 << group.Layer)) == 0) continue;
                scratch.Clear();
                group.CollectOverlapping(query, scratch);
                if (scratch.Count == 0) continue;
                if (firstOnly)
                {
                    first = scratch[0];
                    break;
                }
                results!.AddRange(scratch);
            }
        }
        found = null;
    }

    /// <summary>
    /// A fixture whose tag is not a collider, such as a merged tile run, yields true so that the
    /// tree search goes on.
    /// </summary>
    private bool ReportOverlap(Fixture fixture) => fixture.Tag is not Collider2D c || ReportOverlap(c, c.GetWorldGeometry());

    /// <summary>Takes <paramref name="c"/> if the query wants it and its shape meets the query's; false ends the search.</summary>
    private bool ReportOverlap(Collider2D c, in ShapeGeometry g)
    {
        if (!Accepts(c)) return true;
        var hit = isPoint ? ShapeMath.Contains(g, point) : ShapeMath.Overlaps(g, shape);
        if (!hit) return true;
        if (firstOnly)
        {
            first = c;
            return false;
        }
        // A collider can be proposed more than once or already be in the caller's list; it is kept
        // once.
        if (!found!.Contains(c)) found.Add(c);
        return true;
    }

    /// <summary>
    /// Walks the query trees of the wanted layers and kinds along the ray (see <see cref="LayeredBroadPhase"/>);
    /// a closest-hit cast carries its nearest hit so far into the next tree.
    /// </summary>
    private void CastRay(BroadPhaseRayCastCallback callback, Vector2 origin, Vector2 direction, bool closest)
    {
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = (origin + direction * rayLength).ToAether(), MaxFraction = 1f };
        for (var kind = 0; kind < LayeredBroadPhase.KindCount; kind++)
        {
            var tree = WantedTree(kind);
            if (tree == null) continue;
            // Shortens the ray to the best hit so far. After a hit at fraction 0.3, the next tree
            // is searched over the first 30 percent.
            if (closest && best.Collider != null) input.MaxFraction = best.Fraction;
            walking = tree;
            tree.RayCast(callback, ref input);
        }
        walking = null;
    }

    /// <summary>The zones along the ray (they live outside the library: see <see cref="ZoneIndex"/>).</summary>
    private void CastRayAtZones(Vector2 origin, Vector2 direction, bool closest)
    {
        var end = origin + direction * rayLength;
        zoneScratch.Clear();
        // The box spans the whole ray, so a diagonal ray also collects zones far from its line;
        // the exact cast below drops those.
        owner.Zones.Collect(new Bounds2D(Vector2.Min(origin, end), Vector2.Max(origin, end)), zoneScratch);
        var p1 = origin.ToAether();
        var p2 = end.ToAether();
        foreach (var zone in zoneScratch)
        {
            if (!Accepts(zone)) continue;
            var max = closest && best.Collider != null ? best.Fraction : 1f;
            if (!ShapeMath.RayCast(zone.zoneShape, origin, end, max, out var fraction, out var normal)) continue;
            var point = (1f - fraction) * p1 + fraction * p2;
            if (closest) ReportClosest(zone, point, normal.ToAether(), fraction);
            else ReportEvery(zone, point, normal.ToAether(), fraction);
        }
    }

    /// <summary>
    /// Returns null for a kind the query leaves out, which saves walking that tree at all. Layer 3
    /// is wanted when bit 8 is set in the mask.
    /// </summary>
    private DynamicTree<int>? WantedTree(int kind)
    {
        if ((mask & (1 << LayeredBroadPhase.LayerOfKind(kind))) == 0) return null;
        if (!triggers && LayeredBroadPhase.IsTriggerKind(kind)) return null;
        return owner.BroadPhase.Tree(kind);
    }

    /// <summary>
    /// The returned number steers the tree walk: a positive value becomes the new maximum fraction,
    /// zero ends the walk, and a negative one skips this fixture without shortening the ray.
    /// </summary>
    private float RayCastProxy(ref RayCastInput input, int node, bool everyOne)
    {
        var proxy = owner.BroadPhase.ProxyOfNode(walking!, node);
        var fixture = proxy.Fixture;
        // Handing back the current maximum leaves the range as it was, so a miss does not hide
        // what lies behind.
        if (!Wanted(fixture) || !fixture.RayCast(out var output, ref input, proxy.ChildIndex)) return input.MaxFraction;
        var fraction = output.Fraction;
        var point = (1f - fraction) * input.Point1 + fraction * input.Point2;
        return everyOne ? ReportEvery(fixture, point, output.Normal, fraction) : ReportClosest(fixture, point, output.Normal, fraction);
    }

    /// <summary>The query's layer mask and trigger choice, before any shape test.</summary>
    private bool Wanted(Fixture fixture) => fixture.Tag switch
    {
        TileGroup group => (mask & (1 << group.Layer)) != 0,
        Collider2D c => Accepts(c),
        _ => false,
    };

    /// <summary>
    /// A null collider becomes -1, so the ray passes through a fixture the query leaves out.
    /// </summary>
    private float ReportClosest(Fixture fixture, AVector2 p, AVector2 normal, float fraction)
    {
        var c = Resolve(fixture, p, normal);
        return c == null ? -1f : ReportClosest(c, p, normal, fraction);
    }

    /// <summary>
    /// Keeps the nearer hit and returns its fraction, which clips the rest of the walk. On equal
    /// fractions the later hit replaces the earlier one.
    /// </summary>
    private float ReportClosest(Collider2D c, AVector2 p, AVector2 normal, float fraction)
    {
        if (best.Collider != null && fraction > best.Fraction) return best.Fraction;
        best = new RaycastHit2D(c, p.ToNumerics(), normal.ToNumerics(), fraction * rayLength, fraction);
        return fraction;
    }

    private float ReportEvery(Fixture fixture, AVector2 p, AVector2 normal, float fraction)
    {
        var c = Resolve(fixture, p, normal);
        return c == null ? -1f : ReportEvery(c, p, normal, fraction);
    }

    /// <summary>
    /// Keeps one entry per collider, the one with the smallest fraction. It returns 1 so the ray
    /// stays at full length and farther colliders are still found.
    /// </summary>
    private float ReportEvery(Collider2D c, AVector2 p, AVector2 normal, float fraction)
    {
        var list = hits!;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Collider != c) continue;
            if (list[i].Fraction > fraction) list[i] = new RaycastHit2D(c, p.ToNumerics(), normal.ToNumerics(), fraction * rayLength, fraction);
            return 1f;
        }
        list.Add(new RaycastHit2D(c, p.ToNumerics(), normal.ToNumerics(), fraction * rayLength, fraction));
        return 1f;
    }

    /// <summary>The collider a ray hit on this fixture, or null when the query leaves it out.</summary>
    private Collider2D? Resolve(Fixture fixture, AVector2 p, AVector2 normal)
    {
        if (fixture.Tag is TileGroup group)
        {
            // Tiles are centred on whole coordinates. A ray going right that meets the left face
            // at x = 2.5 has normal (-1, 0), and half a unit against the normal gives x = 3, the
            // centre of the tile that was hit.
            if ((mask & (1 << group.Layer)) == 0) return null;
            // The hit face's normal faces the ray: the tile is behind it (a ray from inside a run finds none).
            return group.TileNear(p.ToNumerics() - normal.ToNumerics() * 0.5f);
        }
        return fixture.Tag is Collider2D c && Accepts(c) ? c : null;
    }

    /// <summary>
    /// Reads the object's current layer, and the world check turns away a collider that has left
    /// this world.
    /// </summary>
    private bool Accepts(Collider2D c) =>
        c.world == owner && (mask & (1 << c.SceneObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    /// <summary>
    /// Orders hits by rising distance. List.Sort is not stable, so hits at equal distance come in
    /// no set order.
    /// </summary>
    private sealed class HitDistanceComparer : IComparer<RaycastHit2D>
    {
        public static readonly HitDistanceComparer Instance = new();
        public int Compare(RaycastHit2D x, RaycastHit2D y) => x.Distance.CompareTo(y.Distance);
    }
}
