using System.Data.Common;
using System.Globalization;

namespace Zindral.Game.Online;

/// <summary>
/// Pages past the first of a long name mask (four characters or more) whose pieces many names
/// hold: every name the mask matches holds each of its three-character pieces, so the page is read
/// from the levels of the rarest one alone, in the top order (<see cref="CatalogListIndex.CreateTrigrams"/>). The
/// mask's LIKE is still checked on each of them, so the pieces only narrow what is read.
/// </summary>
public sealed partial class SqlCatalog
{
    /// <summary>The most pieces of a mask whose counts are compared to find the rarest (spread over the mask).</summary>
    private const int ComparedTrigrams = 8;

    private const string TrigramOrder = "ORDER BY LEVEL_TRIGRAMS.STARS DESC, LEVEL_TRIGRAMS.CNT_SCORE DESC, LEVEL_TRIGRAMS.ID_LEVEL ASC ";

    /// <summary>True when the mask is longer than the pieces counted along the top order.</summary>
    private static bool IsLongMask(string? levelNameMask) =>
        (levelNameMask ?? "").ToUpperInvariant().EnumerateRunes().Count() > CatalogListIndex.ShortMaskLength;

    /// <summary>
    /// The page of a long mask from the listed levels of its rarest three-character piece, in the top
    /// order: the mask is checked on the names LEVEL_TRIGRAMS_TOP holds, so the rows passed over are
    /// read from that index alone, and only the page's rows from LEVELS.
    /// </summary>
    private (string sql, SqlArg[] args) TrigramPage(DbConnection connection, DbTransaction transaction, string levelNameMask, SqlArg[] masked)
    {
        var ids = "SELECT LEVEL_TRIGRAMS.ID_LEVEL AS PAGE_ID FROM LEVEL_TRIGRAMS WHERE LEVEL_TRIGRAMS.PIECE = @trigram AND LEVEL_TRIGRAMS.LISTED = 1 AND " +
                  MaskFilter("LEVEL_TRIGRAMS.NAME") + TrigramOrder + Window;
        return (PageOf(ids, TopOrder), [SqlArg.Text("@trigram", RarestTrigram(connection, transaction, levelNameMask)), .. masked]);
    }

    /// <summary>
    /// The key of the three-character piece of the mask that the fewest listed levels hold, by the
    /// counts of LEVEL_PIECE_RUNS (a sum over the piece's runs, a few hundred rows at most). The keys
    /// are worked out once, in a table of their own: the server would work out a key given as an
    /// expression again for every row it compares with it.
    /// </summary>
    private string RarestTrigram(DbConnection connection, DbTransaction transaction, string levelNameMask)
    {
        var runes = levelNameMask.ToUpperInvariant().EnumerateRunes().ToArray();
        var starts = runes.Length - CatalogListIndex.TrigramLength + 1;
        var pieces = Enumerable.Range(0, Math.Min(starts, ComparedTrigrams))
            .Select(i => Text(runes, starts <= ComparedTrigrams ? i : i * (starts - 1) / (ComparedTrigrams - 1), CatalogListIndex.TrigramLength))
            .Distinct(StringComparer.Ordinal).ToArray();
        var args = new SqlArg[pieces.Length];
        var keys = string.Join(" UNION ALL ", pieces.Select((p, i) => "SELECT " + PieceKeyOf(p, "@piece" + i, out args[i]) + " AS PIECE"));
        return Convert.ToString(Row(connection, transaction,
            "SELECT K.PIECE FROM (" + keys + ") AS K LEFT JOIN LEVEL_PIECE_RUNS ON LEVEL_PIECE_RUNS.PIECE = K.PIECE " +
            "GROUP BY K.PIECE ORDER BY COALESCE(SUM(LEVEL_PIECE_RUNS.LISTED), 0) LIMIT 1", args)![0], CultureInfo.InvariantCulture)!;
    }
}
