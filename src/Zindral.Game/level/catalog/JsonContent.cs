/*
 * Loads content text into a JsonDocument and picks typed values out of its elements. ReadFile and
 * Parse turn file and syntax errors into ContentException, and the getters report a missing or
 * mistyped value through Bad. Callers pass the source name and the path of the parent element
 * along, and each getter appends the property name to that path for its message. Object, Array and
 * Required check that the parent is an object; the scalar getters and Vector2 rely on the caller
 * having done so.
 */
using System.Numerics;
using System.Text.Json;

namespace Zindral.Game.Level;

/// <summary>Reading helpers for the hand-editable content files: every failure names the file and the JSON path.</summary>
internal static class JsonContent
{
    /// <summary>
    /// The caller owns the document: elements taken from it can be read only until it is disposed.
    /// </summary>
    public static JsonDocument Parse(string text, string source)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so 1 is added to match what an editor shows.
            throw new ContentException($"{source}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    public static string ReadFile(string path)
    {
        try
        {
            // Only I/O and access errors are wrapped below; others, such as an invalid path
            // argument, pass through unchanged.
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot read: {e.Message}", e);
        }
    }

    public static JsonElement Object(JsonElement parent, string name, string source, string path)
    {
        var e = Required(parent, name, source, path);
        if (e.ValueKind != JsonValueKind.Object) throw Bad(source, $"{path}.{name}", "expected an object");
        return e;
    }

    public static JsonElement Array(JsonElement parent, string name, string source, string path)
    {
        var e = Required(parent, name, source, path);
        if (e.ValueKind != JsonValueKind.Array) throw Bad(source, $"{path}.{name}", "expected an array");
        return e;
    }

    public static JsonElement Required(JsonElement parent, string name, string source, string path)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so the kind
        // is tested first to report the place instead. For a key written twice, the last one is
        // found.
        if (parent.ValueKind != JsonValueKind.Object) throw Bad(source, path, "expected an object");
        if (!parent.TryGetProperty(name, out var e)) throw Bad(source, $"{path}.{name}", "missing");
        return e;
    }

    /// <summary>
    /// The fallback stands in only for an absent property. A property present as null or with
    /// another kind is an error, even when a fallback is given; the other getters with a fallback
    /// keep the same rule.
    /// </summary>
    public static string String(JsonElement parent, string name, string source, string path, string? fallback = null)
    {
        if (!parent.TryGetProperty(name, out var e))
        {
            if (fallback != null) return fallback;
            throw Bad(source, $"{path}.{name}", "missing");
        }
        if (e.ValueKind != JsonValueKind.String) throw Bad(source, $"{path}.{name}", "expected a string");
        return e.GetString()!;
    }

    public static float Number(JsonElement parent, string name, string source, string path, float? fallback = null)
    {
        if (!parent.TryGetProperty(name, out var e))
        {
            if (fallback != null) return fallback.Value;
            throw Bad(source, $"{path}.{name}", "missing");
        }
        return Number(e, source, $"{path}.{name}");
    }

    /// <summary>
    /// Checks a value already in hand, such as an array item, so path must name the value itself
    /// and not its parent.
    /// </summary>
    public static float Number(JsonElement e, string source, string path)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v)) throw Bad(source, path, "expected a finite number");
        return v;
    }

    public static int Int(JsonElement parent, string name, string source, string path, int? fallback = null)
    {
        if (!parent.TryGetProperty(name, out var e))
        {
            if (fallback != null) return fallback.Value;
            throw Bad(source, $"{path}.{name}", "missing");
        }
        // TryGetInt32 fails on a fraction such as 2.5 and on values outside the int range, so
        // nothing is rounded or cut off.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v)) throw Bad(source, $"{path}.{name}", "expected a whole number");
        return v;
    }

    public static bool Bool(JsonElement parent, string name, string source, string path, bool fallback)
    {
        if (!parent.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(source, $"{path}.{name}", "expected true or false");
        return e.GetBoolean();
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers.</summary>
    public static float[] Numbers(JsonElement e, int count, string source, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw Bad(source, path, $"expected an array of {count} numbers");
        var r = new float[count];
        var i = 0;
        // The index on the left is evaluated before the i++ inside the path text, so the first
        // item goes to r[0] with path "[0]", and i is 1 for the next.
        foreach (var item in e.EnumerateArray()) r[i] = Number(item, source, $"{path}[{i++}]");
        return r;
    }

    public static Vector2 Vector2(JsonElement parent, string name, string source, string path, Vector2? fallback = null)
    {
        if (!parent.TryGetProperty(name, out var e))
        {
            if (fallback != null) return fallback.Value;
            throw Bad(source, $"{path}.{name}", "missing");
        }
        var v = Numbers(e, 2, source, $"{path}.{name}");
        return new Vector2(v[0], v[1]);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Bad(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    public static ContentException Bad(string source, string path, string what) => new($"{source}: {path}: {what}");
}
