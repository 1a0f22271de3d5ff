/*
 * Builds scene object templates from the shared catalog content and checks that they carry the
 * components, layers, tags and names that gameplay code relies on. One test spawns the whole
 * catalog in a running host and watches the log. The others build single entries, picked by name
 * from the single-player catalog, and inspect the template without stepping a scene. Those call
 * GameLayers.Define first, because layer numbers are part of what they compare.
 */
using System.Numerics;
using Zindral.Engine.Testing;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Gameplay.Scene;

public class TemplateBuilderTests
{
    /// <summary>
    /// Flattens the catalog's categories, themes and prefabs into one lazy sequence, in catalog
    /// order. The flag selects which variant of the catalog is walked, so an entry may be looked up
    /// only in the variant that holds it.
    /// </summary>
    private static IEnumerable<ObjectTemplate> Entries(bool multiplayer)
    {
        var catalog = GameSceneRig.Content.Catalog.For(multiplayer);
        foreach (var c in catalog.objectCategories)
            foreach (var t in c.themes)
                foreach (var p in t.prefabs)
                    yield return p;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryCatalogEntryBuildsCleanlyAndSpawnsAsALiveObject(bool multiplayer)
    {
        using var host = new EngineTestHost();
        var templates = new TemplateBuilder(GameSceneRig.Content).NewTemplates();
        foreach (var entry in Entries(multiplayer))
        {
            var template = templates.For(entry);
            if (entry.kind == "Backdrop")
            {
                // A backdrop entry has no template to spawn, so null is the required result here,
                // while for other kinds null is a failure.
                Assert.Null(template);
                continue;
            }
            Assert.NotNull(template);
            Assert.Equal(entry.tag, template.Tag);
            // The objects are all spawned at the same point and stay alive together, so the steps
            // below run them as one crowded scene.
            SceneObject.Instantiate(template, new Vector2(0, 40));
        }
        // Stepping gives components time to start and update. A problem they log above or below
        // Info level then fails the test, even if building and spawning went through.
        host.Step(30);
        Assert.DoesNotContain(host.LogLines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void PlayerTemplateIsARiggedCharacterOnAFrictionlessUnsleepingBody()
    {
        GameLayers.Define();
        var knight = Entries(false).First(e => e.name == "Knight");
        var o = new TemplateBuilder(GameSceneRig.Content).Build(knight)!;

        var body = o.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.True(body.FreezeRotation);
        // A body that may not sleep stays in the simulation even while the player stands still.
        Assert.False(body.SleepingAllowed);
        Assert.Equal(1f, body.Mass);
        var box = o.GetComponent<BoxCollider2D>()!;
        Assert.Equal(0f, box.Friction);
        Assert.Equal(GameLayers.Player, o.Layer);

        var c = o.GetComponent<Character>()!;
        Assert.True(c.isPlayer);
        Assert.Equal(GameLayers.GroundMask, c.GroundLayer);
        // The wall mask is exactly one bit, the Ground layer, while the ground mask is compared
        // with its own constant. A change to one must not be assumed to carry over to the other.
        Assert.Equal(1 << GameLayers.Ground, c.WallLayer);
        Assert.Equal((20, 100, Character.WeaponType.Sword), (c.AttackPower, c.MaxHealth, c.EquippedWeaponType));
        Assert.Equal(new Vector2(0, -0.5f), c.GroundChecker!.LocalPosition);
        Assert.Same(o.Transform, c.GroundChecker.Parent);
        Assert.NotNull(c.DustEmitter);
        Assert.Same(o.Transform, c.BubbleEmitter!.Transform.Parent);
        Assert.Equal(CharacterInput.CharacterType.Melee, o.GetComponent<CharacterInput>()!.type);

        // The sword hangs from the front forearm and carries the hit box the combat rules look for.
        var sword = o.Transform.FindDeep("MainItem")!;
        // The chain is checked upwards by name, sword to LowerArmFront to UpperArmFront, so
        // renaming or re-parenting a bone breaks this even if the sword is still found.
        Assert.Equal("LowerArmFront", sword.Parent!.SceneObject.Name);
        Assert.Equal("UpperArmFront", sword.Parent.Parent!.SceneObject.Name);
        Assert.Equal("MainItem", sword.SceneObject.Tag);
        Assert.True(sword.SceneObject.GetComponent<BoxCollider2D>()!.IsTrigger);
        Assert.NotNull(o.Transform.FindDeep("OffItem")!.SceneObject.GetComponent<BoxCollider2D>());

        var animator = o.GetComponent<Animator>()!;
        // Parameters are found by their exact names; the loop passes the name as the failure
        // message, so a missing one is identified.
        foreach (var p in new[] { "IsGrounded", "IsOnWall", "IsOnLadder", "IsInWater", "IsOnIce", "IsCrouching", "HasMoveInput", "AbsX", "VelocityX", "AbsY", "VelocityY" })
            Assert.True(animator.HasParameter(p), p);
        Assert.Equal(100, animator.GetInteger("Health"));
        // Attacks are looked up on layer 3, as the character expects.
        Assert.NotNull(animator.Controller!.Layers[Character.AttackLayer].FindState("Attack"));
        // Unlike the attack layer, the FX layer is looked up by name, so its position among the
        // layers may change.
        Assert.NotNull(animator.Controller.Layers[animator.GetLayerIndex("FX")].FindState("Roll"));
    }

    /// <summary>
    /// The columns are entry name, layer name, whether the collider is a trigger, and whether it
    /// merges with neighbouring boxes. Only the solid block in these rows merges.
    /// </summary>
    [Theory]
    [InlineData("Grass Block", "Ground", false, true)]
    [InlineData("Wooden Bridge", "Platform", false, false)]
    [InlineData("Ladder", "Default", true, false)]
    [InlineData("Water", "Water", true, false)]
    [InlineData("Spring Pad", "Default", true, false)]
    public void SurfacesAndZonesSitOnTheirLayersWithTheirColliders(string name, string layer, bool trigger, bool merges)
    {
        GameLayers.Define();
        var o = new TemplateBuilder(GameSceneRig.Content).Build(Entries(false).First(e => e.name == name))!;
        Assert.Equal(Layers.NameToLayer(layer), o.Layer);
        Assert.Null(o.GetComponent<Rigidbody2D>());
        var collider = o.GetComponent<Collider2D>()!;
        Assert.Equal(trigger, collider.IsTrigger);
        // A collider that is not a box gives null in the cast and counts as not merging.
        Assert.Equal(merges, (collider as BoxCollider2D)?.MergeWithNeighbours ?? false);
        Assert.Equal(name == "Wooden Bridge", o.GetComponent<OneWayPlatform>() != null);
    }

    [Fact]
    public void ZonesAreFoundByTheNamesAndTagsTheCharacterTests()
    {
        GameLayers.Define();
        var builder = new TemplateBuilder(GameSceneRig.Content);
        // Builds the named entry and returns its first trigger collider, taken from the object
        // itself or, if a child is named, from that child. Solid colliders on the same object are
        // passed over, and an entry without a trigger makes First throw.
        Collider2D Zone(string name, string child = "")
        {
            var o = builder.Build(Entries(false).First(e => e.name == name))!;
            var host = child.Length == 0 ? o : o.Transform.Find(child)!.SceneObject;
            var colliders = new List<Collider2D>();
            host.GetComponents(colliders);
            return colliders.First(c => c.IsTrigger);
        }
        Assert.True(Character.IsTrigger(Zone("Ladder"), "ladder"));
        Assert.True(Character.IsTrigger(Zone("Water"), "water"));
        // The ice zone is on a child called "ice", not on the block's root, so the child name is
        // part of what is tested.
        Assert.True(Character.IsTrigger(Zone("Ice Block", "ice"), "ice"));
        var pad = Zone("Spring Pad");
        Assert.Equal("Jump", pad.SceneObject.Tag);
        Assert.True(pad.SceneObject.GetComponent<Animator>()!.HasParameter("jump"));
    }
}
