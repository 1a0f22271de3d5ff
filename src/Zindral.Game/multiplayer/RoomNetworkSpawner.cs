/*
 * Spawns a level's player and enemies by template name through the room client. Constructing it
 * starts a new level: the client's roster gets a fresh parameter list and its points are reset.
 * RegisterTemplates fills the client's pool with scene templates under their catalog names, the
 * same kind of name the spawn methods pass on, so it belongs before them.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>Creates the characters of a multiplayer level through the room service.</summary>
public sealed class RoomNetworkSpawner(RoomClient client, SceneTemplates templates, float zIndex) : INetworkSpawner
{
    /// <summary>Enemy parameters in enemy number order (entries may be none); the networked enemies read them.</summary>
    public List<float[]?> enemyParametersList { get; } = StartLevel(client);

    /// <summary>Each level gives the client's networked enemies a fresh list of parameters.</summary>
    private static List<float[]?> StartLevel(RoomClient client)
    {
        var list = new List<float[]?>();
        var roster = MatchRoster.For(client);
        // The roster and this spawner share one list instance, so what RecordEnemyParameters adds
        // later is visible through the roster too.
        roster.EnemyParameters = list;
        roster.Points.Reset();
        return list;
    }

    public bool IsMasterClient => client.IsMasterClient;

    public string? RoomLevelParams => client.CurrentRoom?.CustomProperties.GetString(MultiplayerConstants.LEVEL_PARAMETERS);

    public bool RegisterTemplates(ObjectContainer multiplayerCatalog)
    {
        // Only this pool type has a template table to fill; with any other, nothing is registered
        // and the result is false.
        if (client.ObjectPool is not NetworkTemplatePool pool) return false;
        pool.Templates.Clear();
        foreach (var category in multiplayerCatalog.objectCategories)
        {
            if (category.name != "Characters" && category.name != "Enemies") continue;
            foreach (var theme in category.themes)
                foreach (var template in theme.prefabs)
                {
                    var sceneTemplate = templates.For(template);
                    // Templates without a scene version are skipped, and a name that occurs twice
                    // keeps the later one.
                    if (sceneTemplate != null) pool.Templates[template.name] = sceneTemplate;
                }
        }
        return true;
    }

    public SceneObject? SpawnPlayer(Vector2 position)
    {
        var skins = LevelLoader.Instance?.containerMultiplayer.objectCategories;
        var skin = MultiplayerPrefs.GetSkin();
        if (skins is not { Count: > 0 } || skins[0].themes.Count == 0) return null;
        var prefabs = skins[0].themes[0].prefabs;
        // The skin comes from stored preferences and may not fit this catalog: with 4 prefabs, 0
        // to 3 are used as they are, while -1 or 4 falls back to 0.
        if (skin < 0 || skin >= prefabs.Count)
        {
            Log.Warning($"skin {skin} is not in the catalog; the first one is used");
            skin = 0;
        }
        return client.Instantiate(prefabs[skin].name, new Vector3(position, zIndex))?.SceneObject as SceneObject;
    }

    /// <summary>
    /// Entries are found by position, so call this in enemy number order and pass null for an enemy
    /// without parameters, or later ones shift.
    /// </summary>
    public void RecordEnemyParameters(float[]? customParameters) => enemyParametersList.Add(customParameters);

    public SceneObject? SpawnEnemy(string templateName, Vector2 position, byte enemyNumber)
    {
        var created = client.InstantiateRoomObject(templateName, new Vector3(position, zIndex))?.SceneObject as SceneObject;
        if (created == null) return null;
        // The number is set on the AI before the event is raised, so listeners find it already
        // assigned.
        created.GetComponent<MultiplayerEnemyAI>()?.SetID(enemyNumber);
        EnemyNumberAssigned?.Invoke(created, enemyNumber);
        return created;
    }

    /// <summary>The networked enemy takes its number (its brain listens here).</summary>
    public event Action<SceneObject, byte>? EnemyNumberAssigned;
}
