/*
 * Eases its own object towards a target, aiming ahead of it horizontally. Start takes the first
 * player-tagged object if no target was assigned; LateUpdate turns the target's step since the
 * previous update into an offset and springs towards target plus offset. The last target position,
 * offset and spring velocity carry over between updates.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>A simpler follower with look-ahead in the direction the target moves.</summary>
public sealed class SimpleFollowCamera : Component
{
    public SceneObject? FollowTarget;
    public float SmoothFactor = 1f;
    public float LookAheadDistance = 2f;
    /// <summary>
    /// Units per second at which the offset shrinks once the target slows: from 2 to zero takes 2
    /// seconds.
    /// </summary>
    public float LookAheadCenterSpeed = 1f;
    /// <summary>
    /// Compared with the distance moved per update, not per second: at 60 updates a second, 0.1
    /// means faster than 6 units a second.
    /// </summary>
    public float LookAheadMovementThreshold = 0.1f;

    private Vector2 previousFollowTargetPosition;
    private Vector2 dampVelocity;
    private Vector2 lookAtPosition;

    protected override void Start()
    {
        previousFollowTargetPosition = Transform.Position;
        if (FollowTarget == null)
        {
            var players = new List<SceneObject>();
            SceneObject.Scene?.FindWithTag(ObjectTags.Player, players);
            if (players.Count > 0) FollowTarget = players[0];
        }
    }

    protected override void LateUpdate()
    {
        if (FollowTarget == null || FollowTarget.IsDestroyed) return;
        var targetPosition = FollowTarget.Transform.Position;
        var dx = targetPosition.X - previousFollowTargetPosition.X;
        if (MathF.Abs(dx) > LookAheadMovementThreshold)
            lookAtPosition = new Vector2(LookAheadDistance * (dx >= 0 ? 1 : -1), 0);
        else
            lookAtPosition = MoveTowards(lookAtPosition, Vector2.Zero, LookAheadCenterSpeed * Time.DeltaTime);

        Transform.Position = SmoothDamp(Transform.Position, targetPosition + lookAtPosition, ref dampVelocity, SmoothFactor, Time.DeltaTime);
        previousFollowTargetPosition = targetPosition;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0 ? to : from + d / length * maxStep;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> with the given smoothing time.</summary>
    internal static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt)
    {
        // Leaves the velocity untouched and keeps the division by dt below from dividing by zero.
        if (dt <= 0) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e^-x without an exponential call: x = 1 gives 1 / 2.715, about 0.368.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (Vector2.Dot(target - current, result - target) > 0)
        {
            result = target;
            // Result equals target here, so the velocity becomes zero and the next call starts
            // from rest.
            velocity = (result - target) / dt;
        }
        return result;
    }
}
