namespace Zindral.Engine;

/// <summary>Moving colliders meeting the zones (triggers without a rigidbody) that the physics library never sees.</summary>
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

    private static bool LayersMeet(int a, int b) =>
        (Physics2D.GetLayerCollisionMask(a) & (1 << b)) != 0 && (Physics2D.GetLayerCollisionMask(b) & (1 << a)) != 0;
}
