using System.Data.Common;
using System.Globalization;

namespace Zindral.Game.Online;

/// <summary>
/// Deep pages of a short name mask through the pieces counted along the top order
/// (<see cref="CatalogListIndex.CreatePieces"/>): the counts say which run of the top order holds
/// the page's first row, so only that run's names are passed over, not every match before it.
/// </summary>
public sealed partial class SqlCatalog
{
    /// <summary>True when every name holding the mask holds it as one of the counted pieces (one to three characters).</summary>
    private static bool IsShortMask(string? levelNameMask)
    {
        var length = (levelNameMask ?? "").ToUpperInvariant().EnumerateRunes().Count();
        return length is >= 1 and <= CatalogListIndex.ShortMaskLength;
    }

    /// <summary>How many listed levels the counts say hold a short mask (what a list of the mask must hold).</summary>
    internal long ListedHolding(string levelNameMask) =>
        Convert.ToInt64(SQLExecuteReturnString("SELECT COALESCE(SUM(LISTED), 0) FROM LEVEL_PIECE_RUNS WHERE " + MaskPiece(levelNameMask, out var piece), piece),
            CultureInfo.InvariantCulture);

    /// <summary>The condition on LEVEL_PIECE_RUNS.PIECE that picks a short mask's piece, and its argument.</summary>
    private string MaskPiece(string levelNameMask, out SqlArg piece) => "PIECE = " + PieceKeyOf(levelNameMask, "@piece", out piece);

    /// <summary>The key of a piece of a mask as the piece tables hold it (an expression of the argument <paramref name="name"/>).</summary>
    private string PieceKeyOf(string text, string name, out SqlArg piece)
    {
        var upper = text.ToUpperInvariant();
        piece = SqlArg.Text(name, upper);
        if (backend.Dialect == CatalogSchema.Dialect.Sqlite) return name; // compared in the column's collation
        return "CONVERT(" + CatalogListIndex.PieceKey(backend.Dialect, $"CONVERT({name} USING utf8mb4) COLLATE utf8mb4_unicode_ci", "1",
            upper.EnumerateRunes().Count().ToString(CultureInfo.InvariantCulture)) + " USING ascii) COLLATE ascii_bin";
    }

    /// <summary>
    /// The masked top order from row <paramref name="levelFrom"/>: the run whose running sum of the
    /// mask's piece reaches that row, the level at that row found among the run's levels by the
    /// mask's own LIKE (<paramref name="filter"/>), then the page from that level on; null past the
    /// end. Where the counts disagree with the rows the page is read by passing over the rows before it.
    /// </summary>
    private (string sql, SqlArg[] args)? PieceSeek(DbConnection connection, DbTransaction transaction, string levelNameMask, string filter, SqlArg pattern,
        int levelFrom, long count)
    {
        var run = Row(connection, transaction,
            "SELECT STARS, RUN, UPTO - LISTED FROM (SELECT STARS, RUN, LISTED, SUM(LISTED) OVER (ORDER BY STARS DESC, RUN ASC ROWS UNBOUNDED PRECEDING) AS UPTO " +
            "FROM LEVEL_PIECE_RUNS WHERE " + MaskPiece(levelNameMask, out var piece) + ") AS R WHERE UPTO > @from ORDER BY STARS DESC, RUN ASC LIMIT 1",
            piece, SqlArg.Long("@from", levelFrom));
        if (run == null) return null;
        var stars = Convert.ToInt64(run[0], CultureInfo.InvariantCulture);
        var block = Convert.ToInt64(run[1], CultureInfo.InvariantCulture);
        // A rated run is every rated level of its stars; an unrated one the levels of 0 ratings from its block's first id on.
        var inRun = block < 0 ? "LEVELS.CNT_SCORE > 0 " : "LEVELS.CNT_SCORE = 0 AND LEVELS.ID >= @edge ";
        var first = Row(connection, transaction,
            "SELECT " + backend.JoinInOrder + "LEVELS.ID, LEVELS.CNT_SCORE " + Joined + "WHERE LEVELS.STARS = @stars AND " + inRun + "AND " + filter +
            TopOrder + "LIMIT 1 OFFSET @offset",
            SqlArg.Long("@stars", stars), SqlArg.Long("@edge", block * CatalogListIndex.BlockSize), pattern,
            SqlArg.Long("@offset", levelFrom - Convert.ToInt64(run[2], CultureInfo.InvariantCulture)));
        if (first == null)
            return (Page("WHERE " + filter, TopOrder), [pattern, SqlArg.Long("@count", count), SqlArg.Long("@offset", levelFrom)]);
        return FromLevelOn(stars, Convert.ToInt64(first[1], CultureInfo.InvariantCulture), Convert.ToInt64(first[0], CultureInfo.InvariantCulture), count,
            "AND " + filter, [pattern]);
    }
}
