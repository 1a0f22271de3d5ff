using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>The consent service of a scene: our own local form unless the scene's services hold another.</summary>
public static class ConsentService
{
    private static readonly IConsentService local = new LocalConsentService();

    public static IConsentService Of(Component component) => SceneServices.Of(component)?.Find<IConsentService>() ?? local;
}
