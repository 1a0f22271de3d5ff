using System.Collections;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Online;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// Owns the app's one connection to the room service, across scenes: creates the room client from
/// the online settings, services it every frame, connects with the stored nickname and keeps a
/// match alive while the app is hidden (hands the master role away and saves the room; when shown
/// again and disconnected, reconnects and joins the saved room again).
/// </summary>
public sealed class NetworkConnectionManager : Component
{
    /// <summary>Visibility changes this soon after start are the window settling, not the player.</summary>
    public const float StartupGraceSeconds = 5f;

    public static NetworkConnectionManager? Instance { get; private set; }

    public event Action? onPlayerConnectionStarted;
    public event Action? onPlayerConnected;
    public event Action? onPlayerDisconnected;

    /// <summary>The completion callback of the pending connection attempt; called once, then cleared.</summary>
    public Action<bool>? OnConnectionFinishedAction;
    public bool lastVisibilityState = true;

    private float startedAt;
    private RoomClient client = null!;

    public RoomClient Client => client;

    /// <summary>A nickname for this run only (headless runs), instead of the stored one.</summary>
    public string? Nickname { get; set; }

    public string CurrentNickname => Nickname ?? MultiplayerPrefs.GetNickname();

    /// <summary>
    /// Makes the manager on an object that outlives scene changes, with a room client for the
    /// service the settings name, its identity taken from a saved session when there is one.
    /// </summary>
    public static NetworkConnectionManager Create(OnlineSettings settings)
    {
        var client = new RoomClient(new RoomClientSettings
        {
            Host = settings.RoomHost,
            Port = settings.RoomPort,
            AppKey = settings.RoomAppKey,
            UserToken = MultiplayerPrefs.GetRestoredIdentity(),
        });
        return Create(client);
    }

    /// <summary>Makes the manager around a client the caller configured (tests, tools).</summary>
    public static NetworkConnectionManager Create(RoomClient client)
    {
        client.Log ??= new EngineNetLog();
        client.ObjectPool ??= new NetworkTemplatePool(new SceneObjectNetworkFactory(client));
        client.SceneLoader ??= new EngineSceneLoader();
        client.AutomaticallySyncScene = true; // whatever the master client loads in a room, the others load too
        var o = new SceneObject(nameof(NetworkConnectionManager));
        SceneManager.DontDestroyOnLoad(o);
        var manager = o.AddComponent<NetworkConnectionManager>();
        manager.Attach(client);
        return manager;
    }

    private void Attach(RoomClient roomClient)
    {
        client = roomClient;
        client.ConnectedAndReady += OnConnectedToMaster;
        client.JoinedLobby += OnConnectedToMaster;
        client.Disconnected += OnDisconnected;
        client.ErrorReceived += (code, message) => Log.Warning($"room service error {code}: {message}");
        // The run's session: every scene finds it among the services of the scene that outlives them.
        SceneServices.Of(SceneObject.Scene ?? SceneManager.Persistent).Set<IMultiplayerSession>(new RoomClientSession(client));
    }

    protected override void Awake()
    {
        Instance = this;
        startedAt = Time.RealTime;
        AppLifecycle.Paused += OnPaused;
        AppLifecycle.FocusChanged += OnVisibilityChanged;
        AppLifecycle.Quitting += OnQuit;
    }

    protected override void Update() => client.Service();

    protected override void OnDestroy()
    {
        AppLifecycle.Paused -= OnPaused;
        AppLifecycle.FocusChanged -= OnVisibilityChanged;
        AppLifecycle.Quitting -= OnQuit;
        MultiplayerPrefs.SetShouldRestoreConnection(false);
        if (SceneServices.Of(this) is { } services && services.Find<IMultiplayerSession>() is RoomClientSession s && s.Client == client)
            services.Remove<IMultiplayerSession>(s);
        if (Instance == this) Instance = null;
        client.Dispose();
    }

    public bool IsConnected() => client.IsConnectedAndReady;

    /// <summary>Starts connecting; an attempt already under way keeps its own callback and this one is dropped.</summary>
    public void Connect(Action<bool>? onFinished)
    {
        if (client.State == ClientState.Connecting) return;
        OnConnectionFinishedAction = onFinished;
        onPlayerConnectionStarted?.Invoke();
        client.NickName = CurrentNickname;
        if (!client.Connect())
        {
            // Already connected (or no socket): the attempt ends at once.
            Finish(client.IsConnectedAndReady);
        }
    }

