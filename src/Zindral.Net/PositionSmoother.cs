using System.Numerics;

namespace Zindral.Net;

/// <summary>
/// Carries a networked object's position and velocity from its owner to the other clients. The
/// owner's client samples the target a few times a second and streams the samples unreliably; the
/// other clients predict the owner's current position from the newest sample and glide their copy
/// towards it, jumping straight there after a <see cref="Teleport"/> or a large gap.
/// </summary>
public sealed class PositionSmoother
{
    private Vector2 _samplePosition;
    private Vector2 _sampleVelocity;
    private float _sampleAge;
    private bool _hasSample;
    private int _lastStamp;
    private byte _teleportCount;

    internal PositionSmoother(NetworkView view, IPositionTarget target) => (View, Target) = (view, target);

    public NetworkView View { get; }
    public IPositionTarget Target { get; }

    /// <summary>Farther than this from the predicted position, a copy jumps instead of gliding (world units).</summary>
    public float SnapDistance { get; set; } = 4f;

    /// <summary>How fast a copy closes the gap to the predicted position (fraction per second, exponential).</summary>
    public float CorrectionRate { get; set; } = 12f;

    /// <summary>How far ahead of the newest sample a copy keeps predicting (seconds).</summary>
    public float MaxExtrapolation { get; set; } = 0.3f;

    /// <summary>
    /// On the owner: the next sample is a jump cut, so every copy jumps to it without gliding.
    /// A counter rather than a flag, so that the jump survives the loss of one sample.
    /// </summary>
    public void Teleport() => _teleportCount++;

    internal byte TeleportCount => _teleportCount;

    /// <summary>On a copy: takes a sample that was <paramref name="age"/> seconds old on arrival.</summary>
    internal void Receive(int stamp, Vector2 position, Vector2 velocity, byte teleportCount, float age)
    {
        // Samples travel unreliably and may arrive out of order: keep only newer ones.
        if (_hasSample && stamp - _lastStamp < 0) return;
        bool jump = !_hasSample || teleportCount != _teleportCount;
        _lastStamp = stamp;
        _teleportCount = teleportCount;
        _samplePosition = position;
        _sampleVelocity = velocity;
        _sampleAge = Math.Clamp(age, 0f, MaxExtrapolation);
        _hasSample = true;
        if (jump) Target.Position = Predicted();
    }

    /// <summary>On a copy: moves the target one frame of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (!_hasSample || dt <= 0f) return;
        bool predicting = _sampleAge < MaxExtrapolation;
        _sampleAge = Math.Min(_sampleAge + dt, MaxExtrapolation);
        var target = Predicted();
        var current = Target.Position;
        if (predicting) current += _sampleVelocity * dt;
        var gap = target - current;
        if (gap.LengthSquared() > SnapDistance * SnapDistance)
            current = target;
        else
            current += gap * (1f - MathF.Exp(-CorrectionRate * dt));
        Target.Position = current;
    }

    private Vector2 Predicted() => _samplePosition + _sampleVelocity * _sampleAge;
}
