using System.Collections;
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A crate, box, barrel or chest that breaks (or opens) once: struck by an attacking weapon, hit by
/// a projectile, a hazard or an explosion, or, for what explodes on a fall, landing hard. A chest
/// opens and counts as a treasure; what can't break clanks when struck.
/// </summary>
public sealed class BreakableObject : Component, ITriggerHandler, ICollisionHandler
{
    public enum SurfaceMaterial { Glass = 0, Wood = 1, Metal = 2, Explodable = 3 }

    /// <summary>A landing at least this fast breaks what explodes on a fall, fuse or not.</summary>
    public const float FallBreakSpeed = 10f;
    public const float ExplosionLifetime = 3f;
    public const float ChestEffectLifetime = 2f;
    public const float RemoveAfter = 4f;

    /// <summary>The debris or explosion shown where it breaks (or the sparkle of an opened chest).</summary>
    public SceneObject? explosion;
    public SurfaceMaterial surfMaterial = SurfaceMaterial.Wood;
    public float breakDelay;
    /// <summary>The fuse shown while <see cref="breakDelay"/> runs; none for most.</summary>
    public SceneObject? delayEffect;
    public bool explodeOnFall;
    public bool breakable = true;
    public bool isChest;
    public bool isActive = true;
    public Rigidbody2D? body;
    public float lastSoundTime = float.NegativeInfinity;
    public float soundDelay = 0.5f;

    private readonly List<Collider2D> colliders = new();
    private readonly List<SpriteRenderer> renderers = new();

    /// <summary>How often a strike on it made its clank (unbreakable ones).</summary>
    public int ClankCount { get; private set; }

    protected override void Awake() => body ??= GetComponent<Rigidbody2D>();

    /// <summary>Breaks or opens it, once.</summary>
    public void Deactivate()
    {
        if (!isActive || !breakable) return;
        isActive = false;
        if (isChest)
        {
            var animator = GetComponent<Animator>();
            if (animator != null)
            {
                animator.SetTrigger("open");
                ShowEffect(explosion, ChestEffectLifetime);
            }
            else Break();
            GameController.Instance?.AddScore(false);
            return;
        }
        if (breakDelay > 0f)
        {
            StartRoutine(BreakAfterFuse());
            return;
        }
        PlaySound(surfMaterial switch
        {
            SurfaceMaterial.Explodable => GameSound.Explosion,
            SurfaceMaterial.Wood => GameSound.WoodCrack,
            SurfaceMaterial.Glass => GameSound.GlassCrack,
            _ => (GameSound?)null,
        });
        Break();
    }

    private IEnumerator BreakAfterFuse()
    {
        var fuse = delayEffect?.GetComponent<ParticleSystem>();
        if (delayEffect != null) delayEffect.SetActive(true);
        fuse?.Play(withChildren: true);
        yield return new WaitForSeconds(breakDelay);
        fuse?.Stop(withChildren: true);
        PlaySound(GameSound.Explosion);
        Break();
    }

    /// <summary>Hides it, lets go of its body and colliders, shows the debris and removes it a little later.</summary>
    public void Break()
    {
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Enabled = false;
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.BodyType = RigidbodyType2D.Kinematic;
        }
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.Enabled = false;
        ShowEffect(explosion, ExplosionLifetime);
        StartRoutine(RemoveLater());
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(RemoveAfter);
        SceneObject.Destroy(SceneObject);
    }

    private void ShowEffect(SceneObject? template, float lifetime) =>
        HazardEffects.Show(this, template, Transform.Position, lifetime);

    /// <summary>An attacking weapon inside it breaks it, or clanks on what can't break.</summary>
    public void OnTriggerStay2D(Collider2D other)
    {
        if (!isActive || !IsWeapon(other.SceneObject)) return;
        var attacker = other.SceneObject.GetComponentInParent<Character>();
        if (attacker == null || !attacker.IsAttacking) return;
        Strike();
    }

    public void OnTriggerEnter2D(Collider2D other) => OnTriggerStay2D(other);

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isActive) return;
        if (explodeOnFall && body != null && collision.RelativeVelocity.Length() >= FallBreakSpeed)
        {
            breakDelay = 0f;
            Deactivate();
            return;
        }
        if (!collision.SceneObject.CompareTag(ObjectTags.Bullet)) return;
        Strike();
        // The projectile is spent on what it hit.
        var projectile = collision.SceneObject.GetComponentInParent<WeaponProjectile>();
        if (projectile != null) projectile.DestroyProjectile();
        else SceneObject.Destroy(collision.Rigidbody?.SceneObject ?? collision.SceneObject);
    }

    private void Strike()
    {
        if (breakable)
        {
            Deactivate();
            return;
        }
        if (Time.GameTime - lastSoundTime < soundDelay) return;
        lastSoundTime = Time.GameTime;
        ClankCount++;
        PlaySound(GameSound.Metal);
    }

    private static bool IsWeapon(SceneObject o) => o.CompareTag(ObjectTags.MainItem) || o.Name == ObjectTags.MainItem;

    private void PlaySound(GameSound? sound)
    {
        if (sound is { } s) GameplayAudio.Play(this, s);
    }
}