    public void ConnectAfterSleep(Action<bool>? onFinished) => StartRoutine(Reconnect(onFinished));

    public void UpdateNickname() => client.NickName = CurrentNickname;

    /// <summary>As master of a room with others, hands the role to the next player by actor number (wrapping).</summary>
    public void ChangeMasterClientifAvailble() => MasterHandOver.ToNextPlayer(client);

    private void OnConnectedToMaster()
    {
        onPlayerConnected?.Invoke();
        Finish(true);
        Log.Info("Connected to master");
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        Finish(false);
        onPlayerDisconnected?.Invoke();
        Log.Info($"disconnected from the room service: {cause}");
    }

    private void Finish(bool connected)
    {
        var callback = OnConnectionFinishedAction;
        OnConnectionFinishedAction = null;
        callback?.Invoke(connected);
    }

    private IEnumerator Reconnect(Action<bool>? onFinished)
    {
        onPlayerConnectionStarted?.Invoke();
        client.Disconnect();
        while (client.State != ClientState.Disconnected)
        {
            Log.Info($"waiting to reconnect: {client.State}");
            yield return null;
        }
        Connect(onFinished);
    }

    private void OnPaused(bool paused) => OnVisibilityChanged(!paused);

    /// <summary>Hidden: keep the room going for the others and remember it; shown: restore what was lost.</summary>
    public void OnVisibilityChanged(bool visible)
    {
        if (Time.RealTime - startedAt < StartupGraceSeconds || visible == lastVisibilityState) return;
        Log.Info("KVX CHANGE VISIBILITY: " + (visible ? "True" : "False"));
        lastVisibilityState = visible;
        if (visible)
        {
            StartRoutine(RestoreAfterSleep());
            return;
        }
        if (client.InRoom && client.IsMasterClient)
        {
            ChangeMasterClientifAvailble();
            client.SendOutgoingCommands(); // the app may be suspended right after
        }
        SaveSession();
    }

    /// <summary>Remembers the connection and the room (with this client's identity, to rejoin after a restart).</summary>
    public void SaveSession()
    {
        if (!client.IsConnected) return;
        MultiplayerPrefs.SetShouldRestoreConnection(true);
        if (client.InRoom && client.CurrentRoom is { } room)
        {
            MultiplayerPrefs.SetRestoredRoom(room.Name);
            MultiplayerPrefs.SetRestoredIdentity(client.UserToken);
        }
        Prefs.Save();
    }

    private IEnumerator RestoreAfterSleep()
    {
        yield return new WaitForRealSeconds(1f);
        var connected = client.IsConnected;
        Log.Info($"STATE AFTER SLEEP: {(connected ? "True" : "False")}  {(MultiplayerPrefs.ShouldRestoreConnection() ? "True" : "False")}");
        if (connected || !MultiplayerPrefs.ShouldRestoreConnection()) yield break;
        MultiplayerPrefs.SetShouldRestoreConnection(false);
        Log.Info("KVX RESTORE AFTER SLEEP START");
        yield return Reconnect(ok =>
        {
            if (!ok)
            {
                MultiplayerNotice.ShowKey("CHECK_CONNECTION", NotificationMessage.MessageType.Negative);
                return;
            }
            var room = ConsumeRestoredRoom();
            if (room.Length > 0) NetworkMatchmakingManager.Instance?.JoinRoomByID(room);
        });
    }

    /// <summary>Reads the saved room and clears it (with its identity): a saved room is restored once.</summary>
    public static string ConsumeRestoredRoom()
    {
        var room = MultiplayerPrefs.GetRestoredRoom();
        MultiplayerPrefs.SetRestoredRoom("");
        MultiplayerPrefs.SetRestoredIdentity(null);
        return room;
    }

    /// <summary>Closing the app leaves the room for good: nobody waits for a player who quit.</summary>
    private void OnQuit()
    {
        if (!client.InRoom) return;
        client.LeaveRoom(becomeInactive: false);
        client.SendOutgoingCommands();
    }
}
