using System.Globalization;
using System.Text;

namespace Zindral.Game.Online;

/// <summary>
/// The one rule for a level's name, shared by the catalog and the level file server: a name every
/// platform can store as a file name and every player reads as it is. It refuses separators and the
/// characters file systems reserve (/ \ : * ? " &lt; &gt; |), control characters (NUL among them),
/// invisible format characters (direction overrides, the byte-order mark, zero-width joiners), line
/// and paragraph separators, look-alike slashes, unpaired surrogates and U+FFFD (what bytes that
/// are not UTF-8 decode to, so two different byte names never collide in one).
/// </summary>
public static class LevelNameRule
{
    /// <summary>Longest level name, in UTF-8 bytes: room for the creator id and extension in a 255-byte file name.</summary>
    public const int MaximumUtf8Bytes = 200;

    private const string Reserved = "/\\:*?\"<>|";
    private const string LookAlikeSlashes = "\uFF0F\uFF3C\u2215\u2044\u29F8\u29F9";
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>True when <paramref name="levelName"/> may name a level file and a catalog row.</summary>
    public static bool IsStorable(ReadOnlySpan<char> levelName)
    {
        if (levelName.IsEmpty) return false;
        for (var i = 0; i < levelName.Length; i++)
        {
            var c = levelName[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= levelName.Length || !char.IsLowSurrogate(levelName[i + 1])) return false;
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c) || IsRefused(c)) return false;
        }
        try
        {
            return strictUtf8.GetByteCount(levelName) <= MaximumUtf8Bytes;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when the name is storable and the typed-name filter of the menus (letters, marks, digits,
    /// connectors, spaces and "-") would leave it as it is: the names players can publish.
    /// </summary>
    public static bool IsPublishable(string? levelName)
    {
        if (levelName == null || !IsStorable(levelName)) return false;
        foreach (var c in levelName)
        {
            if (c == '-' || c == ' ' || char.IsSurrogate(c)) continue;
            switch (CharUnicodeInfo.GetUnicodeCategory(c))
            {
                case UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                    or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark
                    or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.SpaceSeparator:
                    continue;
                default:
                    return false;
            }
        }
        return true;
    }

    private static bool IsRefused(char c)
    {
        if (c == '\uFFFD' || Reserved.Contains(c) || LookAlikeSlashes.Contains(c) || char.IsControl(c)) return true;
        return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator;
    }
}
