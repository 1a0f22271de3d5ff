using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Multiplayer;

/// <summary>The way into multiplayer: the nickname, a quick match, a new room, or a private key.</summary>
public sealed class MultiplayerMainMenu : BaseMenu
{
    public BaseMenu? onlineGameModeMenu;
    public CreateRoomMenu? createRoomMenu;
    public EnterPrivateKeyMenu? enterPrivateKeyMenu;
    public ChooseRoomMenu? chooseRoomMenu;
    public InputField? nicknameInput;
    public ConfirmMenu? notificationMenu;

    public override void Show()
    {
        base.Show();
        nicknameInput?.SetTextWithoutNotify(MultiplayerPrefs.GetNickname());
        if (Prefs.GetInt(PrefsKeys.MultiplayerNotification, 0) != 0) return;
        Prefs.SetInt(PrefsKeys.MultiplayerNotification, 1);
        ShowHelpInfo();
    }

    public void ShowHelpInfo() => notificationMenu?.Show(Localization.Get("MULTIPLAYER_NOTIFICATION"), null, false);

    /// <summary>
    /// Connects first when needed (a failure says so and keeps the menu closed), then opens and
    /// runs <paramref name="opened"/> (the menu it was opened from hides then, so a failure leaves that one up).
    /// </summary>
    public void Open(Action? opened = null)
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        var connection = NetworkConnectionManager.Instance;
        if (connection == null || connection.IsConnected())
        {
            Show();
            opened?.Invoke();
            return;
        }
        connection.Connect(ok =>
        {
            if (!ok)
            {
                MultiplayerNotice.ShowKey("CHECK_CONNECTION", NotificationMessage.MessageType.Negative);
                return;
            }
            Show();
            opened?.Invoke();
        });
    }

    public void OnNicknameChanged(string nickname)
    {
        MultiplayerPrefs.SetNickname(nickname);
        NetworkConnectionManager.Instance?.UpdateNickname();
    }

    public void QuickMatchButtonEvent() => NetworkMatchmakingManager.Instance?.JoinRandomRoom();

    public void CreateRoomButtonEvent()
    {
        createRoomMenu?.Show();
        Hide();
    }

    public void ChooseRoomButtonEvent()
    {
        chooseRoomMenu?.Show();
        Hide();
    }

    public void BackButtonEvent()
    {
        NetworkConnectionManager.Instance?.Client.LeaveLobby();
        onlineGameModeMenu?.Show();
        Hide();
    }
}
