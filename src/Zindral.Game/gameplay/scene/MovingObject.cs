using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A platform that moves from where it starts to there + <see cref="moveOffset"/> over
/// <see cref="time"/> seconds and back, forever. A kinematic body is moved through the physics step,
/// so that it pushes what stands in its way and lifts what stands on it; what stands on it is also
/// carried along sideways, since characters set their own horizontal speed every step.
/// </summary>
public sealed class MovingObject : Component, ICollisionHandler
{
    /// <summary>A contact counts as standing on the platform when its normal is this close to straight down.</summary>
    public const float StandingNormal = 0.5f;

    public Vector3 moveOffset;
    public float time = 5f;

    private Rigidbody2D? body;
    private Vector2 start;
    private float startTime;
    private readonly List<Rigidbody2D> riders = new();

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        start = Transform.Position;
        startTime = Time.FixedTime;
    }

    protected override void FixedUpdate()
    {
        var target = start + new Vector2(moveOffset.X, moveOffset.Y) * Fraction(Time.FixedTime - startTime);
        var dx = target.X - (body?.Position ?? Transform.Position).X;
        if (body != null) body.MovePosition(target);
        else Transform.Position = target;
        if (dx != 0f)
            foreach (var rider in riders)
                if (!rider.IsDestroyed) rider.Position += new Vector2(dx, 0f);
        riders.Clear();
    }

    /// <summary>Bodies resting on top are carried in the next step (the normal points from them down to the platform).</summary>
    public void OnCollisionStay2D(Collision2D collision)
    {
        var rider = collision.Rigidbody;
        if (rider == null || rider.BodyType != RigidbodyType2D.Dynamic || collision.ContactCount == 0) return;
        if (collision.Normal.Y > -StandingNormal || riders.Contains(rider)) return;
        riders.Add(rider);
    }

    public void OnCollisionEnter2D(Collision2D collision) => OnCollisionStay2D(collision);

    /// <summary>0 at the start, 1 at the far end after <see cref="time"/> seconds, back to 0 after twice that.</summary>
    public float Fraction(float elapsed)
    {
        if (time <= 0f) return 0f;
        var phase = elapsed / time % 2f;
        return phase <= 1f ? phase : 2f - phase;
    }
}
