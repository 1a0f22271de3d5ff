using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zindral.Engine;

/// <summary>
/// The physics of one scene: bodies, colliders and joints of its objects in a physics-library world,
/// stepped once per fixed step after every FixedUpdate. Each step it syncs moved transforms in,
/// steps, writes moving bodies back to their transforms, then sends contact and trigger calls, so
/// whatever those calls change is applied after the step. <see cref="Physics2D"/> queries the world of
/// the active scene; this type answers the same queries for any scene.
/// </summary>
public sealed partial class PhysicsWorld2D : ISceneSystem
{
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    /// <summary>Colliders with a shape of their own (all but merged tiles): the ones checked every step.</summary>
    private readonly List<Collider2D> shaped = new();
    private readonly List<Collider2D> childColliders = new();
    private readonly List<Collider2D> ownBodyColliders = new();
    private readonly List<SliderJoint2D> joints = new();
    private readonly List<Collider2D> colliderScratch = new();
    private readonly PhysicsQueries queries;
    private readonly Body tilesBody;
    private int appliedMatrixVersion;
    private int appliedLayerChanges = -1;
    private bool jointsDirty;
    private bool writingTransforms;
    private bool newContactsPending;
    private bool disposed;
    private float stepSeconds = 0.02f;

    private PhysicsWorld2D(Scene scene)
    {
        Scene = scene;
        var pairs = new MovingPairsBroadPhase();
        BroadPhase = new LayeredBroadPhase(pairs);
        World = new World(BroadPhase) { Gravity = Physics2D.Gravity.ToAether() };
        pairs.Bodies = World.BodyList;
        Filter = new CollisionFilter();
        World.ContactManager.ContactFilter = Filter.ShouldCollide;
        World.ContactManager.PreSolve += (Contact contact, ref Manifold old) => OneWayContacts.PreSolve(contact, stepSeconds);
        JointAnchor = World.CreateBody();
        tilesBody = World.CreateBody();
        // Sweeps against still ground are left to the bodies fast enough to need them (see BeforeStep).
        JointAnchor.IgnoreCCD = true;
        tilesBody.IgnoreCCD = true;
        queries = new PhysicsQueries(this);
        appliedMatrixVersion = Physics2D.LayerMatrixVersion;
    }

    /// <summary>The physics world of <paramref name="scene"/>, made on first use.</summary>
    public static PhysicsWorld2D Of(Scene scene) => scene.GetOrAddSystem(static s => new PhysicsWorld2D(s));

    public Scene Scene { get; }
    public int Order => 0;
    public bool DisposedBeforeObjects => true;
    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    /// <summary>Chain loops standing for merged tiles (for diagnostics and benchmarks).</summary>
    public int MergedShapeCount
    {
        get
        {
            var n = 0;
            foreach (var g in Tiles.Groups) n += g.FixtureCount;
            return n;
        }
    }

    internal World World { get; }
    /// <summary>The world's broad phase, with its per-layer trees for queries.</summary>
    internal LayeredBroadPhase BroadPhase { get; }
    /// <summary>A fixture-less static body that joints attach to when they hold a body to the world.</summary>
    internal Body JointAnchor { get; }
    internal TileMerger Tiles { get; } = new();
    internal ContactTracker Contacts { get; } = new();
    /// <summary>The triggers without a rigidbody, met by moving colliders on the engine's side (see <see cref="ZoneIndex"/>).</summary>
    internal ZoneIndex Zones { get; } = new();
    internal CollisionFilter Filter { get; }

    // ---- the step ----

    public void FixedStep()
    {
        if (!disposed) Step(Time.FixedDeltaTime);
    }

