using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// Restart and new-level offers over room events: any player offers, every other accepts or
/// refuses, and once every player still in the room has accepted, the offerer asks the master
/// client to reload the match through the reload scene (a restart) or picks the new level and
/// writes it into the room, whose change makes the master client reload (a new level).
/// Every client sees the room's events in the same order, so the first of two offers wins everywhere.
/// </summary>
public sealed class NetworkEventController : Component
{
    public enum EventType : byte { OfferRestart = 0, OfferNewLevel = 1, AcceptOffer = 2, RejectOffer = 3 }

    public enum SessionState { Playing = 0, EventSent = 1, PrepareRestart = 2, PrepareSelectLevel = 3, ReceivedOffer = 4, WaitingForOthers = 5 }

    public const byte OfferEventCode = 1;
    public const byte ReloadMCEventCode = 2;

    public static NetworkEventController? Instance { get; private set; }

    public SessionState sessionState = SessionState.Playing;
    /// <summary>Actor numbers of the players who accepted this player's offer, this player included.</summary>
    public readonly List<int> readyPlayersList = new();
    public bool isReloadSceneCalled;
    /// <summary>Asks before a refusal in a room of more than 2 (refusing there leaves the match); none: refuse at once.</summary>
    public ConfirmMenu? confirmMenu;
    /// <summary>The scene's loader, whose prepared flag keeps the match from leaving the room as the scene goes.</summary>
    public SceneLoader? sceneLoader;

    public event Action? onPlayerSentRestartOffer;
    public event Action? onPlayerSentNewLevelOffer;
    public event Action? onPlayerAcceptedOthersOffer;
    public event Action? onPlayerRejectedOthersOffer;
    public event Action<string>? onOpponentOfferedRestart;
    public event Action<string>? onOpponentOfferedNewLevel;
    public event Action? onOpponentRejectedOffer;
    public event Action? onAllOpponentsAcceptedOffer;

    /// <summary>Opens the catalog's level search in select-only mode; the callback gets the level picked.</summary>
    public Action<Action<LevelParams>>? LevelPicker { get; set; }
    /// <summary>Hides the level search once a level is picked.</summary>
    public Action? HideLevelPicker { get; set; }
    /// <summary>Leaves the match for good (a refusal in a larger room); the match controller's way out.</summary>
    public Action? LeaveGame { get; set; }

    private RoomClient client = null!;

    public RoomClient Client => client;

