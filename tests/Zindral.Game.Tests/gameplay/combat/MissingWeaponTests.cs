/*
 * Builds a character template whose cast projectile, main throw and effect are names the catalog
 * lacks, and checks that the build still succeeds with one warning per name. Broken borrows the
 * rig, animator and layer of the catalog's Ranger, so that the three names are what is wrong with
 * it. The test then places the character on a floor and drives it through both actions, looking
 * for shots, effects and errors.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Gameplay;
using Zindral.Game.Tests.Gameplay.Scene;

namespace Zindral.Game.Tests.Gameplay.Combat;

/// <summary>Characters whose projectile or effect the catalog lacks: built with a log line, and their actions do nothing.</summary>
public class MissingWeaponTests : IDisposable
{
    private readonly CharacterRig rig = new();

    public void Dispose() => rig.Dispose();

    private static ObjectTemplate Broken(string name, string cast, string throwMain, string effect)
    {
        var ranger = GameSceneRig.Catalog.Find(GameSceneRig.Ids("Ranger"))!;
        return new ObjectTemplate
        {
            name = name, tag = "Player", kind = "Player", rig = ranger.rig, animator = ranger.animator, layer = ranger.layer,
            character = new CharacterData
            {
                isPlayer = true, equippedWeaponType = "Staff",
                castProjectile = cast, throwMainProjectile = throwMain, effect = effect,
            },
        };
    }

    [Fact]
    public void UnknownProjectilesAndEffectsAreLoggedAndCastingOrThrowingThenDoesNothing()
    {
        // The warnings come from the build itself, so they are checked before a character is
        // instantiated.
        var template = new TemplateBuilder(GameSceneRig.Content).Build(Broken("Broken Mage", "crossbow_bolt", "boomerang", "fire_storm"))!;
        Assert.True(rig.Host.Logged(LogLevel.Warning, "'crossbow_bolt'"));
        Assert.True(rig.Host.Logged(LogLevel.Warning, "'boomerang'"));
        Assert.True(rig.Host.Logged(LogLevel.Warning, "'fire_storm'"));

        rig.Floor(-5, 20, 0);
        var mage = SceneObject.Instantiate(template, new Vector2(0f, 1.05f)).GetComponent<Character>()!;
        rig.Host.Step(3);
        Assert.Null(mage.CastProjectile);
        Assert.Null(mage.Effect);

        foreach (var action in new[] { Character.Action.Cast, Character.Action.ThromMain })
        {
            mage.Perform(action);
            rig.Host.Step(50); // through the release frames of the clip
        }
        var shots = new List<WeaponProjectile>();
        rig.Host.Scene.FindComponents(shots);
        Assert.Empty(shots);
        Assert.Null(mage.activeEffect);
        // A missing name may cost a warning but not an error, neither while building nor during
        // the two actions.
        Assert.Equal(0, rig.Host.CountLogged(LogLevel.Error));
    }
}
