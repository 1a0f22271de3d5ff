/*
 * Plays water, ladders, springs, ice, lifts, block sprites, the camera and touch controls through
 * the real game scene. Most levels are drawn as rows with the bottom one as row 0, so a player
 * standing on row n is at about y = n + 1. The tests hold keys for counted frames of 0.02 seconds
 * and then read the player's flags, position and velocity. Frame counts and column positions
 * belong together: moving an object in a drawing usually means changing the hold times below it.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Tools.Level.Samples;

namespace Zindral.Game.Tests.Gameplay.Scene;

/// <summary>The catalog's objects played through the game scene with the keys, as a player would.</summary>
public class PlayInSceneTests : IDisposable
{
    private readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    private void Play(params string[] rows) => rig.Play(new SampleLevel("test level", 0, rows));

    [Fact]
    public void WaterCellsJoinIntoOneZoneSoThatSwimmingAcrossNeverLeavesTheWater()
    {
        Play(
            "..............",
            ".P............",
            "sss~~~~~~sssss",
            "sss~~~~~~sssss",
            "ssssssssssssss");
        var zones = rig.Loader.spawnedObjects.Where(o => o.Tag == "Water").Select(o => o.GetComponent<BoxCollider2D>()!).ToList();
        // The pool is 6 columns by 2 rows, which makes 12 water objects. Joining leaves one
        // collider enabled, stretched to 6 by 2, and the others switched off.
        Assert.Equal(12, zones.Count);
        var on = Assert.Single(zones, z => z.Enabled);
        Assert.Equal(new Vector2(6, 2), on.Size);

        // In, across the bottom and out again: one stretch in the water, at a quarter of the speed.
        rig.Host.HoldKey(Key.Right);
        // Counts changes from dry to wet. A gap between two cells would make the player leave and
        // enter again, giving 2 or more.
        var entered = 0;
        var wasIn = false;
        var slowest = float.MaxValue;
        for (var i = 0; i < 250 && rig.Player.Transform.Position.X < 8.5f; i++)
        {
            rig.Host.Step();
            if (rig.Player.isInWater && !wasIn) entered++;
            wasIn = rig.Player.isInWater;
            // Only frames spent standing on the bottom count, so the drop into the pool does not
            // affect the measured speed.
            if (rig.Player.isInWater && rig.Player.isGrounded) slowest = MathF.Min(slowest, MathF.Abs(rig.Player.body2D!.Velocity.X));
        }
        Assert.Equal(1, entered);
        Assert.True(rig.Player.isInWater);
        // The full running speed works out as 250 * 0.02 = 5, and a quarter of that is 1.25.
        Assert.Equal(250f * 0.02f * 0.25f, slowest, 1);
    }

    [Fact]
    public void HoldingUpOnALadderClimbsItAndTheTopLetsThePlayerStepOntoTheLedge()
    {
        Play(
            "...H......",
            "...Hsss...",
            "...H......",
            "...H......",
            ".P.H......",
            "ssssssssss");
        // Runs about two columns, from the player at 1 to the ladder at 3; the idle frames that
        // follow let it come to rest there.
        rig.Hold(20, Key.Right);
        rig.Host.Step(20);
        Assert.True(rig.Player.isOnLadder);
        var start = rig.Player.Transform.Position.Y;
        rig.Hold(40, Key.Up);
        // The lower bound asks for a real climb, and the upper one makes sure the player is not
        // thrown off the top of the ladder, which ends in row 5.
        Assert.InRange(rig.Player.Transform.Position.Y, start + 3f, 6.2f);
        rig.Hold(30, Key.Right);
        rig.Host.Step(40);
        Assert.False(rig.Player.isOnLadder);
        Assert.True(rig.Player.isGrounded);
        Assert.Equal(5f, rig.Player.Transform.Position.Y, 1); // on the ledge of row 4
    }

    [Fact]
    public void ASpringPadLaunchesThePlayerHighAndAOneWayBridgeCatchesItFromAbove()
    {
        Play(
            "..........",
            "..........",
            "..........",
            "..........",
            "..........",
            "..======..",
            "..........",
            "..........",
            "..........",
            ".P..J.....",
            "nnnnnnnnnn");
        var pad = rig.Loader.spawnedObjects.Single(o => o.Tag == "Jump").GetComponent<Animator>()!;
        // Carries the player from column 1 onto the pad at column 4, with the key released before
        // the flight is measured.
        rig.Hold(25, Key.Right);
        var top = 0f;
        var padJumped = false;
        for (var i = 0; i < 80; i++)
        {
            rig.Host.Step();
            top = MathF.Max(top, rig.Player.Transform.Position.Y);
            // The pad's jump animation is short and is over by the end of the loop, so it has to
            // be caught frame by frame.
            padJumped |= pad.GetCurrentStateName(0) == "Jump";
        }
        // Standing on the bridge puts the player at 6, so a greater height means it came up
        // through the bridge and then landed on it.
        Assert.True(top > 6f, $"rose to {top}");
        Assert.True(padJumped);
        Assert.Equal("Idle", pad.GetCurrentStateName(0));
        Assert.True(rig.Player.isGrounded);
        Assert.Equal(6f, rig.Player.Transform.Position.Y, 1); // standing on the bridge of row 5
    }

    [Fact]
    public void IceBlocksMakeTheirSurfaceSlipperyAlongTheWholeRow()
    {
        Play(
            "....................",
            ".P..................",
            "iiiiiiiiiiiiiiiiiiii");
        // Each ice block carries a child object named "ice" with its own collider; as with water,
        // just one of the 20 stays enabled for the row.
        var zones = rig.Loader.spawnedObjects.SelectMany(o => o.Transform.Children).Select(c => c.SceneObject)
            .Where(c => c.Name == "ice").Select(c => c.GetComponent<BoxCollider2D>()!).ToList();
        Assert.Equal(20, zones.Count);
        Assert.Single(zones, z => z.Enabled);

        rig.Host.Step(20);
        Assert.True(rig.Player.isOnIce);
        rig.Hold(10, Key.Right);
        // On ice the speed only follows the input slowly: after a fifth of a second it is still far below a run.
        Assert.InRange(rig.Player.body2D!.Velocity.X, 0.05f, 1.5f);
        // Crossing from block to block, the player never leaves the ice.
        for (var i = 0; i < 60; i++)
        {
            // Holding the key one frame at a time allows the ice check after every step, so even a
            // single frame off the ice at a seam fails.
            rig.Hold(1, Key.Right);
            Assert.True(rig.Player.isOnIce, $"off the ice at {rig.Player.Transform.Position}");
        }
        Assert.True(rig.Player.Transform.Position.X > 3f);
    }

    [Fact]
    public void ALiftCarriesThePlayerUpAndBringsItBackDown()
    {
        Play(
            "..........",
            "..........",
            "..........",
            "..........",
            "..........",
            "....P.....",
            "....L.....",
            "ssssssssss");
        var lift = rig.Loader.spawnedObjects.Single(o => o.Name == "Lift");
        // Taken before the settling frames, because the last check measures a whole cycle from
        // here.
        var start = lift.Transform.Position.Y;
        rig.Host.Step(10);
        var standing = rig.Player.Transform.Position.Y;
        var before = lift.Transform.Position.Y;
        rig.Host.StepSeconds(2f);
        // Four units in four seconds, with the player on it.
        Assert.InRange(lift.Transform.Position.Y - before, 1.9f, 2.1f);
        // The range is wider than the lift's, as the player may still settle a little on the
        // platform.
        Assert.InRange(rig.Player.Transform.Position.Y - standing, 1.8f, 2.2f);
        Assert.True(rig.Player.isGrounded);
        // Ten frames of 0.02 seconds make 0.2, and 0.2 + 2 + 5.8 gives the 8 seconds of one trip
        // up and down.
        rig.Host.StepSeconds(5.8f); // 8 seconds from the start: back where it began
        Assert.InRange(lift.Transform.Position.Y - start, -0.1f, 0.1f);
        Assert.True(rig.Player.isGrounded);
    }

    [Fact]
    public void BlocksTakeTheSpriteOfTheSidesThatTouchTheirOwnKind()
    {
        Play(
            ".P....",
            "gg.ss.",
            "gggss.");
        // Finds the one block at that cell. Single throws if there is none or more than one, so a
        // wrong coordinate cannot pass unnoticed.
        string SpriteAt(int x, int y) => rig.Loader.spawnedObjects
            .Single(o => o.Transform.Position == new Vector2(x, y) && o.GetComponent<AutoTileSprite>() != null)
            .GetComponent<SpriteRenderer>()!.Sprite!.Name;
        // The sprite numbers add up the touching sides: up 1, right 2, down 4, left 8. Right and
        // down give 6, down and left 12, and up, right and left 11.
        Assert.Equal("grass_06", SpriteAt(0, 1)); // right and down
        Assert.Equal("grass_12", SpriteAt(1, 1)); // down and left
        Assert.Equal("grass_11", SpriteAt(1, 0)); // up, right and left
        Assert.Equal("grass_08", SpriteAt(2, 0)); // left only: stone is another kind
        Assert.Equal("stone_06", SpriteAt(3, 1));
    }

    [Fact]
    public void TheCameraFollowsTheRunningPlayerAndStopsAtTheLevelsLeftAndBottomEdges()
    {
        rig.Play(GameSceneRig.Floor(0, 60));
        var camera = Camera.Main!;
        rig.Host.Step(30);
        var (low, _) = camera.VisibleBounds();
        // Near the level's start the view's lower-left corner rests on the play area's.
        Assert.Equal(-0.5f, low.X, 2);
        Assert.Equal(-0.5f, low.Y, 2);

        // At 0.1 units a frame, 150 frames take the player from x 2 to about 17, well away from
        // the left edge that held the camera back.
        rig.Hold(150, Key.Right);
        // Gives the camera time to catch up before it is compared with the player, to the nearest
        // whole unit.
        rig.Host.Step(100);
        var player = rig.Player.Transform.Position;
        Assert.True(player.X > 14f, $"player at {player}");
        Assert.Equal(player.X, camera.Transform.Position.X, 0);
        (low, _) = camera.VisibleBounds();
        Assert.True(low.Y >= -0.5f - 1e-3f);
    }

    [Fact]
    public void TouchControlsDriveThePlayerWhenTheSettingsAskForThem()
    {
        // The shared rig uses default settings, so this test needs a second one. The levels
        // directory is static: this rig must be disposed first, which the using ensures, so that
        // it hands back the first rig's directory.
        using var touch = new GameSceneRig(new GameSceneSettings { TouchControls = true });
        touch.Play(GameSceneRig.Floor(0, 30));
        var controls = touch.Controller;
        Assert.True(controls.enableMobileInput);
        Assert.True(touch.Player.GetComponent<CharacterInput>()!.isMobile);
        touch.Host.Step(5);

        // Drag right on the joystick: the player runs right.
        var stick = controls.moveJoystick!.SceneObject.GetComponent<HudSprite>()!;
        // Pointer input is in screen pixels, so the centre is the sprite's top left corner plus
        // half its size.
        var centre = stick.TopLeft(Camera.ScreenSize) + stick.PixelSize / 2f;
        var x0 = touch.Player.Transform.Position.X;
        touch.Host.PointerDown(centre);
        // A frame between press and move lets the joystick take hold of the pointer before it is
        // dragged.
        touch.Host.Step();
        touch.Host.PointerMove(centre + new Vector2(60, 0));
        touch.Host.Step(40);
        touch.Host.PointerUp();
        touch.Host.Step();
        Assert.True(touch.Player.Transform.Position.X > x0 + 2f);

        // A tap on the jump button jumps.
        touch.Host.Step(40);
        var jump = controls.jumpButton!.SceneObject.GetComponent<HudSprite>()!;
        touch.Host.Tap(jump.TopLeft(Camera.ScreenSize) + jump.PixelSize / 2f);
        touch.Host.Step(10);
        Assert.False(touch.Player.isGrounded);
        // On the floor the player stands at about y = 1, so 1.5 is only reached by a jump.
        Assert.True(touch.Player.Transform.Position.Y > 1.5f);
    }
}
