using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>The multiplayer connection of a scene, when the multiplayer subsystem has put one among the scene's services.</summary>
public static class MultiplayerSession
{
    public static IMultiplayerSession? Of(Component component) => SceneServices.Of(component)?.Find<IMultiplayerSession>();
}
