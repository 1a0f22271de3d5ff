using nkast.Aether.Physics2D.Dynamics;

namespace Zindral.Engine;

/// <summary>
/// Decides which new contacts the physics world makes: never between two colliders that both stand
/// still, never for a pair set to ignore each other. A merged tile stands for its whole tile group.
/// </summary>
internal sealed class CollisionFilter
{
    private readonly HashSet<long> ignoredPairs = new();

    public void Ignore(Collider2D a, Collider2D b, bool ignore)
    {
        var key = PairKey(FilterId(a), FilterId(b));
        if (ignore)
        {
            if (ignoredPairs.Add(key))
            {
                (a.ignoreKeys ??= new List<long>()).Add(key);
                (b.ignoreKeys ??= new List<long>()).Add(key);
            }
        }
        else
        {
            ignoredPairs.Remove(key);
        }
        // Filters run when contacts are made; touching a filter property re-runs them for existing contacts.
        Refilter(a.fixture ?? b.fixture);
    }

    public bool HasIgnores => ignoredPairs.Count > 0;

    public bool IsIgnored(Collider2D a, Collider2D b) => ignoredPairs.Contains(PairKey(FilterId(a), FilterId(b)));

    public void Forget(Collider2D c)
    {
        if (c.ignoreKeys == null) return;
        foreach (var key in c.ignoreKeys) ignoredPairs.Remove(key);
        c.ignoreKeys = null;
    }

    public bool ShouldCollide(Fixture a, Fixture b)
    {
        // Pairs where neither side moves are never reported; skipping them spares static triggers over terrain.
        if (!Moves(a) && !Moves(b)) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(FilterId(a.Tag), FilterId(b.Tag)));
    }

    /// <summary>Whether the fixture belongs to a collider on a body that is not static.</summary>
    public static bool Moves(Fixture f) => f.Tag is Collider2D c && c.IsOnMovingBody;

    private static void Refilter(Fixture? f)
    {
        if (f == null) return;
        var mask = f.CollidesWith;
        f.CollidesWith = (Category)((int)mask ^ 1);
        f.CollidesWith = mask;
    }

    private static int FilterId(Collider2D c) => c.tileGroup?.FilterId ?? c.Id;

    private static int FilterId(object? tag) => tag switch
    {
        Collider2D c => FilterId(c),
        TileGroup g => g.FilterId,
        _ => 0,
    };

    private static long PairKey(int a, int b)
    {
        var (lo, hi) = a < b ? (a, b) : (b, a);
        return ((long)lo << 32) | (uint)hi;
    }
}
