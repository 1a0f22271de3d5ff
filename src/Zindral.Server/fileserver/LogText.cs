/*
 * Copies text character by character, writing each control character as a backslash, u and four
 * hex digits, so a line feed can't start a new log line.
 */
namespace Zindral.Server.FileServer;

/// <summary>Outside text made safe for one log line: control characters escaped, length capped.</summary>
public static class LogText
{
    private const int MaximumLength = 120;

    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var builder = new System.Text.StringBuilder(Math.Min(text.Length, MaximumLength) + 8);
        foreach (var c in text)
        {
            // Checked before each append, so an escape begun at 119 characters ends at 125, and
            // the ellipsis makes 126.
            if (builder.Length >= MaximumLength)
            {
                builder.Append('…');
                break;
            }
            if (char.IsControl(c)) builder.Append("\\u").Append(((int)c).ToString("x4"));
            else builder.Append(c);
        }
        return builder.ToString();
    }
}