    public static NetworkEventController Create(RoomClient roomClient)
    {
        var controller = new SceneObject(nameof(NetworkEventController)).AddComponent<NetworkEventController>();
        controller.client = roomClient;
        roomClient.EventReceived += controller.OnEvent;
        roomClient.RoomPropertiesChanged += controller.OnRoomPropertiesChanged;
        return controller;
    }

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        client.EventReceived -= OnEvent;
        client.RoomPropertiesChanged -= OnRoomPropertiesChanged;
        if (Instance == this) Instance = null;
    }

    public void SendReplayOffer()
    {
        Log.Info("TRY SEND OFFER");
        if (sessionState != SessionState.Playing) return;
        Log.Info("SEND OFFER");
        SendOfferEvent(EventType.OfferRestart);
    }

    public void SendNewLevelOffer()
    {
        if (sessionState == SessionState.Playing) SendOfferEvent(EventType.OfferNewLevel);
    }

    public void AcceptOffer()
    {
        if (sessionState == SessionState.ReceivedOffer) SendOfferEvent(EventType.AcceptOffer);
    }

    /// <summary>In a room of 2 the offer is refused and play goes on; in a larger room refusing (once confirmed) leaves the match.</summary>
    public void RejectOffer()
    {
        if (sessionState != SessionState.ReceivedOffer) return;
        if (client.CurrentRoom is { PlayerCount: > 2 })
        {
            void RefuseAndLeave()
            {
                SendOfferEvent(EventType.RejectOffer);
                (LeaveGame ?? (() => NetworkGameController.Instance?.LeaveGame()))();
            }
            if (confirmMenu != null) confirmMenu.Show(Localization.Get("REJECT_CONFIRMATION"), RefuseAndLeave, true);
            else RefuseAndLeave();
            return;
        }
        SendOfferEvent(EventType.RejectOffer);
        sessionState = SessionState.Playing;
    }

    public void SendOfferEvent(EventType type)
    {
        if (!client.RaiseEvent(OfferEventCode, (byte)type, EventTarget.All))
        {
            Log.Warning($"the offer event {type} could not be sent: not in a room");
            return;
        }
        Log.Info("SENT OFFER");
        switch (type)
        {
            case EventType.AcceptOffer:
                PrepareSceneChange(true);
                onPlayerAcceptedOthersOffer?.Invoke();
                sessionState = SessionState.WaitingForOthers;
                break;
            case EventType.RejectOffer:
                PrepareSceneChange(false);
                onPlayerRejectedOthersOffer?.Invoke();
                break;
            default:
                sessionState = SessionState.EventSent;
                break;
        }
    }

    private void OnEvent(RoomEvent e)
    {
        if (e.Code == ReloadMCEventCode)
        {
            Log.Info("GOT RELOAD TO MC");
            if (client.IsMasterClient) ReloadOnMasterClient();
            return;
        }
        if (e.Code != OfferEventCode || e.Content > (byte)EventType.RejectOffer) return;
        OnEventReceived((EventType)e.Content, e.SenderActorNumber);
    }

    public void OnEventReceived(EventType type, int senderID)
    {
        if (sessionState == SessionState.WaitingForOthers) return;
        var fromSelf = senderID == client.LocalActorNumber;
        var sender = client.CurrentRoom?.GetPlayer(senderID);
        switch (type)
        {
            case EventType.OfferRestart:
            case EventType.OfferNewLevel:
                var restart = type == EventType.OfferRestart;
                if (fromSelf)
                {
                    if (sessionState != SessionState.EventSent) return;
                    if (!readyPlayersList.Contains(senderID)) readyPlayersList.Add(senderID);
                    sessionState = restart ? SessionState.PrepareRestart : SessionState.PrepareSelectLevel;
                    PrepareSceneChange(true);
                    (restart ? onPlayerSentRestartOffer : onPlayerSentNewLevelOffer)?.Invoke();
                    return;
                }
                if (sessionState is not (SessionState.Playing or SessionState.EventSent)) return;
                sessionState = SessionState.ReceivedOffer;
                Log.Info($"offer {type} from {sender?.NickName}");
                (restart ? onOpponentOfferedRestart : onOpponentOfferedNewLevel)?.Invoke(sender?.NickName ?? "");
                return;
            case EventType.AcceptOffer:
                if (!readyPlayersList.Contains(senderID)) readyPlayersList.Add(senderID);
                CheckAllPlayersReady(client.CurrentRoom?.PlayerCount ?? 0);
                return;
            case EventType.RejectOffer:
                if (fromSelf) return;
                var remaining = (client.CurrentRoom?.PlayerCount ?? 1) - (sender != null ? 1 : 0);
                MultiplayerNotice.Show((sender?.NickName ?? "") + " " + Localization.Get("PLAYER_REJECTED_OFFER"), NotificationMessage.MessageType.Neutral);
                if (remaining == 1)
                {
                    if (sessionState is SessionState.PrepareRestart or SessionState.PrepareSelectLevel or SessionState.EventSent) PrepareSceneChange(false);
                    sessionState = SessionState.Playing;
                    onOpponentRejectedOffer?.Invoke();
                }
                else
                {
                    CheckAllPlayersReady(remaining);
                }
                return;
        }
    }

    /// <summary>Only the offerer acts on the acceptances: it reloads (a restart) or picks the level (a new level).</summary>
    public void CheckAllPlayersReady(int currentPlayersCount)
    {
        if (readyPlayersList.Count != currentPlayersCount) return;
        if (sessionState == SessionState.PrepareSelectLevel)
        {
            onAllOpponentsAcceptedOffer?.Invoke();
            SelectNewLevel();
        }
        else if (sessionState == SessionState.PrepareRestart)
        {
            onAllOpponentsAcceptedOffer?.Invoke();
            ReloadOnMasterClient();
        }
    }

    /// <summary>A player left the room for good: it no longer counts among those who must accept.</summary>
    public void OnPlayerLeftGame(RoomPlayer player)
    {
        readyPlayersList.Remove(player.ActorNumber);
        var count = 0;
        if (client.CurrentRoom is { } room)
            foreach (var p in room.Players)
                if (p.ActorNumber != player.ActorNumber) count++;
        CheckAllPlayersReady(count);
    }

    /// <summary>Opens the level search; the level picked becomes the room's, which makes the master client reload.</summary>
    public void SelectNewLevel()
    {
        if (LevelPicker is not { } pick)
        {
            Log.Warning("no level search is installed to pick the new level");
            return;
        }
        pick(level =>
        {
            if (client.CurrentRoom is not { } room) return;
            room.SetCustomProperties(new NetProperties { [MultiplayerConstants.LEVEL_PARAMETERS] = level.toJSON() });
            HideLevelPicker?.Invoke();
        });
    }

    private void OnRoomPropertiesChanged(NetProperties changes)
    {
        if (changes.GetString(MultiplayerConstants.LEVEL_PARAMETERS) is not { } json) return;
        Log.Info("NEW LEVEL: " + (LevelParams.TryFromJSON(json, out var level) ? level!.levelName : json));
        if (!client.IsMasterClient) return;
        client.DestroyAll();
        ReloadOnMasterClient();
    }

    /// <summary>Once per scene: the master client clears the room's objects and loads the reload scene for everybody.</summary>
    public void ReloadOnMasterClient()
    {
        if (isReloadSceneCalled) return;
        isReloadSceneCalled = true;
        if (!client.IsMasterClient)
        {
            SendReloadMCEvent();
            return;
        }
        Log.Info("RELOAD ON MC");
        PrepareSceneChange(true);
        client.DestroyAll();
        if (Loader() is { } loader) loader.Reload(true);
        else client.LoadLevel(GameScenes.ReloadScene);
    }

    public void SendReloadMCEvent()
    {
        Log.Info("SEND RELOAD TO MC");
        client.RaiseEvent(ReloadMCEventCode, 0, EventTarget.MasterClient);
    }

    private SceneLoader? Loader() => sceneLoader is { IsDestroyed: false } own ? own : SceneLoader.Instance;

    /// <summary>A reload to come must not read as the player leaving the match when the game scene goes.</summary>
    private void PrepareSceneChange(bool prepared) => Loader()?.SetChangeScenePrepared(prepared);
}
