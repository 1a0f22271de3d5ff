/*
 * Turns a tree of JObj, JInline, lists and plain values into JSON text. Write starts the
 * recursion, Emit picks the layout from each value's runtime type, and Number formats
 * floating-point values. Invariant culture and a literal "\n" keep the output the same on each
 * system.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zindral.Tools.Assets;

/// <summary>
/// Writes the generated data files as readable, diff-friendly JSON: two-space indents, short arrays on
/// one line, numbers rounded to 4 decimals and printed the same way on every machine.
/// </summary>
public static class JsonOut
{
    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Emit(sb, value, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The caller has already written the indentation of the first line; indent is the depth used
    /// for nested lines and the closing bracket.
    /// </summary>
    private static void Emit(StringBuilder sb, object? v, int indent)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            case string s: sb.Append(JsonSerializer.Serialize(s)); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case float f: sb.Append(Number(f)); break;
            case double d: sb.Append(Number(d)); break;
            case JInline inline:
                sb.Append('[');
                for (var k = 0; k < inline.Items.Length; k++)
                {
                    if (k > 0) sb.Append(", ");
                    Emit(sb, inline.Items[k], indent);
                }
                sb.Append(']');
                break;
            // Must come before the IEnumerable case: JObj is itself a List and would otherwise be
            // written as an array.
            case JObj obj:
                if (obj.Count == 0) { sb.Append("{}"); break; }
                sb.Append("{\n");
                for (var k = 0; k < obj.Count; k++)
                {
                    sb.Append(' ', (indent + 1) * 2).Append(JsonSerializer.Serialize(obj[k].Key)).Append(": ");
                    Emit(sb, obj[k].Value, indent + 1);
                    sb.Append(k + 1 < obj.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent * 2).Append('}');
                break;
            case System.Collections.IEnumerable list:
                var items = list.Cast<object?>().ToList();
                if (items.Count == 0) { sb.Append("[]"); break; }
                sb.Append("[\n");
                for (var k = 0; k < items.Count; k++)
                {
                    sb.Append(' ', (indent + 1) * 2);
                    Emit(sb, items[k], indent + 1);
                    sb.Append(k + 1 < items.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent * 2).Append(']');
                break;
            // Unsupported types such as decimal or enums stop the run instead of being guessed at.
            default: throw new InvalidOperationException($"cannot write {v.GetType().Name} as JSON");
        }
    }

    /// <summary>
    /// Rounding also removes the noise of widening a float: 0.1f arrives as about 0.100000001 and
    /// prints as 0.1.
    /// </summary>
    public static string Number(double d)
    {
        if (!double.IsFinite(d)) throw new InvalidOperationException("non-finite number in generated data");
        var r = Math.Round(d, 4, MidpointRounding.AwayFromZero);
        // Also catches negative zero, so -0.00001 prints as "0" and not "-0".
        if (r == 0) return "0";
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }
}
