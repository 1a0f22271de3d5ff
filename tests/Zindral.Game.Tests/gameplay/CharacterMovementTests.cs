/*
 * Checks how a Character moves when Perform and Move are called directly, without an input
 * component: running, jumping, spring pads, water, ladders, one-way platforms and the ground
 * check. Most tests let a character settle on a long floor, then use the rig's Drive, which calls
 * Perform, Move and one host step per round. A step lasts 0.02 seconds, so 50 steps make a second,
 * and the expected distances and times follow from that. Zones take effect through their name or
 * tag, so the strings given to the rig matter.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.Gameplay;

public class CharacterMovementTests : IDisposable
{
    private readonly CharacterRig rig = new();

    public void Dispose() => rig.Dispose();

    private Character StandingCharacter(float x = 0f)
    {
        rig.Floor(-10, 60, 0);
        var c = rig.Character(new Vector2(x, 1.05f));
        // Ten steps are enough to fall the last 0.05 units. The assertion stops a test here if the
        // character has not landed, before a jump or run could fail for that reason.
        rig.Host.Step(10);
        Assert.True(c.isGrounded);
        return c;
    }

    [Fact]
    public void RunningAtRunSpeedCoversFiveUnitsASecondOnFlatGround()
    {
        var c = StandingCharacter();
        var start = c.Transform.Position.X;
        // Fifty steps are one second, and the run speed is 250 * 0.02 = 5 units a second. The
        // range leaves 0.2 units either way.
        rig.Drive(c, new Vector2(1, 0), 50);
        Assert.InRange(c.Transform.Position.X - start, 4.8f, 5.2f);
        Assert.Equal(Character.Direction.Right, c.CurrentDirection);

        rig.Drive(c, new Vector2(-1, 0), 2);
        Assert.Equal(Character.Direction.Left, c.CurrentDirection);
    }

    /// <summary>
    /// A negative factor is a reduction and gives 1 + factor, so -0.75 leaves 0.25. Zero and
    /// positive factors come back unchanged, so 0 gives 0 and not 1.
    /// </summary>
    [Theory]
    [InlineData(-0.75f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void FactorsTurnIntoMultipliers(float factor, float multiplier) =>
        Assert.Equal(multiplier, Character.GetMultiplier(factor), 5);

    [Fact]
    public void HeldRunModifierRunsAtAQuarterOfTheSpeed()
    {
        var c = StandingCharacter();
        rig.Drive(c, new Vector2(1, 0), 5, Character.Action.RunModified);
        // The full speed of 5 times 0.25 gives 1.25. Drive repeats the flag on each step, as a
        // held key would.
        Assert.Equal(250f * 0.02f * 0.25f, c.body2D!.Velocity.X, 2);
    }

    [Fact]
    public void JumpThenDoubleJumpThenRefusedUntilLanding()
    {
        var c = StandingCharacter();
        var groundY = c.Transform.Position.Y;
        var jumps = 0;
        // The event belongs to the second jump only: the count is still 1 after both jumps.
        c.onDoubleJump += () => jumps++;

        rig.Drive(c, Vector2.Zero, 1, Character.Action.Jump);
        Assert.Equal(1, c.jumpCount);
        rig.Drive(c, Vector2.Zero, 12);
        Assert.False(c.isGrounded);

        rig.Drive(c, Vector2.Zero, 1, Character.Action.Jump);
        Assert.Equal(2, c.jumpCount);
        Assert.Equal(1, jumps);

        rig.Drive(c, Vector2.Zero, 5);
        // The third jump must be dropped, not kept pending, or it would fire by itself on landing.
        rig.Drive(c, Vector2.Zero, 1, Character.Action.Jump);
        Assert.Equal(2, c.jumpCount);
        Assert.False(c.isJumpPressed);

        var highest = groundY;
        // The first eleven steps run whatever isGrounded says; after that the loop ends on
        // landing. The limit of 150 keeps a character that never lands from hanging the test.
        for (var i = 0; i < 150 && !(c.isGrounded && i > 10); i++)
        {
            rig.Drive(c, Vector2.Zero, 1);
            highest = MathF.Max(highest, c.Transform.Position.Y);
        }
        Assert.True(c.isGrounded);
        rig.Drive(c, Vector2.Zero, 1, Character.Action.Jump);
        Assert.Equal(1, c.jumpCount);
    }

    [Fact]
    public void JumpRisesAboutTwoUnitsAndSpringPadAboutFourTimesAsHigh()
    {
        var c = StandingCharacter();
        var groundY = c.Transform.Position.Y;
        rig.Drive(c, Vector2.Zero, 1, Character.Action.Jump);
        var peak = groundY;
        // Sixty steps cover the rise and the fall, so the character is back on the floor when the
        // pad is placed under it.
        for (var i = 0; i < 60; i++)
        {
            rig.Drive(c, Vector2.Zero, 1);
            peak = MathF.Max(peak, c.Transform.Position.Y);
        }
        var jumpHeight = peak - groundY;
        Assert.InRange(jumpHeight, 1.6f, 2.2f);

        // The pad is added only after the plain jump is measured, since it launches whoever
        // touches it. It spans y = 0.5 to 1 and so overlaps the standing character.
        rig.Zone("pad", new Vector2(c.Transform.Position.X, 0.75f), new Vector2(1, 0.5f), tag: "Jump");
        var padPeak = groundY;
        for (var i = 0; i < 120; i++)
        {
            rig.Drive(c, Vector2.Zero, 1);
            padPeak = MathF.Max(padPeak, c.Transform.Position.Y);
        }
        // Height grows with the square of the take-off speed, so a ratio near 4 matches a launch
        // about twice as fast.
        Assert.InRange((padPeak - groundY) / jumpHeight, 3.3f, 4.5f);
    }

    [Fact]
    public void SpringPadDoesNotRelaunchWithinASecond()
    {
        var c = StandingCharacter();
        rig.Zone("pad", new Vector2(0, 0.9f), new Vector2(1, 0.3f), tag: "Jump");
        rig.Drive(c, Vector2.Zero, 2);
        Assert.False(c.canLongJump);
        // The checks bracket one second: 42 steps are 0.84 seconds, and the 15 below bring it to
        // 57 steps or 1.14 seconds.
        rig.Drive(c, Vector2.Zero, 40);
        Assert.False(c.canLongJump);
        rig.Drive(c, Vector2.Zero, 15);
        Assert.True(c.canLongJump);
    }

    [Fact]
    public void WaterSlowsRunningToAQuarter()
    {
        var c = StandingCharacter();
        rig.Zone("Water", new Vector2(5, 2), new Vector2(40, 3));
        rig.Drive(c, new Vector2(1, 0), 5);
        Assert.True(c.isInWater);
        Assert.Equal(250f * 0.02f * 0.25f, c.body2D!.Velocity.X, 2);
    }

    [Fact]
    public void TwoOverlappingLaddersHoldTheCharacterUntilTheLastIsLeft()
    {
        var c = StandingCharacter();
        rig.Zone("ladder", new Vector2(0, 3), new Vector2(1, 6));
        // The lower ladder spans y = 0 to 6 and this one 3 to 9. Their names differ in case, yet
        // both must count. Climbing 0.1 units a step, the character is near y = 5 after 40 steps
        // and touches both.
        rig.Zone("Ladder", new Vector2(0, 6), new Vector2(1, 6));
        rig.Drive(c, new Vector2(0, 1), 40);
        Assert.True(c.isOnLadder);
        Assert.Equal(2, c.activeLadders);
        Assert.Equal(RigidbodyType2D.Kinematic, c.body2D!.BodyType);

        rig.Drive(c, new Vector2(0, 1), 25); // climbs out of the lower ladder (5 units a second)
        Assert.Equal(1, c.activeLadders);
        Assert.True(c.isOnLadder);

        rig.Drive(c, new Vector2(0, 1), 40); // and out of the upper one
        Assert.Equal(0, c.activeLadders);
        Assert.False(c.isOnLadder);
        Assert.Equal(RigidbodyType2D.Dynamic, c.body2D.BodyType);
    }

    [Fact]
    public void JumpDownDropsThroughAOneWayPlatformAndSuppressesTheJump()
    {
        rig.Floor(-10, 10, 0);
        rig.OneWayPlatform(-3, 3, 3);
        var c = rig.Character(new Vector2(0, 4.2f));
        rig.Host.Step(20);
        Assert.True(c.isGrounded);
        var onPlatform = c.Transform.Position.Y;
        // Standing on the floor would give about 1, so this proves that the platform is what holds
        // the character.
        Assert.True(onPlatform > 3.5f);

        rig.Drive(c, Vector2.Zero, 1, Character.Action.Jump | Character.Action.JumpDown);
        Assert.False(c.isJumpPressed);
        rig.Drive(c, Vector2.Zero, 40);
        Assert.True(c.Transform.Position.Y < 2f);
        Assert.True(c.isGrounded);
    }

    [Fact]
    public void EnemyOverAPitCountsAsAirborneAndOverGroundAsGrounded()
    {
        rig.Floor(0, 3, 0);
        var overGround = rig.Character(new Vector2(1, 5), isPlayer: false);
        var overPit = rig.Character(new Vector2(10, 5), isPlayer: false);
        rig.Host.Step(1);
        Assert.NotNull(overGround.CheckGround()); // any ground below counts for enemies
        Assert.Null(overPit.CheckGround());

        // This block is on the ground layer like the floor, so only its tag can keep it from
        // counting as ground.
        rig.Block(20, 0, tag: "Obstacle");
        var overObstacle = rig.Character(new Vector2(20, 5), isPlayer: false);
        rig.Host.Step(1);
        Assert.Null(overObstacle.CheckGround());
    }
}
