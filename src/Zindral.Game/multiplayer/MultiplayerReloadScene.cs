using Zindral.Engine;
using Zindral.Game.App;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// "ReloadScene", the empty scene a room passes through to play its match again: behind the
/// loading screen every player announces it is here, and once all are, the game scene is loaded
/// again for the room (only the master client's load takes effect; the others follow it).
/// </summary>
public static class MultiplayerReloadScene
{
    public static void Register() => GameScenes.SetBuilder(GameScenes.ReloadScene, Build);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.10f, 0.13f, 0.22f);
        var (loader, loading) = MenuScene.BuildLoading();
        // The loading screen stays up from the game scene that was left until the next one.
        loader.canvasObject?.SetActive(true);
        loading.ShowImmediate();
        if (NetworkConnectionManager.Instance?.Client is not { InRoom: true } client)
        {
            Log.Warning("the reload scene was reached outside a room: back to the menu");
            loader.Load(GameScenes.MenuScene, false);
            return;
        }
        var sync = SyncSceneController.Create(client, sendOnFirstFrame: true);
        sync.onAllPlayersReady += loader.LoadGameOnline;
        ReloadSceneController.Create(client, sync);
    }
}
