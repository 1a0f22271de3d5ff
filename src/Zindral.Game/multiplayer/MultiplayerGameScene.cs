using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The game scene with its multiplayer side: in Multiplayer mode, inside a room, the level loader
/// creates the characters through the room (the local player's own, and on the master client the
/// enemies as room objects), the scene's ready handshake starts the match, the match controller
/// runs it with the game controller's mission, and the offers may reload it for the room.
/// </summary>
public static class MultiplayerGameScene
{
    /// <summary>Installs this builder as the app's game scene, and the room's reload scene.</summary>
    public static void Register(GameSceneSettings settings, ShippedContent content)
    {
        GameScenes.SetBuilder(GameScenes.GameScene, scene => Build(scene, settings, content));
        MultiplayerReloadScene.Register();
    }

    public static LevelLoader Build(Scene scene, GameSceneSettings settings, ShippedContent content, LevelData? level = null)
    {
        var loader = GameSceneBuilder.Build(scene, settings, content, level);
        Wire(scene, loader, content.Get().Sprite(GameHud.MarkerSprite));
        return loader;
    }

    /// <summary>Adds the room's side to a built game scene; outside Multiplayer mode or a room nothing changes.</summary>
    public static NetworkGameController? Wire(Scene scene, LevelLoader loader, Sprite? markerSprite = null)
    {
        if (GamePrefs.GetMode() != GamePrefs.GameMode.Multiplayer) return null;
        if (NetworkConnectionManager.Instance?.Client is not { InRoom: true } client)
        {
            Log.Error("a multiplayer game scene without a room: nobody is spawned");
            return null;
        }
        if (loader.templatesMultiplayer is { } templates)
            loader.NetworkSpawner = new RoomNetworkSpawner(client, templates, loader.zIndex);
        var (sceneLoader, _) = MenuScene.BuildLoading();
        var game = scene.FindComponent<GameController>();
        var match = NetworkGameController.Create(client);
        match.sceneLoader = sceneLoader;
        match.game = game;
        var sync = match.sync = SyncSceneController.Create(client, sendOnFirstFrame: false);
        sync.onAllPlayersReady += match.StartGame;
        var offers = match.offers = NetworkEventController.Create(client);
        offers.sceneLoader = sceneLoader;
        offers.LeaveGame = match.LeaveGame;
        if (game != null)
        {
            // The level is set up here (and the player spawned): tell the room.
            game.onGameInitialized += sync.OnSceneLoaded;
            game.onLocalScore += match.AddLocalScore;
            game.onLocalPointClaim += match.ClaimPoint;
            game.onLocalFinish += match.SendFinishedEvent;
            match.IsMissionComplete = game.isMissionComplete;
            match.IsRaceMission = () => game.getMission() is GameController.GameMission.FindExit or GameController.GameMission.FindKeysAndExit;
        }
        MatchPanels.Create(match, offers, game);
        PlayerMarkers.Create(match, markerSprite);
        return match;
    }
}
