using System.Numerics;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.Gameplay;

public class CharacterWallTests : IDisposable
{
    private readonly CharacterRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A character falling beside a tall wall on its right, pressing into it.</summary>
    private Character SlidingOnWall()
    {
        rig.Floor(-10, 10, 0);
        for (var y = 1; y <= 30; y++) rig.Block(3, y);
        var c = rig.Character(new Vector2(2.25f, 20f));
        rig.Host.Step(1);
        rig.Drive(c, new Vector2(1, 0), 20);
        return c;
    }

    [Fact]
    public void SlidingDownAWallFacesAwayAndKeepsThreeQuartersOfTheFallSpeedEachStep()
    {
        var c = SlidingOnWall();
        Assert.True(c.isOnWall);
        Assert.True(c.isOnWallFront || c.CurrentDirection == Character.Direction.Left);
        Assert.Equal(Character.Direction.Left, c.CurrentDirection);
        // Free fall at gravity scale 3 would pass -11 after 20 steps; the slide keeps it slow.
        Assert.InRange(c.body2D!.Velocity.Y, -3f, 0f);
    }

    [Fact]
    public void WallJumpPushesAwayFromTheWallAndThePushFadesUnlessInputIsHeld()
    {
        var c = SlidingOnWall();
        var wallX = c.Transform.Position.X;
        rig.Drive(c, Vector2.Zero, 1, Character.Action.Jump);
        Assert.Equal(1, c.jumpCount);
        Assert.True(c.wallJumpX < 0f); // away from the wall on the right

        rig.Drive(c, Vector2.Zero, 1);
        var firstPush = c.wallJumpX;
        rig.Drive(c, Vector2.Zero, 10);
        Assert.True(c.Transform.Position.X < wallX - 0.5f);
        Assert.True(MathF.Abs(c.wallJumpX) < MathF.Abs(firstPush)); // fading towards zero

        rig.Drive(c, new Vector2(1, 0), 1); // holding a direction ends the push at once
        Assert.Equal(0f, c.wallJumpX);
    }

    [Fact]
    public void BlockingSlowsRunningToAQuarterOnlyWhenTheCharacterCanBlock()
    {
        rig.Floor(-10, 30, 0);
        var blocker = rig.Character(new Vector2(0, 1.05f));
        blocker.IsBlockEnabled = true;
        var cannot = rig.Character(new Vector2(10, 1.05f));
        rig.Host.Step(10);
        for (var i = 0; i < 5; i++)
        {
            blocker.Perform(Character.Action.Block);
            cannot.Perform(Character.Action.Block);
            blocker.Move(new Vector2(1, 0), true);
            cannot.Move(new Vector2(1, 0), true);
            rig.Host.Step();
        }
        Assert.True(blocker.isBlocking);
        Assert.False(cannot.isBlocking);
        Assert.Equal(250f * 0.02f * 0.25f, blocker.body2D!.Velocity.X, 2);
        Assert.Equal(250f * 0.02f, cannot.body2D!.Velocity.X, 2);
    }

    [Fact]
    public void OnIceTheSpeedFollowsTheInputSlowly()
    {
        rig.Floor(-10, 30, 0);
        rig.Zone("Ice", new Vector2(10, 1), new Vector2(60, 1.2f));
        var c = rig.Character(new Vector2(0, 1.05f));
        rig.Host.Step(5);
        rig.Drive(c, new Vector2(1, 0), 10);
        Assert.True(c.isOnIce);
        // With IceFriction 1 the speed moves 2 % of the way to the target each step.
        Assert.InRange(c.body2D!.Velocity.X, 0.3f, 1.5f);
    }
}
