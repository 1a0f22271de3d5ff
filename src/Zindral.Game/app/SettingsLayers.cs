using System.Globalization;
using System.Text.Json;
using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>
/// Flat settings read in layers, later ones winning: a JSON object file of that name beside the
/// executable, then in the user's config directory, then environment variables. A file that can't
/// be read is logged and skipped, so the other layers still apply.
/// </summary>
public static class SettingsLayers
{
    public static IEnumerable<string> DefaultFiles(string fileName) =>
        [Path.Combine(AppContext.BaseDirectory, fileName), Path.Combine(AppDirectories.Config, fileName)];

    /// <summary>Every string, number or bool of the files, then each (key, variable) pair's variable when set.</summary>
    public static Dictionary<string, string> Read(IEnumerable<string> files, Func<string, string?> environment,
        IEnumerable<(string Key, string Variable)> variables)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in files)
            if (File.Exists(file)) ReadFile(file, values);
        foreach (var (key, variable) in variables)
            if (environment(variable) is { Length: > 0 } value) values[key] = value;
        return values;
    }

    public static string Text(Dictionary<string, string> values, string key, string fallback) =>
        values.TryGetValue(key, out var v) ? v : fallback;

    public static float Number(Dictionary<string, string> values, string key, float fallback) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : fallback;

    /// <summary>"0", "off", "false" and "no" are off; any other value is on.</summary>
    public static bool Switch(Dictionary<string, string> values, string key, bool fallback) =>
        values.TryGetValue(key, out var v) ? v.Trim().ToLowerInvariant() is not ("0" or "off" or "false" or "no") : fallback;

    private static void ReadFile(string file, Dictionary<string, string> values)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the settings are not a JSON object");
            foreach (var p in document.RootElement.EnumerateObject())
                if (p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
                    values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {file} can't be read, skipped: {e.Message}");
        }
    }
}
