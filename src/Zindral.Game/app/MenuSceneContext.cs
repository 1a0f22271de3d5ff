using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>
/// The parts of a freshly built menu scene, handed to the extensions that add their own panels
/// (local levels, online levels, help...) and wire them to the main menu.
/// </summary>
public sealed class MenuSceneContext
{
    public required Scene Scene { get; init; }
    /// <summary>Panels (main menu, settings and those of the extensions).</summary>
    public required Canvas MenuCanvas { get; init; }
    /// <summary>Modal dialogs over the panels.</summary>
    public required Canvas DialogCanvas { get; init; }
    public required MainMenu MainMenu { get; init; }
    public required SettingsMenu SettingsMenu { get; init; }
    public required ConfirmMenu ConfirmMenu { get; init; }
    public required NotificationMessage Notification { get; init; }
    public required UpdateMenu UpdateMenu { get; init; }
    public required ConsentMenu ConsentMenu { get; init; }
    public required SceneLoader SceneLoader { get; init; }
    public required LoadingMenu LoadingMenu { get; init; }
    public required MenuSoundController Sounds { get; init; }
}
