/*
 * Checks that running and jumping give the intended distances and heights when a controller sets
 * velocity and adds force once per physics step. Driver plays that controller: a test sets Axis or
 * PendingForce, and its FixedUpdate applies them on the next step. CharacterOnGround must come
 * first, since it lays the blocks, links the driver to its body and lets the body settle. The
 * expected figures come from a step of 0.02 s and a mass of 1.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

/// <summary>The character movement numbers: run speed and jump forces for one step with gravity scale 3.</summary>
public sealed class CharacterMotionTests : PhysicsTestBase
{
    /// <summary>
    /// Multiplied by the step time in Driver, so 250 × 0.02 = 5 units per second.
    /// </summary>
    private const float RunSpeed = 250f;
    private const float JumpPower = 550f;
    private const float CharacterGravityScale = 3f;

    /// <summary>Drives a body the way the character controller does, once per physics step.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Must be set before the first step, because FixedUpdate reads it without a check.
        /// </summary>
        public Rigidbody2D Body = null!;
        public float Axis;
        public float PendingForce;
        public float LowestSpeedWhileRunning = float.MaxValue;
        private int runningSteps;

        protected internal override void FixedUpdate()
        {
            var v = Body.Velocity;
            if (Axis != 0f)
            {
                // The speed is read before being set again, so it shows what the last physics step
                // left of it; a snag on a block edge would lower it. The first running step is
                // skipped, as the body is still at rest then.
                if (runningSteps++ > 0) LowestSpeedWhileRunning = MathF.Min(LowestSpeedWhileRunning, MathF.Abs(v.X));
                Body.Velocity = new Vector2(Axis * RunSpeed * Time.DeltaTime, v.Y);
            }
            if (PendingForce != 0f)
            {
                // Clearing the vertical speed first makes the rise depend on the force alone, not
                // on how the body was moving.
                Body.Velocity = new Vector2(Body.Velocity.X, 0f);
                Body.AddForce(new Vector2(0f, PendingForce));
                // Cleared at once, so the force acts for exactly one step.
                PendingForce = 0f;
            }
        }
    }

    private (Rigidbody2D Body, Driver Driver) CharacterOnGround()
    {
        Row(-5, 80, 0);
        var body = Body(new Vector2(0f, 1.5f), gravityScale: CharacterGravityScale);
        var driver = body.SceneObject.AddComponent<Driver>();
        driver.Body = body;
        Settle();
        return (body, driver);
    }

    [Fact]
    public void RunningOneSecondAtRunSpeedCoversFiveUnitsOverMergedBlocksWithoutSnagging()
    {
        var (body, driver) = CharacterOnGround();
        var start = body.Position.X;
        driver.Axis = 1f;
        EngineLoop.Step(1); // the first step sets the speed
        EngineLoop.Step(50);

        // 50 steps × 0.02 s × 5 = 5 units; the margin also covers the 0.1 unit moved in the first
        // step.
        Assert.InRange(body.Position.X - start, 5f - 0.15f, 5f + 0.15f);
        Assert.InRange(driver.LowestSpeedWhileRunning, 4.99f, 5.01f);
        Assert.InRange(body.Position.Y, 1.38f, 1.42f); // still standing on the blocks
    }

    [Fact]
    public void JumpForceForOneStepRisesAboutTwoUnitsAndSpringForceFourTimesAsHigh()
    {
        var (body, driver) = CharacterOnGround();
        var jump = Rise(body, driver, JumpPower);
        var spring = Rise(body, driver, 2f * JumpPower);

        Assert.InRange(jump, 1.6f, 2.1f);
        // Height grows with the square of the take-off speed. Gravity takes 0.59 off both speeds,
        // leaving about 10.41 and 21.41, so the ratio is near 4.2 rather than exactly 4.
        Assert.InRange(spring / jump, 3.8f, 4.6f);
    }

    private static float Rise(Rigidbody2D body, Driver driver, float force)
    {
        var ground = body.Position.Y;
        driver.PendingForce = force;
        var top = ground;
        // 200 steps are 4 s, enough for the higher jump, about 1.5 s in the air, to land.
        for (var i = 0; i < 200; i++)
        {
            EngineLoop.Step();
            top = MathF.Max(top, body.Position.Y);
        }
        // The next call takes its ground height from here, so the body must be back down.
        Assert.InRange(body.Position.Y, ground - 0.02f, ground + 0.02f); // landed again
        return top - ground;
    }

    /// <summary>
    /// With mass 1, 550 × 0.02 = 11. Gravity scale 3 takes off 9.81 × 3 × 0.02 = 0.5886 in the same
    /// step, leaving 10.4114. An impulse of 11 is not multiplied by the step and gives the same
    /// speeds.
    /// </summary>
    [Theory]
    [InlineData(ForceMode2D.Force, 550f, 0f, 11f)] // F·dt of impulse
    [InlineData(ForceMode2D.Force, 550f, 3f, 10.4114f)] // gravity acts in the same step
    [InlineData(ForceMode2D.Impulse, 11f, 3f, 11f - 9.81f * 3f * 0.02f)]
    [InlineData(ForceMode2D.Impulse, 11f, 0f, 11f)]
    public void ForceForOneStepGivesImpulseOfForceTimesStep(ForceMode2D mode, float force, float gravityScale, float expectedSpeed)
    {
        var body = Body(new Vector2(0, 10), new Vector2(3, 3), gravityScale); // mass stays 1 whatever the size
        EngineLoop.Step();
        // Removes the speed gravity gave in the first step, so only the second one is measured.
        body.Velocity = Vector2.Zero;
        body.AddForce(new Vector2(0, force), mode);
        EngineLoop.Step();
        Assert.Equal(expectedSpeed, body.Velocity.Y, 3);
        Assert.Equal(1f, body.Mass);
    }
}
