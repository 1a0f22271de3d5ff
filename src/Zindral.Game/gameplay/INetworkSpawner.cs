using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>How the level loader creates the networked characters of a multiplayer level.</summary>
public interface INetworkSpawner
{
    bool IsMasterClient { get; }
    /// <summary>Creates this client's player character (the chosen skin) at a cell.</summary>
    SceneObject? SpawnPlayer(Vector2 position);
    /// <summary>Appends an enemy's parameters (or none), in enemy number order.</summary>
    void RecordEnemyParameters(float[]? customParameters);
    /// <summary>On the master client: creates an enemy as a room object with its number.</summary>
    SceneObject? SpawnEnemy(string templateName, Vector2 position, byte enemyNumber);
}
