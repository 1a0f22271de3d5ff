/*
 * Builds the level's panels once and wires them to the controller in both directions. Buttons call
 * the controller's methods, while the menus, labels and buttons it needs later are stored in its
 * fields, so the controller must exist before Create runs. The pause menu, continue offer and end
 * panel start hidden and are only prepared here. The end panel decides what it displays in its own
 * InitAndShow, using the references and callbacks set here.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The game scene's panels, on a canvas over the level: the pause button and pause menu, the
/// continue offer, the end-of-game panel and the first-share notification, bound to the controller.
/// </summary>
public static class GameMenus
{
    /// <summary>
    /// The notification canvas takes the higher order, 30 against 10, so that a note stands over
    /// the panels.
    /// </summary>
    public const int CanvasOrder = 10;
    public const int NotificationOrder = 30;
    public const float PauseButtonSize = 76f;

    /// <summary>
    /// Returns the canvas with the panels only; the notification's canvas is reached through the
    /// controller's firstShareNotification.
    /// </summary>
    public static Canvas Create(GameController controller, GameContent? content)
    {
        var canvas = UiFactory.CreateCanvas("GameCanvas", CanvasOrder);
        var root = canvas.RectTransform;
        CreatePauseButton(root, controller, content);
        CreatePauseMenu(root, controller);
        CreateContinueOffer(root, controller);
        controller.gameOverMenu = CreateEndGameMenu(root, controller);
        var notes = UiFactory.CreateCanvas("GameNotificationCanvas", NotificationOrder);
        controller.firstShareNotification = MenuScene.BuildNotification(notes.RectTransform);
        return canvas;
    }

    /// <summary>For the mouse: the same as Esc or the gamepad's start button.</summary>
    private static void CreatePauseButton(RectTransform root, GameController controller, GameContent? content)
    {
        var button = UiFactory.CreateButton(root, "PauseButton", null, UiSkinNames.Button);
        // Anchored to the top right corner, so the offset is negative across and positive
        // downwards.
        button.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(PauseButtonSize, PauseButtonSize));
        button.OnClick.AddListener(() =>
        {
            // Checked at each click, not when the button is built: a click does nothing outside
            // play or while the continue offer waits for its answer.
            if (controller.isPlaying() && !controller.IsContinueOffered) controller.SetPaused(!controller.IsPaused);
        });
        var icon = UiFactory.CreateImage(button.RectTransform, "Icon", sprite: content?.Sprite("icon_pause"));
        // An inset of 18 on each side leaves a 40 by 40 icon in the 76 wide button.
        icon.RectTransform.Stretch(18f, 18f, 18f, 18f);
        icon.PreserveAspect = true;
        // Lets clicks on the icon reach the button beneath it.
        icon.RaycastTarget = false;
    }

    private static void CreatePauseMenu(RectTransform root, GameController controller)
    {
        var menu = MenuWidgets.HiddenDialog<BaseMenu>(root, "PauseMenu", new Vector2(520f, 470f), out var dialog);
        MenuWidgets.Title(dialog, "MENU_PAUSE");
        // Starts 100 below the board's top and ends at 440 of its 470, clear of the title.
        var column = ColumnBelow(dialog, 100f, 340f);
        MenuWidgets.Button(column, "ResumeButton", "MENU_RESUME", controller.ResumeButtonEvent, primary: true);
        controller.restartButtonPause = MenuWidgets.Button(column, "RestartButton", "MENU_RESTART", controller.RestartLevel);
        controller.editorButtonPause = MenuWidgets.Button(column, "EditorButton", "MENU_EDITOR", controller.ExitToLevelEditor);
        controller.shareButtonPause = MenuWidgets.Button(column, "ShareButton", "MENU_SHARE", controller.ShareLink);
        controller.changeLevelButtonPause = MenuWidgets.Button(column, "ChangeLevelButton", "MENU_CHANGE_LEVEL", controller.ChangeLevelButtonEvent);
        MenuWidgets.Button(column, "ExitButton", "MENU_MAIN", controller.ExitToMenu);
        controller.pauseMenu = menu;
    }

    private static void CreateContinueOffer(RectTransform root, GameController controller)
    {
        var menu = MenuWidgets.HiddenDialog<BaseMenu>(root, "ContinueMenu", new Vector2(620f, 400f), out var dialog);
        MenuWidgets.Title(dialog, "MENU_CONTINUE");
        var text = UiFactory.CreateLabel(dialog, "ContinueText", GameController.ContinueQuestionKey, MenuWidgets.BodyFont + 2f);
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(540f, 48f));
        // Has no text key because a changing number is shown; the controller gets the label below.
        var counter = UiFactory.CreateLabel(dialog, "CounterText", null, 96f);
        counter.Bold = true;
        counter.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 146f), new Vector2(200f, 110f));
        // The two buttons share the bottom edge: 240 each plus margins of 40 use 560 of the 620
        // width, leaving a gap of 60.
        MenuWidgets.PlacedButton(dialog, "ContinueButton", "MENU_YES", controller.RewardContinueButtonEvent,
            new Vector2(1f, 1f), new Vector2(-40f, -36f), width: 240f, primary: true);
        // The back key declines the offer; in the pause menu it is the controller's own pause key.
        menu.backButton = MenuWidgets.PlacedButton(dialog, "CancelButton", "MENU_NO", controller.RewardCancelButtonEvent,
            new Vector2(0f, 1f), new Vector2(40f, -36f), width: 240f);
        controller.rewardedAdMenu = menu;
        controller.continueText = text;
        controller.continueCounterText = counter;
    }

    private static EndGameMenu CreateEndGameMenu(RectTransform root, GameController controller)
    {
        var menu = MenuWidgets.HiddenDialog<EndGameMenu>(root, "EndGameMenu", new Vector2(560f, 620f), out var dialog);
        // Created without a key: InitAndShow sets the winning or losing one, and the colour, each
        // time.
        var title = UiFactory.CreateLabel(dialog, "EndText", null, 60f);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(500f, 80f));
        var result = UiFactory.CreateLabel(dialog, "ResultText", null, MenuWidgets.BodyFont + 2f);
        result.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(500f, 40f));
        var column = ColumnBelow(dialog, 172f, 260f);
        MenuWidgets.Button(column, "RestartButton", "MENU_RESTART", controller.RestartLevel, primary: true);
        // InitAndShow shows just one of these two, the editor for local levels and sharing for
        // others. It skips a null reference, so a button left unassigned here would stay visible
        // in both modes.
        menu.editorButtonEnd = MenuWidgets.Button(column, "EditorButton", "MENU_EDITOR", controller.ExitToLevelEditor);
        menu.shareButtonEnd = MenuWidgets.Button(column, "ShareButton", "MENU_SHARE", controller.ShareLink);
        MenuWidgets.Button(column, "MenuButton", "MENU_MAIN", controller.ExitToMenu);
        menu.endText = title;
        menu.resultText = result;
        // Online levels: the stars under the buttons, for a level of somebody else's.
        menu.rateTab = Online.RateLevelTab.Create(dialog, new Vector2(0f, -20f));
        // Asked anew each time the panel opens for an online level, so a login made after building
        // counts. Without a database controller the answer is false, which keeps the rating stars
        // hidden.
        menu.isLoggedIn = static () => Online.DatabaseController.Instance?.InLogin() == true;
        // False also when no level parameters are set; a logged-in user is then offered the
        // rating.
        menu.isOwnLevel = static () => Level.GamePrefs.GetLevelParams() is { } level && Online.DatabaseController.Instance?.IsOwnLevel(level.levelPath) == true;
        return menu;
    }

    /// <summary>A column of buttons hanging from <paramref name="top"/> pixels below the board's top edge.</summary>
    private static RectTransform ColumnBelow(RectTransform board, float top, float height)
    {
        var column = MenuWidgets.Column(board, "Buttons", Vector2.Zero, new Vector2(MenuWidgets.ButtonWidth, height));
        // Replaces the zero position given above with one hung from the top centre, keeping the
        // size: top 172 and height 260 end at 432.
        return column.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), column.SizeDelta);
    }
}
