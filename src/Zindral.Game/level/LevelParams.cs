using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zindral.Game.Level;

/// <summary>
/// The level to edit or play, handed between scenes through the preferences and between the
/// players of a room as a room property. Devices compare its JSON text character for character,
/// so every device writes it with <see cref="toJSON"/>.
/// </summary>
public sealed record LevelParams
{
    /// <summary>The empty record: no name, no path, id -1.</summary>
    public static LevelParams Empty { get; } = new("", "", -1);

    /// <summary>The level's name; in Local mode also its file name in the levels directory.</summary>
    public string levelName { get; init; }

    /// <summary>The level's path on the level file server.</summary>
    public string levelPath { get; init; }

    /// <summary>The level's id in the catalog; 0 when not given.</summary>
    public int levelID { get; init; }

    public LevelParams(string levelName, string levelPath, int levelID)
    {
        this.levelName = levelName ?? "";
        this.levelPath = levelPath ?? "";
        this.levelID = levelID;
    }

    public LevelParams(string levelName) : this(levelName, "", 0) { }

    /// <summary>
    /// Compact JSON, members in the order levelName, levelPath, levelID, strings with the standard
    /// escapes for quotation mark, reverse solidus and control characters; other characters as is.
    /// </summary>
    public string toJSON()
    {
        var builder = new StringBuilder(48 + levelName.Length + levelPath.Length);
        builder.Append("{\"levelName\":");
        AppendString(builder, levelName);
        builder.Append(",\"levelPath\":");
        AppendString(builder, levelPath);
        builder.Append(",\"levelID\":");
        builder.Append(levelID.ToString(CultureInfo.InvariantCulture));
        builder.Append('}');
        return builder.ToString();
    }

    /// <summary>
    /// Reads the JSON form: members in any order, unknown members ignored, missing ones default
    /// ("", "", 0). Throws <see cref="FormatException"/> for text that is not such an object;
    /// the text may come from another player, so nothing else escapes.
    /// </summary>
    public static LevelParams FromJSON(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("level parameters are not a JSON object");
            string name = "", path = "";
            var id = 0;
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "levelName": name = ReadString(member); break;
                    case "levelPath": path = ReadString(member); break;
                    case "levelID":
                        if (member.Value.ValueKind == JsonValueKind.Null) break;
                        if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out id))
                            throw new FormatException("\"levelID\" is not a 32-bit integer");
                        break;
                }
            }
            return new LevelParams(name, path, id);
        }
        catch (JsonException e)
        {
            throw new FormatException($"level parameters are not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Like <see cref="FromJSON"/>, but false instead of an exception.</summary>
    public static bool TryFromJSON(string json, out LevelParams? result)
    {
        try
        {
            result = FromJSON(json);
            return true;
        }
        catch (FormatException)
        {
            result = null;
            return false;
        }
    }

    private static string ReadString(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.String => member.Value.GetString()!,
        JsonValueKind.Null => "",
        _ => throw new FormatException($"\"{member.Name}\" is not a string"),
    };

    private static void AppendString(StringBuilder builder, string text)
    {
        builder.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\b': builder.Append("\\b"); break;
                case '\f': builder.Append("\\f"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    if (c < ' ') builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else builder.Append(c);
                    break;
            }
        }
        builder.Append('"');
    }
}
