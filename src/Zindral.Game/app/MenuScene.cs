/*
 * Builds the menu scene in code and returns its parts as a MenuSceneContext. BuildContext works
 * canvas by canvas: each private builder creates the widgets, passes the menu's own methods to the
 * buttons as handlers and stores the widgets the menu needs in its fields. References between
 * menus are filled in once both exist. Panels other than the main menu start hidden, and the
 * registered extensions run last because they change finished panels. The confirm, notification
 * and loading builders depend on nothing but their parent, so another scene can call them too.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>
/// Builds the menu scene: the backdrop and title, the main menu, settings, the update panel, the
/// consent form, the yes/no dialog, notifications, the loading screen, the music and the click.
/// Later subsystems add their panels through <see cref="AddExtension"/>.
/// </summary>
public static class MenuScene
{
    /// <summary>Clips under the assets' sounds directory.</summary>
    public const string MusicClip = "music_menu.wav";
    public const string ClickClip = "click.wav";

    public const string GameName = "ZINDRAL";
    /// <summary>The app's icon, an image under the assets.</summary>
    public const string LogoImage = "icons/app_256.png";

    /// <summary>The warm tint of the game's title over the skin's text colour.</summary>
    public static readonly Color TitleColor = new(1f, 0.84f, 0.47f);

    /// <summary>
    /// The gaps leave room for canvases made elsewhere: MenuNavigator puts its focus frame at 35,
    /// over dialogs and notifications but under the loading screen. Keep that order when changing a
    /// value.
    /// </summary>
    public const int MenuCanvasOrder = 0;
    public const int DialogCanvasOrder = 20;
    public const int NotificationCanvasOrder = 30;
    public const int LoadingCanvasOrder = 40;

    /// <summary>
    /// Static, so it outlives a scene and applies to each later build. The same extension added
    /// twice runs twice, which is why MenuFeatures.Install keeps a flag.
    /// </summary>
    private static readonly List<Action<MenuSceneContext>> extensions = new();

    /// <summary>Runs after every build of the menu scene, in the order added.</summary>
    public static void AddExtension(Action<MenuSceneContext> extension) => extensions.Add(extension);

    /// <summary>
    /// Does not touch the flag in MenuFeatures: call MenuFeatures.Reset as well, or its next
    /// Install will not add the extension again.
    /// </summary>
    public static void ClearExtensions() => extensions.Clear();

    public static void Build(Scene scene) => BuildContext(scene);

    /// <summary>
    /// The scene is only passed on in the context; the objects below are created without it.
    /// MenuPreview uses the returned context to open one panel.
    /// </summary>
    public static MenuSceneContext BuildContext(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.10f, 0.13f, 0.22f);

        var sounds = BuildSounds();
        var menuCanvas = UiFactory.CreateCanvas("MenuCanvas", MenuCanvasOrder);
        var root = menuCanvas.RectTransform;
        UiFactory.CreateImage(root, "Backdrop", UiSkinNames.Backdrop).RaycastTarget = false;
        BuildTitle(root);

        var mainMenu = BuildMainMenu(root);
        var settings = BuildSettings(root, mainMenu);
        // The two menus refer to each other: settings takes the main menu while it is built, so
        // this half of the link has to wait until now.
        mainMenu.settingsMenu = settings;

        var dialogCanvas = UiFactory.CreateCanvas("DialogCanvas", DialogCanvasOrder);
        var update = BuildUpdateMenu(dialogCanvas.RectTransform);
        var consent = BuildConsent(dialogCanvas.RectTransform);
        var confirm = BuildConfirm(dialogCanvas.RectTransform);

        var notificationCanvas = UiFactory.CreateCanvas("NotificationCanvas", NotificationCanvasOrder);
        var notification = BuildNotification(notificationCanvas.RectTransform);
        mainMenu.notification = notification;

        var (loader, loading) = BuildLoading();

        var context = new MenuSceneContext
        {
            Scene = scene,
            MenuCanvas = menuCanvas,
            DialogCanvas = dialogCanvas,
            MainMenu = mainMenu,
            SettingsMenu = settings,
            ConfirmMenu = confirm,
            Notification = notification,
            UpdateMenu = update,
            ConsentMenu = consent,
            SceneLoader = loader,
            LoadingMenu = loading,
            Sounds = sounds,
        };
        // An extension must not add or clear extensions while it runs: changing the list makes the
        // next step of this loop throw, outside the try.
        foreach (var extension in extensions)
        {
            // Caught per extension, so a failing one costs only its own panels and the rest still
            // run. Nothing is rolled back: objects it had already created stay in the scene.
            try
            {
                extension(context);
            }
            catch (Exception e)
            {
                Log.Error($"a menu scene extension failed: {e}");
            }
        }
        return context;
    }

    /// <summary>
    /// The game's name (a name, the same in every language) beside its icon, at the top of a frame of
    /// the reference size centred on the screen: in a window narrower or taller than the reference
    /// the title stays just above the centred menus instead of drifting to the screen's top edge.
    /// </summary>
    private static void BuildTitle(RectTransform root)
    {
        var frame = UiFactory.CreateRect(root, "TitleFrame").Place(Vector2.Zero, Canvas.DefaultReferenceResolution);
        var title = UiFactory.CreateLabel(frame, "Title", null, 84f);
        title.Text = GameName;
        title.Bold = true;
        title.Color = TitleColor;
        // Y grows downwards from the frame's top: the title spans 36 to 156 and the icon 40 to
        // 152, so both are centred on 96. The icon covers the left end of the label's rectangle,
        // so a name that fills the 600 pixels would run into it.
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(62f, 36f), new Vector2(600f, 120f));
        // Without the image the title stands alone, still 62 pixels right of centre.
        if (UiSprites.Load(LogoImage) is not { } logo) return;
        var icon = UiFactory.CreateImage(frame, "Logo", sprite: logo);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 40f), new Vector2(112f, 112f));
    }

    /// <summary>
    /// Only sets the sources up; the controller's Start reads the preferences and begins the music.
    /// The controller skips a source that is null, so a missing assignment here means silence, not
    /// an error.
    /// </summary>
    private static MenuSoundController BuildSounds()
    {
        var obj = new SceneObject("MenuSounds");
        var music = obj.AddComponent<AudioSource>();
        music.Clip = MusicClip;
        music.Loop = true;
        music.Volume = 0.55f;
        var click = new SceneObject("Click", obj.Transform).AddComponent<AudioSource>();
        click.Clip = ClickClip;
        click.Volume = 0.6f;
        var controller = obj.AddComponent<MenuSoundController>();
        controller.music = music;
        controller.clickSound = click;
        return controller;
    }

    private static MainMenu BuildMainMenu(RectTransform root)
    {
        var board = UiFactory.CreateImage(root, "MainMenu", UiSkinNames.Panel);
        // Made by hand because MenuWidgets.HiddenPanel would set the opacity to 0, and this panel
        // is the one to be seen first.
        board.RectTransform.Place(new Vector2(0f, 50f), new Vector2(460f, 480f));
        board.SceneObject.AddComponent<CanvasGroup>();
        var menu = board.SceneObject.AddComponent<MainMenu>();
        // The height fits five buttons exactly: 5 * 72 + 4 * 16 = 424, which leaves 28 above and
        // below on the 480 board. A sixth button needs 88 more on both.
        var column = MenuWidgets.Column(board.RectTransform, "Buttons", Vector2.Zero, new Vector2(MenuWidgets.ButtonWidth, 424f));
        MenuWidgets.Button(column, "LocalLevelsButton", MenuTexts.LocalLevels, menu.LocalLevelButtonEvent, primary: true);
        MenuWidgets.Button(column, "OnlineLevelsButton", MenuTexts.OnlineLevels, menu.OnlineLevelButtonEvent);
        MenuWidgets.Button(column, "SettingsButton", MenuTexts.Settings, menu.SettingButtonEvent);
        MenuWidgets.Button(column, "HelpButton", MenuTexts.Help, menu.HelpButtonEvent);
        MenuWidgets.Button(column, "ExitButton", MenuTexts.Exit, menu.ExitGame);
        return menu;
    }

    private static SettingsMenu BuildSettings(RectTransform root, MainMenu mainMenu)
    {
        var menu = MenuWidgets.HiddenPanel<SettingsMenu>(root, "SettingsMenu", new Vector2(640f, 500f));
        menu.RectTransform.AnchoredPosition = new Vector2(0f, 70f); // below the title
        menu.mainMenu = mainMenu;
        var board = menu.RectTransform;
        MenuWidgets.Title(board, MenuTexts.Settings, top: 24f);
        var rows = MenuWidgets.Column(board, "Rows", Vector2.Zero, new Vector2(520f, 4 * MenuWidgets.RowHeight + 3 * 6f), 6f);
        // Column centres the rows, so they are placed again from the board's top, while the
        // buttons below hang from its bottom. When MenuFeatures makes the board taller, the space
        // opens between them: the rows end at 96 + 258 = 354, and the buttons' top moves from 396
        // to 452.
        rows.Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), rows.SizeDelta);
        // ToggleRow drops the switch's new value, so the handlers are called without it.
        menu.soundToggle = MenuWidgets.ToggleRow(rows, "SoundRow", MenuTexts.Sound, menu.SoundToggleEvent);
        menu.musicMenuToggle = MenuWidgets.ToggleRow(rows, "MusicMenuRow", MenuTexts.MusicMenu, menu.MusicMenuToggleEvent);
        menu.musicGameToggle = MenuWidgets.ToggleRow(rows, "MusicGameRow", MenuTexts.MusicGame, menu.MusicGameToggleEvent);
        menu.rewardedAdsToggle = MenuWidgets.ToggleRow(rows, "RewardedAdsRow", MenuTexts.RewardedAds, menu.RewardedAdsToggleEvent);
        menu.privacyButton = MenuWidgets.PlacedButton(board, "PrivacyButton", MenuTexts.Privacy, menu.PrivacyButtonEvent,
            new Vector2(0f, 1f), new Vector2(40f, -32f), width: 260f);
        // Also the button that Esc or gamepad B stands for, through BaseMenu.backButton.
        menu.backButton = MenuWidgets.PlacedButton(board, "BackButton", MenuTexts.Back, menu.BackButtonEvent,
            new Vector2(1f, 1f), new Vector2(-40f, -32f), width: 260f, primary: true);
        return menu;
    }

    private static UpdateMenu BuildUpdateMenu(RectTransform root)
    {
        var menu = MenuWidgets.HiddenDialog<UpdateMenu>(root, "UpdateMenu", new Vector2(640f, 320f), out var dialog);
        var header = UiFactory.CreateLabel(dialog, "Header", MenuTexts.UpdateHeader, MenuWidgets.BodyFont + 4f);
        // The bottom margin of 130 clears the buttons, whose top is 36 + 72 = 108 above the
        // board's lower edge. The consent and confirm dialogs use the same margin.
        header.RectTransform.Stretch(40f, 32f, 40f, 130f);
        // Kept by the menu although it already has a key, because the store's name follows this
        // text.
        menu.headerText = header;
        MenuWidgets.PlacedButton(dialog, "UpdateButton", MenuTexts.Ok, menu.UpdateButtonEvent,
            new Vector2(1f, 1f), new Vector2(-40f, -36f), width: 260f, primary: true);
        // With click: false the widget adds no click sound, so any sound has to come from the
        // handler.
        menu.backButton = MenuWidgets.PlacedButton(dialog, "CloseButton", MenuTexts.Cancel, menu.CloseButtonEvent,
            new Vector2(0f, 1f), new Vector2(40f, -36f), width: 260f, click: false);
        return menu;
    }

    private static ConsentMenu BuildConsent(RectTransform root)
    {
        var menu = MenuWidgets.HiddenDialog<ConsentMenu>(root, "ConsentMenu", new Vector2(720f, 420f), out var dialog);
        MenuWidgets.Title(dialog, MenuTexts.Privacy);
        // The top margin of 100 clears the title, which ends at 28 + 56 = 84.
        UiFactory.CreateLabel(dialog, "Text", MenuTexts.ConsentText, MenuWidgets.BodyFont).RectTransform.Stretch(48f, 100f, 48f, 130f);
        menu.acceptButton = MenuWidgets.PlacedButton(dialog, "AcceptButton", MenuTexts.Accept, menu.AcceptButtonEvent,
            new Vector2(1f, 1f), new Vector2(-40f, -36f), width: 300f, primary: true, click: false);
        menu.declineButton = MenuWidgets.PlacedButton(dialog, "DeclineButton", MenuTexts.Decline, menu.DeclineButtonEvent,
            new Vector2(0f, 1f), new Vector2(40f, -36f), width: 300f, click: false);
        return menu;
    }

    public static ConfirmMenu BuildConfirm(RectTransform root)
    {
        var menu = MenuWidgets.HiddenDialog<ConfirmMenu>(root, "ConfirmMenu", new Vector2(620f, 320f), out var dialog);
        menu.scaleObject = dialog;
        // Hidden twice: the shade by its opacity and the board by its scale, so showing the dialog
        // must restore both. Only the board is scaled, so the shade fills the screen at any step
        // of the change.
        dialog.Transform.LocalScale = Vector2.Zero;
        // No key: the question comes from the caller of Show, as in MenuPreview.
        var question = UiFactory.CreateLabel(dialog, "Question", null, MenuWidgets.BodyFont + 4f);
        question.RectTransform.Stretch(40f, 32f, 40f, 130f);
        menu.titleLabel = question;
        MenuWidgets.PlacedButton(dialog, "YesButton", MenuTexts.Yes, menu.Confirm,
            new Vector2(1f, 1f), new Vector2(-40f, -36f), width: 240f, primary: true, click: false);
        menu.cancelButton = MenuWidgets.PlacedButton(dialog, "NoButton", MenuTexts.No, menu.Cancel,
            new Vector2(0f, 1f), new Vector2(40f, -36f), width: 240f, click: false);
        return menu;
    }

    /// <summary>The toast of good and bad news, hidden until a message comes (the game scene has one too).</summary>
    public static NotificationMessage BuildNotification(RectTransform root)
    {
        // Over the title, which it hides while it is up.
        var size = new Vector2(780f, 112f);
        var toast = MenuWidgets.HiddenPanel<NotificationMessage>(root, "Notification", size, UiSkinNames.Dialog);
        // HiddenPanel centres the toast; this moves it to the top, where it spans 22 to 134.
        toast.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), size);
        // There is no shade here, so the toast itself is scaled, and showing it must restore both
        // scale and opacity.
        toast.Transform.LocalScale = Vector2.Zero;
        var icon = UiFactory.CreateImage(toast.RectTransform, "Icon", UiSkinNames.IconPositive);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(64f, 64f));
        icon.RaycastTarget = false;
        var label = UiFactory.CreateLabel(toast.RectTransform, "Text", null, MenuWidgets.BodyFont + 2f);
        label.Bold = true;
        // The left margin clears the icon: 28 + 64, plus a gap of 16.
        label.RectTransform.Stretch(108f, 8f, 36f, 8f);
        toast.notificationIcon = icon;
        toast.notificationLabel = label;
        return toast;
    }

    /// <summary>The loading screen (hidden) and the scene loader that shows it.</summary>
    public static (SceneLoader, LoadingMenu) BuildLoading()
    {
        var canvas = UiFactory.CreateCanvas("LoadingCanvas", LoadingCanvasOrder);
        var root = canvas.RectTransform;
        var screen = UiFactory.CreateImage(root, "LoadingMenu", UiSkinNames.Backdrop);
        var group = screen.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var loading = screen.SceneObject.AddComponent<LoadingMenu>();
        var label = UiFactory.CreateLabel(screen.RectTransform, "Text", MenuTexts.Loading, MenuWidgets.TitleFont);
        label.Bold = true;
        label.RectTransform.Place(new Vector2(0f, -40f), new Vector2(600f, 70f));
        var bar = UiFactory.CreateSlider(screen.RectTransform, "Progress");
        bar.RectTransform.Place(new Vector2(0f, 40f), new Vector2(640f, 28f));
        // The slider serves as a progress bar, so the player can neither drag it nor see a handle.
        bar.Interactable = false;
        bar.ShowHandle = false;
        loading.loadingSlider = bar;

        // On an object of its own, outside the canvas, so it stays active while the canvas is
        // switched off and can switch it on.
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        loader.canvasObject = canvas.SceneObject;
        loader.loadingMenu = loading;
        loader.progressSlider = bar;
        // Showing the screen takes two steps, as in MenuPreview: activate the canvas, then let
        // LoadingMenu raise the group's opacity from 0.
        canvas.SceneObject.SetActive(false);
        return (loader, loading);
    }
}
