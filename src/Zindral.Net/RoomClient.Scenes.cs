using Zindral.Net.Protocol;

namespace Zindral.Net;

public sealed partial class RoomClient
{
    private bool _sceneLoadPending;

    /// <summary>
    /// When set, whatever scene the master client loads through <see cref="LoadLevel"/> while in a
    /// room, every other client of the room loads too (also a player who joins or rejoins later).
    /// </summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>The engine's scene loading; needed for <see cref="LoadLevel"/> and for following the master client.</summary>
    public ISceneLoader? SceneLoader { get; set; }

    /// <summary>0 to 1 while a scene load started through this client runs; 1 otherwise.</summary>
    public float LevelLoadingProgress => _sceneLoadPending && SceneLoader is { } loader ? loader.Progress : 1f;

    /// <summary>
    /// Loads a scene here; on the master client of a room with <see cref="AutomaticallySyncScene"/>,
    /// every other client follows. Received reports wait until the load is done, so that they reach
    /// the objects of the new scene.
    /// </summary>
    public void LoadLevel(string sceneName)
    {
        if (InRoom && IsMasterClient && AutomaticallySyncScene && _room is { } room)
        {
            room.SceneName = sceneName;
            Send(_writer.Start(MessageCode.SetScene).String(sceneName, ProtocolLimits.MaxNameBytes));
        }
        StartSceneLoad(sceneName);
    }

    private void StartSceneLoad(string sceneName)
    {
        if (SceneLoader is not { } loader)
        {
            Log?.Error($"cannot load scene '{sceneName}': no scene loader is set");
            return;
        }
        Log?.Info($"loading scene '{sceneName}'");
        loader.LoadScene(sceneName);
        _sceneLoadPending = loader.IsLoading;
    }

    /// <summary>Follows the room's scene when it differs from the one shown here.</summary>
    private void FollowRoomScene()
    {
        if (!AutomaticallySyncScene || _room is not { } room || room.SceneName.Length == 0 || IsMasterClient) return;
        if (SceneLoader is { } loader && loader.ActiveSceneName == room.SceneName && !loader.IsLoading) return;
        StartSceneLoad(room.SceneName);
    }

    private void UpdateSceneLoad()
    {
        if (_sceneLoadPending && SceneLoader is { IsLoading: false }) _sceneLoadPending = false;
    }

    private bool DispatchPaused => !IsMessageQueueRunning || (_sceneLoadPending && SceneLoader is { IsLoading: true });
}
