using nkast.Aether.Physics2D.Dynamics;

namespace Zindral.Engine;

/// <summary>
/// Moving colliders meeting the zones (triggers without a rigidbody) that the physics library never
/// sees, and moving triggers meeting merged tiles, which it no longer pairs.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    private readonly List<(Collider2D Mover, Collider2D Zone)> zoneOverlaps = new();
    private readonly List<Collider2D> zoneScratch = new();

    /// <summary>
    /// Every collider of a moving body against the zones around it: the same layer matrix and
    /// per-pair ignores as the library's contacts, and the exact shapes with the library's skin.
    /// </summary>
    private void FindZoneOverlaps()
    {
        zoneOverlaps.Clear();
        if (Zones.Count == 0) return;
        for (var i = 0; i < shaped.Count; i++)
        {
            var mover = shaped[i];
            if (!mover.IsOnMovingBody || mover.fixture is not { ProxyCount: > 0 } f || !f.Body.Enabled) continue;
            // The broad phase's box of the fixture holds its skin and follows every move: no pose to compute
            // for the many movers that have no zone near them.
            BroadPhase.GetFatAABB(f.Proxies[0].ProxyId, out var box);
            zoneScratch.Clear();
            Zones.Collect(new Bounds2D(box.LowerBound.ToNumerics(), box.UpperBound.ToNumerics()), zoneScratch);
            if (zoneScratch.Count == 0) continue;
            var shape = ShapeMath.WithSkin(mover.GetWorldGeometry());
            for (var j = 0; j < zoneScratch.Count; j++)
            {
                var zone = zoneScratch[j];
                if (!LayersMeet(mover.SceneObject.Layer, zone.SceneObject.Layer)) continue;
                if (Filter.HasIgnores && Filter.IsIgnored(mover, zone)) continue;
                if (ShapeMath.Overlaps(shape, zone.zoneSkin)) zoneOverlaps.Add((mover, zone));
            }
        }
    }

    private readonly List<Collider2D> tileScratch = new();

    /// <summary>
    /// Triggers on dynamic bodies (a weapon's hit zone) against merged tiles, as the library's sensor
    /// contacts with the tiles' loops met them: where the trigger, grown by both shapes' skin, meets a
    /// loop, it pairs with each tile its exact shape covers. The library tested every loop edge near
    /// every swinging arm, and allocated for each test.
    /// </summary>
    private void FindTileTriggers()
    {
        var groups = Tiles.Groups;
        if (groups.Count == 0) return;
        for (var i = 0; i < shaped.Count; i++)
        {
            var mover = shaped[i];
            if (!mover.IsTrigger || mover.fixture is not { ProxyCount: > 0 } f) continue;
            // The library pairs still tiles with dynamic bodies only.
            if (!f.Body.Enabled || f.Body.BodyType != BodyType.Dynamic) continue;
            var exact = mover.GetWorldGeometry();
            var grown = WithTileSkin(exact);
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                var tiles = (Category)(1 << group.Layer);
                if ((f.CollidesWith & tiles) == 0 || ((Category)Physics2D.GetLayerCollisionMask(group.Layer) & f.CollisionCategories) == 0) continue;
                if (Filter.HasIgnores && Filter.IsIgnored(mover, group)) continue;
                if (!group.MeetsOutline(grown)) continue;
                tileScratch.Clear();
                group.CollectOverlapping(exact, tileScratch);
                foreach (var tile in tileScratch) zoneOverlaps.Add((mover, tile));
            }
        }
    }

    /// <summary>The library's skin on both sides: the trigger's own (see <see cref="ShapeMath.WithSkin"/>) and the loops' edges' 0.01.</summary>
    private static ShapeGeometry WithTileSkin(in ShapeGeometry g)
    {
        if (!g.IsCircle) return ShapeMath.WithSkin(ShapeMath.WithSkin(g));
        var grown = g;
        grown.Radius += 0.01f;
        return grown;
    }

    private static bool LayersMeet(int a, int b) =>
        (Physics2D.GetLayerCollisionMask(a) & (1 << b)) != 0 && (Physics2D.GetLayerCollisionMask(b) & (1 << a)) != 0;
}
