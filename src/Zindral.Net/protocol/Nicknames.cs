/*
 * Drops control characters from a nickname and cuts it to MaxNicknameChars UTF-16 units, rune by
 * rune so that the cut can't split a surrogate pair.
 */
using System.Text;

namespace Zindral.Net.Protocol;

/// <summary>Keeps nicknames printable and short, the same way on both ends.</summary>
public static class Nicknames
{
    public static string Clean(string? nickname)
    {
        if (string.IsNullOrEmpty(nickname)) return "";
        var sb = new StringBuilder(Math.Min(nickname.Length, ProtocolLimits.MaxNicknameChars));
        foreach (var rune in nickname.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            // With 31 units kept, a two-unit emoji would make 33, so the name ends at 31.
            if (sb.Length + rune.Utf16SequenceLength > ProtocolLimits.MaxNicknameChars) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }
}
