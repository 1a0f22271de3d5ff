using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Multiplayer;

/// <summary>The result of a match: a draw or the winners, and the ways on: a restart, a new level, or out of the room.</summary>
public sealed class MultiplayerEndMenu : BaseMenu
{
    public Label? headerText;
    public NetworkGameController? match;

    /// <summary>"Draw!" for an empty winner text, else the text, a space and "wins!".</summary>
    public static string Header(string winnerName) =>
        winnerName.Length == 0 ? Localization.Get("DRAW") : winnerName + " " + Localization.Get("WINS");

    public void InitAndShow(string winnerName)
    {
        if (headerText != null) headerText.Text = Header(winnerName);
        Show();
    }

    public void RestartButtonEvent() => match?.RequestRestartLevel();

    public void NewLevelButtonEvent() => match?.RequestChangeLevel();

    public void LeaveButtonEvent() => (match ?? NetworkGameController.Instance)?.LeaveGame();

    /// <summary>Esc on the result is the way out.</summary>
    public override bool GoBack()
    {
        LeaveButtonEvent();
        return true;
    }

    /// <summary>The result panel on its own canvas over the game scene.</summary>
    public static MultiplayerEndMenu Build(NetworkGameController? match = null)
    {
        var canvas = UiFactory.CreateCanvas("MultiplayerEndCanvas", MenuScene.DialogCanvasOrder);
        var menu = MenuWidgets.HiddenDialog<MultiplayerEndMenu>(canvas.RectTransform, "MultiplayerEndMenu", new Vector2(820f, 320f), out var dialog);
        menu.match = match;
        menu.headerText = UiFactory.CreateLabel(dialog, "Header", "DRAW", MenuWidgets.TitleFont);
        menu.headerText.Bold = true;
        menu.headerText.RectTransform.Stretch(40f, 40f, 40f, 130f);
        MenuWidgets.PlacedButton(dialog, "RestartButton", "MENU_RESTART", menu.RestartButtonEvent,
            new Vector2(0f, 1f), new Vector2(30f, -36f), width: 240f);
        MenuWidgets.PlacedButton(dialog, "NewLevelButton", "MENU_CHANGE_LEVEL", menu.NewLevelButtonEvent,
            new Vector2(0.5f, 1f), new Vector2(0f, -36f), width: 260f);
        MenuWidgets.PlacedButton(dialog, "LeaveButton", MenuTexts.Exit, menu.LeaveButtonEvent,
            new Vector2(1f, 1f), new Vector2(-30f, -36f), width: 240f, primary: true);
        return menu;
    }
}
