using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Editor;
using Zindral.Game.Gameplay;
using Zindral.Game.Online;

namespace Zindral.Desktop;

/// <summary>
/// What the host reads once when it starts and hands to the scene builders and commands: the
/// settings of the game and editor scenes and the shipped content they share. Nothing reaches
/// these through a static slot; each scene finds its own copy among its services.
/// </summary>
public sealed record HostSettings(AppSettings App, GameSceneSettings Game, EditorSceneSettings Editor, OnlineSettings Online, ShippedContent Content)
{
    /// <summary>The settings of this machine and process: the environment and the settings files.</summary>
    public static HostSettings FromEnvironment() => new(
        AppSettings.Load(),
        GameSceneSettings.FromEnvironment(Environment.GetEnvironmentVariable),
        EditorSceneSettings.FromEnvironment(Environment.GetEnvironmentVariable),
        OnlineSettingsLoader.Load(),
        new ShippedContent());

    /// <summary>The settings <paramref name="environment"/> gives, over no settings file.</summary>
    public static HostSettings FromEnvironment(Func<string, string?> environment) => new(
        AppSettings.Load([], environment),
        GameSceneSettings.FromEnvironment(environment),
        EditorSceneSettings.FromEnvironment(environment),
        OnlineSettingsLoader.Load([], environment),
        new ShippedContent());

    /// <summary>Puts what every scene shares into the scene's services (before its own builder adds its part).</summary>
    public void FillServices(Scene scene) => SceneServices.Of(scene).Set(Online);
}
