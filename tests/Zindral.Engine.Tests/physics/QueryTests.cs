/*
 * Checks what rays and overlap tests report, and that they agree with how bodies rest, fall and
 * touch. Tests place still boxes, rows of tiles or falling bodies with StaticBox, Row, Block and
 * Body, then query either at once, to see changes made since the last step, or after stepping the
 * engine, to let bodies move. Unit tiles are centred on whole coordinates, so their tops lie at
 * 0.5, and most expected numbers are that height plus half a body's size. Physics settings and
 * layer names are static state, which the base constructors reset before the layers are named
 * here.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsTestBase
{
    private const int Ground = 8, Player = 9, Enemy = 10;

    /// <summary>
    /// Base constructors run first, so these names are defined after the layer table has been
    /// reset. Defined any earlier, they would be lost and GetMask could not find them.
    /// </summary>
    public QueryTests()
    {
        Layers.Define(Ground, "Ground");
        Layers.Define(Player, "Player");
        Layers.Define(Enemy, "Enemy");
    }

    /// <summary>
    /// Has no rigid body, so the box stays where it is put. The default size is one unit: a box at
    /// x = 4 has its left face at 3.5.
    /// </summary>
    private static BoxCollider2D StaticBox(Vector2 at, int layer, Vector2? size = null, float rotation = 0f, bool trigger = false)
    {
        var o = new SceneObject("Box") { Layer = layer };
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size ?? Vector2.One;
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void RayHitsTheFirstColliderOfTheMaskAndLeavesTriggersOutUnlessAsked()
    {
        var trigger = StaticBox(new Vector2(2, 0), Player, trigger: true);
        var enemy = StaticBox(new Vector2(4, 0), Enemy);
        var wall = StaticBox(new Vector2(6, 0), Ground);

        var any = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f);
        Assert.Same(enemy, any.Collider);
        Assert.Equal(3.5f, any.Distance, 3);
        Assert.Equal(new Vector2(3.5f, 0), any.Point);
        Assert.Equal(-Vector2.UnitX, any.Normal);

        // The mask drops the enemy, and the trigger is passed over although its layer is in the
        // mask, which leaves the wall.
        Assert.Same(wall, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, Layers.GetMask("Ground", "Player")).Collider);
        Assert.Same(trigger, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, includeTriggers: true).Collider);
        // The ray ends at x = 3, short of the enemy's face at 3.5; the trigger it crosses does not
        // count.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, Layers.GetMask("Player")));

        var all = new List<RaycastHit2D>();
        Assert.Equal(3, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, all, includeTriggers: true));
        // Hits must be listed from nearest to farthest.
        Assert.Equal(new Collider2D[] { trigger, enemy, wall }, all.Select(h => h.Collider));
    }

    [Fact]
    public void QueriesFindCollidersByTheirLayerAndTriggerFlagAsTheyAreNow()
    {
        var near = StaticBox(new Vector2(2, 0), Enemy);
        var far = StaticBox(new Vector2(5, 0), Ground);
        // The nearest hit wins whichever layer is searched first.
        Assert.Same(near, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, Layers.GetMask("Ground", "Enemy")).Collider);

        // A query has to use the new layer at once; one that waited for the next step to sort
        // colliders by layer would still find this box as an enemy.
        near.SceneObject.Layer = Player; // no step in between
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, Layers.GetMask("Ground", "Enemy")).Collider);
        Assert.Same(near, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, Layers.GetMask("Player")).Collider);
        Assert.Same(near, Physics2D.OverlapPoint(new Vector2(2, 0), Layers.GetMask("Player")));

        near.IsTrigger = true;
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f).Collider);
        var zoneHit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, includeTriggers: true);
        Assert.Same(near, zoneHit.Collider);
        // The zone is centred at x = 2 and one unit wide, so its near face is at 1.5. A trigger
        // gives the same full hit data as a solid box.
        Assert.Equal(1.5f, zoneHit.Distance, 4);
        Assert.Equal(new Vector2(1.5f, 0), zoneHit.Point);
        Assert.Equal(-Vector2.UnitX, zoneHit.Normal);
        Physics2D.QueriesStartInColliders = false; // from inside the zone, the wall beyond it
        Assert.Same(far, Physics2D.Raycast(new Vector2(2, 0), Vector2.UnitX, 20f, includeTriggers: true).Collider);
        // The setting is static and would otherwise carry on into the queries below.
        Physics2D.QueriesStartInColliders = true;

        // A falling body is found where it is now.
        var body = Body(new Vector2(10, 5), layer: Enemy);
        EngineLoop.Step(20);
        var hit = Physics2D.Raycast(new Vector2(10, 20), -Vector2.UnitY, 50f, Layers.GetMask("Enemy"));
        Assert.Same(body.GetComponent<BoxCollider2D>(), hit.Collider);
        // The default body is 1.8 high, so its top is 0.9 above its position, wherever the fall
        // has taken it.
        Assert.Equal(body.Position.Y + 0.9f, hit.Point.Y, 3);
        body.SceneObject.Layer = Player; // moved first, then to another layer: still found where it is
        Assert.Equal(body.Position.Y + 0.9f, Physics2D.Raycast(new Vector2(10, 20), -Vector2.UnitY, 50f, Layers.GetMask("Player")).Point.Y, 3);
    }

    [Fact]
    public void RayFromInsideAColliderHitsItAtTheStart()
    {
        var box = StaticBox(Vector2.Zero, Ground);
        var hit = Physics2D.Raycast(new Vector2(0.2f, 0), Vector2.UnitX, 5f);
        Assert.Same(box, hit.Collider);
        // The start at x = 0.2 lies inside the box, which reaches from -0.5 to 0.5, so the hit has
        // no distance to travel.
        Assert.Equal(0f, hit.Distance);
        Physics2D.QueriesStartInColliders = false;
        // With the setting off the box is left out altogether: the ray does not hit its far face
        // at 0.5 on the way out either.
        Assert.False(Physics2D.Raycast(new Vector2(0.2f, 0), Vector2.UnitX, 5f));
    }

    [Fact]
    public void OverlapsTestTheExactShapeNotTheBroadPhaseBox()
    {
        // Turned by 45 degrees, the 2 by 2 box has its corners on the axes at about 1.414 and
        // covers the points where |x| + |y| is at most 1.414. Its bounding box is much larger:
        // (1.2, 1.2) is inside that, but its sum is 2.4.
        var turned = StaticBox(Vector2.Zero, Ground, new Vector2(2, 2), rotation: 45f);
        var circleOwner = new SceneObject("Ball") { Layer = Ground };
        circleOwner.Transform.Position = new Vector2(10, 0);
        var ball = circleOwner.AddComponent<CircleCollider2D>();

        // Inside the turned box's bounding box, outside the box itself.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.2f, 1.2f)));
        Assert.Same(turned, Physics2D.OverlapPoint(new Vector2(1.3f, 0)));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.3f, 1.3f), 0.3f));
        // The centre is 2.6 / 1.414 - 1, about 0.84, from the slanted side, so a radius of 0.3
        // misses and 0.9 reaches it.
        Assert.Same(turned, Physics2D.OverlapCircle(new Vector2(1.3f, 1.3f), 0.9f));
        // Just outside a circle's corner region of its bounding box.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10.45f, 0.45f)));
        // The corner nearest the ball is 0.5 away on both axes, about 0.71 from its centre. In the
        // next check it is 0.4 and 0.2 away, about 0.45, and touches.
        Assert.Null(Physics2D.OverlapBox(new Vector2(10.6f, 0.6f), new Vector2(0.2f, 0.2f)));
        Assert.Same(ball, Physics2D.OverlapBox(new Vector2(10.5f, 0.3f), new Vector2(0.2f, 0.2f)));

        var found = new List<Collider2D>();
        // The box covers x from -1 to 11, which takes in both shapes, while the circle below
        // covers 4 to 6 and lies between them.
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(5, 0), new Vector2(12, 1), 0f, found));
        Assert.Equal(0, Physics2D.OverlapCircleAll(new Vector2(5, 0), 1f, found, Layers.GetMask("Ground")));
    }

    [Fact]
    public void QueriesOverMergedTilesReportEachTileOwnCollider()
    {
        var row = Row(0, 9, 0, layer: Ground);
        var down = Physics2D.Raycast(new Vector2(3.2f, 5), -Vector2.UnitY, 10f);
        Assert.Equal(1, World.MergedShapeCount); // one loop around the whole run
        // The outline is shared, so the collider has to be worked out from the hit point: x = 3.2
        // is in the tile that covers 2.5 to 3.5.
        Assert.Same(row[3], down.Collider);
        Assert.Equal(0.5f, down.Point.Y, 3);
        var side = Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10f);
        Assert.Same(row[0], side.Collider);
        // The point is inside the loop, away from its edges, so the merged run must count as solid
        // and not just as an outline.
        Assert.Same(row[7], Physics2D.OverlapPoint(new Vector2(7.3f, 0.2f)));

        var found = new List<Collider2D>();
        Physics2D.OverlapCircleAll(new Vector2(4.5f, 0.6f), 0.2f, found);
        // The circle sits over the seam at x = 4.5 and dips 0.1 below the tops, so it touches both
        // neighbours. Sorting keeps the test free of the order in which they are found.
        Assert.Equal(new Collider2D[] { row[4], row[5] }, found.OrderBy(c => c.Transform.Position.X));
        // The centre is now 0.25 above the tops, more than the radius of 0.2.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(4.5f, 0.75f), 0.2f));
        Assert.Same(row[2], Physics2D.Raycast(new Vector2(2, 2), -Vector2.UnitY, 10f, Layers.GetMask("Ground")).Collider);
        Assert.False(Physics2D.Raycast(new Vector2(2, 2), -Vector2.UnitY, 10f, Layers.GetMask("Player")));
    }

    [Fact]
    public void ErasedTileLeavesAHoleThatQueriesAndBodiesSee()
    {
        var row = Row(0, 9, 0);
        var body = Body(new Vector2(5, 1.5f), new Vector2(0.6f, 0.6f), gravityScale: 3f);
        Settle(20);
        // The tile top at 0.5 plus half the body's height, 0.3, gives a rest height of 0.8.
        Assert.InRange(body.Position.Y, 0.79f, 0.82f);

        SceneObject.Destroy(row[5].SceneObject);
        EngineLoop.Step(); // destroyed at the end of the frame
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0)));
        // x = 5.6 is just past the hole's edge at 5.5, so the neighbour must still be solid and
        // reported as itself.
        Assert.Same(row[6], Physics2D.Raycast(new Vector2(5.6f, 3), -Vector2.UnitY, 10f).Collider);
        EngineLoop.Step(30);
        // The hole is 1 wide and the body 0.6, so it drops through without catching; -1 is well
        // below the tiles' undersides at -0.5.
        Assert.True(body.Position.Y < -1f, $"fell through the hole, at {body.Position}");
    }

    /// <summary>
    /// The support is a tile within a merged run, a tile with a shape of its own, or another
    /// sleeping body. In all three cases the crate itself is not touched, so losing its support has
    /// to wake it.
    /// </summary>
    [Theory]
    [InlineData("merged block")]
    [InlineData("block")]
    [InlineData("crate")]
    public void SleepingCrateFallsWhenWhatHoldsItUpGoes(string support)
    {
        var row = Row(0, 4, 0, merge: support == "merged block");
        Collider2D under = row[2];
        var top = 1.5f;
        if (support == "crate")
        {
            var lower = Body(new Vector2(2, 1.5f), new Vector2(0.8f, 0.8f));
            // Body switches sleeping off, so it must be allowed again here and for the upper
            // crate.
            lower.SleepingAllowed = true;
            under = lower.SceneObject.GetComponent<Collider2D>()!;
            top = 2.5f;
        }
        var crate = Body(new Vector2(2, top), new Vector2(0.8f, 0.8f));
        crate.SleepingAllowed = true;
        Settle(120);
        Assert.True(crate.IsSleeping);

        if (support == "crate") under.Enabled = false;
        else SceneObject.Destroy(under.SceneObject);
        EngineLoop.Step(40);
        // A limit of top - 1 lies below the rest height in each case: 0.5 against 0.9 on a tile,
        // and 1.5 against 1.7 on the lower crate. In the crate case the upper one then lands on
        // the row at 0.9, which still passes.
        Assert.True(crate.Position.Y < top - 1f, $"fell, at {crate.Position}");
    }

    [Fact]
    public void BlockPlacedInAGapJoinsTheRunAndSwitchingOneOffOpensIt()
    {
        var row = Row(0, 9, 0);
        row[4].Enabled = false;
        var body = Body(new Vector2(4, 1.5f), new Vector2(0.6f, 0.6f), gravityScale: 3f);
        // One step with the gap open, so that the filler has to join a run already in use.
        EngineLoop.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4, 0)));
        var filler = Block(4, 0);
        Settle(20);
        Assert.InRange(body.Position.Y, 0.79f, 0.82f);
        // The tile switched off earlier is still at this spot, but must not be the one reported.
        Assert.Same(filler, Physics2D.OverlapPoint(new Vector2(4, 0)));
        Assert.Equal(1, World.MergedShapeCount);

        filler.Enabled = false;
        EngineLoop.Step(30);
        Assert.True(body.Position.Y < -1f, $"fell through, at {body.Position}");
        Assert.Equal(2, World.MergedShapeCount); // two runs either side of the gap
    }

    [Fact]
    public void IgnoredPairPassesThroughAndIgnoringWhileTouchingDropsTheContact()
    {
        var floor = StaticBox(Vector2.Zero, Ground, new Vector2(10, 1));
        var a = Body(new Vector2(-2, 2), new Vector2(1, 1), gravityScale: 3f);
        var b = Body(new Vector2(2, 2), new Vector2(1, 1), gravityScale: 3f);
        var log = b.SceneObject.AddComponent<ContactLog>();
        var aCollider = a.SceneObject.GetComponent<Collider2D>()!;
        var bCollider = b.SceneObject.GetComponent<Collider2D>()!;
        Physics2D.IgnoreCollision(aCollider, floor);
        // The pair is asked for in the opposite order, since ignoring has no direction.
        Assert.True(Physics2D.GetIgnoreCollision(floor, aCollider));
        Settle(40);

        Assert.True(a.Position.Y < -1f, "a falls through the floor it ignores");
        Assert.InRange(b.Position.Y, 0.98f, 1.02f);
        Assert.Equal(1, log.CollisionEnters);

        Physics2D.IgnoreCollision(bCollider, floor);
        EngineLoop.Step(2);
        // The body has not been moved away, so the exit must come from dropping the contact
        // itself.
        Assert.Equal(1, log.CollisionExits);
        EngineLoop.Step(30);
        Assert.True(b.Position.Y < -1f);
        // Rays do not care about ignored pairs.
        Assert.Same(floor, Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f).Collider);
    }

    [Fact]
    public void LayersSwitchedOffAgainstEachOtherAtRunTimeStopColliding()
    {
        StaticBox(Vector2.Zero, Ground, new Vector2(10, 1));
        var player = Body(new Vector2(-2, 1.5f), new Vector2(1, 1), gravityScale: 3f, layer: Player);
        var enemy = Body(new Vector2(2, 1.5f), new Vector2(1, 1), gravityScale: 3f, layer: Enemy);
        Settle(30);
        // Shows that the pair collides to begin with, so the player is resting on the ground when
        // its layer is switched off.
        Assert.False(Physics2D.GetIgnoreLayerCollision("Player", "Ground"));

        Physics2D.IgnoreLayerCollision("Player", "Ground");
        // Set by name and read by number, with the pair swapped: both forms must reach the same
        // entry.
        Assert.True(Physics2D.GetIgnoreLayerCollision(Ground, Player));
        EngineLoop.Step(30);

        Assert.True(player.Position.Y < -1f, "the player's layer no longer meets the ground's");
        // The enemy stays at 0.5 + 0.5 = 1, so the switch affected one pair of layers and not the
        // ground as a whole.
        Assert.InRange(enemy.Position.Y, 0.98f, 1.02f);
        // An unknown layer name has to raise an error instead of being passed over in silence.
        Assert.Throws<ArgumentException>(() => Physics2D.IgnoreLayerCollision("Player", "No Such Layer"));
    }
}
