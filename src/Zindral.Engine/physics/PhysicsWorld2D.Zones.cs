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
            if (!mover.IsOnMovingBody || mover.fixture is not { } f || !f.Body.Enabled) continue;
            var shape = ShapeMath.WithSkin(mover.GetWorldGeometry());
            zoneScratch.Clear();
            Zones.Collect(shape.Bounds, zoneScratch);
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
