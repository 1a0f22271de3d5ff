using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Zindral.Engine;

/// <summary>
/// A 2D shape on a scene object. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or
/// above it; without one it is static. Its layer is its object's layer. Switching it off (or
/// destroying it) removes it from the world at once and ends its contacts with exit calls.
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextId;

    private Vector2 offset;
    private bool isTrigger;
    private PhysicsMaterial2D? sharedMaterial;
    private int id;
    private Action? onTransformChanged;

    // Run-time state owned by the physics world.
    internal PhysicsWorld2D? world;
    internal int registryIndex = -1;
    internal int shapedIndex = -1;
    internal Fixture? fixture;
    /// <summary>The body of a solid collider without a rigidbody (static).</summary>
    internal Body? ownBody;
    /// <summary>A trigger without a rigidbody (a zone): kept in the world's <see cref="ZoneIndex"/>, not in the physics library.</summary>
    internal bool onZoneBody;
    internal int zoneIndex = -1;
    internal ShapeGeometry zoneShape, zoneSkin;
    internal Bounds2D zoneBounds;
    internal int zoneVisit;
    /// <summary>The transform chain's stamp when a zone or an own static body was last posed (see <see cref="Transform.ChainStamp"/>).</summary>
    internal long poseStamp = -1;
    internal Rigidbody2D? attachedRigidbody;
    internal TileGroup? tileGroup;
    internal (int X, int Y) tileCell;
    internal OneWayPlatform? oneWay;
    internal int appliedLayer;
    internal Matrix3x2 relativePose;
    internal bool isChildOfBody;
    internal List<long>? ignoreKeys;

    /// <summary>Shift of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = value;
            world?.ColliderShapeChanged(this);
        }
    }

    /// <summary>A trigger reports overlaps (<see cref="ITriggerHandler"/>) and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.Reattach(this);
        }
    }

    /// <summary>Friction and bounciness; null gives friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            world?.Reattach(this);
        }
    }

    public float Friction => sharedMaterial?.Friction ?? PhysicsMaterial2D.DefaultFriction;
    public float Bounciness => sharedMaterial?.Bounciness ?? 0f;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => attachedRigidbody;

    /// <summary>True while the collider takes part in physics (enabled on a live object).</summary>
    public bool IsInWorld => world != null;

    /// <summary>The world box around the exact shape.</summary>
    public Bounds2D Bounds => GetWorldGeometry().Bounds;

    public bool OverlapPoint(Vector2 point) => ShapeMath.Contains(GetWorldGeometry(), point);

    /// <summary>True when this collider touched <paramref name="other"/> in the last physics step.</summary>
    public bool IsTouching(Collider2D other) => world != null && world.Contacts.AreTouching(this, other);

    /// <summary>True when this collider touched any collider of the masked layers in the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => world != null && world.Contacts.IsTouchingLayers(this, layerMask);

    internal int Id => id != 0 ? id : id = Interlocked.Increment(ref nextId);

    /// <summary>True when contacts with this collider are reported: it moves with a dynamic or kinematic body.</summary>
    internal bool IsOnMovingBody => attachedRigidbody is { BodyType: not RigidbodyType2D.Static };

    protected internal override void OnEnable()
    {
        var scene = SceneObject.Scene;
        if (scene == null) return;
        oneWay = FindOneWayPlatform();
        onTransformChanged ??= () => world?.ColliderTransformChanged(this);
        Transform.Changed += onTransformChanged;
        PhysicsWorld2D.Of(scene).AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        if (onTransformChanged != null) Transform.Changed -= onTransformChanged;
        world?.RemoveCollider(this);
    }

    protected internal override void OnDestroy()
    {
        var scene = SceneObject?.Scene;
        if (ignoreKeys != null && scene != null && !scene.IsUnloaded) PhysicsWorld2D.Of(scene).ForgetIgnores(this);
        ignoreKeys = null;
    }

    protected internal override void OnCloned(Component source)
    {
        id = 0;
        onTransformChanged = null;
        world = null;
        registryIndex = -1;
        shapedIndex = -1;
        fixture = null;
        ownBody = null;
        onZoneBody = false;
        zoneIndex = -1;
        attachedRigidbody = null;
        tileGroup = null;
        oneWay = null;
        isChildOfBody = false;
        ignoreKeys = null;
    }

    internal void LinkOneWayPlatform(OneWayPlatform? platform)
    {
        if (oneWay == platform) return;
        oneWay = platform;
        // A one-way tile cannot stay merged with solid ones.
        world?.Reattach(this);
    }

    private OneWayPlatform? FindOneWayPlatform()
    {
        foreach (var c in SceneObject.Components)
            if (c is OneWayPlatform p && p.IsActiveAndEnabled) return p;
        return null;
    }

    /// <summary>The shape in world units, from the current transforms.</summary>
    internal abstract ShapeGeometry GetWorldGeometry();

    /// <summary>A physics shape in the frame of its body, <paramref name="toBody"/> mapping this object's local space there.</summary>
    internal abstract Shape CreateShape(in Matrix3x2 toBody);

    /// <summary>Updates a shape made by <see cref="CreateShape"/> in place (no garbage for animated parts).</summary>
    internal abstract void UpdateShape(Shape shape, in Matrix3x2 toBody);
}
