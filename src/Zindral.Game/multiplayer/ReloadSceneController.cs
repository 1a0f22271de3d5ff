using System.Collections;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The reload scene's bookkeeping of player properties: a mark on every player a second in, a
/// manual all-ready (key A) that loads the game scene once every player set it, and the game
/// scene's load taken over by a new master client when the old one left before loading it.
/// </summary>
public sealed class ReloadSceneController : Component
{
    public const string MarkKey = "MAFIA";
    public const float MarkDelaySeconds = 1f;

    private RoomClient client = null!;
    private SyncSceneController? sync;

    public static ReloadSceneController Create(RoomClient roomClient, SyncSceneController? handshake)
    {
        var controller = new SceneObject(nameof(ReloadSceneController)).AddComponent<ReloadSceneController>();
        controller.client = roomClient;
        controller.sync = handshake;
        roomClient.PlayerPropertiesChanged += controller.OnPlayerPropertiesChanged;
        roomClient.MasterClientSwitched += controller.OnMasterClientSwitched;
        return controller;
    }

    protected override void Start() => StartRoutine(MarkEveryPlayer());

    protected override void OnDestroy()
    {
        client.PlayerPropertiesChanged -= OnPlayerPropertiesChanged;
        client.MasterClientSwitched -= OnMasterClientSwitched;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.A) || client.LocalPlayer is not { } local) return;
        local.SetCustomProperties(new NetProperties
        {
            [MultiplayerConstants.PLAYER_READY_TO_RELOAD] = true,
            [MultiplayerConstants.PLAYER_SCORE] = 0,
            [MultiplayerConstants.PLAYER_FINISHED_LEVEL] = false,
        });
    }

    private IEnumerator MarkEveryPlayer()
    {
        yield return new WaitForSeconds(MarkDelaySeconds);
        if (client.CurrentRoom is not { } room) yield break;
        foreach (var p in room.Players)
        {
            p.SetCustomProperties(new NetProperties { [MarkKey] = 1 });
            Log.Info($"{MarkKey} written on {p.NickName}");
        }
    }

    private void OnPlayerPropertiesChanged(RoomPlayer target, NetProperties changes)
    {
        foreach (var (key, value) in changes) Log.Info(key + " Changed to " + value);
        Log.Info("changed keys: " + changes.Count);
        if (!changes.ContainsKey(MultiplayerConstants.PLAYER_READY_TO_RELOAD) || client.CurrentRoom is not { } room) return;
        foreach (var p in room.Players)
            if (!p.CustomProperties.GetBool(MultiplayerConstants.PLAYER_READY_TO_RELOAD)) return;
        LoadGame();
    }

    /// <summary>Everybody was ready but the master client left before it loaded the game scene: the new one does.</summary>
    private void OnMasterClientSwitched(RoomPlayer master)
    {
        if (master.IsLocal && sync is { isSyncFinished: true }) client.LoadLevel(GameScenes.GameScene);
    }

    private void LoadGame()
    {
        if (SceneLoader.Instance is { } loader) loader.Load(GameScenes.GameScene, true);
        else if (client.IsMasterClient) client.LoadLevel(GameScenes.GameScene);
    }
}
