/*
 * Steps a 2D physics world and checks which trigger enter, stay and exit calls reach the objects
 * that carry a ContactLog. The tests place zones, blocks and bodies through inherited helpers,
 * attach the logs before the first step, advance EngineLoop by a fixed number of steps and then
 * read the counts. The step counts rely on 0.02 s per step, so a body at 5 units per second moves
 * 0.1 per step. Crossing supplies the shared moving-body setup; the other tests build their own
 * layouts.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTestBase
{
    /// <summary>A weightless body crossing a 2-unit zone at 5 units per second: 20 steps inside.</summary>
    private (Rigidbody2D Body, ContactLog BodyLog, ContactLog ZoneLog, BoxCollider2D Zone) Crossing(RigidbodyType2D type)
    {
        // The zone spans x 4 to 6 and the body is 0.5 wide, so they overlap while the body's
        // centre is between 3.75 and 6.25: entry comes near step 38 and exit near step 63.
        var zone = Zone(new Vector2(5, 0), new Vector2(2, 2));
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var body = Body(new Vector2(0, 0), new Vector2(0.5f, 0.5f), gravityScale: 0f);
        body.BodyType = type;
        var bodyLog = body.SceneObject.AddComponent<ContactLog>();
        body.Velocity = new Vector2(5, 0);
        return (body, bodyLog, zoneLog, zone);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void BodyCrossingZoneEntersOnceStaysWhileInsideAndExitsOnce(RigidbodyType2D type)
    {
        var (_, bodyLog, zoneLog, zone) = Crossing(type);
        // 150 steps carry the body about 15 units, well past the zone, so the exit has been
        // reported before the counts are read.
        EngineLoop.Step(150);

        foreach (var log in new[] { bodyLog, zoneLog })
        {
            Assert.Equal(1, log.TriggerEnters);
            Assert.Equal(1, log.TriggerExits);
            // 2.5 units of overlap (zone 2 + body 0.5) at 0.1 per step, less the entering step.
            Assert.InRange(log.TriggerStays, 22, 26);
            Assert.Equal(0, log.CollisionEnters);
        }
        Assert.Same(zone, bodyLog.LastOther);
    }

    [Fact]
    public void BodyTurnedKinematicInsideZoneStaysInsideWithoutNewEnter()
    {
        // A ladder: entering makes the character kinematic from within the enter call.
        var zone = Zone(new Vector2(0, 0), new Vector2(2, 6), "Ladder");
        // The zone's top is at y = 3 and the body's half height is 0.25, so contact begins near y
        // = 3.25. The position check below brackets that height.
        var body = Body(new Vector2(0, 4), new Vector2(0.5f, 0.5f));
        var log = body.SceneObject.AddComponent<ContactLog>();
        log.OnTriggerEntered = _ =>
        {
            body.BodyType = RigidbodyType2D.Kinematic;
            body.Velocity = Vector2.Zero;
        };
        EngineLoop.Step(60);

        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
        Assert.Equal(1, log.TriggerEnters);
        Assert.Equal(0, log.TriggerExits);
        Assert.True(log.TriggerStays > 30);
        Assert.True(body.Position.Y < 3.3f && body.Position.Y > 2.5f, $"stopped on entering, at {body.Position}");

        // A kinematic body moves only by its velocity here. 90 steps cover 9 units, more than the
        // roughly 6.5 needed to bring its top below the zone's bottom at y = -3.
        body.Velocity = new Vector2(0, -5);
        EngineLoop.Step(90);
        Assert.Equal(1, log.TriggerExits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyingOrSwitchingOffZoneSendsExitToBodyInside(bool destroy)
    {
        var (body, bodyLog, _, zone) = Crossing(RigidbodyType2D.Dynamic);
        // After 45 steps the body's centre is near x = 4.5, inside the zone. Zeroing its velocity
        // keeps it there, as it has no gravity, so a later exit can only come from the zone going
        // away.
        EngineLoop.Step(45);
        Assert.Equal(1, bodyLog.TriggerEnters);
        body.Velocity = Vector2.Zero;

        if (destroy) SceneObject.Destroy(zone.SceneObject);
        else zone.Enabled = false;
        EngineLoop.Step(3);

        Assert.Equal(1, bodyLog.TriggerExits);
        Assert.False(zone.IsInWorld);
        // A destroyed zone cannot return; only the switched-off one is enabled again, and the body
        // still inside it must then get a second enter.
        if (destroy) return;
        zone.Enabled = true;
        EngineLoop.Step(2);
        Assert.Equal(2, bodyLog.TriggerEnters);
    }

    [Fact]
    public void StaticZoneOverStaticBlocksReportsNothing()
    {
        Row(0, 5, 0);
        Block(8, 0, merge: false);
        // Spans x -1 to 9 and y -1.5 to 1.5, covering both the row and the separate unmerged block
        // at x = 8.
        var zone = Zone(new Vector2(4, 0), new Vector2(10, 3));
        var log = zone.SceneObject.AddComponent<ContactLog>();
        EngineLoop.Step(10);
        Assert.Equal(0, log.TriggerEnters);
    }

    [Fact]
    public void ChildTriggerOfBodyMovedByItsPartReachesZone()
    {
        // A weapon's hit zone on a rig part: the part moves, the body does not.
        var body = Body(new Vector2(0, 0), gravityScale: 0f);
        var arm = new SceneObject("Arm", body.Transform);
        var hand = new SceneObject("MainItem", arm.Transform);
        hand.Transform.LocalPosition = new Vector2(0.5f, 0);
        var hit = hand.AddComponent<BoxCollider2D>();
        hit.Size = new Vector2(0.3f, 0.3f);
        hit.IsTrigger = true;
        var zone = Zone(new Vector2(2, 0), new Vector2(0.5f, 0.5f), "Crate");
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var bodyLog = body.SceneObject.AddComponent<ContactLog>();

        EngineLoop.Step(3);
        Assert.Equal(0, zoneLog.TriggerEnters);
        // The hand sits 0.5 beyond the arm, so its centre moves to x = 1.9 and its box spans 1.75
        // to 2.05, overlapping the zone's 1.75 to 2.25. Before this it ended at 0.65.
        arm.Transform.LocalPosition = new Vector2(1.4f, 0); // the arm swings the hand forward
        EngineLoop.Step(2);

        Assert.Equal(1, zoneLog.TriggerEnters);
        Assert.Same(hit, zoneLog.LastOther);
        Assert.Equal(1, bodyLog.TriggerEnters); // the body's object hears its parts' triggers too
        Assert.Same(body, hit.AttachedRigidbody);
        // The point also lies inside the zone, so this pins which of the two overlapping triggers
        // the query returns, as well as the hit box's new place.
        Assert.Same(hit, Physics2D.OverlapPoint(new Vector2(1.9f, 0), includeTriggers: true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AZoneMovedByItselfOrByItsParentMeetsAStillBodyWhereItNowIs(bool byParent)
    {
        var holder = new SceneObject("Holder");
        var zone = Zone(new Vector2(0, 0), new Vector2(1, 1));
        // The holder is at the origin, so moving it to x = 6 later puts the zone at x = 6 too, and
        // both cases share the same expectations.
        if (byParent) zone.Transform.SetParent(holder.Transform, keepWorldPosition: true);
        var body = Body(new Vector2(6, 0), new Vector2(0.5f, 0.5f), gravityScale: 0f);
        var log = body.SceneObject.AddComponent<ContactLog>();
        EngineLoop.Step(5);
        Assert.Equal(0, log.TriggerEnters);

        (byParent ? holder.Transform : zone.Transform).Position = new Vector2(6, 0);
        EngineLoop.Step(3);
        Assert.Equal(1, log.TriggerEnters);

        (byParent ? holder.Transform : zone.Transform).Position = new Vector2(-6, 0);
        EngineLoop.Step(3);
        Assert.Equal(1, log.TriggerExits);
    }
    /// <summary>A body resting on the ground beside a pool: its foot is 0.005 above the water's top.</summary>
    [Theory]
    [InlineData(2.75f, true)]   // its box reaches over the pool's edge: within the physics skin of the water
    [InlineData(2.2f, false)]   // still short of the edge
    public void BodyStandingOnTheBrinkOfAZoneMeetsItWithinTheSkin(float x, bool inside)
    {
        Row(0, 2, 2);
        Row(0, 9, 0);
        // The water spans x 2.5 to 8.5 with its top at y = 2.5. The body's right edge is at 3.0
        // for x = 2.75, over the water, and at 2.45 for x = 2.2, short of it.
        var water = Zone(new Vector2(5.5f, 1.5f), new Vector2(6, 2), "Water");
        var body = Body(new Vector2(x, 3.015f), new Vector2(0.5f, 1f), gravityScale: 0f);
        var log = body.SceneObject.AddComponent<ContactLog>();
        EngineLoop.Step(3);
        Assert.Equal(inside ? 1 : 0, log.TriggerEnters);
        // Queries take the exact shape: a box on the brink touches the water's top.
        var found = new List<Collider2D>();
        // The query box's bottom is exactly at y = 2.5, so the first case requires that touching
        // edges count as an overlap.
        Physics2D.OverlapBoxAll(new Vector2(x, 2.75f), new Vector2(0.5f, 0.5f), 0f, found, includeTriggers: true);
        Assert.Equal(inside, found.Contains(water));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZoneIgnoredByTheBodyOrByItsLayerIsCrossedWithoutCalls(bool byLayer)
    {
        var (body, bodyLog, zoneLog, zone) = Crossing(RigidbodyType2D.Dynamic);
        if (byLayer)
        {
            Layers.Define(12, "Zones");
            zone.SceneObject.Layer = 12;
            Physics2D.IgnoreLayerCollision(12, 0);
        }
        else Physics2D.IgnoreCollision(body.GetComponent<BoxCollider2D>()!, zone);
        // The ignore rule is set before the first step, so no contact can begin ahead of it.
        EngineLoop.Step(150);
        Assert.Equal(0, bodyLog.TriggerEnters);
        Assert.Equal(0, zoneLog.TriggerEnters);
        // Guards against a false pass: zero enters would also result from a body that never
        // arrived. Past x = 6.25 it has left the zone's far side.
        Assert.True(body.Position.X > 7f, $"crossed, at {body.Position}");
    }
}
