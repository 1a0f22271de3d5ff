using System.Globalization;
using System.Text;

namespace Zindral.Server.FileServer;

/// <summary>
/// The only names an upload may store: creator id (decimal, 1 to 2147483647, no leading zero) +
/// "_" + level name + ".lvl", one file name with no directory part. The level name follows the one
/// rule of the catalog and the files, <see cref="Zindral.Game.Online.LevelNameRule.IsStorable"/>.
/// </summary>
public static class LevelFileName
{
    public const string Extension = ".lvl";
    private const int MaximumUtf8Bytes = 255; // a file name on common file systems
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public const string OldExtension = ".txt";

    /// <summary>A level file name, or the same shape with the old format's ".txt" extension.</summary>
    public static bool IsLevelOrOldLevel(string? name) =>
        IsValid(name) ||
        (name != null && name.EndsWith(OldExtension, StringComparison.Ordinal) && IsValid(name[..^OldExtension.Length] + Extension));

    public static bool IsValid(string? name)
    {
        if (name == null || !name.EndsWith(Extension, StringComparison.Ordinal)) return false;
        try
        {
            if (StrictUtf8.GetByteCount(name) > MaximumUtf8Bytes) return false;
        }
        catch (ArgumentException)
        {
            return false; // a lone surrogate has no file name
        }

        var underscore = name.IndexOf('_');
        if (underscore < 1 || name[0] == '0') return false;
        for (var i = 0; i < underscore; i++)
            if (name[i] is < '0' or > '9') return false;
        if (!int.TryParse(name.AsSpan(0, underscore), NumberStyles.None, CultureInfo.InvariantCulture, out _)) return false;

        return Zindral.Game.Online.LevelNameRule.IsStorable(name.AsSpan(underscore + 1, name.Length - underscore - 1 - Extension.Length));
    }
}
