using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zindral.Engine;

/// <summary>
/// A physics body for its object and the colliders on it and below it. A dynamic body falls under
/// gravity × <see cref="GravityScale"/> and writes its object's transform after each step; a kinematic
/// body moves by its velocity or by moving its transform (swept over the next step, so it carries
/// what it pushes); setting <see cref="Position"/> teleports any body. Mass defaults to 1 whatever the
/// colliders' sizes.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float mass = 1f;
    private float gravityScale = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private RigidbodyConstraints2D constraints;
    private bool sleepingAllowed = true;
    private bool isBullet;
    private Vector2? centerOfMass;
    private Vector2 velocity;
    private Vector2 pendingForce;
    private float angularVelocity;
    private Action? onTransformChanged;

    // Run-time state owned by the physics world.
    internal PhysicsWorld2D? world;
    internal int registryIndex = -1;
    internal Body? body;
    internal List<Collider2D> attachedColliders = new();
    internal Vector2 frozenPosition;
    internal bool kinematicMovePending;
    internal Vector2 kinematicTarget;
    internal float kinematicTargetRotation;
    internal Vector2 velocityBeforeStep;
    internal AVector2 savedVelocity;
    internal float savedAngularVelocity;
    internal Vector2 appliedScale = Vector2.One;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            world?.BodyTypeChanged(this);
        }
    }

    /// <summary>Kinematic (true) or dynamic (false).</summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be above 0");
            mass = value;
            ApplyMass();
        }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (body != null) body.IgnoreGravity = UsesOwnGravity;
        }
    }

    /// <summary>Linear damping: the speed lost per second, as a fraction.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = value;
            if (body != null) body.LinearDamping = value;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            if (body != null) body.AngularDamping = value;
        }
    }

    /// <summary>Frozen axes hold the position they had when frozen (updated by teleports).</summary>
    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            frozenPosition = Position;
            if (body == null) return;
            body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            ApplyMass();
            if ((value & RigidbodyConstraints2D.FreezePositionX) != 0) SetVelocityAxis(0, 0f);
            if ((value & RigidbodyConstraints2D.FreezePositionY) != 0) SetVelocityAxis(1, 0f);
        }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? constraints | RigidbodyConstraints2D.FreezeRotation : constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Characters turn this off so that setting their velocity always takes effect.</summary>
    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set
        {
            sleepingAllowed = value;
            if (body != null) body.SleepingAllowed = value;
        }
    }

    /// <summary>Swept against other moving bodies too (fast projectiles).</summary>
    public bool IsBullet
    {
        get => isBullet;
        set
        {
            isBullet = value;
            if (body != null) body.IsBullet = value;
        }
    }

    /// <summary>The centre of mass in the object's local frame; computed from the colliders until set.</summary>
    public Vector2 CenterOfMass
    {
        get => body != null ? body.LocalCenter.ToNumerics() : centerOfMass ?? Vector2.Zero;
        set
        {
            centerOfMass = value;
            ApplyMass();
        }
    }

    public Vector2 WorldCenterOfMass => body != null ? body.WorldCenter.ToNumerics() : Transform.TransformPoint(CenterOfMass);

    /// <summary>Units per second. Setting it wakes the body.</summary>
    public Vector2 Velocity
    {
        get => body != null ? body.LinearVelocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (body == null || bodyType == RigidbodyType2D.Static) return;
            body.LinearVelocity = value.ToAether();
            body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body != null ? body.AngularVelocity * AetherConversions.RadiansToDegrees : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body == null || bodyType == RigidbodyType2D.Static) return;
            body.AngularVelocity = value * AetherConversions.DegreesToRadians;
            body.Awake = true;
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its object.</summary>
    public Vector2 Position
    {
        get => body != null ? body.Position.ToNumerics() : Transform.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation in degrees; setting it turns the body at once.</summary>
    public float Rotation
    {
        get => body != null ? body.Rotation * AetherConversions.RadiansToDegrees : Transform.Rotation;
        set => Teleport(Position, value);
    }

    public bool IsAwake => body?.Awake ?? false;
    public bool IsSleeping => body != null && !body.Awake;

    public void WakeUp()
    {
        if (body != null) body.Awake = true;
    }

    public void Sleep()
    {
        if (body != null && !sleepingAllowed) return;
        if (body != null) body.Awake = false;
    }

    /// <summary>
    /// Pushes the body: <see cref="ForceMode2D.Force"/> for the next step only (an impulse of F·dt),
    /// <see cref="ForceMode2D.Impulse"/> at once. Applied at the centre of mass; wakes the body.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (body == null)
        {
            // Not in a world yet (switched off, or a template): kept for its first step.
            if (mode == ForceMode2D.Impulse) velocity += force / mass;
            else pendingForce += force;
            return;
        }
        var f = force.ToAether();
        var center = body.WorldCenter;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(ref f, ref center);
        else body.ApplyForce(ref f, ref center);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position) => MoveTo(position, Rotation);

    public void MoveRotation(float angle) => MoveTo(kinematicMovePending ? kinematicTarget : Position, angle);

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        var scene = SceneObject.Scene;
        if (scene == null) return;
        frozenPosition = Transform.Position;
        onTransformChanged ??= () => world?.BodyTransformChanged(this);
        Transform.Changed += onTransformChanged;
        PhysicsWorld2D.Of(scene).AddBody(this);
    }

    protected internal override void OnDisable()
    {
        if (onTransformChanged != null) Transform.Changed -= onTransformChanged;
        world?.RemoveBody(this);
    }

    protected internal override void OnCloned(Component source)
    {
        onTransformChanged = null;
        world = null;
        registryIndex = -1;
        body = null;
        attachedColliders = new List<Collider2D>();
        kinematicMovePending = false;
    }

    // ---- used by the world ----

    internal bool UsesOwnGravity => bodyType != RigidbodyType2D.Dynamic || gravityScale != 1f;

    internal void ConfigureNewBody(Body b)
    {
        body = b;
        b.Tag = this;
        b.LinearDamping = drag;
        b.AngularDamping = angularDrag;
        b.SleepingAllowed = sleepingAllowed;
        b.IsBullet = isBullet;
        b.IgnoreGravity = UsesOwnGravity;
        b.FixedRotation = FreezeRotation;
        if (bodyType != RigidbodyType2D.Static)
        {
            b.LinearVelocity = velocity.ToAether();
            b.AngularVelocity = angularVelocity * AetherConversions.DegreesToRadians;
        }
        if (pendingForce != Vector2.Zero && bodyType == RigidbodyType2D.Dynamic)
        {
            b.ApplyForce(pendingForce.ToAether());
            pendingForce = Vector2.Zero;
        }
        appliedScale = Transform.LossyScale;
    }

    /// <summary>Re-applies the configured mass and centre after the body's shapes or type changed.</summary>
    internal void ApplyMass()
    {
        var b = body;
        if (b == null || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic || b.World.IsLocked) return;
        b.ResetMassData();
        var shapeMass = b.Mass;
        var center = b.LocalCenter;
        var centerSquared = center.X * center.X + center.Y * center.Y;
        var inertiaAboutCenter = b.Inertia - shapeMass * centerSquared;
        b.Mass = mass;
        if (!b.FixedRotation && inertiaAboutCenter > 0f)
            b.Inertia = inertiaAboutCenter * (mass / shapeMass) + mass * centerSquared;
        if (centerOfMass is { } custom) b.LocalCenter = custom.ToAether();
    }

    internal void SetVelocityAxis(int axis, float value)
    {
        if (body == null) return;
        var v = body.LinearVelocity;
        if (axis == 0) v.X = value;
        else v.Y = value;
        body.LinearVelocity = v;
    }

    private void Teleport(Vector2 position, float rotation)
    {
        frozenPosition = position;
        kinematicMovePending = false;
        if (body != null) world!.TeleportBody(this, position, rotation);
        else
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
    }

    private void MoveTo(Vector2 position, float rotation)
    {
        if (body == null)
        {
            Teleport(position, rotation);
            return;
        }
        kinematicMovePending = true;
        kinematicTarget = position;
        kinematicTargetRotation = rotation;
    }
}
