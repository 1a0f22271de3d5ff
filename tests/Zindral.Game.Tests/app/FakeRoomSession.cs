using Zindral.Game.App;

namespace Zindral.Game.Tests.App;

/// <summary>Stands in for the multiplayer connection: the test sets what the service reports.</summary>
internal sealed class FakeRoomSession : IMultiplayerSession
{
    public bool IsConnected { get; set; } = true;
    public bool IsMasterClient { get; set; } = true;
    public float LevelLoadingProgress { get; set; }
    public List<string> LoadedLevels { get; } = new();
    public int Disconnects { get; private set; }

    public void Disconnect()
    {
        Disconnects++;
        IsConnected = false;
    }

    public void LoadLevel(string sceneName) => LoadedLevels.Add(sceneName);
}
