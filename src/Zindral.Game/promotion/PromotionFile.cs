namespace Zindral.Game.Promotion;

/// <summary>
/// The promotion file: plain text split into fields at every carriage return and at every line
/// feed, each on its own (so a CR LF pair leaves an empty field between them). Fields: the enabled
/// flag (shown only when exactly 1), the promotion's index (0 when it does not parse), the picture's
/// address and the page a tap opens; further fields are ignored. A file of three fields or fewer
/// means no promotion.
/// </summary>
public sealed record PromotionFile(bool Enabled, int Index, string Picture, string Target)
{
    public const int MaxBytes = 16 * 1024;

    /// <summary>The file's promotion, or null when the text has too few fields.</summary>
    public static PromotionFile? Parse(string text)
    {
        var fields = text.Split('\r', '\n');
        if (fields.Length <= 3) return null;
        var enabled = int.TryParse(fields[0], out var flag) && flag == 1;
        var index = int.TryParse(fields[1], out var i) ? i : 0;
        return new PromotionFile(enabled, index, fields[2], fields[3]);
    }
}
