/*
 * Builds the multiplayer panels in code on the menu scene's canvases, wires their buttons to
 * handlers on the panel components and links the panels to one another. Register hooks Build into
 * the menu scene and adds one preview scene per Panel value. Build makes the main panel first,
 * because the create-room and room-list panels refer back to it, and publishes it in Main at the
 * end. Preview builds a menu scene, takes the panels from Main and shows one with sample data. The
 * matchmaking and room-list managers are optional: without them the panels are built but not
 * attached.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Online;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// Adds the multiplayer panels to the menu scene (main, room creation, private key, waiting) and
/// registers a preview scene for each ("MenuScene.Multiplayer", ...) for looking at them.
/// </summary>
public static class MultiplayerMenus
{
    /// <summary>
    /// Each value gets its own preview scene, and its name becomes part of that scene's name, so
    /// renaming a member renames the scene. Result, Offer, Respawn and ConnectionLost are not made
    /// by Build; Preview creates those through MultiplayerEndMenu and MatchPanels.
    /// </summary>
    public enum Panel { Multiplayer, CreateRoom, ChooseRoom, PrivateKey, Waiting, Result, Offer, Respawn, ConnectionLost }

    /// <summary>The multiplayer main menu of the current menu scene (the online game-mode menu opens it).</summary>
    public static MultiplayerMainMenu? Main { get; private set; }

    public static void Register()
    {
        // Only hands Build over; the panels are made later, when a menu scene is set up with its
        // own context.
        MenuScene.AddExtension(Build);
        // The Exists check lets a repeated Register skip names already taken. The loop variable is
        // new on each pass, so every lambda keeps its own panel.
        foreach (var panel in Enum.GetValues<Panel>())
            if (!SceneManager.Exists(SceneName(panel))) SceneManager.Register(SceneName(panel), scene => Preview(scene, panel));
    }

    /// <summary>
    /// The enum member's name is the suffix, so Panel.Offer gives the menu scene's name followed by
    /// ".Offer".
    /// </summary>
    public static string SceneName(Panel panel) => GameScenes.MenuScene + "." + panel;

    public static void Build(MenuSceneContext context)
    {
        // Registered again by every set-up of the scenes: one set of panels per scene.
        if (context.Scene.FindComponent<MultiplayerMainMenu>() != null) return;
        // Full panels go on the menu canvas, while the key and waiting dialogs below go on the
        // dialog canvas.
        var root = context.MenuCanvas.RectTransform;
        var main = MenuWidgets.HiddenPanel<MultiplayerMainMenu>(root, "MultiplayerMainMenu", new Vector2(520f, 560f));
        main.RectTransform.AnchoredPosition = new Vector2(0f, 60f);
        main.onlineGameModeMenu = context.MainMenu;
        main.notificationMenu = context.ConfirmMenu;
        MenuWidgets.Title(main.RectTransform, "MENU_TOGETHER");
        var column = MenuWidgets.Column(main.RectTransform, "Buttons", new Vector2(0f, 40f), new Vector2(MenuWidgets.ButtonWidth, 440f));
        main.nicknameInput = UiFactory.CreateInputField(column, "NicknameInput", "MENU_NICKNAME", 24);
        main.nicknameInput.RectTransform.SizeDelta = new Vector2(MenuWidgets.ButtonWidth, MenuWidgets.RowHeight);
        // Bound to the end of editing, so the handler gets a finished nickname and not one call
        // per typed character.
        main.nicknameInput.OnEndEdit.AddListener(main.OnNicknameChanged);
        MenuWidgets.Button(column, "QuickMatchButton", "MENU_QUICK_MATCH", main.QuickMatchButtonEvent, primary: true);
        MenuWidgets.Button(column, "CreateRoomButton", "MENU_CREATE_ROOM", main.CreateRoomButtonEvent);
        MenuWidgets.Button(column, "JoinRoomButton", "MENU_JOIN_ROOM", main.ChooseRoomButtonEvent);
        main.backButton = MenuWidgets.Button(column, "BackButton", MenuTexts.Back, main.BackButtonEvent);

        main.createRoomMenu = BuildCreateRoom(root, main);
        // Looked up in the scene and not built here, so the search menu must already exist when
        // Build runs; otherwise this stays null.
        main.createRoomMenu.searchLevelsMenu = context.Scene.FindComponent<SearchMenu>();
        // The key dialog and the room list refer to each other, so both are built first and the
        // two links are set afterwards.
        main.enterPrivateKeyMenu = BuildPrivateKey(context.DialogCanvas.RectTransform);
        main.chooseRoomMenu = BuildChooseRoom(root, main);
        main.chooseRoomMenu.enterPrivateKeyMenu = main.enterPrivateKeyMenu;
        main.enterPrivateKeyMenu.chooseRoomMenu = main.chooseRoomMenu;
        var waiting = BuildWaiting(context.DialogCanvas.RectTransform, context.ConfirmMenu);
        // With no matchmaking manager the dialog still exists but is not attached to one. Nothing
        // here attaches it later, so the manager has to be made before the menu scene is built.
        if (NetworkMatchmakingManager.Instance is { } matchmaking) waiting.Attach(matchmaking);
        // Main is static, so each newly built menu scene replaces it; it is set last, when the
        // links between the panels are complete.
        Main = main;
    }

    private static CreateRoomMenu BuildCreateRoom(RectTransform root, MultiplayerMainMenu main)
    {
        var menu = MenuWidgets.HiddenPanel<CreateRoomMenu>(root, "CreateRoomMenu", new Vector2(640f, 540f));
        menu.RectTransform.AnchoredPosition = new Vector2(0f, 60f);
        menu.multiplayerMainMenu = main;
        var board = menu.RectTransform;
        MenuWidgets.Title(board, "MENU_CREATE_ROOM");
        menu.currentLevelText = UiFactory.CreateLabel(board, "LevelText", null, MenuWidgets.BodyFont + 2f);
        menu.currentLevelText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(560f, 48f));
        MenuWidgets.PlacedButton(board, "SelectLevelButton", "SELECT_LEVEL", menu.SelectLevelButtonEvent, new Vector2(0.5f, 0f), new Vector2(0f, 156f));
        // The two count buttons sit 150 either side of the centre at the same offset, 262, as the
        // count label, which is 160 wide and lies between them.
        MenuWidgets.PlacedButton(board, "FewerButton", "-", menu.DecreasePlayersCount, new Vector2(0.5f, 0f), new Vector2(-150f, 262f), width: 96f);
        UiFactory.CreateLabel(board, "PlayersCaption", "MENU_PLAYERS", MenuWidgets.BodyFont - 2f)
            .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 224f), new Vector2(200f, 32f));
        menu.playersCountText = UiFactory.CreateLabel(board, "PlayersCount", null, MenuWidgets.TitleFont);
        menu.playersCountText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 262f), new Vector2(160f, MenuWidgets.ButtonHeight));
        MenuWidgets.PlacedButton(board, "MoreButton", "+", menu.IncreasePlayersCount, new Vector2(0.5f, 0f), new Vector2(150f, 262f), width: 96f);
        var rows = MenuWidgets.Column(board, "Rows", new Vector2(0f, 108f), new Vector2(420f, MenuWidgets.RowHeight));
        menu.privateRoomToggle = MenuWidgets.ToggleRow(rows, "PrivateRow", "MENU_PRIVATE_ROOM", menu.PrivacyToggleEvent);
        // Anchors run from 0 to 1 across the board, so offsets from an edge at 1 are negative to
        // point inwards, and those from an edge at 0 are positive.
        MenuWidgets.PlacedButton(board, "BackButton", MenuTexts.Back, menu.BackButtonEvent, new Vector2(0f, 1f), new Vector2(40f, -32f), width: 260f);
        MenuWidgets.PlacedButton(board, "CreateButton", "MENU_CREATE_ROOM", menu.ConfirmButtonEvent, new Vector2(1f, 1f), new Vector2(-40f, -32f), width: 260f, primary: true);
        return menu;
    }

    private static ChooseRoomMenu BuildChooseRoom(RectTransform root, MultiplayerMainMenu main)
    {
        var menu = LevelListLayout.Board<ChooseRoomMenu>(root, "ChooseRoomMenu", "MENU_ROOMS", out var rows);
        menu.multiplayerMainMenu = main;
        var board = menu.RectTransform;
        var none = UiFactory.CreateLabel(board, "NoRoomsText", "MENU_NO_ROOMS", MenuWidgets.BodyFont + 2f);
        none.RectTransform.Place(new Vector2(0f, 0f), new Vector2(900f, 80f));
        menu.noRoomsText = none;
        MenuWidgets.PlacedButton(board, "PrivateKeyButton", "ENTER_PRIVATE_KEY", menu.EnterKeyButtonEvent,
            new Vector2(0f, 1f), new Vector2(24f, -24f), width: 360f);
        menu.backButton = MenuWidgets.PlacedButton(board, "BackButton", MenuTexts.Back, menu.BackButtonEvent,
            new Vector2(1f, 1f), new Vector2(-24f, -24f), width: 260f, primary: true);
        // Set before Attach is given RoomRow, so the container is in place by the time rows are
        // made.
        menu.rowsRoot = rows;
        // RoomRow is passed as a method, which keeps the layout of a row here and lets Preview
        // make identical rows without a manager.
        if (RoomListManager.Instance is { } list) menu.Attach(list, RoomRow);
        return menu;
    }

    /// <summary>A row of the room list: level, creator, players and the join button.</summary>
    public static RoomTab RoomRow(RectTransform rows)
    {
        var row = LevelListLayout.Row(rows, "RoomTab");
        var tab = row.SceneObject.AddComponent<RoomTab>();
        // The columns read as left edge and width: the name covers 24 to 484, the creator 500 to
        // 800 and the count 820 to 940. Widening one means moving those after it.
        tab.levelNameText = LevelListLayout.Text(row, "LevelName", 24f, 460f, MenuWidgets.BodyFont);
        tab.levelNameText.Bold = true;
        tab.creatorNameText = LevelListLayout.Text(row, "Creator", 500f, 300f, LevelListLayout.SmallFont);
        tab.playersCountText = LevelListLayout.Text(row, "PlayersCount", 820f, 120f, MenuWidgets.BodyFont);
        // The handler belongs to this row's own tab, so a click acts on the room that tab was
        // given through Init.
        LevelListLayout.RightButtons(row, ("JoinButton", "MENU_JOIN_ROOM", tab.JoinButtonClickEvent, 220f));
        return tab;
    }

    private static EnterPrivateKeyMenu BuildPrivateKey(RectTransform root)
    {
        // The call returns the menu component and, separately, the inner box; controls are
        // parented to the box, while showing and hiding go through the menu.
        var menu = MenuWidgets.HiddenDialog<EnterPrivateKeyMenu>(root, "EnterPrivateKeyMenu", new Vector2(620f, 320f), out var dialog);
        MenuWidgets.Title(dialog, "ENTER_PRIVATE_KEY");
        menu.keyInputFIeld = UiFactory.CreateInputField(dialog, "KeyInput", "MENU_ROOM_KEY", 32);
        menu.keyInputFIeld.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(520f, MenuWidgets.RowHeight));
        MenuWidgets.PlacedButton(dialog, "JoinButton", "MENU_JOIN_ROOM", menu.Confirm, new Vector2(1f, 1f), new Vector2(-40f, -36f), width: 240f, primary: true);
        menu.backButton = MenuWidgets.PlacedButton(dialog, "CancelButton", MenuTexts.Cancel, menu.Cancel, new Vector2(0f, 1f), new Vector2(40f, -36f), width: 240f);
        return menu;
    }

    private static PrepareMatchMenu BuildWaiting(RectTransform root, ConfirmMenu confirm)
    {
        var menu = MenuWidgets.HiddenDialog<PrepareMatchMenu>(root, "PrepareMatchMenu", new Vector2(780f, 340f), out var dialog);
        menu.confirmMenu = confirm;
        // This text is plain English and not a key like the other labels; it is a starting value
        // that WaitingHeader's text replaces in the preview.
        menu.headerText = UiFactory.CreateLabel(dialog, "Header", "Waiting for players", MenuWidgets.BodyFont + 6f);
        menu.headerText.RectTransform.Stretch(40f, 40f, 40f, 150f);
        var info = UiFactory.CreateLabel(dialog, "PrivateRoomInfo", "MENU_ROOM_KEY", MenuWidgets.BodyFont - 4f);
        info.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(560f, 40f));
        // Holds the label's scene object and not the label, because what gets switched is the
        // visibility of the whole line.
        menu.privateRoomInfo = info.SceneObject;
        info.SceneObject.SetActive(false);
        menu.startButton = MenuWidgets.PlacedButton(dialog, "StartButton", "MENU_START", menu.StartButtonEvent, new Vector2(1f, 1f), new Vector2(-40f, -36f), width: 200f, primary: true);
        // Start and invite begin inactive and have to be switched on by whoever shows the dialog;
        // only the back button is there from the start. The edge buttons leave 780 - 2 × 40 - 2 ×
        // 200 = 300 between them, enough for the invite button's 200.
        menu.startButton.SceneObject.SetActive(false);
        menu.inviteButton = MenuWidgets.PlacedButton(dialog, "InviteButton", "MENU_INVITE", menu.InviteButtonEvent, new Vector2(0.5f, 1f), new Vector2(0f, -36f), width: 200f);
        menu.inviteButton.SceneObject.SetActive(false);
        menu.backButton = MenuWidgets.PlacedButton(dialog, "BackButton", MenuTexts.Back, menu.BackButtonEvent, new Vector2(0f, 1f), new Vector2(40f, -36f), width: 200f);
        return menu;
    }

    /// <summary>The menu scene with one multiplayer panel up; preferences stay in memory.</summary>
    private static void Preview(Scene scene, Panel panel)
    {
        // The memory store must go in before the writes below and before the scene is built, or
        // the preview would change the player's saved preferences.
        Prefs.Store = new MemoryPreferencesStore();
        Prefs.SetInt(Level.PrefsKeys.MultiplayerNotification, 1);
        Prefs.SetInt(Level.PrefsKeys.LoadConsent, 0);
        var context = MenuScene.BuildContext(scene);
        context.MainMenu.HideImmediate();
        // Relies on BuildContext having run Build as a menu extension, which sets Main; without
        // that, the uses below fail on null.
        var main = Main!;
        switch (panel)
        {
            // The text is set without notifying, so filling the field does not count as an edit.
            // With no nickname in the memory store, GetNickname falls back to the device's default
            // one.
            case Panel.Multiplayer: main.ShowImmediate(); main.nicknameInput?.SetTextWithoutNotify(MultiplayerPrefs.GetNickname()); break;
            case Panel.CreateRoom:
                main.createRoomMenu!.ShowImmediate();
                main.createRoomMenu.SetCurrentLevel("");
                main.createRoomMenu.SetPlayersCount(3);
                break;
            // The main panel is shown too, so the dialog appears over it.
            case Panel.PrivateKey: main.ShowImmediate(); main.enterPrivateKeyMenu!.ShowImmediate(); break;
            case Panel.Result:
                var result = MultiplayerEndMenu.Build();
                result.headerText!.Text = MultiplayerEndMenu.Header("Ann");
                result.ShowImmediate();
                break;
            case Panel.ChooseRoom:
                var chooser = main.chooseRoomMenu!;
                chooser.ShowImmediate();
                // The rows below bypass the room list manager, so the "no rooms" label has to be
                // hidden by hand.
                chooser.noRoomsText?.SceneObject.SetActive(false);
                // Three sample rooms, none of them full: 1 of 2, 2 of 4 and 1 of 3 players. Level
                // and creator travel as room properties, under the same keys as in a real room.
                foreach (var (level, creator, players, max) in new[] { ("Castle Mix", "Ann", 1, 2), ("Fighting Foes", "Bob", 2, 4), ("Treasure Vault", "Cid", 1, 3) })
                    RoomRow(chooser.rowsRoot!).Init(new Net.RoomInfo(creator + "ROOM", players, (byte)max, true, true, false, new Net.NetProperties
                    {
                        [MultiplayerConstants.LEVEL_PARAMETERS] = new Level.LevelParams(level, "New/1_x.lvl", 1).toJSON(),
                        [MultiplayerConstants.CREATOR_NAME] = creator,
                    }));
                break;
            case Panel.Offer:
                var offer = MatchPanels.CreateOffer(context.DialogCanvas.RectTransform, null);
                offer.headerText!.Text = ReplayOfferedMenu.OfferText("Ann", restart: true);
                offer.ShowImmediate();
                break;
            case Panel.Respawn:
                var respawn = MatchPanels.CreateRespawn(context.DialogCanvas.RectTransform);
                respawn.SetSecondsLeft(3);
                respawn.ShowImmediate();
                break;
            case Panel.ConnectionLost:
                // The empty callback makes the panel's action do nothing in the preview.
                MatchPanels.ConnectionLost(context.DialogCanvas.RectTransform, () => { }).ShowImmediate();
                break;
            // Waiting is the one value without its own case. A panel added to the enum would also
            // land here and show the waiting dialog until it gets a case.
            default:
                // Found by its component because Build keeps no reference to this dialog in Main.
                var waiting = scene.FindComponent<PrepareMatchMenu>()!;
                waiting.headerText!.Text = PrepareMatchMenu.WaitingHeader(1, 3);
                // BuildWaiting leaves the button's object inactive, so it is switched on here
                // before the next call sets the button's state.
                waiting.startButton!.SceneObject.SetActive(true);
                waiting.SetStartButtonActive(false);
                waiting.ShowImmediate();
                break;
        }
    }
}
