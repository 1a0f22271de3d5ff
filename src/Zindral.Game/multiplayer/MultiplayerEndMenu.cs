using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Multiplayer;

/// <summary>The result of a match: a draw, or the winners; the way out leaves the room.</summary>
public sealed class MultiplayerEndMenu : BaseMenu
{
    public Label? headerText;

    /// <summary>"Draw!" for an empty winner text, else the text, a space and "wins!".</summary>
    public static string Header(string winnerName) =>
        winnerName.Length == 0 ? Localization.Get("DRAW") : winnerName + " " + Localization.Get("WINS");

    public void InitAndShow(string winnerName)
    {
        if (headerText != null) headerText.Text = Header(winnerName);
        Show();
    }

    public void LeaveButtonEvent() => NetworkGameController.Instance?.LeaveGame();

    /// <summary>The result panel on its own canvas over the game scene, shown when the match ends.</summary>
    public static MultiplayerEndMenu Create(NetworkGameController match)
    {
        var menu = Build();
        match.MatchFinished += result => menu.InitAndShow(result.WinnerText);
        return menu;
    }

    public static MultiplayerEndMenu Build()
    {
        var canvas = UiFactory.CreateCanvas("MultiplayerEndCanvas", MenuScene.DialogCanvasOrder);
        var menu = MenuWidgets.HiddenDialog<MultiplayerEndMenu>(canvas.RectTransform, "MultiplayerEndMenu", new System.Numerics.Vector2(620f, 300f), out var dialog);
        menu.headerText = UiFactory.CreateLabel(dialog, "Header", "DRAW", MenuWidgets.TitleFont);
        menu.headerText.Bold = true;
        menu.headerText.RectTransform.Stretch(40f, 40f, 40f, 130f);
        MenuWidgets.PlacedButton(dialog, "LeaveButton", MenuTexts.Exit, menu.LeaveButtonEvent,
            new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0f, -36f), width: 300f, primary: true);
        return menu;
    }
}
