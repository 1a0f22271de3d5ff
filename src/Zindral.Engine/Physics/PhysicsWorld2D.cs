/*
 * Mirrors a scene's Rigidbody2D, Collider2D and SliderJoint2D components as library bodies,
 * fixtures and joints. The Add, Remove and Changed methods edit that mirror at once where they
 * can; new joints and merged tile loops wait for EnsureReady. Attach decides where a collider
 * lives: on the nearest body up its parents, in a tile group, or on a body of its own. Detach
 * undoes that, and Reattach runs both when the choice may have changed. FixedStep drives Step,
 * which relies on writingTransforms so that its own transform writes do not come back as moves.
 * Components hold their list indices and library handles, so both sides must change together.
 */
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
public sealed class PhysicsWorld2D : ISceneSystem
{
    /// <summary>
    /// Order is not kept: SwapRemove fills a gap with the last entry, and each body's registryIndex
    /// holds its current place.
    /// </summary>
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    /// <summary>Colliders with a shape of their own (all but merged tiles): the ones checked every step.</summary>
    private readonly List<Collider2D> shaped = new();
    /// <summary>
    /// Colliders on a different object than their body. Moving an object between the two changes
    /// the collider's pose while the body stays put, so these are checked every step.
    /// </summary>
    private readonly List<Collider2D> childColliders = new();
    /// <summary>
    /// Colliders with neither a Rigidbody2D nor a tile group, each on a library body made for it
    /// alone.
    /// </summary>
    private readonly List<Collider2D> ownBodyColliders = new();
    private readonly List<SliderJoint2D> joints = new();
    /// <summary>
    /// Shared by AddBody and RemoveBody, which clear it before filling it. Neither may start while
    /// the other is looping over it.
    /// </summary>
    private readonly List<Collider2D> colliderScratch = new();
    private readonly PhysicsQueries queries;
    private readonly Body tilesBody;
    /// <summary>
    /// The layer matrix version last written into the fixtures' masks; a mismatch makes
    /// RefreshLayers write them all again.
    /// </summary>
    private int appliedMatrixVersion;
    private bool jointsDirty;
    /// <summary>
    /// True while this class itself moves transforms; BodyTransformChanged and
    /// ColliderTransformChanged then return without acting.
    /// </summary>
    private bool writingTransforms;
    private bool disposed;
    private float stepSeconds = 0.02f;

    private PhysicsWorld2D(Scene scene)
    {
        Scene = scene;
        World = new World(Physics2D.Gravity.ToAether());
        Filter = new CollisionFilter();
        World.ContactManager.ContactFilter = Filter.ShouldCollide;
        // The handler runs inside World.Step and reads the field at that moment, so Step has to
        // store the new dt before stepping.
        World.ContactManager.PreSolve += (Contact contact, ref Manifold old) => OneWayContacts.PreSolve(contact, stepSeconds);
        JointAnchor = World.CreateBody();
        tilesBody = World.CreateBody();
        queries = new PhysicsQueries(this);
        appliedMatrixVersion = Physics2D.LayerMatrixVersion;
    }

    /// <summary>The physics world of <paramref name="scene"/>, made on first use.</summary>
    public static PhysicsWorld2D Of(Scene scene) => scene.GetOrAddSystem(static s => new PhysicsWorld2D(s));