    public void Update() { }
    public void LateUpdate() { }

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        stepSeconds = dt;
        EnsureReady();
        RefreshMovedColliders();
        World.Gravity = Physics2D.Gravity.ToAether();
        for (var i = 0; i < bodies.Count; i++) BeforeStep(bodies[i], dt);
        FindNewContacts();
        // Zones are met where bodies stand as the step begins, as the library judges its own contacts.
        FindZoneOverlaps();
        World.Step(dt);
        writingTransforms = true;
        try
        {
            for (var i = 0; i < bodies.Count; i++) AfterStep(bodies[i]);
        }
        finally
        {
            writingTransforms = false;
        }
        StepCount++;
        Contacts.Collect(World, StepCount);
        foreach (var (mover, zone) in zoneOverlaps) Contacts.AddTrigger(mover, zone);
        Contacts.Dispatch();
    }

    /// <summary>
    /// Moves a body outside the step. The library would look for new contacts over the whole broad
    /// phase on every such move; one look before the next step finds the same contacts, so a hundred
    /// enemies turning round cost one pass instead of a hundred.
    /// </summary>
    private void MoveBody(Body b, AVector2 position, float radians)
    {
        b.SetTransformIgnoreContacts(ref position, radians);
        newContactsPending = true;
    }

    private void FindNewContacts()
    {
        if (!newContactsPending) return;
        newContactsPending = false;
        // The library keeps its own search internal; setting the fixture-less anchor in place runs it.
        var p = JointAnchor.Position;
        JointAnchor.SetTransform(ref p, JointAnchor.Rotation);
    }

    /// <summary>Brings merged tiles, joints and layers up to date (before a step or a query).</summary>
    internal void EnsureReady()
    {
        if (Tiles.IsDirty)
            foreach (var group in Tiles.Groups)
                if (group.IsDirty) group.Rebuild(tilesBody, f => ConfigureTileFixture(f, group));
        if (jointsDirty) CreateJoints();
        // Queries look a fixture up by its layer: one moved to another layer since the step must be found there.
        RefreshLayers();
    }

    /// <summary>
    /// Continuous collision against still bodies costs most of a step when slow boxes rest between
    /// floor and ceiling, so still bodies skip it; a dynamic body that moves more than this in one
    /// step (a third of the thinnest tile) is swept like a bullet and never tunnels.
    /// </summary>
    private const float SweptStep = 0.3f;
    private const float SweptStepSquared = SweptStep * SweptStep;

    private void BeforeStep(Rigidbody2D rb, float dt)
    {
        var b = rb.body;
        if (b == null) return;
        rb.velocityBeforeStep = b.LinearVelocity.ToNumerics();
        if (rb.BodyType == RigidbodyType2D.Static) return;
        if (rb.kinematicMovePending)
        {
            rb.savedVelocity = b.LinearVelocity;
            rb.savedAngularVelocity = b.AngularVelocity;
            b.LinearVelocity = ((rb.kinematicTarget - b.Position.ToNumerics()) / dt).ToAether();
            b.AngularVelocity = (rb.kinematicTargetRotation * AetherConversions.DegreesToRadians - b.Rotation) / dt;
            b.Awake = true;
        }
        if (rb.BodyType != RigidbodyType2D.Dynamic) return;
        b.IsBullet = rb.IsBullet || b.LinearVelocity.LengthSquared() * dt * dt > SweptStepSquared;
        if (rb.GravityScale != 1f && rb.GravityScale != 0f && b.Awake)
        {
            // The library's gravity is off for this body; the same force scaled stands in for it.
            var force = (Physics2D.Gravity * (rb.GravityScale * b.Mass)).ToAether();
            var center = b.WorldCenter;
            b.ApplyForce(ref force, ref center);
        }
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) rb.SetVelocityAxis(0, 0f);
        if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) rb.SetVelocityAxis(1, 0f);
    }

    private void AfterStep(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b == null || rb.BodyType == RigidbodyType2D.Static) return;
        if (rb.kinematicMovePending)
        {
            rb.kinematicMovePending = false;
            var target = rb.kinematicTarget.ToAether();
            b.SetTransformIgnoreContacts(ref target, rb.kinematicTargetRotation * AetherConversions.DegreesToRadians);
            b.LinearVelocity = rb.savedVelocity;
            b.AngularVelocity = rb.savedAngularVelocity;
        }
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = b.Position;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) { p.X = rb.frozenPosition.X; rb.SetVelocityAxis(0, 0f); }
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) { p.Y = rb.frozenPosition.Y; rb.SetVelocityAxis(1, 0f); }
            if (p != b.Position) b.SetTransformIgnoreContacts(ref p, b.Rotation);
        }
        var t = rb.Transform;
        var position = b.Position.ToNumerics();
        var rotation = b.Rotation * AetherConversions.RadiansToDegrees;
        if (t.Position != position) t.Position = position;
        if (MathF.Abs(t.Rotation - rotation) > 1e-5f) t.Rotation = rotation;
    }

    private void RefreshLayers()
    {
        if (appliedMatrixVersion != Physics2D.LayerMatrixVersion)
        {
            appliedMatrixVersion = Physics2D.LayerMatrixVersion;
            foreach (var c in shaped) ApplyLayer(c.fixture!, c.appliedLayer);
            foreach (var g in Tiles.Groups) g.ForEachFixture(f => ApplyLayer(f, g.Layer));
        }
        // Merged tiles are left out: touching thousands of blocks every step costs more than the whole
        // step; a tile takes its layer when it joins. Colliders take theirs when attached, so the
        // others need a look only after some object's layer changed.
        if (appliedLayerChanges == SceneObject.LayerChanges) return;
        appliedLayerChanges = SceneObject.LayerChanges;
        for (var i = 0; i < shaped.Count; i++)
        {
            var c = shaped[i];
            var layer = c.SceneObject.Layer;
            if (layer == c.appliedLayer) continue;
            c.appliedLayer = layer;
            ApplyLayer(c.fixture!, layer);
        }
    }

    /// <summary>Follows colliders moved through their parents (animated rig parts, children of moved objects).</summary>
    private void RefreshMovedColliders()
    {
        for (var i = 0; i < childColliders.Count; i++) UpdateShapeIfMoved(childColliders[i]);
        // Zones under a parent learn of its moves only by looking.
        var zones = Zones.Parented(Scene.HierarchyVersion);
        for (var i = 0; i < zones.Count; i++) MoveZone(zones[i]);
        for (var i = 0; i < ownBodyColliders.Count; i++)
        {
            var c = ownBodyColliders[i];
            var t = c.Transform;
            var stamp = t.ChainStamp;
            if (stamp == c.poseStamp) continue; // nothing on the way up moved since the last look
            c.poseStamp = stamp;
            var b = c.ownBody!;
            if (t.Position != b.Position.ToNumerics() || MathF.Abs(t.Rotation * AetherConversions.DegreesToRadians - b.Rotation) > 1e-6f)
                SyncOwnBody(c);
        }
    }

    // ---- per-pair ignores ----

    internal void IgnoreCollision(Collider2D a, Collider2D b, bool ignore) => Filter.Ignore(a, b, ignore);
    internal bool GetIgnoreCollision(Collider2D a, Collider2D b) => Filter.IsIgnored(a, b);
    internal void ForgetIgnores(Collider2D c) => Filter.Forget(c);

    // ---- queries ----

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers, bool includeTriggers = false) =>
        queries.Raycast(origin, direction, distance, layerMask, includeTriggers, Physics2D.QueriesStartInColliders);

    /// <summary>A ray cast that ignores colliders around its start (a moving point's path, as for particles).</summary>
    internal RaycastHit2D RaycastFromOutside(Vector2 origin, Vector2 direction, float distance, int layerMask) =>
        queries.Raycast(origin, direction, distance, layerMask, false, false);

    /// <summary>Adds every hit along the ray to <paramref name="results"/>, nearest first; returns how many were added.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results,
        int layerMask = Physics2D.DefaultRaycastLayers, bool includeTriggers = false) =>
        queries.RaycastAll(origin, direction, distance, results, layerMask, includeTriggers);

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.AllLayers, bool includeTriggers = false) =>
        queries.Overlap(ShapeGeometry.Circle(center, radius), layerMask, includeTriggers);

    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = Physics2D.AllLayers, bool includeTriggers = false) =>
        queries.OverlapAll(ShapeGeometry.Circle(center, radius), results, layerMask, includeTriggers);

    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = Physics2D.AllLayers, bool includeTriggers = false) =>
        queries.Overlap(ShapeGeometry.Box(center, size, angle), layerMask, includeTriggers);

    public int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = Physics2D.AllLayers, bool includeTriggers = false) =>
        queries.OverlapAll(ShapeGeometry.Box(center, size, angle), results, layerMask, includeTriggers);

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.AllLayers, bool includeTriggers = false) =>
        queries.OverlapPoint(point, layerMask, includeTriggers);

    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = Physics2D.AllLayers, bool includeTriggers = false) =>
        queries.OverlapPointAll(point, results, layerMask, includeTriggers);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var c in colliders) c.world = null;
        foreach (var rb in bodies) rb.world = null;
        colliders.Clear();
        shaped.Clear();
        Zones.Clear();
        bodies.Clear();
        Contacts.Clear();
        // The library's Clear removes bodies one by one from the front of a list (quadratic); a
        // disposed world is never stepped again, so it is simply let go with its bodies.
    }
}
