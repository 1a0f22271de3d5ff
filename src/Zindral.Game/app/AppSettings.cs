using System.Text.Json;
using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>
/// Deployment settings of the app shell: the scene names the menus load and the app's store page.
/// Read from "app-settings.json" beside the executable, then the same name in the user's config
/// directory, then the environment (ZINDRAL_GAME_SCENE, ZINDRAL_EDITOR_SCENE, ZINDRAL_STORE_URL, ZINDRAL_DEEP_LINK_URL);
/// later layers win, a file that can't be read is logged and skipped.
/// </summary>
public sealed record AppSettings
{
    public const string FileName = "app-settings.json";

    public string GameSceneName { get; init; } = "GameScene";
    public string LevelEditorSceneName { get; init; } = "EditorScene";
    /// <summary>The app's page in the store, opened by the update panel and the rating prompt; empty when none is deployed.</summary>
    public string AppStoreUrl { get; init; } = "";
    /// <summary>The base of every shared link, ending in "level?q=": the game's web host, or the app's own scheme.</summary>
    public string DeepLinkUrl { get; init; } = "zindral://level?q=";

    private static readonly AppSettings defaults = new();

    /// <summary>The settings of this machine and process: the file beside the executable, the user's, then the environment.</summary>
    public static AppSettings Load() =>
        Load([Path.Combine(AppContext.BaseDirectory, FileName), Path.Combine(AppDirectories.Config, FileName)], Environment.GetEnvironmentVariable);

    /// <summary>The app settings of the scene <paramref name="component"/> is in (the app's table puts them there), or the defaults.</summary>
    public static AppSettings Of(Component component) => SceneServices.Of(component)?.Find<AppSettings>() ?? defaults;

    public static AppSettings Of(Scene scene) => SceneServices.Of(scene).Find<AppSettings>() ?? defaults;

    public static AppSettings Load(IEnumerable<string> files, Func<string, string?> environment)
    {
        var settings = new AppSettings();
        foreach (var file in files)
            if (File.Exists(file)) settings = settings.OverlayFile(file);
        return settings with
        {
            GameSceneName = environment("ZINDRAL_GAME_SCENE") is { Length: > 0 } game ? game : settings.GameSceneName,
            LevelEditorSceneName = environment("ZINDRAL_EDITOR_SCENE") is { Length: > 0 } editor ? editor : settings.LevelEditorSceneName,
            AppStoreUrl = environment("ZINDRAL_STORE_URL") is { Length: > 0 } url ? url : settings.AppStoreUrl,
            DeepLinkUrl = environment("ZINDRAL_DEEP_LINK_URL") is { Length: > 0 } link ? link : settings.DeepLinkUrl,
        };
    }

    private AppSettings OverlayFile(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the settings are not a JSON object");
            var root = document.RootElement;
            return this with
            {
                GameSceneName = Text(root, nameof(GameSceneName)) ?? GameSceneName,
                LevelEditorSceneName = Text(root, nameof(LevelEditorSceneName)) ?? LevelEditorSceneName,
                AppStoreUrl = Text(root, nameof(AppStoreUrl)) ?? AppStoreUrl,
                DeepLinkUrl = Text(root, nameof(DeepLinkUrl)) ?? DeepLinkUrl,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"app settings file {file} can't be read, skipped: {e.Message}");
            return this;
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : null;
}
