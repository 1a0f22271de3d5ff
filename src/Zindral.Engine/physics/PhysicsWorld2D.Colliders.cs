/*
 * Gives each collider of the world one of four physical forms and keeps that form in step with its
 * transform. Attach picks the form: a fixture on a rigidbody at or above it, a cell in a merged
 * tile group, an entry in the zone index, or a static body of its own. Detach undoes whichever one
 * applies, and Reattach runs both when a change may call for another form. Smaller changes update
 * the shape or body in place. The lists colliders and shaped store each collider's position in the
 * collider itself, so both must be changed together.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Zindral.Engine;

/// <summary>Colliders joining and leaving the world, following their transforms, and merging into tile runs.</summary>
public sealed partial class PhysicsWorld2D
{
    // ---- colliders ----

    internal void AddCollider(Collider2D c)
    {
        if (disposed) return;
        c.world = this;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        Attach(c);
    }

    /// <summary>
    /// Does nothing for a collider of another world or of none, so a second removal is harmless.
    /// </summary>
    internal void RemoveCollider(Collider2D c)
    {
        if (c.world != this) return;
        if (!disposed) Detach(c);
        SwapRemove(colliders, c.registryIndex, static (x, i) => x.registryIndex = i);
        // Must follow SwapRemove: when c is itself the last item, the callback writes its old
        // index back into it.
        c.registryIndex = -1;
        c.world = null;
    }

    internal void Reattach(Collider2D c)
    {
        if (c.world != this || disposed) return;
        Detach(c);
        Attach(c);
    }

    /// <summary>
    /// Tiles, zones and mergeable boxes are attached anew, since a new size can change their form.
    /// Others have their shape rewritten in place, even at an unchanged pose, and then the body's
    /// mass is worked out again.
    /// </summary>
    internal void ColliderShapeChanged(Collider2D c)
    {
        if (c.tileGroup != null || c.onZoneBody || c is BoxCollider2D { MergeWithNeighbours: true })
        {
            Reattach(c);
            return;
        }
        if (c.fixture == null) return;
        c.relativePose = RelativePose(c.Transform, c.attachedRigidbody?.Transform ?? c.Transform);
        c.UpdateShape(c.fixture.Shape, c.relativePose);
        RefreshProxies(c.fixture.Body);
        c.attachedRigidbody?.ApplyMass();
    }

    internal void ColliderTransformChanged(Collider2D c)
    {
        // While the step writes body poses to transforms, these changes come from the physics
        // itself and must not be fed back into it.
        if (writingTransforms || disposed) return;
        if (c.tileGroup != null) Reattach(c);
        else if (c.onZoneBody) MoveZone(c);
        else if (c.ownBody != null) SyncOwnBody(c);
        else if (c.attachedRigidbody != null) UpdateShapeIfMoved(c);
    }

    private void Attach(Collider2D c)
    {
        // Taken first because both TryMergeTile and ApplyLayer below work from the applied layer.
        c.appliedLayer = c.SceneObject.Layer;
        var rb = FindBody(c);
        c.attachedRigidbody = rb;
        if (rb == null && TryMergeTile(c)) return;

        Body body;
        Matrix3x2 pose;
        if (rb != null)
        {
            body = rb.body!;
            pose = RelativePose(c.Transform, rb.Transform);
        }
        else if (c.IsTrigger)
        {
            c.onZoneBody = true;
            // Remembers the pose stamp the zone was added with, so MoveZone can tell whether
            // anything has moved since.
            c.poseStamp = c.Transform.ChainStamp;
            Zones.Add(c);
            return;
        }
        else
        {
            var t = c.Transform;
            body = World.CreateBody(t.Position.ToAether(), t.Rotation * AetherConversions.DegreesToRadians, BodyType.Static);
            body.IgnoreCCD = true;
            body.Tag = c;
            c.ownBody = body;
            ownBodyColliders.Add(c);
            // The body carries position and rotation, so what stays in the pose is chiefly the
            // scale.
            pose = RelativePose(c.Transform, t);
        }
        c.relativePose = pose;
        var shape = c.CreateShape(pose);
        var f = body.CreateFixture(shape);
        f.Tag = c;
        // Has to be set before ApplyLayer, which files the fixture for queries by its trigger flag
        // as well as its layer.
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        ApplyLayer(f, c.appliedLayer);
        c.fixture = f;
        c.shapedIndex = shaped.Count;
        shaped.Add(c);
        if (rb != null)
        {
            rb.attachedColliders.Add(c);
            // A collider on another object than its body can move relative to it, so
            // childColliders is checked before each step.
            c.isChildOfBody = c.SceneObject != rb.SceneObject;
            if (c.isChildOfBody) childColliders.Add(c);
            rb.ApplyMass();
        }
    }

    private void Detach(Collider2D c)
    {
        if (c.tileGroup != null)
        {
            c.tileGroup.Remove(c.tileCell, (BoxCollider2D)c);
            c.tileGroup = null;
        }
        else if (c.onZoneBody)
        {
            Zones.Remove(c);
            c.onZoneBody = false;
        }
        else if (c.fixture != null)
        {
            if (c.ownBody != null)
            {
                // Removing the body takes its fixture along, so the fixture needs no removal of
                // its own.
                World.Remove(c.ownBody);
                c.ownBody = null;
                ownBodyColliders.Remove(c);
            }
            else
            {
                c.fixture.Body?.Remove(c.fixture);
            }
            ForgetShape(c);
        }
        var rb = c.attachedRigidbody;
        if (rb != null)
        {
            rb.attachedColliders.Remove(c);
            if (c.isChildOfBody) childColliders.Remove(c);
            // Runs after c has left attachedColliders, so the mass is worked out from the
            // colliders that remain.
            rb.ApplyMass();
        }
        c.attachedRigidbody = null;
        c.isChildOfBody = false;
    }

    private void ForgetShape(Collider2D c)
    {
        c.fixture = null;
        SwapRemove(shaped, c.shapedIndex, static (x, i) => x.shapedIndex = i);
        c.shapedIndex = -1;
    }

    /// <summary>Removes the item at <paramref name="index"/> by moving the last one there (lists of thousands, removed from one by one).</summary>
    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        // An index of -1 marks a collider that is not in the list, and nothing happens. Otherwise
        // order is not kept: removing index 1 of 5 moves item 4 to place 1.
        if (index < 0 || index >= list.Count) return;
        var last = list[^1];
        list[index] = last;
        setIndex(last, index);
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>
    /// Accepts a solid box without one-way behaviour whose bounds are 1 by 1 and centred on whole
    /// numbers, each within 0.001. A centre of (3.0004, -2) gives cell (3, -2), while 3.5 is
    /// refused. False leaves the caller to build a separate shape.
    /// </summary>
    private bool TryMergeTile(Collider2D c)
    {
        if (c is not BoxCollider2D { MergeWithNeighbours: true } box || c.IsTrigger || c.oneWay != null) return false;
        var b = box.GetWorldGeometry().Bounds;
        var size = b.Size;
        var center = b.Center;
        var cx = MathF.Round(center.X);
        var cy = MathF.Round(center.Y);
        const float tolerance = 1e-3f;
        if (MathF.Abs(size.X - 1f) > tolerance || MathF.Abs(size.Y - 1f) > tolerance
            || MathF.Abs(center.X - cx) > tolerance || MathF.Abs(center.Y - cy) > tolerance) return false;
        // Tiles of one group share fixtures, so layer, friction and bounciness must be the same
        // for them.
        var group = Tiles.GroupFor(c.appliedLayer, c.Friction, c.Bounciness);
        var cell = ((int)cx, (int)cy);
        if (!group.TryAdd(cell, box)) return false; // a second block in the same cell keeps its own shape
        c.tileGroup = group;
        c.tileCell = cell;
        return true;
    }

    /// <summary>
    /// Climbs from the collider's own object to the root and takes the nearest rigidbody that has a
    /// body in this world; others on the way are passed over.
    /// </summary>
    private Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.body != null && rb.world == this) return rb;
        }
        return null;
    }

    /// <summary>Re-poses a zone in the zone index after its transform, or one above it, moved.</summary>
    private void MoveZone(Collider2D c)
    {
        // Nothing on the way up moved: the pose is the one the zone has (most zones never move).
        var stamp = c.Transform.ChainStamp;
        if (stamp == c.poseStamp) return;
        c.poseStamp = stamp;
        var shape = c.GetWorldGeometry();
        // The stamp can change while the final shape stays equal, and then the index need not be
        // touched.
        if (SameShape(shape, c.zoneShape)) return;
        Zones.Move(c);
    }

    private static bool SameShape(in ShapeGeometry a, in ShapeGeometry b) =>
        a.IsCircle == b.IsCircle && a.Center == b.Center && a.Radius == b.Radius
        && a.V0 == b.V0 && a.V1 == b.V1 && a.V2 == b.V2 && a.V3 == b.V3;

    private void SyncOwnBody(Collider2D c)
    {
        if (c is BoxCollider2D { MergeWithNeighbours: true })
        {
            // It may sit on a grid cell now: let it join the merged tiles.
            Reattach(c);
            return;
        }
        var t = c.Transform;
        var b = c.ownBody!;
        var p = t.Position.ToAether();
        MoveBody(b, p, t.Rotation * AetherConversions.DegreesToRadians);
        // Moving the body covers position and rotation; a changed scale shows up in the relative
        // pose and is handled here.
        UpdateShapeIfMoved(c);
    }

    private void UpdateShapeIfMoved(Collider2D c)
    {
        if (c.fixture == null) return;
        var pose = RelativePose(c.Transform, c.attachedRigidbody?.Transform ?? c.Transform);
        // Compares with the last pose applied, not the last one seen, so slow drift adds up until
        // it passes the tolerance.
        if (NearlyEqual(pose, c.relativePose)) return;
        c.relativePose = pose;
        c.UpdateShape(c.fixture.Shape, pose);
        RefreshProxies(c.fixture.Body);
    }

    /// <summary>The collider's local space in the frame of the body at <paramref name="bodyFrame"/> (position and rotation, no scale).</summary>
    private static Matrix3x2 RelativePose(Transform collider, Transform bodyFrame)
    {
        // Vectors are rows here, so the rotation comes first and the translation second. A body at
        // (10, 0) without rotation and a collider at (12, 1) give an offset of (2, 1). Such a
        // frame has determinant 1, so the inverse exists.
        var frame = Matrix3x2.CreateRotation(bodyFrame.Rotation * AetherConversions.DegreesToRadians)
            * Matrix3x2.CreateTranslation(bodyFrame.Position);
        Matrix3x2.Invert(frame, out var inverse);
        return collider.LocalToWorld * inverse;
    }

    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    /// <summary>Moves the broad-phase boxes of a body's fixtures after a shape changed in place.</summary>
    private static void RefreshProxies(Body? body)
    {
        if (body?.World == null) return;
        var p = body.Position;
        // Setting the same pose again makes the library recompute the fixture boxes, without a
        // search for new contacts.
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
    }

    private void ApplyLayer(Fixture f, int layer)
    {
        // The category is a single bit, so layer 3 becomes 8; the collision mask holds the bits of
        // the layers it may meet.
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)Physics2D.GetLayerCollisionMask(layer);
        BroadPhase.Refresh(f); // queries find a fixture by its layer and trigger flag
    }

    /// <summary>
    /// EnsureReady passes this to a group's Rebuild, so new run fixtures get the material and layer
    /// their tiles share.
    /// </summary>
    private void ConfigureTileFixture(Fixture f, TileGroup group)
    {
        f.Friction = group.Friction;
        f.Restitution = group.Bounciness;
        ApplyLayer(f, group.Layer);
    }
}
