/*
 * Turns menu requests into room operations on the shared RoomClient and passes the client's
 * reports on as parameterless or simple events that menus can subscribe to. A quick match first
 * tries any open room and, when that fails, creates a public one with a random level. Joining by
 * name and creating a room share one failure path. Whichever way a room fills up, the join
 * handlers call StartMatch, which closes the room and loads the game scene. The handlers stay
 * subscribed across scenes, so they also run for reports that arrive during a match.
 */
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Online;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The room operations (quick match, join by name, create, leave, start) and the service's room
/// reports turned into notifications for the menus. Lives beside the connection manager, across scenes.
/// </summary>
public sealed class NetworkMatchmakingManager : Component
{
    public const byte QuickMatchPlayers = 2;
    /// <summary>
    /// Bounds for the size passed to CreateRoom: a request for 1 player becomes 2, and 9 becomes 4.
    /// </summary>
    public const byte MinPlayers = 2;
    public const byte MaxPlayers = 4;

    public static NetworkMatchmakingManager? Instance { get; private set; }

    public event Action? onRoomSearchStarted;
    public event Action? onRoomJoinStarted;
    public event Action? onRoomCreationStarted;
    /// <summary>
    /// Raised for a failed join by name and for a failed creation; a failed random join raises
    /// nothing here, because a room is created instead.
    /// </summary>
    public event Action? onJoinRoomFailed;
    public event Action? onCreatedRoom;
    public event Action? onPlayerJoinedRoom;
    public event Action? onPlayerDisconnected;
    public event Action? onMatchStarted;
    /// <summary>
    /// The argument is true when this client is the new master.
    /// </summary>
    public event Action<bool>? onMasterClientSwitched;
    public event Action<string>? onOpponentJoinedRoom;
    public event Action<string>? onOpponentLeftRoom;

    /// <summary>Milliseconds an inactive player's place stays reserved while waiting; -1 as long as the room lives.</summary>
    public int playerTTL = -1;
    /// <summary>
    /// Read only when a room is created, so a change affects later rooms, not the current one.
    /// </summary>
    public int emptyRoomTTL = 15000;
    /// <summary>
    /// One-shot callback stored by LeaveRoom and consumed by OnLeftRoom; a second LeaveRoom before
    /// that report replaces it.
    /// </summary>
    public Action? onLeftRoomAction;

    /// <summary>The level a quick match plays when it has to create its room; the catalog's random level by default.</summary>
    public Func<LevelParams?> RandomLevel { get; set; } = RandomCatalogLevel;

    private RoomClient client = null!;

    public RoomClient Client => client;

    /// <summary>Adds the manager to the connection manager's object (it outlives scene changes too).</summary>
    public static NetworkMatchmakingManager Create(NetworkConnectionManager connection)
    {
        // The client is assigned only after the component is added, so Awake must not use it.
        var manager = connection.SceneObject.AddComponent<NetworkMatchmakingManager>();
        manager.client = connection.Client;
        manager.client.JoinRandomFailed += manager.OnJoinRandomFailed;
        manager.client.JoinRoomFailed += manager.OnJoinFailed;
        manager.client.CreateRoomFailed += manager.OnJoinFailed;
        manager.client.CreatedRoom += manager.OnCreatedRoom;
        manager.client.JoinedRoom += manager.OnJoinedRoom;
        manager.client.PlayerEnteredRoom += manager.OnPlayerEnteredRoom;
        manager.client.PlayerLeftRoom += manager.OnPlayerLeftRoom;
        manager.client.LeftRoom += manager.OnLeftRoom;
        manager.client.MasterClientSwitched += p => manager.onMasterClientSwitched?.Invoke(p.IsLocal);
        manager.client.Disconnected += _ => manager.onPlayerDisconnected?.Invoke();
        return manager;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // The check keeps a newer manager registered if one has already replaced this one.
        if (Instance == this) Instance = null;
    }

    public void JoinRandomRoom()
    {
        onRoomSearchStarted?.Invoke();
        // A refused request sends no failure report, so the handler is called directly. If the
        // client then refuses the creation too, the menus hear search started, creation started
        // and join failed, in that order.
        if (!client.JoinRandomRoom()) OnJoinRandomFailed(ErrorCode.OperationNotAllowed, "not ready for matchmaking");
    }

    public void JoinRoomByID(string roomID)
    {
        Log.Info("TRY RESTORE ROOM: " + roomID);
        onRoomJoinStarted?.Invoke();
        if (!client.JoinRoom(roomID)) OnJoinFailed(ErrorCode.OperationNotAllowed, "not ready to join a room");
    }

    /// <summary>Joins by name, connecting first when needed (invitation links, the restore after a restart).</summary>
    public void ConnectAndJoinRoom(string roomName)
    {
        var connection = NetworkConnectionManager.Instance;
        // Without a connection manager the join is still attempted, so a refusal reaches the menus
        // through onJoinRoomFailed.
        if (connection == null || connection.IsConnected())
        {
            JoinRoomByID(roomName);
            return;
        }
        connection.Connect(ok =>
        {
            if (ok) JoinRoomByID(roomName);
            else MultiplayerNotice.ShowKey("CHECK_CONNECTION", NotificationMessage.MessageType.Negative);
        });
    }

