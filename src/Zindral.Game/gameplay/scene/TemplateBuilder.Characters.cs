/*
 * Assembles the template of a catalog entry that names a rig; Build takes this path instead of
 * BuildObject. BuildCharacter adds the rig's parts first, then the named points, the body with its
 * colliders, the animator and the Character component, whose plain settings Configure copies from
 * the entry's data. The points are gathered in a dictionary that supplies the ground and wall
 * checkers and is then handed to BuildCombat. Sound and input come last, and only for entries that
 * ask for them.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public sealed partial class TemplateBuilder
{
    /// <summary>Characters set their speed every step: without friction that speed is exact.</summary>
    private static readonly PhysicsMaterial2D frictionless = new(friction: 0f);

    /// <summary>Where the bubbles rise from while the character is under water (its head).</summary>
    private static readonly Vector2 bubbleOffset = new(0.1f, 0.3f);

    /// <summary>
    /// Every character gets all of these points, whether its rig defines them or not.
    /// BuildCharacter looks the checkers up by these exact names, so a name dropped here makes that
    /// lookup throw.
    /// </summary>
    private static readonly string[] pointNames = ["GroundChecker", "WallCheckerFront", "WallCheckerBack", "LaunchPoint", "EffectPoint"];

    /// <summary>
    /// Parts and points copy the layer of the root, so it must be set before this runs, as Build
    /// does.
    /// </summary>
    private void BuildCharacter(SceneObject root, ObjectTemplate t)
    {
        var rig = content.Rigs.Get(t.rig);
        var data = t.character ?? new CharacterData();
        RigBuilder.Build(root, rig, content.Atlas);
        var points = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var name in pointNames)
        {
            // A position from the rig wins; only a missing one is derived from the rig's box.
            var at = rig.Points.TryGetValue(name, out var p) ? p : DefaultPoint(name, rig);
            var point = new SceneObject(name, root.Transform) { Layer = root.Layer };
            point.Transform.LocalPosition = at;
            points[name] = point.Transform;
        }

        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.FreezeRotation = true;
        body.SleepingAllowed = false;
        // A mass of zero or less counts as not given and becomes 1.
        body.Mass = t.mass > 0 ? t.mass : 1f;
        // The rig's box is only a fallback: a single collider in the entry replaces it entirely.
        if (t.colliders.Count == 0)
        {
            var box = root.AddComponent<BoxCollider2D>();
            box.Size = rig.ColliderSize;
            box.Offset = rig.ColliderOffset;
            box.SharedMaterial = frictionless;
        }
        // AddCollider may put the collider on a named child, and with block false its boxes never
        // merge with neighbours.
        foreach (var c in t.colliders) AddCollider(root, c, block: false).SharedMaterial = frictionless;

        var controller = content.Controller(t.animator);
        if (controller != null)
        {
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            // A living character starts with its health, or the controller's "health below 1" death would fire at once.
            if (animator.HasParameter("Health")) animator.SetInteger("Health", data.maxHealth);
        }

        var character = root.AddComponent<Character>();
        Configure(character, data, t.name);
        character.GroundChecker = points["GroundChecker"];
        character.WallCheckerFront = points["WallCheckerFront"];
        character.WallCheckerBack = points["WallCheckerBack"];
        character.DustEmitter = content.Emitter(data.dustEmitter);
        character.SplashEmitter = content.Emitter(data.splashEmitter);
        character.BubbleEmitter = BubbleEmitter(root, data.bubbleEmitter);
        BuildCombat(root, character, t, data, points);

        if (data.deathSound.Length > 0) root.AddComponent<AudioSource>().Clip = data.deathSound;
        // A networked player reads this device's input too; its copies on the other clients are
        // switched to the position stream when the room creates them.
        if (t.behaviour is "CharacterInput" or "MultiplayerCharacterInput")
        {
            var input = root.AddComponent<CharacterInput>();
            // The name must match in case; one that doesn't parse gives Melee.
            input.type = Enum.TryParse<CharacterInput.CharacterType>(data.inputType, out var type) ? type : CharacterInput.CharacterType.Melee;
        }
    }

    /// <summary>
    /// Copies plain values only; checkers and emitters are set by the caller. The owner is the
    /// entry's name, passed along when the layer names are turned into masks.
    /// </summary>
    private static void Configure(Character c, CharacterData d, string owner)
    {
        c.isPlayer = d.isPlayer;
        c.RunSpeed = d.runSpeed;
        c.RunModifierFactor = d.runModifierFactor;
        c.BlockingMoveFactor = d.blockingMoveFactor;
        c.AllowDoubleJump = d.allowDoubleJump;
        c.AllowAirControl = d.allowAirControl;
        c.JumpPower = d.jumpPower;
        c.AllowWallJump = d.allowWallJump;
        c.WallSlideFactor = d.wallSlideFactor;
        c.WallJumpHorizontalPower = d.wallJumpHorizontalPower;
        c.JumpDownTimeout = d.jumpDownTimeout;
        c.UseLadders = d.useLadders;
        c.UseWater = d.useWater;
        c.WaterMoveFactor = d.waterMoveFactor;
        c.UseIce = d.useIce;
        c.IceFriction = d.iceFriction;
        c.GravityScale = d.gravityScale;
        c.DustCloudThreshold = d.dustCloudThreshold;
        c.MaxHealth = d.maxHealth;
        c.AttackPower = d.attackPower;
        c.IsZombified = d.isZombified;
        c.IsBlockEnabled = d.isBlockEnabled;
        // A weapon name that doesn't parse leaves the character with None instead of stopping the
        // build.
        c.EquippedWeaponType = Enum.TryParse<Character.WeaponType>(d.equippedWeaponType, out var weapon) ? weapon : Character.WeaponType.None;
        c.GroundLayer = GameSceneLayers.Mask(d.groundLayer, owner);
        c.WallLayer = GameSceneLayers.Mask(d.wallLayer, owner);
    }

    /// <summary>A looping emitter that rides on the character; it is shown only under water.</summary>
    private SceneObject? BubbleEmitter(SceneObject root, string name)
    {
        // The copy becomes a child of the template and starts inactive; without an emitter of that
        // name the character simply has no bubbles.
        var template = content.Emitter(name);
        if (template == null) return null;
        var bubbles = SceneObject.Instantiate(template, bubbleOffset, root.Transform);
        bubbles.SetActive(false);
        return bubbles;
    }

    /// <summary>Points a rig leaves out: the feet under the body's box, the wall tests beside it, the hands in front.</summary>
    private static Vector2 DefaultPoint(string name, RigDefinition rig)
    {
        // With a box of size (0.6, 1.2) at offset (0, 0.1), half is (0.3, 0.6): the ground checker
        // lands at (0, -0.5), the wall checkers at (0.37, 0.1) and (-0.37, 0.1), 0.07 outside the
        // box, and the remaining points at (0.3, 0.1). Front is therefore +X. The rig's box is
        // used even when the entry brings its own colliders.
        var half = rig.ColliderSize / 2f;
        var c = rig.ColliderOffset;
        return name switch
        {
            "GroundChecker" => new Vector2(c.X, c.Y - half.Y),
            "WallCheckerFront" => new Vector2(c.X + half.X + 0.07f, c.Y),
            "WallCheckerBack" => new Vector2(c.X - half.X - 0.07f, c.Y),
            _ => new Vector2(c.X + half.X, c.Y),
        };
    }
}
