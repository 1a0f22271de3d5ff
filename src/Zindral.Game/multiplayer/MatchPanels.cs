using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The match's display and panels in the game scene: a score label per player in the player's
/// colour, the waiting, connection-lost, respawn and offer panels, the result with its restart,
/// new-level and exit buttons, the confirmations, and the catalog search that picks a new level.
/// </summary>
public static class MatchPanels
{
    public const float ScoreRowHeight = 40f;
    public const float ScoreFont = 30f;

    /// <summary>The local player's colour first, then one per player number.</summary>
    public static readonly Color[] PlayerColors =
    [
        new(1f, 0.84f, 0.47f),
        new(0.55f, 0.8f, 1f),
        new(0.55f, 1f, 0.55f),
        new(1f, 0.6f, 0.85f),
    ];

    public static void Create(NetworkGameController match, NetworkEventController offers, GameController? game)
    {
        var canvas = UiFactory.CreateCanvas("MatchCanvas", MenuScene.DialogCanvasOrder - 1);
        var root = canvas.RectTransform;
        CreateScoreLabels(match, game);
        match.waitingForPlayersMenu = Message(root, "WaitingForPlayersMenu", "Waiting for players", out _);
        match.respawnMenu = CreateRespawn(root);
        // Over the result panel: an offer or a lost connection may come while it is up.
        var dialogs = UiFactory.CreateCanvas("MatchDialogCanvas", MenuScene.DialogCanvasOrder + 1).RectTransform;
        match.connectionLostMenu = ConnectionLost(dialogs, match.ConnectionLostMenuButtonEvent);
        var offer = CreateOffer(dialogs, offers);
        offers.onOpponentOfferedRestart += offer.ShowRestartOffer;
        offers.onOpponentOfferedNewLevel += offer.ShowNewLevelOffer;
        offers.onPlayerSentRestartOffer += () => MultiplayerNotice.ShowKey("OFFER_SENT", NotificationMessage.MessageType.Neutral);
        offers.onPlayerSentNewLevelOffer += () => MultiplayerNotice.ShowKey("OFFER_SENT", NotificationMessage.MessageType.Neutral);
        offers.onPlayerAcceptedOthersOffer += () => MultiplayerNotice.ShowKey("WAITING_FOR_OTHERS", NotificationMessage.MessageType.Neutral);

        match.endMenu = MultiplayerEndMenu.Build(match);
        var confirmCanvas = UiFactory.CreateCanvas("MatchConfirmCanvas", MenuScene.DialogCanvasOrder + 3);
        match.confirmMenu = offers.confirmMenu = MenuScene.BuildConfirm(confirmCanvas.RectTransform);
        InstallLevelPicker(offers, match.endMenu);
        if (game != null) game.changeLevelAction = match.RequestChangeLevel;
    }

    /// <summary>A label per possible player down the left side, under the mission's counter.</summary>
    private static void CreateScoreLabels(NetworkGameController match, GameController? game)
    {
        var root = new SceneObject("MatchHud");
        const float top = GameHud.Margin + GameHud.LifebarHeight + 14f + ScoreRowHeight + 6f;
        for (var i = 0; i < NetworkMatchmakingManager.MaxPlayers; i++)
        {
            var label = GameHud.ShadowedText(root, "PlayerScore" + i, Vector2.Zero,
                new Vector2(GameHud.Margin + 4f, top + i * ScoreRowHeight), ScoreFont, TextAnchor.UpperLeft);
            label.Enabled = false;
            match.playerScoreLabels.Add(label);
        }
        match.playerColors.AddRange(PlayerColors);
        match.singlePlayerLifebar = game?.lifebar;
    }

    internal static BaseMenu Message(RectTransform root, string name, string key, out RectTransform dialog)
    {
        var menu = MenuWidgets.HiddenDialog<BaseMenu>(root, name, new Vector2(620f, 260f), out dialog);
        UiFactory.CreateLabel(dialog, "Text", key, MenuWidgets.BodyFont + 6f).RectTransform.Stretch(40f, 40f, 40f, 120f);
        return menu;
    }

    internal static BaseMenu ConnectionLost(RectTransform root, Action toMenu)
    {
        var menu = Message(root, "ConnectionLostMenu", "CONNECTION_LOST", out var dialog);
        menu.backButton = MenuWidgets.PlacedButton(dialog, "MenuButton", "MENU_MAIN", toMenu,
            new Vector2(0.5f, 1f), new Vector2(0f, -36f), width: 300f);
        return menu;
    }

    internal static RespawnMenu CreateRespawn(RectTransform root)
    {
        var menu = MenuWidgets.HiddenPanel<RespawnMenu>(root, "RespawnMenu", new Vector2(520f, 90f), UiSkinNames.Dialog);
        menu.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(520f, 90f));
        menu.infoText = UiFactory.CreateLabel(menu.RectTransform, "InfoText", null, MenuWidgets.BodyFont + 6f);
        menu.infoText.Bold = true;
        menu.infoText.RectTransform.Stretch(16f, 8f, 16f, 8f);
        // A countdown to read, never a panel that takes the clicks meant for the game.
        if (menu.GetComponent<Image>() is { } board) board.RaycastTarget = false;
        return menu;
    }

    internal static ReplayOfferedMenu CreateOffer(RectTransform root, NetworkEventController? offers)
    {
        var menu = MenuWidgets.HiddenDialog<ReplayOfferedMenu>(root, "ReplayOfferedMenu", new Vector2(660f, 300f), out var dialog);
        menu.offers = offers;
        menu.headerText = UiFactory.CreateLabel(dialog, "Header", null, MenuWidgets.BodyFont + 6f);
        menu.headerText.RectTransform.Stretch(40f, 40f, 40f, 130f);
        MenuWidgets.PlacedButton(dialog, "AcceptButton", "MENU_ACCEPT", menu.AcceptButtonEvent,
            new Vector2(1f, 1f), new Vector2(-40f, -36f), width: 260f, primary: true, click: false);
        MenuWidgets.PlacedButton(dialog, "RejectButton", "MENU_DECLINE", menu.RejectButtonEvent,
            new Vector2(0f, 1f), new Vector2(40f, -36f), width: 260f, click: false);
        return menu;
    }

    /// <summary>The new level comes from the catalog's search, as the room's first level did, with the result panel to go back to.</summary>
    private static void InstallLevelPicker(NetworkEventController offers, MultiplayerEndMenu endMenu)
    {
        var canvas = UiFactory.CreateCanvas("LevelSearchCanvas", MenuScene.DialogCanvasOrder + 2);
        var search = MenuPanels.Search(canvas.RectTransform);
        search.onlineLevelsMenu = OnlineMenus.BuildOnlineLevels(canvas.RectTransform, search);
        offers.LevelPicker = picked =>
        {
            endMenu.HideImmediate();
            search.SetPrevMenu(endMenu);
            search.Show(SearchMenu.LevelSelectionMode.OnlySelect, (path, name, id) => picked(new LevelParams(name, path, id)));
        };
        offers.HideLevelPicker = () =>
        {
            search.HideImmediate();
            search.onlineLevelsMenu?.HideImmediate();
        };
    }
}
