using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;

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
        // The multiplayer menus are built into the same scene after these; they connect when shown.
        var together = multiplayerMenu ?? MultiplayerMenus.Main;
        if (together is not { IsDestroyed: false })
        {
            LevelManager.Instance?.Notify(Localization.Get(MenuTexts.CheckConnection), NotificationMessage.MessageType.Negative);
            return;
        }
        if (together is MultiplayerMainMenu main)
        {
            main.onlineGameModeMenu = this;
            main.Open(Hide); // connects first; a failure keeps this menu up with the message
            return;
        }
        together.Show();
        Hide();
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
