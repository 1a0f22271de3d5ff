/*
 * Builds the smaller menu panels and dialogs in code and connects their controls to the menu
 * components that act on them. Each builder gets a hidden panel or dialog from MenuWidgets, fills
 * it with labels, fields and buttons, binds the events to methods of the new component and stores
 * in it the controls it needs later. Most return that component, while the first-level notice is
 * handed straight to the local level list and the user bar gives back its two controls. Menus that
 * lead to others take them as arguments, so those must exist first. Nothing here shows a panel.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Online;

/// <summary>The look of the smaller panels of the level side of the menu scene.</summary>
internal static class MenuPanels
{
    /// <summary>
    /// Serves as both the anchor and the pivot when a control is placed, so offsets count from the
    /// board's top left corner to the control's own, x to the right and y downwards.
    /// </summary>
    private static readonly Vector2 leftCorner = new(0f, 0f);
    /// <summary>A board between the game's title and the user name: top at 166, bottom at 646 of 720.</summary>
    private static readonly Vector2 belowTitle = new(960f, 480f);
    /// <summary>
    /// Offset from the centre of the screen, y downwards: on a height of 720 the middle lands at
    /// 360 + 46 = 406, and half the board's 480 either way gives 166 and 646. Change it together
    /// with the board's size.
    /// </summary>
    private static readonly Vector2 belowTitlePosition = new(0f, 46f);

    /// <summary>
    /// Builds the level search board, 900 wide with a margin of 60 on both sides. The three list
    /// buttons fill the width between: 60 to 310, 325 to 575 and 590 to 840, where the search
    /// button (580 + 260) ends too.
    /// </summary>
    public static SearchMenu Search(RectTransform root)
    {
        var menu = MenuWidgets.HiddenPanel<SearchMenu>(root, "SearchMenu", new Vector2(900f, 560f));
        menu.RectTransform.AnchoredPosition = new Vector2(0f, 70f);
        var board = menu.RectTransform;
        MenuWidgets.Title(board, "MENU_SEARCH", top: 20f);
        Caption(board, "MENU_FROM", new Vector2(60f, 100f), 120f);
        menu.fromCountInput = Field(board, "FromCountInput", null, new Vector2(180f, 100f), 160f);
        // Both number fields and the name field report twice: on each change of the text and once
        // when editing ends. The menu can so handle half-typed input apart from the finished
        // value.
        menu.fromCountInput.OnValueChanged.AddListener(menu.ChangeFromCount);
        menu.fromCountInput.OnEndEdit.AddListener(menu.EndFromCount);
        Caption(board, "MENU_TO", new Vector2(460f, 100f), 100f);
        menu.toCountInput = Field(board, "ToCountInput", null, new Vector2(560f, 100f), 160f);
        menu.toCountInput.OnValueChanged.AddListener(menu.ChangeToCount);
        menu.toCountInput.OnEndEdit.AddListener(menu.EndToCount);
        menu.searchLevelInput = Field(board, "SearchLevelInput", "MENU_LEVEL_NAME", new Vector2(60f, 190f), 500f);
        menu.searchLevelInput.OnValueChanged.AddListener(menu.ChangeSearchValue);
        menu.searchLevelInput.OnEndEdit.AddListener(menu.SubmitSearchValue);
        At(board, "SearchButton", "MENU_SEARCH", menu.SearchButtonEvent, new Vector2(580f, 186f), 260f, primary: true);
        At(board, "TopButton", "MENU_TOP", menu.TopButtonEvent, new Vector2(60f, 290f), 250f);
        At(board, "RecentButton", "MENU_RECENT", menu.RecentButtonEvent, new Vector2(325f, 290f), 250f);
        At(board, "RandomButton", "MENU_RANDOM", menu.RandomButtonEvent, new Vector2(590f, 290f), 250f);
        At(board, "OwnButton", "MENU_OWN", menu.OwnButtonEvent, new Vector2(60f, 380f), 380f);
        // Anchored to the bottom right corner, so the negative offsets move the button inwards, 40
        // to the left and 28 up.
        menu.backButton = MenuWidgets.PlacedButton(board, "BackButton", MenuTexts.Back, menu.BackButtonEvent, new Vector2(1f, 1f), new Vector2(-40f, -28f), width: 260f);
        return menu;
    }

    /// <summary>
    /// Builds the choice of how to play online. The main and search menus are only stored here, for
    /// the menu's own button handlers to use.
    /// </summary>
    public static OnlineGameModeMenu OnlineMode(RectTransform root, BaseMenu main, SearchMenu search)
    {
        var menu = MenuWidgets.HiddenPanel<OnlineGameModeMenu>(root, "OnlineGameModeMenu", new Vector2(460f, 480f));
        menu.RectTransform.AnchoredPosition = new Vector2(0f, 50f);
        menu.mainMenu = main;
        menu.searchMenu = search;
        // The column is 424 high in a panel of 480 and centred, which leaves 28 above and below.
        // Another button needs both heights checked.
        var column = MenuWidgets.Column(menu.RectTransform, "Buttons", Vector2.Zero, new Vector2(MenuWidgets.ButtonWidth, 424f));
        MenuWidgets.Button(column, "SoloButton", "MENU_SOLO", menu.AloneButtonEvent, primary: true);
        MenuWidgets.Button(column, "TogetherButton", "MENU_TOGETHER", menu.TogetherButtonEvent);
        MenuWidgets.Button(column, "FriendsButton", "MENU_FRIENDS", menu.FriendsButtonEvent);
        menu.backButton = MenuWidgets.Button(column, "BackButton", MenuTexts.Back, menu.BackButtonEvent);
        return menu;
    }

    public static FriendsMenu Friends(RectTransform root, BaseMenu previous)
    {
        var menu = MenuWidgets.HiddenPanel<FriendsMenu>(root, "FriendsMenu", belowTitle);
        menu.RectTransform.AnchoredPosition = belowTitlePosition;
        menu.prevMenu = previous;
        MenuWidgets.Title(menu.RectTransform, "MENU_FRIENDS", top: 16f);
        // The rows scroll between the title and the back button: the margins are left, top, right
        // and bottom, so the view runs from 80 to 480 - 104 = 376.
        var view = UiFactory.CreateScrollView(menu.RectTransform, "Rows", LevelListLayout.RowGap);
        view.RectTransform.Stretch(24f, 80f, 24f, 104f);
        menu.contentRoot = view.Content;
        // Passed as a method, not called: no row is made here. The menu can call it with the
        // content root as often as it needs rows.
        menu.rowTemplate = FriendRow;
        menu.backButton = MenuWidgets.PlacedButton(menu.RectTransform, "BackButton", MenuTexts.Back, menu.BackButtonEvent,
            new Vector2(1f, 1f), new Vector2(-32f, -24f), width: 260f, primary: true);
        return menu;
    }

    /// <summary>
    /// Makes one friend row and fills in the tab's references, leaving the icon and both texts
    /// empty for the tab's data.
    /// </summary>
    private static FriendTab FriendRow(RectTransform rows)
    {
        var row = LevelListLayout.Row(rows, "FriendTab");
        var tab = row.SceneObject.AddComponent<FriendTab>();
        var icon = UiFactory.CreateImage(row, "Icon");
        // The icon is only a picture, so it must not catch pointer events meant for what lies
        // beneath it.
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(52f, 52f));
        tab.contentIcon = icon;
        // Texts start at 80, clear of the icon, which ends at 12 + 52 = 64. The offsets -14 and 16
        // put the name above the row's middle and the description below it.
        tab.nameText = LevelListLayout.Text(row, "Name", 80f, 600f, MenuWidgets.BodyFont, -14f, 36f);
        tab.nameText.Bold = true;
        tab.descriptionText = LevelListLayout.Text(row, "Description", 80f, 600f, LevelListLayout.SmallFont - 2f, 16f, 30f);
        LevelListLayout.RightButtons(row, ("WatchButton", "MENU_OPEN", tab.WatchURL, 150f));
        return tab;
    }

    public static LoginMenu Login(RectTransform dialogs)
    {
        // The call yields two objects: the menu component, and the visible board in the out
        // argument. Controls go on the board, since the positions below are measured from its
        // corner.
        var menu = MenuWidgets.HiddenDialog<LoginMenu>(dialogs, "LoginMenu", new Vector2(640f, 470f), out var dialog);
        MenuWidgets.Title(dialog, "MENU_LOGIN", top: 20f);
        Caption(dialog, "MENU_USERNAME", new Vector2(40f, 100f), 200f);
        menu.loginField = Field(dialog, "LoginField", null, new Vector2(240f, 100f), 360f);
        Caption(dialog, "MENU_PASSWORD", new Vector2(40f, 180f), 200f);
        menu.passwordField = Field(dialog, "PasswordField", null, new Vector2(240f, 180f), 360f);
        // Hides the typed characters; without it the password would be readable on screen.
        menu.passwordField.IsPassword = true;
        At(dialog, "LoginButton", "MENU_LOGIN", menu.LoginButton, new Vector2(40f, 270f), 270f, primary: true);
        At(dialog, "RegisterButton", "MENU_REGISTER", menu.RegistrationButton, new Vector2(330f, 270f), 270f);
        menu.backButton = MenuWidgets.PlacedButton(dialog, "BackButton", MenuTexts.Back, menu.BackButton, new Vector2(0.5f, 1f), new Vector2(0f, -24f), width: 260f);
        return menu;
    }

    public static UploadShareMenu Upload(RectTransform dialogs, LevelManager manager)
    {
        var menu = MenuWidgets.HiddenDialog<UploadShareMenu>(dialogs, "UploadShareMenu", new Vector2(700f, 400f), out var dialog);
        menu.scaleObject = dialog;
        // At scale zero the board can't be seen even when the menu is active, so it has to be
        // scaled up through scaleObject when the dialog opens.
        dialog.Transform.LocalScale = Vector2.Zero;
        menu.titleLabel = MenuWidgets.Title(dialog, "MENU_PUBLISH", top: 20f);
        menu.levelLabel = UiFactory.CreateLabel(dialog, "LevelLabel", null, MenuWidgets.BodyFont + 2f);
        menu.levelLabel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(620f, 50f));
        var bar = UiFactory.CreateSlider(dialog, "ProgressSlider");
        // The slider serves as a progress bar: the player can't drag it and it has no handle. It
        // starts inactive, so an idle dialog shows no empty bar.
        bar.Interactable = false;
        bar.ShowHandle = false;
        bar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 156f), new Vector2(600f, 24f));
        bar.SceneObject.SetActive(false);
        menu.progressSlider = bar;
        // Three buttons of 200 with gaps of 20 fill the 700 wide board from 30 to 670. The menu
        // keeps all three so it can change them later.
        menu.uploadButton = At(dialog, "UploadButton", "MENU_PUBLISH", menu.UploadButtonEvent, new Vector2(30f, 210f), 200f, primary: true);
        menu.copyLinkButton = At(dialog, "CopyLinkButton", "MENU_COPY_LINK", menu.CopyLink, new Vector2(250f, 210f), 200f);
        menu.shareButton = At(dialog, "ShareButton", "MENU_SHARE", menu.ShareLink, new Vector2(470f, 210f), 200f);
        menu.backButton = MenuWidgets.PlacedButton(dialog, "CloseButton", MenuTexts.Back, menu.CloseButtonEvent, new Vector2(0.5f, 1f), new Vector2(0f, -24f), width: 260f);
        _ = manager;
        return menu;
    }

    public static HelpMenu Help(RectTransform root, BaseMenu main)
    {
        var menu = MenuWidgets.HiddenPanel<HelpMenu>(root, "HelpMenu", belowTitle);
        menu.RectTransform.AnchoredPosition = belowTitlePosition;
        menu.mainMenu = main;
        MenuWidgets.Title(menu.RectTransform, MenuTexts.Help, top: 16f);
        var view = UiFactory.CreateScrollView(menu.RectTransform, "Pages", 18f);
        view.RectTransform.Stretch(48f, 80f, 48f, 104f);
        // Each key is both the label's object name and its text key, and the array's order is the
        // order of creation. A new help section needs its key added here.
        foreach (var key in new[] { "MENU_HELP_TEXT", "HELP_PLAY", "HELP_MY_LEVELS", "HELP_ONLINE", "HELP_LINKS" })
        {
            var text = UiFactory.CreateLabel(view.Content!, key, key, MenuWidgets.BodyFont - 2f, TextAnchor.UpperLeft);
            text.RectTransform.SizeDelta = new Vector2(0f, 66f);
        }
        menu.backButton = MenuWidgets.PlacedButton(menu.RectTransform, "BackButton", MenuTexts.Back, menu.BackButtonEvent,
            new Vector2(1f, 1f), new Vector2(-32f, -24f), width: 260f, primary: true);
        return menu;
    }

    /// <summary>
    /// Builds the question whether to rate the game. The text's bottom margin of 130 ends it at 320
    /// - 130 = 190, above the buttons at 210.
    /// </summary>
    public static RateMenu RatePrompt(RectTransform dialogs)
    {
        var menu = MenuWidgets.HiddenDialog<RateMenu>(dialogs, "RateMenu", new Vector2(640f, 320f), out var dialog);
        var text = UiFactory.CreateLabel(dialog, "Question", "MENU_RATE_APP", MenuWidgets.BodyFont + 2f);
        text.RectTransform.Stretch(40f, 32f, 40f, 130f);
        At(dialog, "RateButton", "MENU_OK", menu.RateButtonEvent, new Vector2(24f, 210f), 180f, primary: true);
        At(dialog, "LaterButton", "MENU_LATER", menu.LaterButtonEvent, new Vector2(230f, 210f), 180f);
        // Cancel doubles as the menu's back button, so this dialog has no separate one.
        menu.backButton = At(dialog, "CancelButton", MenuTexts.Cancel, menu.CancelButtonEvent, new Vector2(436f, 210f), 180f);
        return menu;
    }

    /// <summary>The notice shown once after the first level was saved.</summary>
    public static void FirstLevelNotice(RectTransform dialogs, LocalLevelsMenu local)
    {
        // A plain BaseMenu is enough, because the notice only has to be shown and hidden.
        var notice = MenuWidgets.HiddenDialog<BaseMenu>(dialogs, "FirstLevelNotification", new Vector2(620f, 300f), out var dialog);
        UiFactory.CreateLabel(dialog, "Text", "MENU_FIRST_LEVEL", MenuWidgets.BodyFont + 2f).RectTransform.Stretch(40f, 32f, 40f, 120f);
        notice.backButton = MenuWidgets.PlacedButton(dialog, "CloseButton", MenuTexts.Ok, notice.Hide, new Vector2(0.5f, 1f), new Vector2(0f, -30f), width: 240f, primary: true);
        // LocalLevelsMenu.Show opens the notice when the FirstLevel preference is 1 and resets
        // that to 0 first. Without this assignment the preference would still be used up and
        // nothing would appear.
        local.firstLevelNotification = notice;
    }

    /// <summary>The user name field at the top right of the menu (clear of every panel's buttons), and a small line for diagnostics at the bottom left.</summary>
    public static (InputField, Label) UserBar(RectTransform root, LevelManager manager)
    {
        var field = UiFactory.CreateInputField(root, "UsernameInput", "MENU_USERNAME", 32);
        field.FontSize = LevelListLayout.SmallFont;
        // The player can't type a name while this is set, although the handlers for changing and
        // submitting it are connected from the start.
        field.ReadOnly = true;
        field.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16f, 14f), new Vector2(300f, 48f));
        field.OnValueChanged.AddListener(manager.ChangeUsername);
        field.OnEndEdit.AddListener(manager.RenameUserSubmit);
        var debug = UiFactory.CreateLabel(root, "DebugText", null, 16f, TextAnchor.MiddleLeft);
        // The line is 900 wide and may lie over other controls, so it lets pointer events through.
        // Wrapping is off to keep long text within its single line of 22.
        debug.RaycastTarget = false;
        debug.Wrap = false;
        debug.RectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, -2f), new Vector2(900f, 22f));
        return (field, debug);
    }

    /// <summary>
    /// The key names the object and selects its text. The height of 60 equals a field's, so a
    /// caption and a field given the same y line up.
    /// </summary>
    private static void Caption(RectTransform board, string key, Vector2 topLeft, float width) =>
        UiFactory.CreateLabel(board, key, key, MenuWidgets.BodyFont, TextAnchor.MiddleLeft).RectTransform.Place(leftCorner, topLeft, new Vector2(width, 60f));

    /// <summary>
    /// A null placeholder leaves the empty field without a hint, as for the fields that have a
    /// caption beside them.
    /// </summary>
    private static InputField Field(RectTransform board, string name, string? placeholder, Vector2 topLeft, float width)
    {
        var field = UiFactory.CreateInputField(board, name, placeholder, 40);
        field.FontSize = MenuWidgets.BodyFont;
        field.RectTransform.Place(leftCorner, topLeft, new Vector2(width, 60f));
        return field;
    }

    /// <summary>
    /// Places a button by its top left corner; buttons that hang from another corner or edge call
    /// PlacedButton directly with their own anchor.
    /// </summary>
    private static Button At(RectTransform board, string name, string key, Action onClick, Vector2 topLeft, float width, bool primary = false) =>
        MenuWidgets.PlacedButton(board, name, key, onClick, leftCorner, topLeft, width, primary);
}