    public Scene Scene { get; }
    public int Order => 0;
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
    /// <summary>A fixture-less static body that joints attach to when they hold a body to the world.</summary>
    internal Body JointAnchor { get; }
    internal TileMerger Tiles { get; } = new();
    internal ContactTracker Contacts { get; } = new();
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
        // The negated test also turns away NaN, which "dt <= 0" would let through. BeforeStep
        // divides by dt, so zero must not get past here.
        if (!(dt > 0f)) return;
        stepSeconds = dt;
        EnsureReady();
        RefreshLayers();
        RefreshMovedColliders();
        World.Gravity = Physics2D.Gravity.ToAether();
        for (var i = 0; i < bodies.Count; i++) BeforeStep(bodies[i], dt);
        World.Step(dt);
        // Setting a transform reports a change back to this class. Without the flag, a moving
        // kinematic body would queue a new move from its own result.
        writingTransforms = true;
        try
        {
            for (var i = 0; i < bodies.Count; i++) AfterStep(bodies[i]);
        }
        finally
        {
            writingTransforms = false;
        }
        // Counted before Collect, so contacts of the first step are collected under number 1.
        StepCount++;
        Contacts.Collect(World, StepCount);
        // Runs last, with the flag down again: callbacks see transforms that match the bodies, and
        // the moves they make are taken as ordinary changes.
        Contacts.Dispatch();
    }

    /// <summary>Brings merged tiles and joints up to date (before a step or a query).</summary>
    internal void EnsureReady()
    {
        // Rebuilding a group makes new fixtures, so friction, bounciness and layer are set on each
        // one again through the callback.
        if (Tiles.IsDirty)
            foreach (var group in Tiles.Groups)
                if (group.IsDirty) group.Rebuild(tilesBody, f => ConfigureTileFixture(f, group));
        if (jointsDirty) CreateJoints();
    }

    private void BeforeStep(Rigidbody2D rb, float dt)
    {
        var b = rb.body;
        if (b == null) return;
        // Taken before a pending move or a frozen axis changes the velocity below, and for static
        // bodies too.
        rb.velocityBeforeStep = b.LinearVelocity.ToNumerics();
        if (rb.BodyType == RigidbodyType2D.Static) return;
        // A pending move becomes the velocity that covers the distance in one step, so the solver
        // sees a moving body and not a jump. A target 0.1 units away with a dt of 0.02 gives 5
        // units per second. The body's own velocity is saved here for AfterStep to restore.
        if (rb.kinematicMovePending)
        {
            rb.savedVelocity = b.LinearVelocity;
            rb.savedAngularVelocity = b.AngularVelocity;
            b.LinearVelocity = ((rb.kinematicTarget - b.Position.ToNumerics()) / dt).ToAether();
            b.AngularVelocity = (rb.kinematicTargetRotation * AetherConversions.DegreesToRadians - b.Rotation) / dt;
            b.Awake = true;
        }
        if (rb.BodyType != RigidbodyType2D.Dynamic) return;
        // Scale 1 is left to the library and scale 0 needs no force. Sleeping bodies are skipped
        // because applying a force would wake them. With gravity -10, scale 2 and mass 3 the force
        // is -60.
        if (rb.GravityScale != 1f && rb.GravityScale != 0f && b.Awake)
        {
            // The library's gravity is off for this body; the same force scaled stands in for it.
            var force = (Physics2D.Gravity * (rb.GravityScale * b.Mass)).ToAether();
            var center = b.WorldCenter;
            b.ApplyForce(ref force, ref center);
        }
        var c = rb.Constraints;
        // Clears a frozen axis before the solver uses it; contacts can still push the body during
        // the step, which AfterStep corrects.
        if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) rb.SetVelocityAxis(0, 0f);
        if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) rb.SetVelocityAxis(1, 0f);
    }

    private void AfterStep(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b == null || rb.BodyType == RigidbodyType2D.Static) return;
        // Places the body exactly on the target, whatever rounding the step left, and gives back
        // the velocity that BeforeStep replaced.
        if (rb.kinematicMovePending)
        {
            rb.kinematicMovePending = false;
            var target = rb.kinematicTarget.ToAether();
            b.SetTransformIgnoreContacts(ref target, rb.kinematicTargetRotation * AetherConversions.DegreesToRadians);
            b.LinearVelocity = rb.savedVelocity;
            b.AngularVelocity = rb.savedAngularVelocity;
        }
        var c = rb.Constraints;
        // True when either axis is frozen; each axis is then put back on its own, so a body frozen
        // only in X keeps the Y the step gave it.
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
        // Equal values are not written, so a resting body causes no transform changes. Rotation
        // gets a tolerance because converting between degrees and radians does not give back the
        // same float.
        if (t.Position != position) t.Position = position;
        if (MathF.Abs(t.Rotation - rotation) > 1e-5f) t.Rotation = rotation;
    }

    private void RefreshLayers()
    {
        if (appliedMatrixVersion != Physics2D.LayerMatrixVersion)
        {
            appliedMatrixVersion = Physics2D.LayerMatrixVersion;
            // A collider in this list has a fixture: Attach sets it before adding, and ForgetShape
            // drops both together. Layers that changed as well are picked up by the loop below.
            foreach (var c in shaped) ApplyLayer(c.fixture!, c.appliedLayer);
            foreach (var g in Tiles.Groups) g.ForEachFixture(f => ApplyLayer(f, g.Layer));
        }
        // Merged tiles are left out: touching thousands of blocks every step costs more than the whole
        // step; a tile takes its layer when it joins.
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
        for (var i = 0; i < ownBodyColliders.Count; i++)
        {
            // Indexed, as SyncOwnBody may reattach the collider and so edit this list, which a
            // foreach would not allow.
            var c = ownBodyColliders[i];
            var b = c.ownBody!;
            var t = c.Transform;
            // Position is copied to the body unconverted and can be compared exactly; rotation
            // goes through radians and needs a tolerance.
            if (t.Position != b.Position.ToNumerics() || MathF.Abs(t.Rotation * AetherConversions.DegreesToRadians - b.Rotation) > 1e-6f)
                SyncOwnBody(c);
        }
    }

    // ---- colliders ----

    internal void AddCollider(Collider2D c)
    {
        if (disposed) return;
        c.world = this;
        // The index the collider is about to get, kept so that RemoveCollider need not search the
        // list.
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.world != this) return;
        if (!disposed) Detach(c);
        SwapRemove(colliders, c.registryIndex, static (x, i) => x.registryIndex = i);
        // Must follow SwapRemove, which writes an index into this same collider when it was the
        // last in the list.
        c.registryIndex = -1;
        c.world = null;
    }

    /// <summary>
    /// Chooses the collider's place afresh, at the cost of a new fixture; used when its body or its
    /// fit on the tile grid may have changed.
    /// </summary>
    internal void Reattach(Collider2D c)
    {
        if (c.world != this || disposed) return;
        Detach(c);
        Attach(c);
    }

    internal void ColliderShapeChanged(Collider2D c)
    {
        // A new size can make a mergeable box fit the grid or stop fitting it, so its place is
        // chosen again. Other colliders keep their fixture and have its shape edited in place.
        if (c.tileGroup != null || c is BoxCollider2D { MergeWithNeighbours: true })
        {
            Reattach(c);
            return;
        }
        if (c.fixture == null) return;
        // Without a rigidbody the collider is its own frame, so position and rotation cancel out
        // and mainly its scale is left in the pose.
        c.relativePose = RelativePose(c.Transform, c.attachedRigidbody?.Transform ?? c.Transform);
        c.UpdateShape(c.fixture.Shape, c.relativePose);
        RefreshProxies(c.fixture.Body);
        c.attachedRigidbody?.ApplyMass();
    }

    /// <summary>
    /// Acts by where the collider lives: a tile is placed again, a body of its own follows the
    /// transform, and a shape on a rigidbody is updated only if it moved relative to that body.
    /// </summary>
    internal void ColliderTransformChanged(Collider2D c)
    {
        if (writingTransforms || disposed) return;
        if (c.tileGroup != null) Reattach(c);
        else if (c.ownBody != null) SyncOwnBody(c);
        else if (c.attachedRigidbody != null) UpdateShapeIfMoved(c);
    }

    /// <summary>
    /// Expects a collider that is in this world and detached. The layer is read first because
    /// TryMergeTile picks the group by it, and a rigidbody is looked for before merging because
    /// only colliders without one may become tiles.
    /// </summary>
    private void Attach(Collider2D c)
    {
        c.appliedLayer = c.SceneObject.Layer;
        var rb = FindBody(c);
        c.attachedRigidbody = rb;
        if (rb == null && TryMergeTile(c)) return;

        Body body;
        Transform frame;
        if (rb != null)
        {
            body = rb.body!;
            frame = rb.Transform;
        }
        else
        {
            var t = c.Transform;
            // A trigger without a body gets a weightless dynamic one: the library pairs kinematic bodies only with dynamic ones.
            body = World.CreateBody(t.Position.ToAether(), t.Rotation * AetherConversions.DegreesToRadians,
                c.IsTrigger ? BodyType.Dynamic : BodyType.Static);
            if (c.IsTrigger)
            {
                // The transform decides where a trigger is, so its dynamic body must neither fall
                // nor turn.
                body.IgnoreGravity = true;
                body.FixedRotation = true;
            }
            // The tag leads from the library object back to its component; the fixture gets the
            // same one below.
            body.Tag = c;
            c.ownBody = body;
            ownBodyColliders.Add(c);
            frame = t;
        }
        c.relativePose = RelativePose(c.Transform, frame);
        var f = body.CreateFixture(c.CreateShape(c.relativePose));
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        ApplyLayer(f, c.appliedLayer);
        c.fixture = f;
        c.shapedIndex = shaped.Count;
        shaped.Add(c);
        if (rb != null)
        {
            // Added before ApplyMass, so the new shape is already on the list when the mass is
            // applied.
            rb.attachedColliders.Add(c);
            c.isChildOfBody = c.SceneObject != rb.SceneObject;
            if (c.isChildOfBody) childColliders.Add(c);
            rb.ApplyMass();
        }
    }

    /// <summary>
    /// Reverses Attach for each of the three places a collider can live. The applied layer and pose
    /// stay as they were, since Attach sets both again before using them.
    /// </summary>
    private void Detach(Collider2D c)
    {
        if (c.tileGroup != null)
        {
            c.tileGroup.Remove(c.tileCell, (BoxCollider2D)c);
            c.tileGroup = null;
        }
        else if (c.fixture != null)
        {
            if (c.ownBody != null)
            {
                // Removing the body takes its only fixture with it; on a shared rigidbody just the
                // one fixture is removed.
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
            // Taken off the list before ApplyMass, so the body's mass no longer has this collider
            // to count.
            rb.attachedColliders.Remove(c);
            if (c.isChildOfBody) childColliders.Remove(c);
            rb.ApplyMass();
        }
        c.attachedRigidbody = null;
        c.isChildOfBody = false;
    }

    /// <summary>
    /// Clears only the references on this side; removing the fixture from the library is up to the
    /// caller.
    /// </summary>
    private void ForgetShape(Collider2D c)
    {
        c.fixture = null;
        SwapRemove(shaped, c.shapedIndex, static (x, i) => x.shapedIndex = i);
        c.shapedIndex = -1;
    }

    /// <summary>Removes the item at <paramref name="index"/> by moving the last one there (lists of thousands, removed from one by one).</summary>
    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        // An index of -1, held by items that are not listed, does nothing. Removing index 1 from
        // A, B, C, D moves D there and tells it its new index, leaving A, D, C.
        if (index < 0 || index >= list.Count) return;
        var last = list[^1];
        list[index] = last;
        setIndex(last, index);
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>
    /// Accepts a box whose world bounds are 1 by 1 and centred on whole coordinates, within 0.001.
    /// A centre of (3.0004, 2) goes to cell (3, 2), while (3.5, 2) is half a unit off and is
    /// refused. On false nothing has been stored on the collider, and Attach gives it its own body.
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
        // Tiles share fixtures, and a fixture has one layer, friction and bounciness, so only
        // tiles alike in all three may join.
        var group = Tiles.GroupFor(c.appliedLayer, c.Friction, c.Bounciness);
        var cell = ((int)cx, (int)cy);
        if (!group.TryAdd(cell, box)) return false; // a second block in the same cell keeps its own shape
        c.tileGroup = group;
        c.tileCell = cell;
        return true;
    }

    /// <summary>
    /// Starts at the collider's own object and returns the nearest body. One without a library
    /// body, or in another world, is passed over and the search goes on upward.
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

    /// <summary>
    /// Moves the body to the transform, then checks the shape too, since a change of scale shows
    /// only in the relative pose.
    /// </summary>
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
        b.SetTransform(ref p, t.Rotation * AetherConversions.DegreesToRadians);
        UpdateShapeIfMoved(c);
    }

    private void UpdateShapeIfMoved(Collider2D c)
    {
        if (c.fixture == null) return;
        var pose = RelativePose(c.Transform, c.attachedRigidbody?.Transform ?? c.Transform);
        // The pose is recomputed from transforms and carries rounding noise, so small differences
        // must not cause a shape update. A child that moves along with its body keeps its pose and
        // stops here.
        if (NearlyEqual(pose, c.relativePose)) return;
        c.relativePose = pose;
        c.UpdateShape(c.fixture.Shape, pose);
        RefreshProxies(c.fixture.Body);
    }

    /// <summary>The collider's local space in the frame of the body at <paramref name="bodyFrame"/> (position and rotation, no scale).</summary>
    private static Matrix3x2 RelativePose(Transform collider, Transform bodyFrame)
    {
        // Numerics matrices apply left to right: rotate, then translate. Such a frame can be
        // inverted, so the result of Invert is not checked. With the body unrotated at (10, 0) and
        // the collider at (12, 1), the pose's translation is (2, 1); the collider's scale stays in
        // the matrix and so reaches the shape.
        var frame = Matrix3x2.CreateRotation(bodyFrame.Rotation * AetherConversions.DegreesToRadians)
            * Matrix3x2.CreateTranslation(bodyFrame.Position);
        Matrix3x2.Invert(frame, out var inverse);
        return collider.LocalToWorld * inverse;
    }

    /// <summary>
    /// Compares all six elements; a NaN in either matrix counts as different.
    /// </summary>
    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    /// <summary>Moves the broad-phase boxes of a body's fixtures after a shape changed in place.</summary>
    private static void RefreshProxies(Body? body)
    {
        // Setting the body to the place it already has makes the library recompute its fixtures'
        // boxes. A body outside a world has none to move.
        if (body?.World == null) return;
        var p = body.Position;
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
    }

    private static void ApplyLayer(Fixture f, int layer)
    {
        // One bit per layer: layer 3 becomes 8. Layers must be 0 to 31, because C# shifts an int
        // by the count modulo 32 and layer 32 would land on layer 0's bit.
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)Physics2D.GetLayerCollisionMask(layer);
    }

    /// <summary>
    /// Leaves IsSensor alone, since TryMergeTile turns triggers away.
    /// </summary>
    private static void ConfigureTileFixture(Fixture f, TileGroup group)
    {
        f.Friction = group.Friction;
        f.Restitution = group.Bounciness;
        ApplyLayer(f, group.Layer);
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody2D rb)
    {
        if (disposed) return;
        rb.world = this;
        rb.registryIndex = bodies.Count;
        bodies.Add(rb);
        var t = rb.Transform;
        var b = World.CreateBody(t.Position.ToAether(), t.Rotation * AetherConversions.DegreesToRadians, ToLibrary(rb.BodyType));
        // From here on rb.body has to be set, or FindBody below would pass over this body.
        rb.ConfigureNewBody(b);
        // Colliders already in the world under this object now move with the new body.
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderScratch);
        // Only colliders whose nearest body is now a different one are moved; those under a nested
        // body nearer to them stay there.
        foreach (var c in colliderScratch)
            if (c.world == this && FindBody(c) != c.attachedRigidbody) Reattach(c);
        rb.ApplyMass();
        // Joints that were waiting for this body can now be made.
        jointsDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.world != this) return;
        var b = rb.body;
        if (b != null && !disposed)
        {
            // Works from a copy, because the body's own list is emptied before its colliders are
            // attached again.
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
            // Joints on either side of this body lose their handle; the dirty flag lets
            // CreateJoints try them again before the next step or query.
            foreach (var j in joints)
                if (j.joint != null && (j.joint.BodyA == b || j.joint.BodyB == b))
                {
                    j.joint = null; // the library removes a body's joints with it
                    jointsDirty = true;
                }
            World.Remove(b);
            // Cleared before the loop so that FindBody cannot pick this body again. Each collider
            // then goes to a body further up, a tile group or a body of its own.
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
        b.IgnoreGravity = rb.UsesOwnGravity;
        rb.ApplyMass();
        // The switch drops the body's contacts; finding them again now keeps touching pairs from
        // reading as an exit and a new enter.
        var p = b.Position;
        // Moves the body to where it already is, because SetTransform looks for new contacts and
        // SetTransformIgnoreContacts does not.
        b.SetTransform(ref p, b.Rotation);
        b.Awake = true;
    }

    internal void BodyTransformChanged(Rigidbody2D rb)
    {
        if (writingTransforms || disposed) return;
        var b = rb.body;
        if (b == null) return;
        var t = rb.Transform;
        // A kinematic body only notes its target, and the latest one before the step wins;
        // BeforeStep turns it into velocity. Other bodies jump at once and keep their velocity.
        if (rb.BodyType == RigidbodyType2D.Kinematic)
        {
            rb.kinematicMovePending = true;
            rb.kinematicTarget = t.Position;
            rb.kinematicTargetRotation = t.Rotation;
        }
        else
        {
            var p = t.Position.ToAether();
            b.SetTransform(ref p, t.Rotation * AetherConversions.DegreesToRadians);
            b.Awake = true;
            // A frozen axis now holds at the new place; otherwise AfterStep would pull the body
            // back to the old one.
            rb.frozenPosition = t.Position;
        }
        var scale = t.LossyScale;
        // Library bodies have no scale, so a new one has to be worked into each attached shape,
        // and mass is applied once after them all.
        if (scale != rb.appliedScale)
        {
            rb.appliedScale = scale;
            foreach (var c in rb.attachedColliders) UpdateShapeIfMoved(c);
            rb.ApplyMass();
        }
    }

    /// <summary>
    /// Jumps at once even for a kinematic body: the flag keeps the transform writes from being
    /// queued as a move. The body must already exist.
    /// </summary>
    internal void TeleportBody(Rigidbody2D rb, Vector2 position, float rotation)
    {
        var b = rb.body!;
        var p = position.ToAether();
        b.SetTransform(ref p, rotation * AetherConversions.DegreesToRadians);
        b.Awake = true;
        writingTransforms = true;
        try
        {
            rb.Transform.Position = position;
            rb.Transform.Rotation = rotation;
        }
        finally
        {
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
        // The library joint is made later, in EnsureReady, as the bodies it links may not have
        // been added yet.
        if (disposed) return;
        joints.Add(j);
        jointsDirty = true;
    }

    internal void RemoveJoint(SliderJoint2D j)
    {
        ReleaseJoint(j);
        joints.Remove(j);
    }

    /// <summary>
    /// Drops the library joint so that CreateJoints builds a new one from the current settings.
    /// </summary>
    internal void JointChanged(SliderJoint2D j)
    {
        ReleaseJoint(j);
        jointsDirty = true;
    }

    private void ReleaseJoint(SliderJoint2D j)
    {
        // Once disposed, the library world has been cleared and only the reference is left to
        // drop.
        if (j.joint != null && !disposed) World.Remove(j.joint);
        j.joint = null;
    }

    private void CreateJoints()
    {
        // Joints skipped below do not set the flag again; AddBody does when a body arrives, so
        // they are not retried every step.
        jointsDirty = false;
        foreach (var j in joints)
        {
            if (j.joint != null) continue;
            var own = j.SceneObject.GetComponent<Rigidbody2D>();
            if (own?.body == null || own.world != this) continue;
            var connected = j.ConnectedBody;
            // A connected body that is not ready makes the joint wait. Only a joint with no
            // connected body at all is tied to the world anchor.
            if (connected != null && (connected.body == null || connected.world != this)) continue;
            j.joint = j.CreateJoint(World, connected?.body ?? JointAnchor, own.body);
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

    /// <summary>
    /// Circle and box queries differ only in the geometry they build and share one overlap test;
    /// points have their own. The overlap queries default to AllLayers, unlike the ray casts.
    /// </summary>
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
        // Set first, so later calls to add or step do nothing.
        disposed = true;
        // With world cleared, a component's later removal returns at its first check and does not
        // touch the emptied lists.
        foreach (var c in colliders) c.world = null;
        foreach (var rb in bodies) rb.world = null;
        colliders.Clear();
        shaped.Clear();
        bodies.Clear();
        Contacts.Clear();
        World.Clear();
    }
}
