using Zindral.Game.App;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>The app shell's view of the room client: connection, master role and synchronized loads.</summary>
public sealed class RoomClientSession(RoomClient client) : IMultiplayerSession
{
    public RoomClient Client => client;
    public bool IsConnected => client.IsConnected;
    public bool IsMasterClient => client.IsMasterClient;
    public void Disconnect() => client.Disconnect();
    public void LoadLevel(string sceneName) => client.LoadLevel(sceneName);
    public float LevelLoadingProgress => client.LevelLoadingProgress;
}
