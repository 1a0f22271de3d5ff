/*
 * Turns matchmaking notifications into what the waiting panel shows. Attach subscribes the
 * handlers and OnDestroy removes the same pairs. In between, search, creation and failure events
 * only set the header and show the panel, while join, opponent and master-switch events read the
 * client's current room again for the count and the buttons. The button methods work the other
 * way: they ask the manager to start the match or leave, or share the room's name.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The waiting panel: what matchmaking is doing, the room's count and size while it fills, and on
/// the master client the start button (usable from 2 players) that starts before the room is full.
/// </summary>
public sealed class PrepareMatchMenu : BaseMenu
{
    /// <summary>
    /// About 0.59, the alpha of the start button's caption while the button can't be pressed.
    /// </summary>
    public const float DisabledTextAlpha = 150f / 255f;

    public Label? headerText;
    public Button? startButton;
    public Button? inviteButton;
    public SceneObject? privateRoomInfo;
    public ConfirmMenu? confirmMenu;

    private NetworkMatchmakingManager? matchmaking;

    /// <summary>Listens to the matchmaking's notifications until the panel goes with its scene.</summary>
    public void Attach(NetworkMatchmakingManager manager)
    {
        // Call once per panel: a second call would subscribe the handlers again, and OnDestroy
        // detaches only from the manager stored last.
        matchmaking = manager;
        manager.onRoomSearchStarted += OnRoomSearchStarted;
        manager.onRoomJoinStarted += OnRoomSearchStarted;
        manager.onRoomCreationStarted += OnRoomCreationStarted;
        manager.onJoinRoomFailed += OnRoomNotFound;
        manager.onPlayerJoinedRoom += OnJoinedRoom;
        // Joining and creating share one handler, which may run twice for one room because it only
        // sets state read from that room.
        manager.onCreatedRoom += OnJoinedRoom;
        manager.onOpponentJoinedRoom += OnOpponentEnteredRoom;
        manager.onOpponentLeftRoom += OnOpponentLeftRoom;
        manager.onMasterClientSwitched += OnMasterClientSwitched;
        manager.onPlayerDisconnected += Hide;
    }

    /// <summary>
    /// The manager's events hold references to this panel, so without these removals a manager that
    /// outlives it would go on calling a destroyed panel. Keep the pairs equal to those in Attach.
    /// </summary>
    protected override void OnDestroy()
    {
        if (matchmaking is not { } manager) return;
        manager.onRoomSearchStarted -= OnRoomSearchStarted;
        manager.onRoomJoinStarted -= OnRoomSearchStarted;
        manager.onRoomCreationStarted -= OnRoomCreationStarted;
        manager.onJoinRoomFailed -= OnRoomNotFound;
        manager.onPlayerJoinedRoom -= OnJoinedRoom;
        manager.onCreatedRoom -= OnJoinedRoom;
        manager.onOpponentJoinedRoom -= OnOpponentEnteredRoom;
        manager.onOpponentLeftRoom -= OnOpponentLeftRoom;
        manager.onMasterClientSwitched -= OnMasterClientSwitched;
        manager.onPlayerDisconnected -= Hide;
        matchmaking = null;
    }

    public void OnRoomSearchStarted() => ShowHeader("Searching for a room...");

    public void OnRoomCreationStarted() => ShowHeader("Creating a room...");

    public void OnRoomNotFound()
    {
        SetHeader(Localization.Get("No any room found..."));
        Show();
    }

    public void OnOpponentEnteredRoom(string nickname) => OnOpponent(nickname, "joined the room");

    public void OnOpponentLeftRoom(string nickname) => OnOpponent(nickname, "left the room");

    /// <summary>
    /// The argument is ignored; the role is read from the client, together with the player count
    /// the start button also depends on.
    /// </summary>
    public void OnMasterClientSwitched(bool isMasterClient) => UpdateMasterButtons();

    public static string WaitingHeader(int players, int maxPlayers) =>
        Localization.Get("Waiting for players") + ": " + players + "/" + maxPlayers;

    public void ShowWaitingFroPlayersMessage()
    {
        if (matchmaking?.Client.CurrentRoom is { } room) SetHeader(WaitingHeader(room.PlayerCount, room.MaxPlayers));
    }

    public void SetStartButtonActive(bool isActive)
    {
        if (startButton == null) return;
        startButton.Interactable = isActive;
        // Only the alpha changes, so the caption keeps its own colour when the button is switched
        // on or off.
        if (startButton.GetComponentInChildren<Label>() is { } caption)
            caption.Color = caption.Color with { A = isActive ? 1f : DisabledTextAlpha };
    }

    public void StartButtonEvent() => matchmaking?.StartMatch();

    /// <summary>Shares a link to the room ("roomid:" and its name) that opens the game straight into it.</summary>
    public void InviteButtonEvent()
    {
        if (matchmaking?.Client is { InRoom: true, CurrentRoom: { } room })
            Online.ShareManager.Instance?.InviteToMultiplayerGame(room.Name);
    }

    public void BackButtonEvent()
    {
        // Without a dialog to ask in, leaving happens at once; otherwise LeaveRoom is handed to
        // the dialog as its callback.
        if (confirmMenu == null)
        {
            LeaveRoom();
            return;
        }
        confirmMenu.Show(Localization.Get("EXIT_WAITING_PLAYERS"), LeaveRoom, true);
    }

    public override void Hide()
    {
        base.Hide();
        // ShowHeader and OnRoomNotFound don't touch these objects, so if they stayed active a new
        // search would show the last room's buttons and key.
        startButton?.SceneObject.SetActive(false);
        inviteButton?.SceneObject.SetActive(false);
        privateRoomInfo?.SetActive(false);
        Log.Info("HIDE CALLED");
    }

    private void LeaveRoom()
    {
        // The panel stops taking clicks before the leave is requested; Hide goes along as the
        // callback instead of being called here.
        Group.BlocksRaycasts = false;
        matchmaking?.LeaveRoom(Hide);
    }

    private void ShowHeader(string key)
    {
        SetHeader(Localization.Get(key));
        ShowImmediate();
    }

    public void OnJoinedRoom()
    {
        if (matchmaking == null) return;
        ShowWaitingFroPlayersMessage();
        ShowImmediate();
        UpdateMasterButtons();
        var room = matchmaking.Client.CurrentRoom;
        // True only for the master client in a room that is not listed. The pattern fails on a
        // null room, so the name below is read only when there is one.
        var showKey = matchmaking.Client.IsMasterClient && room is { IsVisible: false };
        privateRoomInfo?.SetActive(showKey);
        // A private room is joined by its key: the creator reads it out to the others.
        if (showKey && privateRoomInfo?.GetComponent<Label>() is { } info) info.Text = Localization.Get("MENU_ROOM_KEY") + ": " + room!.Name;
    }

    private void OnOpponent(string nickname, string key)
    {
        if (matchmaking == null) return;
        ShowWaitingFroPlayersMessage();
        MultiplayerNotice.Show(nickname + " " + Localization.Get(key), NotificationMessage.MessageType.Neutral);
        UpdateMasterButtons();
    }

    private void UpdateMasterButtons()
    {
        if (matchmaking == null || startButton == null) return;
        var master = matchmaking.Client.InRoom && matchmaking.Client.IsMasterClient;
        startButton.SceneObject.SetActive(master);
        inviteButton?.SceneObject.SetActive(master);
        // One player in the room leaves the master's button visible but dimmed; a second enables
        // it, and dropping back to one dims it again.
        SetStartButtonActive(master && matchmaking.Client.CurrentRoom is { PlayerCount: > 1 });
    }

    private void SetHeader(string text)
    {
        if (headerText != null) headerText.Text = text;
    }
}
