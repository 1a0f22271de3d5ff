/*
 * Fits a character built from a template for fighting: `BuildCombat` sets its points, has
 * `WeaponTemplates` arm it, then adds the brain that the template's behaviour text names, with
 * `Configure` copying the settings for both enemy brains.
 */
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public sealed partial class TemplateBuilder
{
    private WeaponTemplates? weapons;

    /// <summary>The character's launch and effect points, its projectiles and cast effect, and its brain.</summary>
    private void BuildCombat(SceneObject root, Character character, ObjectTemplate t, CharacterData data, IReadOnlyDictionary<string, Transform> points)
    {
        // Both names must be keys of `points`: the indexer throws on a missing one.
        character.LaunchPoint = points["LaunchPoint"];
        character.EffectPoint = points["EffectPoint"];
        // Made on first use, then shared by the later characters of this builder.
        weapons ??= new WeaponTemplates(content);
        weapons.Arm(character, data, t.name);

        // Any other behaviour text adds no brain here.
        switch (t.behaviour)
        {
            case "EnemyAI":
                Configure(root.AddComponent<EnemyAI>(), t);
                break;
            case "MultiplayerEnemyAI":
                // The networked brain keeps every setting of the single-player one.
                Configure(root.AddComponent<Multiplayer.Replication.MultiplayerEnemyAI>(), t);
                break;
            case "CharacterInputSimpleAI":
                root.AddComponent<CharacterInputSimpleAI>();
                break;
        }
    }

    private static void Configure(EnemyAI brain, ObjectTemplate t)
    {
        var ai = t.enemyAI ?? new EnemyAIData();
        // The match is case-sensitive; null or unknown text gives `Melee`.
        brain.type = Enum.TryParse<EnemyAI.EnemyType>(ai.type, out var type) ? type : EnemyAI.EnemyType.Melee;
        brain.viewDistance = ai.viewDistance;
        brain.feelDistance = ai.feelDistance;
        brain.meleeDistance = ai.meleeDistance;
        brain.attackRate = ai.attackRate;
        brain.viewMask = GameSceneLayers.Mask(ai.viewMask, t.name);
    }
}
