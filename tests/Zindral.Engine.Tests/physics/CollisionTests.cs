/*
 * Drives bodies into solid colliders and checks what the engine reports and where the bodies end
 * up. A test builds its scenery with the inherited Row and Body helpers, advances time through
 * EngineLoop.Step or Settle, then reads positions, flags or a ContactLog. One step covers 0.02
 * seconds, which is where the expected distances come from. Setup has to be finished before
 * stepping, because contact calls arrive only while the loop runs.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

public sealed class CollisionTests : PhysicsTestBase
{
    [Fact]
    public void LandingReportsTheTileTouchedWithNormalsAndPointsFromEachSide()
    {
        // The row's top is at y 0.5. The body spans x 4.0 to 4.4, wholly over tile 4 (3.5 to 4.5),
        // so only that tile may be named even though the row is merged.
        var row = Row(0, 9, 0);
        var tileLog = row[4].SceneObject.AddComponent<ContactLog>();
        var body = Body(new Vector2(4.2f, 3f), new Vector2(0.4f, 0.4f), gravityScale: 3f);
        var log = body.SceneObject.AddComponent<ContactLog>();
        Settle(60);

        Assert.Equal(1, log.CollisionEnters);
        Assert.Same(row[4], log.Entered[0]);
        // OtherCollider, kept as LastOwn, is the receiver's own collider; Collider is the one it
        // met.
        Assert.Same(body.SceneObject.GetComponent<Collider2D>(), log.LastOwn);
        Assert.Equal(0f, log.LastNormal.X, 3);
        Assert.Equal(1f, log.LastNormal.Y, 3); // towards the receiver: up for the body
        Assert.All(log.LastPoints, p => Assert.InRange(p.Y, 0.48f, 0.53f));
        // The body's own width, 4.0 to 4.4, with 0.01 of slack at both ends.
        Assert.All(log.LastPoints, p => Assert.InRange(p.X, 3.99f, 4.41f));
        // ContactLog stores this only on enter, so the later stay calls have not overwritten the
        // landing speed.
        Assert.True(log.LastRelativeVelocity.Y < -5f, $"met the ground falling, {log.LastRelativeVelocity}");
        // The fall uses up part of the 60 steps, and the resting contact must go on reporting for
        // more than half of them.
        Assert.True(log.CollisionStays > 30);

        Assert.Equal(1, tileLog.CollisionEnters);
        Assert.Equal(-1f, tileLog.LastNormal.Y, 3); // down for the tile
        Assert.Same(body.SceneObject.GetComponent<Collider2D>(), tileLog.LastOther);
        Assert.True(body.SceneObject.GetComponent<Collider2D>()!.IsTouching(row[4]));
        Assert.True(body.SceneObject.GetComponent<Collider2D>()!.IsTouchingLayers(Layers.GetMask("Default")));
    }

    [Fact]
    public void ChangesMadeInsideACollisionCallAreAppliedAfterTheStep()
    {
        Row(0, 9, 0);
        var body = Body(new Vector2(4f, 3f), new Vector2(0.4f, 0.4f), gravityScale: 3f);
        var sticker = body.SceneObject.AddComponent<StickOnLanding>();
        Settle(60);

        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
        Assert.False(body.SceneObject.GetComponent<Collider2D>()!.Enabled);
        // Switching the collider off ends the contact for good, so no second landing can follow.
        Assert.Equal(1, sticker.Landings);
    }

    /// <summary>A projectile that sticks where it lands: kinematic, collider off, from inside the call.</summary>
    private sealed class StickOnLanding : Component, ICollisionHandler
    {
        public int Landings;

        public void OnCollisionEnter2D(Collision2D collision)
        {
            Landings++;
            var rb = GetComponent<Rigidbody2D>()!;
            rb.BodyType = RigidbodyType2D.Kinematic;
            // A kinematic body still travels at its velocity, so without this it would carry on
            // downwards after sticking.
            rb.Velocity = Vector2.Zero;
            GetComponent<Collider2D>()!.Enabled = false;
        }
    }

    [Fact]
    public void SliderJointHoldsTheBodyOnItsLineUntilRemoved()
    {
        var body = Body(new Vector2(0, 5), new Vector2(0.5f, 0.5f));
        var joint = body.SceneObject.AddComponent<SliderJoint2D>();
        EngineLoop.Step();
        body.Velocity = new Vector2(4, 0);
        EngineLoop.Step(25);

        Assert.True(joint.IsConnected);
        // Gravity still pulls on the body, so an unchanged height shows that the joint is carrying
        // it.
        Assert.Equal(5f, body.Position.Y, 2);
        // 4 units per second over 25 steps of 0.02 seconds is 2 units along the line.
        Assert.InRange(body.Position.X, 1.9f, 2.1f);
        Assert.InRange(joint.JointTranslation, 1.9f, 2.1f);

        // Only the joint component goes; the body stays and is free to fall.
        SceneObject.Destroy(joint);
        EngineLoop.Step(25);
        Assert.True(body.Position.Y < 4f, $"dropped once released, at {body.Position}");
    }

    [Fact]
    public void FrozenAxesHoldTheirPositionAgainstVelocityAndGravity()
    {
        var body = Body(new Vector2(0, 5), new Vector2(0.5f, 0.5f));
        body.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        // Unfrozen, this would carry the body 1.2 units in 20 steps.
        body.Velocity = new Vector2(3, 0);
        EngineLoop.Step(20);
        Assert.Equal(0f, body.Position.X, 4);
        // Y is not frozen yet, so gravity must still move it.
        Assert.True(body.Position.Y < 4.9f);

        body.Constraints = RigidbodyConstraints2D.FreezeAll;
        var y = body.Position.Y;
        EngineLoop.Step(20);
        Assert.Equal(y, body.Position.Y, 4);
        // Freezing everything must also clear the falling speed built up in the first 20 steps.
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void KinematicPlatformMovedByItsTransformLiftsTheBodyOnIt()
    {
        var platform = new SceneObject("Lift");
        var rb = platform.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        platform.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.5f);
        var body = Body(new Vector2(0, 1f), new Vector2(0.5f, 0.5f), gravityScale: 3f);
        Settle(30);
        // Taken after settling, so the final check measures the lift alone and not the small gap
        // or sink at rest.
        var rest = body.Position.Y;

        // The move is split into 50 moves with a step after each; one jump of 2 units would put
        // the platform past the body instead of pushing it up.
        for (var i = 1; i <= 50; i++)
        {
            platform.Transform.Position = new Vector2(0, 0.04f * i); // 2 units per second, as a tween would
            EngineLoop.Step();
        }
        Assert.Equal(2f, rb.Position.Y, 3);
        Assert.InRange(body.Position.Y - rest, 1.9f, 2.1f);
    }

    [Fact]
    public void SettingTheTransformOfADynamicBodyTeleportsIt()
    {
        Row(0, 9, 0);
        var body = Body(new Vector2(2, 1.5f), new Vector2(0.5f, 0.5f), gravityScale: 3f);
        Settle(20);
        body.Transform.Position = new Vector2(7, 4);
        // Read before any step: the body follows its transform at once.
        Assert.Equal(new Vector2(7, 4), body.Position);
        Settle(40);
        Assert.InRange(body.Position.X, 6.99f, 7.01f);
        // Resting height is the row's top, 0.5, plus half the body, 0.25.
        Assert.InRange(body.Position.Y, 0.74f, 0.77f);
    }

    [Fact]
    public void ColliderOfADestroyedBodyBecomesStatic()
    {
        var body = Body(new Vector2(0, 5), new Vector2(0.5f, 0.5f));
        var collider = body.SceneObject.GetComponent<Collider2D>()!;
        EngineLoop.Step(5);
        // Destroys the Rigidbody2D component only; the object and its collider live on.
        SceneObject.Destroy(body);
        EngineLoop.Step(10);
        Assert.Null(collider.AttachedRigidbody);
        // The height is read once the body is gone, and must then stay exactly equal for ten more
        // steps, with no gravity acting on it.
        var y = collider.Transform.Position.Y;
        Assert.Same(collider, Physics2D.OverlapPoint(collider.Transform.Position));
        EngineLoop.Step(10);
        Assert.Equal(y, collider.Transform.Position.Y);
    }

    /// <summary>Fast bodies hit still ground even though still bodies skip continuous collision.</summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, true)]
    [InlineData(120f, true)]
    [InlineData(60f, false)]
    [InlineData(120f, false)]
    public void AFastFallingBodyLandsOnAOneTileFloorInsteadOfPassingThrough(float speed, bool mergedFloor)
    {
        Row(-3, 3, 0, merge: mergedFloor);
        var body = Body(new Vector2(0f, 6f), size: new Vector2(0.8f, 0.9f));
        // At 120 the body covers 2.4 units per step, more than the floor and body heights together
        // (1 + 0.9), so checking only end positions could miss the floor.
        body.Velocity = new Vector2(0f, -speed);

        EngineLoop.Step(30);

        // Standing height is 0.5 + 0.45 = 0.95; a body that got through would be far below.
        Assert.InRange(body.Position.Y, 0.9f, 1.1f);
    }

    [Fact]
    public void AStaticBodyOfItsOwnStopsAFastBodyToo()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector2(5f, 0f);
        wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 4f);
        var body = Body(new Vector2(0f, 0f), size: new Vector2(0.5f, 0.5f), gravityScale: 0f);
        // At 3 units per step the body would be at x 3 and then 6, never overlapping the wall,
        // which spans 4.75 to 5.25.
        body.Velocity = new Vector2(150f, 0f);

        EngineLoop.Step(20);

        // Touching the wall's near face puts the centre at 4.75 - 0.25 = 4.5.
        Assert.InRange(body.Position.X, 4f, 4.6f);
    }
}
