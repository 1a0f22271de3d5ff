using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Multiplayer;

/// <summary>The private key dialog: a key the lobby reported as a private room joins it.</summary>
public sealed class EnterPrivateKeyMenu : BaseMenu
{
    public BaseMenu? chooseRoomMenu;
    public InputField? keyInputFIeld; // the field's name as the scenes store it

    public void Confirm()
    {
        if (RoomListManager.Instance is not { } rooms) return;
        var key = RoomListManager.NormalizeKey(keyInputFIeld?.Text ?? "");
        // Hidden before the join, so the waiting panel that follows is on top.
        if (key.Length > 0 && rooms.privateRooms.Contains(key))
        {
            Hide();
            chooseRoomMenu?.Hide();
        }
        rooms.JoinByKey(key);
    }

    public void Cancel() => Hide();
}
