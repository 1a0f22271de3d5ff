using System.Text;

namespace Zindral.Game.Online;

/// <summary>
/// The links the game shares and opens: a base URL ending in "level?q=" followed by the escaped
/// value of "q" (a level's "creator_name", or "roomid:" and a room name). The escaping is fixed so
/// that every installation reads the links of every other: UTF-8, a space as "+", and every byte
/// outside 32..126 or among the reserved characters as "%" and two lowercase hex digits.
/// </summary>
public static class LevelLink
{
    public const string Scheme = "zindral";
    /// <summary>The app's own form of a link: zindral://level?q=VALUE.</summary>
    public const string AppLinkBase = Scheme + "://level?q=";
    public const string QueryName = "q";
    public const string RoomPrefix = "roomid:";
    private const string LevelPath = "level";
    private const string Reserved = "@&;:<>=?'/\\!#%+$,{}|^[]\"`";

    public static string Escape(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        var builder = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (b == (byte)' ') builder.Append('+');
            else if (b < 32 || b > 126 || Reserved.Contains((char)b)) builder.Append('%').Append(b.ToString("x2"));
            else builder.Append((char)b);
        }
        return builder.ToString();
    }

    /// <summary>"+" becomes a space and "%" with two hex digits that byte; then UTF-8. A stray "%" stays as it is.</summary>
    public static string Unescape(string text)
    {
        text ??= "";
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '+') bytes.Add((byte)' ');
            else if (c == '%' && IsHex(text, i + 1) && IsHex(text, i + 2))
            {
                bytes.Add(Convert.ToByte(text.Substring(i + 1, 2), 16));
                i += 2;
            }
            else bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    /// <summary>
    /// The query parameters of a link that opens the game: zindral://level?... or any http(s) web
    /// host's .../level?.... Values stay escaped, as the link carries them. False, with the reason,
    /// for anything else.
    /// </summary>
    public static bool TryParse(string? link, out Dictionary<string, string> query, out string reason)
    {
        query = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(link))
        {
            reason = "the link is empty";
            return false;
        }
        if (!Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return false;
        }
        var isApp = uri.Scheme == Scheme;
        if (!isApp && uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"the scheme \"{uri.Scheme}\" is not {Scheme}, http or https";
            return false;
        }
        // zindral://level?q= names the path as its host; a web link ends its path in /level.
        var path = isApp ? uri.Host + uri.AbsolutePath.TrimEnd('/') : uri.AbsolutePath;
        if (!(isApp ? path == LevelPath : path.EndsWith("/" + LevelPath, StringComparison.Ordinal)))
        {
            reason = $"the path \"{path}\" is not {LevelPath}";
            return false;
        }
        var raw = link.Trim();
        var start = raw.IndexOf('?');
        var hash = raw.IndexOf('#');
        var text = start < 0 ? "" : hash > start ? raw[(start + 1)..hash] : raw[(start + 1)..];
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            query.TryAdd(name, eq < 0 ? "" : pair[(eq + 1)..]);
        }
        if (!query.ContainsKey(QueryName))
        {
            reason = $"it has no \"{QueryName}\" parameter";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Splits an unescaped level value "creator_name" at its first "_"; false when there is no "_".
    /// </summary>
    public static bool TrySplitLevel(string value, out string creator, out string levelName)
    {
        var at = value.IndexOf('_');
        creator = at < 0 ? "" : value[..at];
        levelName = at < 0 ? "" : value[(at + 1)..];
        return at >= 0;
    }

    private static bool IsHex(string text, int i) => i < text.Length && Uri.IsHexDigit(text[i]);
}
