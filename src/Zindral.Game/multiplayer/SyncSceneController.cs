using Zindral.Engine;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The all-ready handshake of a room's scene: every client announces with a ready event that its
/// scene is set up, and once every player still in the room has done so, <see cref="onAllPlayersReady"/>
/// runs once. The game scene starts the match on it; the reload scene loads the game scene again.
/// </summary>
public sealed class SyncSceneController : Component
{
    public const byte ReadyEventCode = 3;

    public static SyncSceneController? Instance { get; private set; }

    /// <summary>Send the ready event on the scene's first frame (the reload scene); else on <see cref="OnSceneLoaded"/>.</summary>
    public bool callOnSceneLoaded;
    public readonly List<int> readyPlayersList = new();
    public bool isSyncFinished;

    public event Action? onAllPlayersReady;

    private RoomClient client = null!;

    public static SyncSceneController Create(RoomClient roomClient, bool sendOnFirstFrame)
    {
        var sync = new SceneObject(nameof(SyncSceneController)).AddComponent<SyncSceneController>();
        sync.client = roomClient;
        sync.callOnSceneLoaded = sendOnFirstFrame;
        // Listening from the scene's build on: a quicker player's ready event may come before our first frame.
        roomClient.EventReceived += sync.OnEvent;
        roomClient.PlayerLeftRoom += sync.OnPlayerLeft;
        return sync;
    }

    protected override void Start()
    {
        Instance = this;
        if (callOnSceneLoaded) SendReadyEvent();
    }

    protected override void OnDestroy()
    {
        client.EventReceived -= OnEvent;
        client.PlayerLeftRoom -= OnPlayerLeft;
        if (Instance == this) Instance = null;
    }

    /// <summary>The scene is set up here (the game scene: the level is loaded and the player spawned).</summary>
    public void OnSceneLoaded() => SendReadyEvent();

    public void SendReadyEvent()
    {
        if (!client.RaiseEvent(ReadyEventCode, 0, EventTarget.All))
        {
            Log.Warning("the ready event could not be sent: not in a room");
            return;
        }
        Log.Info("sent event from " + client.LocalActorNumber);
    }

    private void OnEvent(RoomEvent e)
    {
        if (e.Code != ReadyEventCode || readyPlayersList.Contains(e.SenderActorNumber)) return;
        Log.Info("got event from " + e.SenderActorNumber);
        readyPlayersList.Add(e.SenderActorNumber);
        CheckAllPlayersReady();
    }

    // A player gone for good may be the last one the others were waiting for.
    private void OnPlayerLeft(RoomPlayer player) => CheckAllPlayersReady();

    /// <summary>Runs the all-ready notification once, when every active player of the room is ready.</summary>
    public void CheckAllPlayersReady()
    {
        if (isSyncFinished || !AllReady()) return;
        isSyncFinished = true;
        onAllPlayersReady?.Invoke();
    }

    /// <summary>
    /// Every active player of the room sent its ready event. A player who sent it and then left no
    /// longer counts either way, so the ones that remain never wait for it.
    /// </summary>
    private bool AllReady()
    {
        if (client.CurrentRoom is not { } room) return false;
        var active = 0;
        foreach (var p in room.Players)
        {
            if (p.IsInactive) continue;
            active++;
            if (!readyPlayersList.Contains(p.ActorNumber)) return false;
        }
        return active > 0;
    }
}
