using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>
/// The app's scenes, registered in build order: the menu scene (index 0, opened at start), the
/// editor scene (its name is a setting), the game scene and "ReloadScene", the empty scene a
/// multiplayer restart passes through. Scenes that a subsystem has not built yet are placeholders;
/// a subsystem installs its own builder with <see cref="SetBuilder"/>, before or after registration.
/// Developer previews of single menu panels follow ("MenuScene.Settings", ...; see <see cref="MenuPreview"/>).
/// </summary>
public static class GameScenes
{
    public const string MenuScene = "MenuScene";
    public const string GameScene = "GameScene";
    public const string ReloadScene = "ReloadScene";

    private static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private static bool registered;
    private static Action<Scene> fillServices = static _ => { };
    private static AppSettings settings = new();

    /// <summary>The editor scene's name (a setting).</summary>
    public static string EditorScene => settings.LevelEditorSceneName;

    /// <summary>
    /// Registers the app's scenes under the names <paramref name="app"/> gives; every scene gets
    /// <paramref name="app"/> among its services, then what <paramref name="services"/> adds (the
    /// host's settings, read once per run), before the scene's own builder runs.
    /// </summary>
    public static void RegisterAll(AppSettings? app = null, Action<Scene>? services = null)
    {
        registered = true;
        settings = app ?? new AppSettings();
        fillServices = services ?? (static _ => { });
        Register(MenuScene, App.MenuScene.Build);
        Register(EditorScene, PlaceholderScene.Build);
        Register(GameScene, PlaceholderScene.Build);
        Register(ReloadScene, static _ => { });
        foreach (var panel in MenuPreview.Panels)
            Register(MenuPreview.SceneName(panel), scene => MenuPreview.Build(scene, panel));
    }

    /// <summary>Replaces how a scene is built (registering it if it is new); the next load of it uses the new builder.</summary>
    public static void SetBuilder(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
        // Before RegisterAll the builder waits, so that the menu scene still gets build index 0.
        if (registered && !SceneManager.Exists(name)) SceneManager.Register(name, WithServices(scene => builders[name](scene)));
    }

    /// <summary><paramref name="build"/>, after the services the host gives every scene.</summary>
    public static Action<Scene> WithServices(Action<Scene> build) => scene =>
    {
        SceneServices.Of(scene).Set(settings);
        fillServices(scene);
        build(scene);
    };

    private static void Register(string name, Action<Scene> defaultBuild)
    {
        // A builder installed before registration wins over the default.
        builders.TryAdd(name, defaultBuild);
        SceneManager.Register(name, WithServices(scene => builders[name](scene)));
    }

    /// <summary>Forgets installed builders (tests).</summary>
    public static void Reset()
    {
        builders.Clear();
        registered = false;
        fillServices = static _ => { };
        settings = new AppSettings();
    }
}
