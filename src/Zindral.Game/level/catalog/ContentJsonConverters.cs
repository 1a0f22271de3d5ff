/*
 * Holds the System.Text.Json settings for content objects and the converters that read vectors and
 * colours in their short hand-written forms. Options is built once by Create, which registers the
 * three private converters, so a serializer given these options calls them for each Vector2,
 * Vector3 or Color value. Their array forms go through ReadNumbers, which checks the element count
 * and refuses anything but finite numbers by throwing JsonException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zindral.Engine;

namespace Zindral.Game.Level;

/// <summary>Vectors as [x, y] / [x, y, z] and colours as "#rrggbb", "#rrggbbaa" or [r, g, b, a] (0..1) in content files.</summary>
internal static class ContentJsonConverters
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        // IncludeFields is needed because the template classes keep their data in public fields,
        // which the serializer skips by default. Disallow turns a misspelled key into an error
        // instead of a silently kept default, and Strict refuses numbers written in quotes.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.Strict,
        };
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new ColorConverter());
        return o;
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, where a
    /// converter must stop. The limits min and max are inclusive.
    /// </summary>
    private static float[] ReadNumbers(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {what} as an array of numbers");
        var values = new List<float>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A literal too large for a float can parse as infinity, hence the finiteness test
            // after a successful read.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var v) || !float.IsFinite(v))
                throw new JsonException($"expected {what} as an array of numbers");
            values.Add(v);
        }
        if (values.Count < min || values.Count > max) throw new JsonException($"expected {what} with {min}{(max > min ? "-" + max : "")} numbers");
        return values.ToArray();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
        {
            var v = ReadNumbers(ref reader, 2, 2, "a 2D vector");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
        {
            var v = ReadNumbers(ref reader, 2, 3, "a 3D vector");
            // Two numbers are enough: [3, 4] gives (3, 4, 0).
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0);
        }

        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var s = reader.GetString()!;
                var hex = s.StartsWith('#') ? s[1..] : s;
                if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v))
                    throw new JsonException($"expected a colour \"#rrggbb\" or \"#rrggbbaa\", got \"{s}\"");
                // Six digits carry no alpha, so they move up one byte and get an opaque one:
                // "#ff8000" is 0xFF8000, becomes 0xFF8000FF and splits into 255, 128, 0, 255.
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            var c = ReadNumbers(ref reader, 3, 4, "a colour");
            return new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1);
        }

        /// <summary>
        /// Writes the four-number array, not the hex text; Read accepts both.
        /// </summary>
        public override void Write(Utf8JsonWriter w, Color c, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A); w.WriteEndArray();
        }
    }
}
