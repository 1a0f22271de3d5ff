using System.Text;

namespace Zindral.Game.Online;

/// <summary>
/// The LIKE pattern of a name search: the upper-cased mask between two "%", with "%", "_" and the
/// escape character itself escaped, so that every character of the mask matches only itself, the
/// same on MariaDB and SQLite (both statements say ESCAPE '!'; a backslash is an ordinary character).
/// </summary>
public static class NameMask
{
    public const char Escape = '!';

    public static string LikePattern(string? mask)
    {
        var text = (mask ?? "").ToUpperInvariant();
        var pattern = new StringBuilder(text.Length + 2).Append('%');
        foreach (var c in text)
        {
            if (c is '%' or '_' or Escape) pattern.Append(Escape);
            pattern.Append(c);
        }
        return pattern.Append('%').ToString();
    }
}