    public void CreateRoom(string levelParams, string creatorName, byte maxPlayers, bool isPrivate)
    {
        onRoomCreationStarted?.Invoke();
        var options = new RoomOptions
        {
            MaxPlayers = Math.Clamp(maxPlayers, MinPlayers, MaxPlayers),
            IsVisible = !isPrivate,
            IsOpen = true,
            PlayerTtl = playerTTL,
            EmptyRoomTtl = emptyRoomTTL,
            CustomProperties = new NetProperties
            {
                [MultiplayerConstants.LEVEL_PARAMETERS] = levelParams,
                [MultiplayerConstants.CREATOR_NAME] = creatorName,
            },
            LobbyProperties = [MultiplayerConstants.LEVEL_PARAMETERS, MultiplayerConstants.CREATOR_NAME],
        };
        if (!client.CreateRoom(options)) OnJoinFailed(ErrorCode.OperationNotAllowed, "not ready to create a room");
    }

    /// <summary>Leaves the waiting room as an inactive player; outside a room nothing happens and the callback is dropped.</summary>
    public void LeaveRoom(Action? onLeft)
    {
        if (!client.InRoom) return;
        // Stored before the request so that the LeftRoom report finds it.
        onLeftRoomAction = onLeft;
        NetworkConnectionManager.ConsumeRestoredRoom(); // left on purpose: not one to restore
        // Leaving as inactive keeps the place reserved for the room's PlayerTtl, unlike the match
        // controller's LeaveGame, which gives it up.
        client.LeaveRoom(becomeInactive: true);
    }

    /// <summary>Closes and hides the room and loads the game scene for everybody in it.</summary>
    public void StartMatch()
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        // Every client may get here from its own report, but only the master changes the room.
        // Closing it also stops the join handlers, which require IsOpen, from starting the match
        // again when a player returns to a full room.
        if (client.CurrentRoom is { } room && client.IsMasterClient)
        {
            if (room.IsOpen) room.IsOpen = false;
            if (room.IsVisible) room.IsVisible = false;
        }
        // With a scene loader each client loads through its own; without one, only the master
        // issues the load.
        if (SceneLoader.Instance is { } loader) loader.Load(GameScenes.GameScene, true);
        else if (client.IsMasterClient) client.LoadLevel(GameScenes.GameScene);
        onMatchStarted?.Invoke();
    }

    private void OnJoinRandomFailed(ErrorCode code, string message)
    {
        Log.Info($"no room to join ({code}): a room is created");
        var level = RandomLevel();
        if (level == null) return;
        CreateRoom(level.toJSON(), MultiplayerPrefs.GetNickname(), QuickMatchPlayers, false);
    }

    private void OnJoinFailed(ErrorCode code, string message)
    {
        Log.Info($"joining a room failed: {code} {message}");
        onJoinRoomFailed?.Invoke();
    }

    private void OnCreatedRoom()
    {
        Log.Info("Created room: " + client.CurrentRoom?.Name);
        onCreatedRoom?.Invoke();
    }

    private void OnJoinedRoom()
    {
        var room = client.CurrentRoom!;
        Log.Info("Joined room: " + room.Name);
        client.KeepAliveInBackground = RoomClient.DefaultKeepAliveInBackground;
        onPlayerJoinedRoom?.Invoke();
        // Covers the player whose arrival fills the room; those already inside start from
        // OnPlayerEnteredRoom. In a quick match the creator joins at 1 of 2 and waits, then the
        // second player makes it 2 of 2.
        if (room.PlayerCount == room.MaxPlayers && room.IsOpen) StartMatch();
    }

    private void OnPlayerEnteredRoom(RoomPlayer player)
    {
        Log.Info($"OnPlayerEnteredRoom() {player.NickName}");
        if (player.IsLocal) return;
        onOpponentJoinedRoom?.Invoke(player.NickName);
        if (client.CurrentRoom is { } room && room.PlayerCount == room.MaxPlayers && room.IsOpen) StartMatch();
    }

    private void OnPlayerLeftRoom(RoomPlayer player)
    {
        Log.Info($"OnPlayerLeftRoom() in MENU {player.NickName}");
        if (!player.IsLocal) onOpponentLeftRoom?.Invoke(player.NickName);
    }

    private void OnLeftRoom()
    {
        var callback = onLeftRoomAction;
        // Cleared before the call, so the callback can itself store a new one without losing it.
        onLeftRoomAction = null;
        callback?.Invoke();
        Log.Info("OnLeftRoom");
    }

    /// <summary>
    /// Takes the first row of a randomly ordered query, so the pick depends on that order. Returns
    /// null without a database or rows, and the quick match then creates no room.
    /// </summary>
    private static LevelParams? RandomCatalogLevel()
    {
        var rows = DatabaseController.Instance?.GetLevelList(0, 1000, DatabaseController.SearchType.Random, "");
        if (rows is not { Count: > 0 }) return null;
        return new LevelParams(rows[0].name, rows[0].path, rows[0].idLevel);
    }
}
