using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>Online play: alone (search the catalog and play) or together (the multiplayer menus).</summary>
public sealed class OnlineGameModeMenu : BaseMenu
{
    public BaseMenu? mainMenu;
    public BaseMenu? multiplayerMenu;
    public SearchMenu? searchMenu;
    public BaseMenu? friendsMenu;

    public void AloneButtonEvent()
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Online);
        if (searchMenu == null) return;
        searchMenu.SetPrevMenu(this);
        searchMenu.Show(SearchMenu.LevelSelectionMode.SelectAndPlay, null);
        Hide();
    }

    public void TogetherButtonEvent()
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        if (multiplayerMenu != null && MultiplayerSession.Current is { IsConnected: true })
        {
            multiplayerMenu.Show();
            Hide();
            return;
        }
        // No multiplayer connection in this build or none made: the player is told, the menu stays.
        LevelManager.Instance?.Notify(Localization.Get(MenuTexts.CheckConnection), NotificationMessage.MessageType.Negative);
    }

    public void FriendsButtonEvent()
    {
        if (friendsMenu == null) return;
        friendsMenu.Show();
        Hide();
    }

    public void BackButtonEvent()
    {
        mainMenu?.Show();
        Hide();
    }
}
