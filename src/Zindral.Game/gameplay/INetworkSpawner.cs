using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>The multiplayer side of level loading: the room's level and the networked characters.</summary>
public interface INetworkSpawner
{
    bool IsMasterClient { get; }
    /// <summary>The room's "level_params" text, or null when the room has none.</summary>
    string? RoomLevelParams { get; }
    /// <summary>
    /// Registers the templates of the "Characters" and "Enemies" categories by name; false when the
    /// service's registry is not the built-in table.
    /// </summary>
    bool RegisterTemplates(ObjectContainer multiplayerCatalog);
    /// <summary>Creates this client's player character (the chosen skin) at a cell.</summary>
    SceneObject? SpawnPlayer(Vector2 position);
    /// <summary>Appends an enemy's parameters (or none), in enemy number order.</summary>
    void RecordEnemyParameters(float[]? customParameters);
    /// <summary>On the master client: creates an enemy as a room object with its number.</summary>
    SceneObject? SpawnEnemy(string templateName, Vector2 position, byte enemyNumber);
}
