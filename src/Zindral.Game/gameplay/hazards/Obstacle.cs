using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A hazard: static spikes and lava hurt on contact; flame jets and lasers switch on and off every
/// <see cref="animationDelay"/> seconds and hurt only while on; fireballs leap up and fall back.
/// Every kind but the static one also breaks the breakables it meets.
/// </summary>
public sealed class Obstacle : Component, ITriggerHandler, ICollisionHandler
{
    public enum ObstacleType { Static = 0, Flamer = 1, Laser = 2, Fireball = 3 }

    /// <summary>The child whose picture a laser fades in and out (the emitter itself stays).</summary>
    public const string BeamName = "Beam";

    public ObstacleType type = ObstacleType.Static;
    public int damage = 100;
    public float animationDelay = 3f;
    public float fadeTime = 0.3f;
    public float moveDistance = 3f;
    public float moveTime = 1f;
    /// <summary>The fireball collider's offset as designed (flipped while it falls).</summary>
    public Vector2 colliderOffset;
    /// <summary>The sound that runs while a flame or laser is on.</summary>
    public AudioSource? loopSound;

    private Collider2D? hitZone;
    private SpriteRenderer? sprite;
    private Animator? animator;
    private SpriteRenderer? beam;
    private Routine? switching;
    private Vector2 restPosition;
    private System.Action? switchOver;
    private System.Action? moveDown, moveUp, appear, vanish;

    /// <summary>A flame or laser is on (its collider hurts).</summary>
    public bool IsOn { get; private set; }

    /// <summary>Where the fireball is in its cycle: "waiting", "rising" or "falling".</summary>
    public string FireballPhase { get; private set; } = "waiting";

    protected override void Awake()
    {
        hitZone = GetComponent<Collider2D>();
        sprite = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
        beam = SceneObject.Transform.Find(BeamName)?.SceneObject.GetComponent<SpriteRenderer>() ?? sprite;
        switchOver = () => SetEnabled(!IsOn);
        moveDown = MoveDown;
        moveUp = MoveUp;
        appear = Appear;
        vanish = Vanish;
    }

    /// <summary>Starts the cycle when play begins.</summary>
    public void Activate()
    {
        switch (type)
        {
            case ObstacleType.Flamer or ObstacleType.Laser:
                SetEnabled(false);
                break;
            case ObstacleType.Fireball:
                restPosition = Transform.Position;
                if (hitZone != null) colliderOffset = hitZone.Offset;
                if (sprite != null) sprite.Enabled = false;
                if (hitZone != null) hitZone.Enabled = false;
                MoveUp();
                break;
        }
    }

    /// <summary>Switches a flame or laser on or off, and the other way round <see cref="animationDelay"/> seconds later.</summary>
    public void SetEnabled(bool isEnabled)
    {
        IsOn = isEnabled;
        if (hitZone != null) hitZone.Enabled = isEnabled;
        if (type == ObstacleType.Laser && beam != null)
        {
            Tweens.Kill(beam);
            beam.FadeTo(isEnabled ? 1f : 0f, fadeTime);
        }
        if (type == ObstacleType.Flamer) animator?.SetBool("flame", isEnabled);
        if (isEnabled) SoundController.Instance?.PlaySound(loopSound);
        else SoundController.Instance?.StopSound(loopSound);
        StopRoutine(switching);
        switching = Invoke(switchOver!, animationDelay);
    }

    /// <summary>After a pause, the fireball shows itself and rises, slowing towards the top.</summary>
    public void MoveUp()
    {
        FireballPhase = "waiting";
        if (sprite != null) sprite.FlipY = false;
        if (hitZone != null) hitZone.Offset = colliderOffset;
        Transform.MoveTo(restPosition + new Vector2(0f, moveDistance), moveTime)
            .SetEase(Ease.OutQuad).SetDelay(animationDelay).OnStart(appear!).OnComplete(moveDown!);
    }

    /// <summary>The fireball falls back head first, speeding up, and vanishes at the bottom.</summary>
    public void MoveDown()
    {
        FireballPhase = "falling";
        if (sprite != null) sprite.FlipY = true;
        if (hitZone != null) hitZone.Offset = -colliderOffset;
        Transform.MoveTo(restPosition, moveTime).SetEase(Ease.InQuad).OnComplete(vanish!);
    }

    private void Appear()
    {
        FireballPhase = "rising";
        if (sprite != null) sprite.Enabled = true;
        if (hitZone != null) hitZone.Enabled = true;
    }

    private void Vanish()
    {
        if (sprite != null) sprite.Enabled = false;
        if (hitZone != null) hitZone.Enabled = false;
        moveUp!();
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(Transform);
        if (beam != null) Tweens.Kill(beam);
        SoundController.Instance?.StopSound(loopSound);
    }

    public void OnTriggerEnter2D(Collider2D other) => Hit(other.SceneObject);

    public void OnCollisionEnter2D(Collision2D collision) => Hit(collision.SceneObject);

    private void Hit(SceneObject other) => ContactDamage.Apply(other, damage, Transform.Position.X, type != ObstacleType.Static);
}
