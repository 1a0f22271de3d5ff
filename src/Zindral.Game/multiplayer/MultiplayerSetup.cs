using Zindral.Engine;
using Zindral.Game.Online;

namespace Zindral.Game.Multiplayer;

/// <summary>Makes the app's room connection and matchmaking once, for every scene of the run.</summary>
public static class MultiplayerSetup
{
    public static NetworkConnectionManager Install(OnlineSettings settings) =>
        NetworkConnectionManager.Instance is { IsDestroyed: false } existing ? existing : Make(settings);

    /// <summary>Replaces the run's connection with one to the service these settings name.</summary>
    public static NetworkConnectionManager Reinstall(OnlineSettings settings)
    {
        if (NetworkConnectionManager.Instance is { IsDestroyed: false } existing) SceneObject.Destroy(existing.SceneObject);
        return Make(settings);
    }

    private static NetworkConnectionManager Make(OnlineSettings settings)
    {
        var connection = NetworkConnectionManager.Create(settings);
        NetworkMatchmakingManager.Create(connection);
        RoomListManager.Create(connection);
        return connection;
    }
}
