/*
 * Finds or creates the group for a layer, friction and bounciness by linear search, and counts as
 * dirty while at least one group does.
 */
namespace Zindral.Engine;

/// <summary>The tile groups of a world, one per layer and surface.</summary>
internal sealed class TileMerger
{
    private readonly List<TileGroup> groups = new();

    public List<TileGroup> Groups => groups;

    public TileGroup GroupFor(int layer, float friction, float bounciness)
    {
        // Floats match exactly, so frictions 0.4 and 0.4001 get separate groups, and a NaN matches
        // nothing, adding a group on every call.
        foreach (var g in groups)
            if (g.Layer == layer && g.Friction == friction && g.Bounciness == bounciness) return g;
        var created = new TileGroup(layer, friction, bounciness);
        groups.Add(created);
        return created;
    }

    public bool IsDirty
    {
        get
        {
            foreach (var g in groups)
                if (g.IsDirty) return true;
            return false;
        }
    }
}
