/*
 * Turns catalog entries into template objects that WeaponProjectile.Create and WeaponEffect.Create
 * later copy for each shot or cast. Arm asks Projectile and Effect for each name in a character's
 * settings; these look in their cache, then in the catalog, and call the matching Build on a first
 * find. Characters naming the same entry hold the same template, so changing one after it is built
 * affects them all.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The projectile and effect templates of the catalog as scene-object templates, built on first use
/// and shared by every character that names them. A name the catalog lacks gives none (logged once):
/// the action that would launch it does nothing.
/// </summary>
public sealed class WeaponTemplates
{
    public const int ProjectileOrder = 20;
    /// <summary>
    /// The bolt sorts at 30 against 20 for projectiles, and its impact glow one higher, at 31.
    /// </summary>
    public const int LightningOrder = 30;

    private static readonly PhysicsMaterial2D frictionless = new(friction: 0f);

    private readonly GameContent content;
    /// <summary>
    /// A null value marks a name already looked up and not found, which is different from a name
    /// not yet asked for. Names are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, WeaponProjectile?> projectiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WeaponEffect?> effects = new(StringComparer.Ordinal);

    public WeaponTemplates(GameContent content) => this.content = content;

    /// <summary>Gives a character its projectiles and cast effect from its settings.</summary>
    public void Arm(Character character, CharacterData data, string owner)
    {
        // An empty name in the settings sets its slot to null. The owner name serves only the
        // warnings.
        character.CastProjectile = Projectile(data.castProjectile, owner);
        character.ThrowMainProjectile = Projectile(data.throwMainProjectile, owner);
        character.ThrowOffProjectile = Projectile(data.throwOffProjectile, owner);
        character.Effect = Effect(data.effect, owner);
    }

    /// <summary>
    /// An empty name means no projectile and is not logged. If two characters name the same missing
    /// projectile, the first call warns and stores null, and the second gets that null from the
    /// cache, so the warning names only the first character.
    /// </summary>
    public WeaponProjectile? Projectile(string name, string owner)
    {
        if (name.Length == 0) return null;
        if (projectiles.TryGetValue(name, out var existing)) return existing;
        WeaponProjectile? made = null;
        if (content.Catalog.Projectiles.TryGetValue(name, out var t)) made = Build(t);
        else Log.Warning($"'{owner}' throws or shoots the projectile '{name}', which the catalog lacks; that action does nothing");
        projectiles[name] = made;
        return made;
    }

    /// <summary>
    /// Works as Projectile does, with its own cache, so an effect and a projectile may share a
    /// name.
    /// </summary>
    public WeaponEffect? Effect(string name, string owner)
    {
        if (name.Length == 0) return null;
        if (effects.TryGetValue(name, out var existing)) return existing;
        WeaponEffect? made = null;
        if (content.Catalog.Effects.TryGetValue(name, out var t)) made = Build(t);
        else Log.Warning($"'{owner}' casts the effect '{name}', which the catalog lacks; the cast shows none");
        effects[name] = made;
        return made;
    }

    private WeaponProjectile Build(ProjectileTemplate t)
    {
        var root = SceneObject.CreateTemplate(t.name);
        root.Tag = t.tag.Length > 0 ? t.tag : SceneObject.Untagged;
        root.Layer = GameSceneLayers.ByName(t.layer, t.name);

        // The sprite sits on a child so that RotateVisual can spin it while the root's body keeps
        // its rotation frozen.
        var visual = new SceneObject("Visual", root.Transform) { Layer = root.Layer };
        var renderer = visual.AddComponent<SpriteRenderer>();
        renderer.Sprite = content.Sprite(t.sprite);
        renderer.SortingOrder = ProjectileOrder;
        var controller = content.Controller(t.animator);
        if (controller != null) visual.AddComponent<Animator>().Controller = controller;
        // Must sit below the root, because it searches its parents for the WeaponProjectile to
        // destroy.
        visual.AddComponent<ProjectileVisual>();

        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.FreezeRotation = true;
        body.SleepingAllowed = false;
        // Fast and thin: without continuous collision a shot could skip through a wall in one step.
        body.IsBullet = true;
        // The slider keeps a falling projectile level until it is released; without one, the template's gravity.
        body.GravityScale = t.gravityScale > 0f ? t.gravityScale : t.sliderJoint ? 1f : 0f;
        // StopOnGround disables this joint when ShouldFallWhenCollided is set, and the gravity
        // above then pulls the projectile down. A template gravity of 0 becomes 1 with a slider
        // for that reason, and stays 0 without one.
        if (t.sliderJoint) root.AddComponent<SliderJoint2D>();

        Collider2D collider;
        // A shape other than "circle" becomes a box. ThrownProjectile fits only a box to the held
        // item; a circle keeps the template's size.
        if (t.collider.shape == "circle")
        {
            var circle = root.AddComponent<CircleCollider2D>();
            circle.Radius = t.collider.radius;
            collider = circle;
        }
        else
        {
            var box = root.AddComponent<BoxCollider2D>();
            box.Size = t.collider.size;
            collider = box;
        }
        collider.Offset = t.collider.offset;
        collider.SharedMaterial = frictionless;

        WeaponProjectile p;
        // Any other kind becomes a plain HorizontalProjectile.
        if (t.kind == "ThrownProjectile")
        {
            var thrown = root.AddComponent<ThrownProjectile>();
            thrown.IsMainItem = t.isMainItem;
            thrown.StartRotation = t.startRotation;
            thrown.EndRotation = t.endRotation;
            p = thrown;
        }
        else p = root.AddComponent<HorizontalProjectile>();
        // Holds for both branches, since ThrownProjectile derives from HorizontalProjectile; a new
        // kind outside that class would make this cast throw.
        var flying = (HorizontalProjectile)p;
        flying.Speed = t.speed;
        flying.RotationSpeed = t.rotationSpeed;
        flying.RotationPoint = new Vector2(t.rotationPoint.X, t.rotationPoint.Y);
        // Used when the launch passes a power of 0 or less; a positive power replaces it on the
        // copy.
        p.Damage = t.damage;
        p.LifeTime = t.lifeTime;
        p.ShouldCollideWithGround = t.shouldCollideWithGround;
        p.ShouldFallWhenCollided = t.shouldFallWhenCollided;
        p.OverrideGroundLayer = t.overrideGroundLayer.Count > 0 ? GameSceneLayers.Mask(t.overrideGroundLayer, t.name) : 0;
        // May be null: ExpiringEffect.Play then shows no burst.
        p.CollideEmitter = content.Emitter(t.collideEmitter);
        p.ShouldFlipDirection = t.shouldFlipDirection;
        return p;
    }

    private WeaponEffect Build(EffectTemplate t)
    {
        var root = SceneObject.CreateTemplate(t.name);
        root.Layer = GameLayers.FX;
        // The line and the LightningStrike must share this object, because the strike's Start
        // looks for the line on its own object only.
        var line = root.AddComponent<LineRenderer>();
        line.Sprite = content.Sprite(t.lineSprite);
        line.Width = t.lineWidth;
        line.Color = t.lineColor;
        line.SortingOrder = LightningOrder;
        line.Enabled = false;
        var strike = root.AddComponent<LightningStrike>();
        strike.StrikeHeight = t.strikeHeight;
        strike.ControlPoints = t.controlPoints;
        strike.PatternChangeInterval = t.patternChangeInterval;
        strike.StrikeWidth = t.strikeWidth;
        strike.ChangeBackgroundColor = t.changeBackgroundColor;
        strike.BackgroundColor = t.backgroundColor;
        var impact = content.Sprite(t.impactSprite);
        // Without an impact sprite the strike's impact stays null. The glow is a child of the
        // root, so it moves with the strike as that follows its target.
        if (impact != null)
        {
            var glow = new SceneObject("Impact", root.Transform) { Layer = root.Layer };
            var r = glow.AddComponent<SpriteRenderer>();
            r.Sprite = impact;
            r.SortingOrder = LightningOrder + 1;
            strike.impact = r;
        }
        return strike;
    }
}
