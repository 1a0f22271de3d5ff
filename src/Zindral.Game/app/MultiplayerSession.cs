using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>
/// The multiplayer connection a scene uses: one among its own services, else the run's, which the
/// multiplayer subsystem puts among the services of the scene that outlives scene changes.
/// </summary>
public static class MultiplayerSession
{
    public static IMultiplayerSession? Of(Component component) =>
        SceneServices.Of(component)?.Find<IMultiplayerSession>() ?? SceneServices.Of(SceneManager.Persistent).Find<IMultiplayerSession>();
}
