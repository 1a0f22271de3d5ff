/*
 * Keeps library bodies and joints in step with the scene's components. Adding or removing a body
 * also re-homes the colliders below it, since each belongs to the nearest live body up its parent
 * chain. Joints are only queued here: jointsDirty makes EnsureReady call CreateJoints before the
 * next step or query. Moves go through MoveBody, which puts off the contact search until the next
 * step, and writingTransforms keeps the world's own transform writes from returning as user moves.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Zindral.Engine;

/// <summary>Bodies and joints joining and leaving the world, type switches, teleports and transform-driven moves.</summary>
public sealed partial class PhysicsWorld2D
{
    // ---- bodies ----

    internal void AddBody(Rigidbody2D rb)
    {
        if (disposed) return;
        rb.world = this;
        // Records the slot in bodies, which lets RemoveBody use SwapRemove without searching; the
        // two must stay in agreement.
        rb.registryIndex = bodies.Count;
        bodies.Add(rb);
        var t = rb.Transform;
        var b = World.CreateBody(t.Position.ToAether(), t.Rotation * AetherConversions.DegreesToRadians, ToLibrary(rb.BodyType));
        rb.ConfigureNewBody(b);
        b.IgnoreCCD = rb.BodyType == RigidbodyType2D.Static;
        // Colliders already in the world under this object now move with the new body.
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderScratch);
        // Only colliders whose nearest live body has changed are attached again, so those under a
        // nested rigidbody stay with it. FindBody checks rb.world, which is why that was set
        // first.
        foreach (var c in colliderScratch)
            if (c.world == this && FindBody(c) != c.attachedRigidbody) Reattach(c);
        rb.ApplyMass();
        // Joints passed over earlier for lack of this body get another try.
        jointsDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.world != this) return;
        var b = rb.body;
        if (b != null && !disposed)
        {
            colliderScratch.Clear();
            colliderScratch.AddRange(rb.attachedColliders);
            foreach (var c in colliderScratch)
            {
                if (c.isChildOfBody) childColliders.Remove(c);
                ForgetShape(c); // the body takes its fixtures along
                c.attachedRigidbody = null;
                c.isChildOfBody = false;
            }
            rb.attachedColliders.Clear();
            foreach (var j in joints)
                if (j.joint != null && (j.joint.BodyA == b || j.joint.BodyB == b))
                {
                    j.joint = null; // the library removes a body's joints with it
                    jointsDirty = true;
                }
            World.Remove(b);
            // Must be null before the colliders attach again: FindBody then skips this body, and
            // they go to a body higher up or stand alone.
            rb.body = null;
            foreach (var c in colliderScratch)
                if (c.world == this) Attach(c);
        }
        rb.body = null;
        SwapRemove(bodies, rb.registryIndex, static (x, i) => x.registryIndex = i);
        rb.registryIndex = -1;
        rb.world = null;
    }

    internal void BodyTypeChanged(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b == null) return;
        b.BodyType = ToLibrary(rb.BodyType);
        b.IgnoreCCD = rb.BodyType == RigidbodyType2D.Static;
        b.IgnoreGravity = rb.UsesOwnGravity;
        rb.ApplyMass();
        // The switch drops the body's contacts; finding them again now keeps touching pairs from
        // reading as an exit and a new enter.
        var p = b.Position;
        MoveBody(b, p, b.Rotation);
        b.Awake = true;
    }

    internal void BodyTransformChanged(Rigidbody2D rb)
    {
        // AfterStep and TeleportBody write transforms themselves; without this guard those writes
        // would be treated as new moves.
        if (writingTransforms || disposed) return;
        var b = rb.body;
        if (b == null) return;
        var t = rb.Transform;
        if (rb.BodyType == RigidbodyType2D.Kinematic)
        {
            // The move is carried out by the next step as a velocity: 0.1 units at a step of 0.02
            // s gives 5 units per second. A further move before that step replaces the target.
            rb.kinematicMovePending = true;
            rb.kinematicTarget = t.Position;
            rb.kinematicTargetRotation = t.Rotation;
        }
        else
        {
            var p = t.Position.ToAether();
            MoveBody(b, p, t.Rotation * AetherConversions.DegreesToRadians);
            b.Awake = true;
            rb.frozenPosition = t.Position;
        }
        var scale = t.LossyScale;
        // The body's frame holds no scale, so a new scale has to be built into each collider's
        // shape, and the mass worked out again.
        if (scale != rb.appliedScale)
        {
            rb.appliedScale = scale;
            foreach (var c in rb.attachedColliders) UpdateShapeIfMoved(c);
            rb.ApplyMass();
        }
    }

    internal void TeleportBody(Rigidbody2D rb, Vector2 position, float rotation)
    {
        var b = rb.body!;
        var p = position.ToAether();
        MoveBody(b, p, rotation * AetherConversions.DegreesToRadians);
        b.Awake = true;
        writingTransforms = true;
        try
        {
            rb.Transform.Position = position;
            rb.Transform.Rotation = rotation;
        }
        finally
        {
            // Reset even if a setter throws, or later transform changes would go on being ignored.
            writingTransforms = false;
        }
    }

    private static BodyType ToLibrary(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ---- joints ----

    internal void AddJoint(SliderJoint2D j)
    {
        if (disposed) return;
        joints.Add(j);
        jointsDirty = true;
    }

    internal void RemoveJoint(SliderJoint2D j)
    {
        ReleaseJoint(j);
        joints.Remove(j);
    }

    internal void JointChanged(SliderJoint2D j)
    {
        // Drops the library joint so that CreateJoints builds a new one from the current settings.
        ReleaseJoint(j);
        jointsDirty = true;
    }

    private void ReleaseJoint(SliderJoint2D j)
    {
        if (j.joint != null && !disposed) World.Remove(j.joint);
        j.joint = null;
    }

    private void CreateJoints()
    {
        jointsDirty = false;
        foreach (var j in joints)
        {
            if (j.joint != null) continue;
            var own = j.SceneObject.GetComponent<Rigidbody2D>();
            if (own?.body == null || own.world != this) continue;
            var connected = j.ConnectedBody;
            // A connected body that is not live yet leaves the joint waiting; only a joint with no
            // connected body is tied to JointAnchor.
            if (connected != null && (connected.body == null || connected.world != this)) continue;
            j.joint = j.CreateJoint(World, connected?.body ?? JointAnchor, own.body);
        }
    }
}
