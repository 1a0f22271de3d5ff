using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A platform that moves from where it starts to there + <see cref="moveOffset"/> over
/// <see cref="time"/> seconds and back, forever. A kinematic body is moved through the physics step,
/// so that it carries and pushes what stands in its way.
/// </summary>
public sealed class MovingObject : Component
{
    public Vector3 moveOffset;
    public float time = 5f;

    private Rigidbody2D? body;
    private Vector2 start;
    private float startTime;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        start = Transform.Position;
        startTime = Time.FixedTime;
    }

    protected override void FixedUpdate()
    {
        var target = start + new Vector2(moveOffset.X, moveOffset.Y) * Fraction(Time.FixedTime - startTime);
        if (body != null) body.MovePosition(target);
        else Transform.Position = target;
    }

    /// <summary>0 at the start, 1 at the far end after <see cref="time"/> seconds, back to 0 after twice that.</summary>
    public float Fraction(float elapsed)
    {
        if (time <= 0f) return 0f;
        var phase = elapsed / time % 2f;
        return phase <= 1f ? phase : 2f - phase;
    }
}
