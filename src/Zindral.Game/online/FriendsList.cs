using System.Globalization;

namespace Zindral.Game.Online;

/// <summary>
/// The friends list file: one entry a line, fields split by "|": content type (decimal), name,
/// description, URL. Empty fields are dropped before counting, so a line with an empty field has
/// too few and is skipped, as is a line whose type is no number.
/// </summary>
public static class FriendsList
{
    public const string RussianFile = "Friends_rus.txt";
    public const string EnglishFile = "Friends_eng.txt";

    /// <summary>The file for a device language (an ISO code or an English name).</summary>
    public static string FileFor(string language) => language.ToLowerInvariant() switch
    {
        "be" or "ru" or "uk" or "belarusian" or "russian" or "ukrainian" => RussianFile,
        _ => EnglishFile,
    };

    public static List<FriendsMenu.FriendData> Parse(string text)
    {
        var list = new List<FriendsMenu.FriendData>();
        foreach (var line in (text ?? "").Split('\n'))
        {
            var fields = line.TrimEnd('\r').Split('|', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 4 || !int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var type)) continue;
            list.Add(new FriendsMenu.FriendData { contentType = type, friendName = fields[1], description = fields[2], url = fields[3] });
        }
        return list;
    }
}
