using Zindral.Game.Editor;
using Zindral.Game.Gameplay;

namespace Zindral.Desktop;

/// <summary>
/// What the host reads once when it starts and hands to the scene builders and commands: the
/// settings of the game and editor scenes and the shipped content they share. Nothing reaches
/// these through a static slot; each scene finds its own copy among its services.
/// </summary>
public sealed record HostSettings(GameSceneSettings Game, EditorSceneSettings Editor, ShippedContent Content)
{
    public static HostSettings FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    public static HostSettings FromEnvironment(Func<string, string?> environment) =>
        new(GameSceneSettings.FromEnvironment(environment), EditorSceneSettings.FromEnvironment(environment), new ShippedContent());
}
