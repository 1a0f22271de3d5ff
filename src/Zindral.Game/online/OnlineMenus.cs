/*
 * Builds the panels and services for levels and online play into a menu scene and connects them to
 * each other. Install registers Build as an extension of the menu scene, and Build then creates
 * the service components, the panels and, last, the references between them. The main menu gets
 * the panels its buttons open, while the level manager gets those that other code reaches through
 * it. The two list menus are laid out here with a row-building method each; the other panels come
 * from MenuPanels.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Online;

/// <summary>
/// Adds the level side of the menu scene: the catalog, file transfer and share services, the level
/// manager, my levels, online play, search and results, login, publishing, friends, help and the
/// app-rating prompt, with keyboard and gamepad navigation, and wires the main menu's buttons.
/// </summary>
public static class OnlineMenus
{
    /// <summary>
    /// Static, so it holds for the whole process and not for one scene. Without it a second Install
    /// would add a second extension, and the panels would be built twice into the same scene.
    /// </summary>
    private static bool installed;

    /// <summary>
    /// Adds the panels to every menu scene built from now on (once), and registers the panels'
    /// preview scenes (at every registration of the scenes). <paramref name="content"/> gives the
    /// game's content, for the levels' thumbnails.
    /// </summary>
    public static void Install(Func<GameContent> content)
    {
        // Stands before the guard so that it runs on each call, while the extension below is added
        // only on the first.
        OnlineMenuPreview.Register();
        if (installed) return;
        installed = true;
        // The lambda keeps the delegate of the first Install; a different one passed to a later
        // call is ignored.
        MenuScene.AddExtension(context => Build(context, content));
    }

    /// <summary>Builds into one menu scene; returns the level manager, with every panel wired to it.</summary>
    public static LevelManager Build(MenuSceneContext context, Func<GameContent> content)
    {
        // Full pages and lists go on the menu canvas; login, publishing and the prompts go on the
        // dialog canvas.
        var root = context.MenuCanvas.RectTransform;
        var dialogs = context.DialogCanvas.RectTransform;
        var services = new SceneObject("OnlineServices");
        services.AddComponent<DatabaseController>();
        services.AddComponent<WorkFTP>();
        services.AddComponent<ShareManager>();
        var manager = services.AddComponent<LevelManager>();
        // Takes the delegate itself, so Build doesn't need the content to be loaded at this point.
        manager.thumbnails = new LevelThumbnails(content);

        var main = context.MainMenu;
        var local = BuildLocalLevels(root, main);
        // Creation follows the references: the results list and the online mode menu both take the
        // search menu as an argument, so it is built before them.
        var search = MenuPanels.Search(root);
        var online = BuildOnlineLevels(root, search);
        // Search and results refer to each other, so this direction can be set only once both
        // exist. The mode and friends menus are joined the same way below.
        search.onlineLevelsMenu = online;
        var mode = MenuPanels.OnlineMode(root, main, search);
        var friends = MenuPanels.Friends(root, mode);
        mode.friendsMenu = friends;
        var login = MenuPanels.Login(dialogs);
        search.loginPanel = login;
        var upload = MenuPanels.Upload(dialogs, manager);
        var help = MenuPanels.Help(root, main);
        // Neither this prompt nor the notice below is handed to the main menu or the manager, so
        // they aren't opened through those references.
        MenuPanels.RatePrompt(dialogs);
        MenuPanels.FirstLevelNotice(dialogs, local);

        // OnlineMenuPreview also reaches the online mode menu, and the friends menu through it, by
        // way of this reference.
        main.localLevelsMenu = local;
        main.onlineGameModeMenu = mode;
        main.helpMenu = help;

        manager.mainMenu = main;
        manager.localLevelsMenu = local;
        manager.onlineLevelsMenu = online;
        manager.confirmMenu = context.ConfirmMenu;
        manager.uploadMenu = upload;
        manager.loginMenu = login;
        manager.updateMenu = context.UpdateMenu;
        manager.notification = context.Notification;
        (manager.usernameInput, manager.debugText) = MenuPanels.UserBar(root, manager);
        // The greeting toast lies over the top rows of the lists: it shows, it never takes a click meant for a row.
        if (context.Notification.GetComponent<Image>() is { } toast) toast.RaycastTarget = false;
        MenuNavigator.Create();
        return manager;
    }

    private static LocalLevelsMenu BuildLocalLevels(RectTransform root, BaseMenu main)
    {
        // Board also returns the container for the rows, which the menu keeps as the parent of its
        // level tabs.
        var menu = LevelListLayout.Board<LocalLevelsMenu>(root, "LocalLevelsMenu", "MENU_LOCAL_LEVELS", out var rows);
        menu.mainMenu = main;
        menu.levelTabsRoot = rows;
        // The template is a method and not a ready-made object: a call with the container builds a
        // new row and returns its tab.
        menu.rowTemplate = LocalRow;
        var board = menu.RectTransform;
        (menu.prevButton, menu.pageLabel, menu.nextButton) = LevelListLayout.Pager(board, menu.PrevLevelsButton, menu.NextLevelsButton);
        var none = UiFactory.CreateLabel(board, "NoLevelsText", "MENU_NO_LEVELS", MenuWidgets.BodyFont + 2f);
        none.RectTransform.Place(new Vector2(0f, 40f), new Vector2(900f, 80f));
        menu.noLevelsText = none;
        // The offset leaves room for the back button in the same corner: its 24 margin and 260
        // width take 284 units, and 300 leaves a gap of 16. Widening that button means moving this
        // one.
        MenuWidgets.PlacedButton(board, "CreateLevelButton", "MENU_CREATE_LEVEL", menu.CreateLevelButtonEvent,
            new Vector2(1f, 1f), new Vector2(-300f, -24f), width: 300f);
        menu.backButton = MenuWidgets.PlacedButton(board, "BackButton", MenuTexts.Back, menu.BackButtonEvent,
            new Vector2(1f, 1f), new Vector2(-24f, -24f), width: 260f, primary: true);
        return menu;
    }

    /// <summary>
    /// Creates the controls and listeners of one row, but no level data; the name and picture
    /// aren't filled in here.
    /// </summary>
    private static LocalLevelTab LocalRow(RectTransform rows)
    {
        var row = LevelListLayout.Row(rows, "LocalLevelTab");
        var tab = row.SceneObject.AddComponent<LocalLevelTab>();
        tab.thumbnailImage = LevelListLayout.Thumbnail(row);
        var name = UiFactory.CreateInputField(row, "LevelNameInput", "MENU_LEVEL_NAME", 40);
        name.FontSize = MenuWidgets.BodyFont;
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(400f, 50f));
        // The tab is told of each change to the text and, separately, of the end of the edit.
        name.OnValueChanged.AddListener(tab.ChangeLevelName);
        name.OnEndEdit.AddListener(tab.RenameLevelSubmit);
        tab.levelNameInput = name;
        // Starts at 524, just past the name field, which begins at 112 and is 400 wide and so ends
        // at 512.
        var unreadable = LevelListLayout.Text(row, "UnreadableText", 524f, 300f, LevelListLayout.SmallFont);
        unreadable.Key = LocalLevelTab.UnreadableKey;
        unreadable.Color = new Color(1f, 0.55f, 0.45f);
        tab.unreadableText = unreadable;
        // The buttons come back in the order of these tuples and are assigned by index below, so
        // adding or moving an entry means changing both statements.
        var buttons = LevelListLayout.RightButtons(row,
            ("PlayButton", "PLAY", tab.PlayLevel, 130f),
            ("EditButton", "MENU_EDIT", tab.EditLevel, 130f),
            ("UploadButton", "MENU_PUBLISH", tab.UploadLevel, 150f),
            ("RemoveButton", "MENU_DELETE", tab.RemoveLevel, 130f));
        (tab.playButton, tab.editButton, tab.uploadButton, tab.removeButton) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        return tab;
    }

    /// <summary>
    /// Sets only the link from the list to the search menu; the caller has to set onlineLevelsMenu
    /// on the search menu, as Build does.
    /// </summary>
    public static OnlineLevelsMenu BuildOnlineLevels(RectTransform root, SearchMenu search)
    {
        var menu = LevelListLayout.Board<OnlineLevelsMenu>(root, "OnlineLevelsMenu", "MENU_ONLINE_LEVELS", out var rows);
        menu.searchMenu = search;
        menu.levelTabsRoot = rows;
        menu.rowTemplate = OnlineRow;
        var board = menu.RectTransform;
        (menu.prevButton, menu.pageLabel, menu.nextButton) = LevelListLayout.Pager(board, menu.PrevLevelsButton, menu.NextLevelsButton);
        menu.backButton = MenuWidgets.PlacedButton(board, "BackButton", MenuTexts.Back, menu.BackButtonEvent,
            new Vector2(1f, 1f), new Vector2(-24f, -24f), width: 260f, primary: true);
        return menu;
    }

    private static OnlineLevelTab OnlineRow(RectTransform rows)
    {
        var row = LevelListLayout.Row(rows, "OnlineLevelTab");
        var tab = row.SceneObject.AddComponent<OnlineLevelTab>();
        tab.thumbnailImage = LevelListLayout.Thumbnail(row);
        // Name and author share one column, 112 to 512, on two lines: the offsets -13 and 15 put
        // them on either side of the row's middle.
        tab.levelNameText = LevelListLayout.Text(row, "LevelName", 112f, 400f, MenuWidgets.BodyFont, -13f, 34f);
        tab.levelNameText.Bold = true;
        tab.authorText = LevelListLayout.Text(row, "Author", 112f, 400f, LevelListLayout.SmallFont - 2f, 15f, 28f);
        var stars = UiFactory.CreateSlider(row, "Rating");
        // The slider serves only as a display of the rating, so it takes no input and shows no
        // handle.
        stars.Interactable = false;
        stars.ShowHandle = false;
        // Fits between the text column, which ends at 512, and the rating count, which starts at
        // 690: 530 plus 150 ends at 680.
        stars.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(530f, 0f), new Vector2(150f, 20f));
        tab.ratingImage = stars;
        tab.ratingCountText = LevelListLayout.Text(row, "RatingCount", 690f, 60f, LevelListLayout.SmallFont);
        var buttons = LevelListLayout.RightButtons(row,
            ("RemoveLevelButton", "MENU_DELETE", tab.RemoveButtonEvent, 130f),
            ("DownloadButton", "MENU_DOWNLOAD", tab.DownloadButtonEvent, 150f),
            ("PlayLevelButton", "PLAY_LEVEL", tab.PlayLevelButtonEvent, 224f));
        (tab.removeLevelButton, tab.downloadButton, tab.playLevelButton) = (buttons[0], buttons[1], buttons[2]);
        // Looked up under the button, since RightButtons gives back the buttons and not their
        // labels.
        tab.playLabel = tab.playLevelButton.GetComponentInChildren<Label>();
        return tab;
    }
}
