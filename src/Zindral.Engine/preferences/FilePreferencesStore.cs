using System.Buffers;
using System.Text.Json;

namespace Zindral.Engine;

/// <summary>
/// Preferences kept in a JSON file, by default "prefs.json" in the user's config directory. Each key
/// holds one value of one type (int, float or string); reading it as another type gives the caller's
/// default. Changes are written atomically by <see cref="Save"/> and, with <see cref="AutoSave"/>, at
/// the end of every frame that changed something. A missing, unreadable or corrupt file reads as empty
/// (with a warning) and stays untouched until the next successful write, which first keeps a copy of
/// a corrupt file beside it (".corrupt").
/// </summary>
public sealed class FilePreferencesStore : IPreferencesStore
{
    public const string DefaultFileName = "prefs.json";
    /// <summary>A file larger than this is not a preferences file of ours.</summary>
    public const int MaximumFileBytes = 16 * 1024 * 1024;
    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool keepCorruptCopy;
    private bool autoSaveFailed;

    /// <summary>Opens the store at <paramref name="path"/> (default: the config directory) and reads it.</summary>
    public FilePreferencesStore(string? path = null)
    {
        FilePath = Path.GetFullPath(path ?? DefaultPath);
        Load();
    }

    public static string DefaultPath => Path.Combine(AppDirectories.Config, DefaultFileName);

    public string FilePath { get; }
    public bool HasUnsavedChanges { get; private set; }
    /// <summary>Write at the end of each frame that changed a value (the engine loop calls it).</summary>
    public bool AutoSave { get; set; } = true;

    /// <summary>Opens the temporary file of a write; tests replace it to fail part-way.</summary>
    internal Func<string, Stream>? OpenTempFile { get; set; }

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Changed();
    }

    /// <summary>Removes every key (written at the next save).</summary>
    public void DeleteAll()
    {
        values.Clear();
        Changed();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        HasUnsavedChanges = true;
        autoSaveFailed = false;
    }

    /// <summary>Writes the values now; a failure is logged and the changes stay pending.</summary>
    public void Save() => TrySave();

    /// <summary>Writes the values now; false (and a logged error) when the file could not be written.</summary>
    public bool TrySave()
    {
        try
        {
            var bytes = Serialize();
            if (keepCorruptCopy && File.Exists(FilePath))
            {
                File.Copy(FilePath, FilePath + ".corrupt", overwrite: true);
                Log.Warning($"preferences: kept the unreadable file as {FilePath}.corrupt");
            }
            AtomicFile.WriteAllBytes(FilePath, bytes, OpenTempFile);
            keepCorruptCopy = false;
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"preferences: could not write {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>End of a frame: writes pending changes; after a failed write, waits for the next change.</summary>
    internal void SaveAtEndOfFrame()
    {
        if (!AutoSave || !HasUnsavedChanges || autoSaveFailed) return;
        if (!TrySave()) autoSaveFailed = true;
    }

    // ---- file format: {"format":1,"values":{"key":{"int":1},"key2":{"float":0.5},"key3":{"string":"x"}}} ----

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            var keys = new List<string>(values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                w.WriteStartObject(key);
                switch (values[key])
                {
                    case int i:
                        w.WriteNumber("int", i);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumber("float", f);
                        break;
                    case float f:
                        // JSON numbers have no NaN or infinities: spell them out.
                        w.WriteString("float", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                        break;
                    case string s:
                        w.WriteString("string", s);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Load()
    {
        AtomicFile.DeleteStaleTemps(FilePath);
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists)
            {
                Log.Warning($"preferences: no file at {FilePath} yet, starting empty");
                return;
            }
            if (info.Length > MaximumFileBytes)
            {
                Corrupt($"the file is {info.Length} bytes, more than preferences ever take");
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: never replace a file we could not even look at with a backup.
            Log.Warning($"preferences: could not read {FilePath} ({e.Message}); starting empty");
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            values.Clear();
            Corrupt(e.Message);
        }
    }

    private void Corrupt(string why)
    {
        Log.Warning($"preferences: {FilePath} is not a valid preferences file ({why}); starting empty, the file is kept until the next save");
        keepCorruptCopy = true;
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"values\" object");
        foreach (var entry in entries.EnumerateObject())
        {
            if (TryReadValue(entry.Value, out var value)) values[entry.Name] = value;
            else Log.Warning($"preferences: skipped the malformed value of \"{entry.Name}\"");
        }
    }

    private static bool TryReadValue(JsonElement e, out object value)
    {
        value = null!;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var members = e.EnumerateObject();
        if (!members.MoveNext()) return false;
        var m = members.Current;
        if (members.MoveNext()) return false;
        switch (m.Name)
        {
            case "int" when m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out var i):
                value = i;
                return true;
            case "float" when m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetSingle(out var f) && float.IsFinite(f):
                value = f;
                return true;
            case "float" when m.Value.ValueKind == JsonValueKind.String:
                switch (m.Value.GetString())
                {
                    case "NaN": value = float.NaN; return true;
                    case "Infinity": value = float.PositiveInfinity; return true;
                    case "-Infinity": value = float.NegativeInfinity; return true;
                    default: return false;
                }
            case "string" when m.Value.ValueKind == JsonValueKind.String:
                value = m.Value.GetString()!;
                return true;
            default:
                return false;
        }
    }
}
