using System.Text.Json;

namespace Zindral.Engine;

/// <summary>
/// Every text a player sees, looked up by key in tables "localization/&lt;language&gt;.json" under
/// the assets (flat JSON objects: {"KEY": "text"}). The language starts as the device's when a table
/// exists for it, else English. A key missing from the current table comes from the English one,
/// and a key missing there too reads as itself, so an untranslated text still shows something.
/// </summary>
public static class Localization
{
    public const string DefaultLanguage = "en";
    /// <summary>A table larger than this is refused.</summary>
    public const int MaximumTableBytes = 8 * 1024 * 1024;

    private static readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private static string? language;
    private static string? directory;

    /// <summary>Where the tables are: the assets' "localization" directory unless set.</summary>
    public static string TablesDirectory
    {
        get => directory ??= AssetPaths.Combine("localization");
        set
        {
            directory = value;
            tables.Clear();
        }
    }

    /// <summary>The current language code ("en", "ru").</summary>
    public static string Language => language ??= Initial();

    /// <summary>Raised with the new code after <see cref="SetLanguage"/> changed the language.</summary>
    public static event Action<string>? LanguageChanged;

    /// <summary>The text of <paramref name="key"/> in the current language (see the class summary for fallbacks).</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        return TryGet(key, out var text) ? text : key;
    }

    /// <summary>The text of <paramref name="key"/> from the current or the English table.</summary>
    public static bool TryGet(string key, out string text)
    {
        if (Table(Language).TryGetValue(key, out text!)) return true;
        if (Language != DefaultLanguage && Table(DefaultLanguage).TryGetValue(key, out text!)) return true;
        text = key;
        return false;
    }

    /// <summary>True when a table exists for <paramref name="code"/>.</summary>
    public static bool HasLanguage(string code)
    {
        var normal = Device.NormalizeLanguage(code);
        return normal != null && File.Exists(TablePath(normal));
    }

    /// <summary>The codes of every table present, sorted.</summary>
    public static IReadOnlyList<string> AvailableLanguages()
    {
        var found = new List<string>();
        if (!Directory.Exists(TablesDirectory)) return found;
        foreach (var f in Directory.EnumerateFiles(TablesDirectory, "*.json"))
        {
            var code = Path.GetFileNameWithoutExtension(f);
            if (Device.NormalizeLanguage(code) == code) found.Add(code);
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Switches the language; one without a table falls back to English. Returns the language now in use.</summary>
    public static string SetLanguage(string code)
    {
        var normal = Device.NormalizeLanguage(code);
        var next = normal != null && HasLanguage(normal) ? normal : DefaultLanguage;
        if (normal != next) Log.Warning($"localization: no table for \"{code}\", using {next}");
        if (next == language) return next;
        language = next;
        LanguageChanged?.Invoke(next);
        return next;
    }

    /// <summary>Forgets loaded tables and the language (tests, a changed assets directory).</summary>
    public static void Reset()
    {
        tables.Clear();
        language = null;
        directory = null;
        LanguageChanged = null;
    }

    private static string Initial()
    {
        var device = Device.Language;
        return HasLanguage(device) ? device : DefaultLanguage;
    }

    private static string TablePath(string code) => Path.Combine(TablesDirectory, code + ".json");

    private static Dictionary<string, string> Table(string code)
    {
        if (tables.TryGetValue(code, out var table)) return table;
        table = Load(code);
        tables[code] = table;
        return table;
    }

    private static Dictionary<string, string> Load(string code)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = TablePath(code);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning($"localization: no table at {path}");
                return table;
            }
            if (info.Length > MaximumTableBytes)
            {
                Log.Error($"localization: {path} is {info.Length} bytes, too large for a table");
                return table;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"localization: {path} is not a JSON object of texts");
                return table;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) table[entry.Name] = entry.Value.GetString()!;
                else Log.Warning($"localization: {path}: \"{entry.Name}\" is not a text; skipped");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"localization: could not read {path}: {e.Message}");
            table.Clear();
        }
        return table;
    }
}
