using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.App;

/// <summary>
/// The first panel of the menu scene. Starting it resets the hand-over between scenes: game mode
/// Local, no level to play, and the multiplayer connection left after a match. A button whose panel
/// this build lacks tells the player so instead of failing.
/// </summary>
public sealed class MainMenu : BaseMenu
{
    /// <summary>Simultaneous tweens the menus may run.</summary>
    public const int TweenCapacity = 1000;

    public BaseMenu? localLevelsMenu;
    public BaseMenu? onlineGameModeMenu;
    public BaseMenu? settingsMenu;
    public BaseMenu? helpMenu;
    /// <summary>Where messages go; the scene's notification panel when not set.</summary>
    public NotificationMessage? notification;

    protected override void Awake()
    {
        base.Awake();
        Tweens.SetCapacity(TweenCapacity);
    }

    protected override void Start()
    {
        if (GamePrefs.GetMode() != GamePrefs.GameMode.Local) IOHelper.RemoveTempFile();
        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        GamePrefs.SetLevelParams(LevelParams.Empty.toJSON());
        if (GamePrefs.IsJustPlayed())
        {
            GamePrefs.SetJustPlayed(false);
            if (MultiplayerSession.Of(this) is { IsConnected: true } session) session.Disconnect();
        }
    }

    public void LocalLevelButtonEvent()
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        Open(localLevelsMenu);
    }

    public void OnlineLevelButtonEvent()
    {
        if (!Device.IsNetworkReachable)
        {
            Notify(Localization.Get(MenuTexts.CheckConnection), NotificationMessage.MessageType.Negative);
            return;
        }
        Open(onlineGameModeMenu);
    }

    public void SettingButtonEvent() => Open(settingsMenu);

    public void HelpButtonEvent() => Open(helpMenu);

    public void ExitGame() => AppExit.Quit();

    private void Open(BaseMenu? menu)
    {
        if (menu == null)
        {
            Notify(Localization.Get(MenuTexts.NotAvailableYet), NotificationMessage.MessageType.Neutral);
            return;
        }
        menu.Show();
        Hide();
    }

    private void Notify(string text, NotificationMessage.MessageType type)
    {
        var target = notification ?? NotificationMessage.Instance;
        if (target != null) target.ShowMessage(text, type);
        else Log.Warning($"no notification panel for: {text}");
    }
}
