/*
 * Checks that a platform lets bodies rise through it, holds them from above, and can be opened for
 * one body or for everyone. Scene places the platform at the origin with a solid floor well below,
 * so the final height tells the outcome: about 0.6 is standing on the platform, below -4 is down
 * on the floor.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

public sealed class OneWayPlatformTests : PhysicsTestBase
{
    /// <summary>
    /// Half of the 0.2 height given in Scene, for a platform centred on y 0; change both together.
    /// </summary>
    private const float PlatformTop = 0.1f;

    private (Rigidbody2D Body, OneWayPlatform Platform, BoxCollider2D Collider) Scene(float startY)
    {
        // The floor's top is at -5.5, so a body 1 unit high rests on it at about -5.
        Row(-5, 5, -6); // solid floor far below
        var o = new SceneObject("Platform");
        var collider = o.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(6, 0.2f);
        var platform = o.AddComponent<OneWayPlatform>();
        var body = Body(new Vector2(0, startY), new Vector2(0.8f, 1f), gravityScale: 3f);
        return (body, platform, collider);
    }

    /// <summary>
    /// The 0.5 is half the height of the bodies used here, giving 0.6.
    /// </summary>
    private static float StandingY => PlatformTop + 0.5f;

    [Fact]
    public void BodyJumpingFromBelowPassesUpThroughAndLandsOnTop()
    {
        var (body, _, _) = Scene(-2f);
        EngineLoop.Step();
        // Height grows with the square of speed: if 11.4 rises about 2.1, 14 rises about 3.2, from
        // -2 to 1.2, clear of the standing height.
        body.Velocity = new Vector2(0, 14f);
        EngineLoop.Step(150);
        Assert.InRange(body.Position.Y, StandingY - 0.03f, StandingY + 0.03f);
    }

    [Fact]
    public void BodyFallingFromAboveIsHeld()
    {
        var (body, _, _) = Scene(4f);
        EngineLoop.Step(120);
        Assert.InRange(body.Position.Y, StandingY - 0.03f, StandingY + 0.03f);
    }

    [Fact]
    public void JumpingShortOfTheTopFallsBackThrough()
    {
        var (body, _, _) = Scene(-2f);
        EngineLoop.Step();
        body.Velocity = new Vector2(0, 11.4f); // rises about 2.1: into the platform, its bottom not above the top
        EngineLoop.Step(150);
        Assert.True(body.Position.Y < -4f, $"at {body.Position}");
    }

    [Fact]
    public void PassThroughLetsOneBodyDropForTheTimeoutThenThePlatformHoldsAgain()
    {
        var (body, platform, _) = Scene(2f);
        // Stands on the same platform, 1.2 units clear of the first body, to show that the opening
        // applies to one body only.
        var other = Body(new Vector2(2, 2f), new Vector2(0.8f, 1f), gravityScale: 3f);
        EngineLoop.Step(60);
        platform.PassThrough(body, 1f);
        // 40 steps are 0.8 seconds, still inside the 1 second timeout; the 15 further steps below
        // bring it to 1.1 and past it.
        EngineLoop.Step(40);

        Assert.True(body.Position.Y < -4f, $"dropped through, at {body.Position}");
        Assert.InRange(other.Position.Y, StandingY - 0.03f, StandingY + 0.03f);
        Assert.True(platform.IsPassingThrough(body));

        EngineLoop.Step(15);
        Assert.False(platform.IsPassingThrough(body));
        // Puts the body back above the platform to prove that it is solid for it again.
        body.Position = new Vector2(0, 2f);
        EngineLoop.Step(60);
        Assert.InRange(body.Position.Y, StandingY - 0.03f, StandingY + 0.03f);
    }

    [Fact]
    public void SwitchingThePlatformColliderOffDropsEveryBodyUntilSwitchedOn()
    {
        var (body, _, collider) = Scene(2f);
        EngineLoop.Step(60);
        collider.Enabled = false;
        EngineLoop.Step(15);
        // By now the body has dropped clear, so restoring the collider must neither catch it nor
        // lift it back.
        collider.Enabled = true;
        EngineLoop.Step(60);
        Assert.True(body.Position.Y < -4f, $"at {body.Position}");
    }

    [Fact]
    public void OneWayOffIsSolidFromBelow()
    {
        var (body, platform, _) = Scene(-2f);
        platform.UseOneWay = false;
        EngineLoop.Step();
        // The same launch that carries a body through when one-way is on.
        body.Velocity = new Vector2(0, 14f);
        EngineLoop.Step(150);
        Assert.True(body.Position.Y < -4f, $"bounced off the underside, at {body.Position}");
    }
}
