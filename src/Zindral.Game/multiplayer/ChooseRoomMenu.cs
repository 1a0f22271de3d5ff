using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The lobby's open rooms while the panel is up (it joins the lobby when shown and leaves it when
/// hidden), a row's join button for each, and the private key dialog for a room that is not listed.
/// </summary>
public sealed class ChooseRoomMenu : BaseMenu
{
    public BaseMenu? multiplayerMainMenu;
    public EnterPrivateKeyMenu? enterPrivateKeyMenu;
    /// <summary>Says that no room is open, while the list is empty.</summary>
    public Label? noRoomsText;
    /// <summary>The list's content, where the rows go.</summary>
    public RectTransform? rowsRoot;

    private RoomListManager? rooms;

    /// <summary>Shows the room list manager's rows in this panel's list.</summary>
    public void Attach(RoomListManager list, Func<RectTransform, RoomTab> row)
    {
        rooms = list;
        list.contentRoot = rowsRoot;
        list.rowTemplate = row;
        list.RoomsChanged += OnRoomsChanged;
    }

    protected override void OnDestroy()
    {
        if (rooms == null) return;
        rooms.RoomsChanged -= OnRoomsChanged;
        rooms.ClearRoomListView();
        rooms.contentRoot = null;
        rooms.rowTemplate = null;
    }

    public override void Show()
    {
        base.Show();
        OnRoomsChanged();
        if (NetworkConnectionManager.Instance?.Client is { InLobby: false } client) client.JoinLobby();
    }

    public override void Hide()
    {
        base.Hide();
        if (NetworkConnectionManager.Instance?.Client is { InLobby: true } client) client.LeaveLobby();
    }

    public void BackButtonEvent()
    {
        multiplayerMainMenu?.Show();
        Hide();
        MenuSoundController.Instance?.PlayClickSound();
    }

    public void EnterKeyButtonEvent() => enterPrivateKeyMenu?.Show();

    private void OnRoomsChanged()
    {
        noRoomsText?.SceneObject.SetActive(rooms is not { cachedRoomList.Count: > 0 });
    }
}
