namespace Zindral.Game.App;

/// <summary>
/// What the app shell needs of the multiplayer service's connection: whether it is connected and
/// holds the master role, leaving it, and the synchronized scene loading of a room (the master
/// client loads, the other players follow). The multiplayer subsystem installs its connection in
/// <see cref="MultiplayerSession.Of"/>.
/// </summary>
public interface IMultiplayerSession
{
    bool IsConnected { get; }
    bool IsMasterClient { get; }
    void Disconnect();
    /// <summary>Loads a scene for the whole room (master client only).</summary>
    void LoadLevel(string sceneName);
    /// <summary>Progress 0 to 1 of the room's scene load on this device.</summary>
    float LevelLoadingProgress { get; }
}
