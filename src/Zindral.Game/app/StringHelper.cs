using System.Text.RegularExpressions;

namespace Zindral.Game.App;

/// <summary>Text helpers shared by the menus.</summary>
public static partial class StringHelper
{
    /// <summary>
    /// The name filter applied to every typed level name, user name and search text: removes every
    /// character that is not a word character (a letter of any script, a combining mark, a decimal
    /// digit, a connector such as "_"), white space or "-".
    /// </summary>
    public static string GetGoodName(string? s) => string.IsNullOrEmpty(s) ? "" : NotAllowed().Replace(s, "");

    [GeneratedRegex(@"[^\w\d\s-]")]
    private static partial Regex NotAllowed();
}
