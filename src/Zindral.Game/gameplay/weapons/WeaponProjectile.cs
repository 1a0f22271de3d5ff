using System.Collections;
using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A short-lived physics object launched from a character's launch point. On contact it damages the
/// character it hits and vanishes, or stops on ground (sticking or dropping), or passes through
/// ground. It is gone at the latest <see cref="LifeTime"/> seconds after launch, or as soon as it
/// leaves the level.
/// </summary>
public abstract class WeaponProjectile : Component, ICollisionHandler
{
    /// <summary>How far outside the level's area a projectile may fly before it is removed.</summary>
    public const float LevelMargin = 2f;

    public int Damage = 50;
    public float LifeTime = 3f;
    public bool ShouldCollideWithGround;
    public bool ShouldFallWhenCollided;
    /// <summary>Layers that count as ground; 0 takes the owner's ground layers.</summary>
    public int OverrideGroundLayer;
    /// <summary>Particle template played where the projectile stops on ground.</summary>
    public SceneObject? CollideEmitter;
    public bool ShouldFlipDirection = true;
    public Character? Owner;
    public int DirectionX = 1;

    public Animator? animatorObject;
    public bool isStopped;
    protected Rigidbody2D? body;
    private Vector2 velocityBeforeStep;
    private Bounds2D levelArea;
    private bool hasLevelArea;

    private static readonly List<Collider2D> ownColliders = new();
    private static readonly List<Collider2D> otherColliders = new();

    /// <summary>Copies the template at the launch point; enemies hit with their attack power (power &gt; 0), players with the template's damage.</summary>
    public static WeaponProjectile Create(WeaponProjectile instance, Character? owner, Transform launchPoint, int directionX, int power)
    {
        var copy = SceneObject.Instantiate(instance.SceneObject, launchPoint.Position);
        copy.Transform.Z = 0f;
        var projectile = copy.GetComponent<WeaponProjectile>()!;
        projectile.Owner = owner;
        if (power > 0) projectile.Damage = power;
        projectile.DirectionX = directionX < 0 ? -1 : 1;
        // Enemies fight the players, not each other: a shot from the back rank flies past the front rank.
        if (owner is { isPlayer: false }) SetLayer(copy.Transform, GameLayers.EnemyProjectile);
        IgnoreOwnerCollisions(projectile, owner);
        // Turned about the vertical axis: a 2D mirror.
        if (directionX < 0 && projectile.ShouldFlipDirection)
        {
            var s = copy.Transform.LocalScale;
            copy.Transform.LocalScale = new Vector2(-s.X, s.Y);
        }
        return projectile;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }

    /// <summary>Every collider of the owner and its parts ignores every collider of the projectile, pair by pair.</summary>
    public static void IgnoreOwnerCollisions(WeaponProjectile projectile, Character? owner)
    {
        if (owner == null) return;
        ownColliders.Clear();
        otherColliders.Clear();
        projectile.SceneObject.GetComponentsInChildren(ownColliders, includeInactive: true);
        owner.SceneObject.GetComponentsInChildren(otherColliders, includeInactive: true);
        foreach (var o in otherColliders)
            foreach (var p in ownColliders)
                Physics2D.IgnoreCollision(o, p);
    }

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        animatorObject = GetComponentInChildren<Animator>();
        StartRoutine(DestroyAfter(LifeTime));
        var loader = LevelLoader.Instance;
        if (loader != null && loader.levelWasLoaded)
        {
            var b = loader.BackdropBounds;
            var margin = new Vector2(LevelMargin);
            levelArea = new Bounds2D(new Vector2(b.min.X, b.min.Y) - margin, new Vector2(b.max.X, b.max.Y) + margin);
            hasLevelArea = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (body != null) velocityBeforeStep = body.Velocity;
        // A shot that misses flies off the level: it is of no more use there.
        if (hasLevelArea && !levelArea.Contains(Transform.Position)) SceneObject.Destroy(SceneObject);
    }

    public IEnumerator DestroyAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SceneObject.Destroy(SceneObject);
    }

    public virtual void OnCollisionEnter2D(Collision2D collision)
    {
        if (isStopped) return;
        var other = collision.Collider;
        var victim = other.GetComponentInParent<Character>();
        var mask = OverrideGroundLayer != 0 ? OverrideGroundLayer : Owner?.GroundLayer ?? 0;
        var ground = (mask & (1 << other.SceneObject.Layer)) != 0;
        Log.Info("ON GROUND? " + (ground ? "True" : "False"));
        if (!ground) SceneObject.Destroy(SceneObject);
        else if (ShouldCollideWithGround) StopOnGround();
        else PassThrough(other);

        if (victim == null || Owner == null) return;
        var direction = collision.ContactCount > 0 ? collision.GetContact(0).Point.X - victim.Transform.Position.X : 1f;
        if (Owner.isPlayer)
        {
            if (!Owner.isRemote) victim.ApplyDamage(Damage, direction, false, true);
        }
        else if (!victim.isRemote) victim.ApplyDamage(Damage, direction, false, false);
    }

    private void StopOnGround()
    {
        animatorObject?.Play("Hit");
        if (ShouldFallWhenCollided)
        {
            var joint = GetComponent<SliderJoint2D>();
            if (joint != null) joint.Enabled = false;
        }
        else
        {
            if (body != null)
            {
                body.Velocity = Vector2.Zero;
                body.BodyType = RigidbodyType2D.Kinematic;
            }
            ownColliders.Clear();
            SceneObject.GetComponentsInChildren(ownColliders);
            foreach (var c in ownColliders) c.Enabled = false;
        }
        ExpiringEffect.Play(CollideEmitter, Transform.Position);
        isStopped = true;
    }

    /// <summary>Flies on through this piece of ground from now on.</summary>
    private void PassThrough(Collider2D ground)
    {
        ownColliders.Clear();
        SceneObject.GetComponentsInChildren(ownColliders);
        foreach (var c in ownColliders) Physics2D.IgnoreCollision(c, ground);
        // The touch already slowed it: it goes on as it flew.
        if (body != null) body.Velocity = velocityBeforeStep;
    }

    /// <summary>Stops and removes the projectile; called by its hit animation.</summary>
    public void DestroyProjectile()
    {
        isStopped = true;
        SceneObject.Destroy(SceneObject);
    }
}
