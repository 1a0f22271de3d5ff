using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The game scene with its multiplayer side: in Multiplayer mode, inside a room, the level loader
/// creates the characters through the room (the local player's own, and on the master client the
/// enemies as room objects) and the match controller runs the match.
/// </summary>
public static class MultiplayerGameScene
{
    /// <summary>Installs this builder as the app's game scene.</summary>
    public static void Register(GameSceneSettings settings, ShippedContent content) =>
        GameScenes.SetBuilder(GameScenes.GameScene, scene => Build(scene, settings, content));

    public static LevelLoader Build(Scene scene, GameSceneSettings settings, ShippedContent content, LevelData? level = null)
    {
        var loader = GameSceneBuilder.Build(scene, settings, content, level);
        Wire(scene, loader);
        return loader;
    }

    /// <summary>Adds the room's side to a built game scene; outside Multiplayer mode or a room nothing changes.</summary>
    public static NetworkGameController? Wire(Scene scene, LevelLoader loader)
    {
        if (GamePrefs.GetMode() != GamePrefs.GameMode.Multiplayer) return null;
        if (NetworkConnectionManager.Instance?.Client is not { InRoom: true } client)
        {
            Log.Error("a multiplayer game scene without a room: nobody is spawned");
            return null;
        }
        if (loader.templatesMultiplayer is { } templates)
            loader.NetworkSpawner = new RoomNetworkSpawner(client, templates, loader.zIndex);
        var controller = NetworkGameController.Create(client);
        // Until the missions decide it, a match is won by clearing the level of its enemies.
        controller.IsMissionComplete = () => LiveEnemies.Count(scene) == 0;
        MultiplayerEndMenu.Create(controller);
        return controller;
    }
}
