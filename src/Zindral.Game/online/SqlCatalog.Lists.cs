using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zindral.Game.Online;

/// <summary>
/// The level lists. A shallow page passes over the rows before it; a deep one starts from the list
/// index (<see cref="CatalogListIndex"/>): the block counts say where row N is, so at most one
/// block's rows are passed over. A name mask first asks the index which levels hold its pieces
/// and, when those are few, reads and sorts only them; the mask itself is still checked on every
/// row, so the index only ever narrows what is read.
/// </summary>
public sealed partial class SqlCatalog
{
    private const string ListColumns =
        "LEVELS.NAME, LEVELS.RATING, LEVELS.PATH, LEVELS.CNT_SCORE, USERS.NAME AS AUTHOR, LEVELS.ID, LEVELS.ID_CREATOR ";
    private const string Joined = "FROM LEVELS INNER JOIN USERS ON LEVELS.ID_CREATOR = USERS.ID ";
    // STARS is RATING x CNT_SCORE as a whole number of stars, kept by the database.
    private const string TopOrder = "ORDER BY LEVELS.STARS DESC, LEVELS.CNT_SCORE DESC, LEVELS.ID ASC ";
    private const string Window = "LIMIT @count OFFSET @offset";
    private const string RandomSeek = "WHERE LEVELS.ID >= @from ORDER BY LEVELS.ID ASC LIMIT 1";

    /// <summary>Pages from this row on start from the list index; before it, passing over the rows is as quick.</summary>
    internal int IndexedFrom { get; set; } = 1000;

    /// <summary>A mask whose rarest piece is in fewer names than this reads only those names.</summary>
    internal int MaskCandidates { get; set; } = 2000;

    /// <summary>
    /// One page of the catalog: rows <paramref name="levelFrom"/> to <paramref name="levelTo"/>
    /// (0-based, inclusive) in the given order. Own lists every level of <paramref name="user"/> and
    /// Random draws one row; both ignore the range. Levels whose creator has no user row are in no list.
    /// </summary>
    public List<OnlineLevelAttributes> GetLevelList(int user, int levelFrom, int levelTo, DatabaseController.SearchType searchType, string levelNameMask)
    {
        var list = new List<OnlineLevelAttributes>();
        if (searchType == DatabaseController.SearchType.Random) return RandomLevel();
        if (!IsEmptyRange(levelFrom, levelTo, searchType)) ReadPage(levelFrom, levelTo, user, searchType, levelNameMask, list, byIndex: true);
        return list;
    }

    /// <summary>The same page by the plain statements that pass over every row before it (what the index must agree with).</summary>
    internal List<OnlineLevelAttributes> GetLevelListPassingOver(int user, int levelFrom, int levelTo, DatabaseController.SearchType searchType, string levelNameMask)
    {
        var list = new List<OnlineLevelAttributes>();
        if (!IsEmptyRange(levelFrom, levelTo, searchType)) ReadPage(levelFrom, levelTo, user, searchType, levelNameMask, list, byIndex: false);
        return list;
    }

    /// <summary>The database's plan of the statement that reads a page, one line per step (EXPLAIN), for the catalog's benchmark notes.</summary>
    public List<string> ExplainList(int user, int levelFrom, int levelTo, DatabaseController.SearchType searchType, string levelNameMask)
    {
        var lines = new List<string>();
        (string sql, SqlArg[] args)? statement;
        using (var connection = OpenConnection())
        using (var transaction = backend.BeginRead(connection))
            statement = searchType == DatabaseController.SearchType.Random
                ? ("SELECT " + backend.JoinInOrder + ListColumns + Joined + RandomSeek, [SqlArg.Int("@from", 1)])
                : PageStatement(connection, transaction, user, levelFrom, levelTo, searchType, levelNameMask, byIndex: true);
        if (statement is not { } page) return ["(no statement: the page is past the end)"];
        foreach (var row in SQLExecuteRows(backend.Explain + page.sql, page.args))
            lines.Add(string.Join(" | ", Array.ConvertAll(row, v => v is DBNull ? "" : Convert.ToString(v, CultureInfo.InvariantCulture))));
        return lines;
    }

    private static bool IsEmptyRange(int levelFrom, int levelTo, DatabaseController.SearchType searchType)
    {
        if (searchType == DatabaseController.SearchType.Own) return false;
        if (levelFrom < 0) throw new ArgumentOutOfRangeException(nameof(levelFrom), levelFrom, "the first row of a page is 0 or more");
        return (long)levelTo - levelFrom + 1 <= 0; // an empty range is an empty page on every database
    }

    private void ReadPage(int levelFrom, int levelTo, int user, DatabaseController.SearchType searchType, string levelNameMask,
        List<OnlineLevelAttributes> list, bool byIndex)
    {
        using var connection = OpenConnection();
        // One snapshot: the counts that place the page and the page itself agree.
        using var transaction = backend.BeginRead(connection);
        if (PageStatement(connection, transaction, user, levelFrom, levelTo, searchType, levelNameMask, byIndex) is { } page)
            ReadList(connection, transaction, page.sql, page.args, list);
        transaction.Commit();
    }

    /// <summary>The statement that reads the page, after the index lookups that place it; null when the page is past the end.</summary>
    private (string sql, SqlArg[] args)? PageStatement(DbConnection connection, DbTransaction transaction, int user, int levelFrom, int levelTo,
        DatabaseController.SearchType searchType, string levelNameMask, bool byIndex)
    {
        var count = (long)levelTo - levelFrom + 1;
        SqlArg[] window = [SqlArg.Long("@count", count), SqlArg.Long("@offset", levelFrom)];
        var mask = NameMask.LikePattern(levelNameMask);
        var deep = byIndex && levelFrom >= IndexedFrom;
        switch (searchType)
        {
            case DatabaseController.SearchType.Own:
                return ("SELECT " + backend.JoinInOrder + ListColumns + Joined + "WHERE LEVELS.ID_CREATOR = @creator ORDER BY LEVELS.ID DESC",
                    [SqlArg.Int("@creator", user)]);
            case DatabaseController.SearchType.Recent:
                return deep ? IdSeek(connection, transaction, levelFrom, count, newestFirst: true) : (Page("", "ORDER BY LEVELS.ID DESC "), window);
            case DatabaseController.SearchType.Old:
                return deep ? IdSeek(connection, transaction, levelFrom, count, newestFirst: false) : (Page("", "ORDER BY LEVELS.ID ASC "), window);
            case DatabaseController.SearchType.Top:
            case DatabaseController.SearchType.Mask when byIndex && mask == NameMask.LikePattern(""): // every name holds the empty mask
                return deep ? TopSeek(connection, transaction, levelFrom, count) : (Page("", TopOrder), window);
            case DatabaseController.SearchType.Mask:
                SqlArg[] masked = [SqlArg.Text("@pattern", mask), .. window];
                var filter = byIndex ? MaskFilter() : backend.MaskedLevelName + " LIKE @pattern ESCAPE '!' ";
                // Past the first page of a long mask its rarest piece's levels, read in the top order up to the page, are
                // never more than the candidates below would read and sort.
                if (byIndex && levelFrom > 0 && IsLongMask(levelNameMask))
                    return TrigramPage(connection, transaction, levelNameMask, masked);
                if (byIndex && FewNamesHold(connection, transaction, levelNameMask) is { } pieces)
                    return ("SELECT " + backend.JoinInOrder + ListColumns + "FROM (SELECT DISTINCT ID_LEVEL FROM LEVEL_NGRAMS WHERE " + pieces.condition +
                            ") AS HIT INNER JOIN LEVELS ON LEVELS.ID = HIT.ID_LEVEL INNER JOIN USERS ON LEVELS.ID_CREATOR = USERS.ID " +
                            "WHERE " + filter + TopOrder + Window, [.. pieces.args, .. masked]);
                // Past the first page of a short mask the counts are quicker than passing over a sparse mask's misses.
                if (byIndex && levelFrom > 0 && IsShortMask(levelNameMask))
                    return PieceSeek(connection, transaction, levelNameMask, filter, masked[0], levelFrom, count);
                // The first page of a long mask whose pieces are all common: its rarest piece's levels bound what is read,
                // where the top order would be read to its end for a mask that matches few of them.
                if (byIndex && IsLongMask(levelNameMask))
                    return TrigramPage(connection, transaction, levelNameMask, masked);
                return (Page("WHERE " + filter, TopOrder), masked);
            default:
                throw new ArgumentOutOfRangeException(nameof(searchType), searchType, "unknown level list order");
        }
    }

    /// <summary>
    /// The mask's condition on a name column (@pattern, the upper-cased LIKE pattern): the level's
    /// own, or its copy in LEVEL_TRIGRAMS. On SQLite,
    /// UPPER() is the game's own function, called back for every row it looks at: a name of ASCII
    /// characters only is checked by the built-in LIKE instead, which folds ASCII the same way
    /// (the pattern is upper-cased, so what it finds UPPER() would find too, and in such a name it
    /// misses nothing UPPER() would find); only other names still go through UPPER().
    /// </summary>
    private string MaskFilter(string name = "LEVELS.NAME")
    {
        var like = backend.MaskedName(name) + " LIKE @pattern ESCAPE '!' ";
        if (backend.Dialect != CatalogSchema.Dialect.Sqlite) return like;
        // A text longer in bytes than in characters holds something beyond ASCII (or a NUL, where length() stops).
        return $"({name} LIKE @pattern ESCAPE '!' OR (length(CAST({name} AS BLOB)) > length({name}) AND " + like + ")) ";
    }

    /// <summary>
    /// Newest or oldest first from row <paramref name="levelFrom"/>: the id block that holds that row
    /// from the running sum of the blocks' counts, then the rows from the block's edge on.
    /// </summary>
    private (string sql, SqlArg[] args)? IdSeek(DbConnection connection, DbTransaction transaction, int levelFrom, long count, bool newestFirst)
    {
        var direction = newestFirst ? "DESC" : "ASC";
        var found = Row(connection, transaction,
            "SELECT BLOCK, UPTO - LISTED FROM (SELECT BLOCK, LISTED, SUM(LISTED) OVER (ORDER BY BLOCK " + direction +
            " ROWS UNBOUNDED PRECEDING) AS UPTO FROM LEVEL_ID_BLOCKS) AS B WHERE UPTO > @from ORDER BY BLOCK " + direction + " LIMIT 1",
            SqlArg.Long("@from", levelFrom));
        if (found == null) return null;
        var block = Convert.ToInt64(found[0], CultureInfo.InvariantCulture);
        var before = Convert.ToInt64(found[1], CultureInfo.InvariantCulture);
        var edge = newestFirst
            ? "WHERE LEVELS.ID < @edge ORDER BY LEVELS.ID DESC "
            : "WHERE LEVELS.ID >= @edge ORDER BY LEVELS.ID ASC ";
        return ("SELECT " + backend.JoinInOrder + ListColumns + Joined + edge + Window,
            [SqlArg.Long("@edge", (block + (newestFirst ? 1 : 0)) * CatalogListIndex.BlockSize), SqlArg.Long("@count", count), SqlArg.Long("@offset", levelFrom - before)]);
    }

    /// <summary>
    /// Top-rated from row <paramref name="levelFrom"/>: the stars that hold the row, the (stars,
    /// ratings) group among them, the id block inside it, the level at that row, then the page from
    /// that level on; null past the end. Where the counts disagree with the rows (a catalog written
    /// to without its triggers) the page is read by passing over the rows before it, slower but right.
    /// </summary>
    private (string sql, SqlArg[] args)? TopSeek(DbConnection connection, DbTransaction transaction, int levelFrom, long count)
    {
        var starsRow = Row(connection, transaction,
            "SELECT STARS, UPTO - LISTED FROM (SELECT STARS, LISTED, SUM(LISTED) OVER (ORDER BY STARS DESC ROWS UNBOUNDED PRECEDING) AS UPTO " +
            "FROM LEVEL_TOP_STARS) AS S WHERE UPTO > @from ORDER BY STARS DESC LIMIT 1", SqlArg.Long("@from", levelFrom));
        if (starsRow == null) return null;
        (string, SqlArg[]) passingOver = (Page("", TopOrder), [SqlArg.Long("@count", count), SqlArg.Long("@offset", levelFrom)]);
        var stars = SqlArg.Long("@stars", Convert.ToInt64(starsRow[0], CultureInfo.InvariantCulture));
        var group = Row(connection, transaction,
            "SELECT STARS, CNT_SCORE, UPTO - LISTED FROM (SELECT STARS, CNT_SCORE, LISTED, SUM(LISTED) OVER " +
            "(ORDER BY CNT_SCORE DESC ROWS UNBOUNDED PRECEDING) AS UPTO FROM LEVEL_TOP_GROUPS WHERE STARS = @stars) AS G " +
            "WHERE UPTO > @from ORDER BY CNT_SCORE DESC LIMIT 1",
            stars, SqlArg.Long("@from", levelFrom - Convert.ToInt64(starsRow[1], CultureInfo.InvariantCulture)));
        if (group == null) return passingOver;
        var ratings = SqlArg.Long("@ratings", Convert.ToInt64(group[1], CultureInfo.InvariantCulture));
        var inGroup = levelFrom - Convert.ToInt64(starsRow[1], CultureInfo.InvariantCulture) - Convert.ToInt64(group[2], CultureInfo.InvariantCulture);
        var block = Row(connection, transaction,
            "SELECT BLOCK, UPTO - LISTED FROM (SELECT BLOCK, LISTED, SUM(LISTED) OVER (ORDER BY BLOCK ROWS UNBOUNDED PRECEDING) AS UPTO " +
            "FROM LEVEL_TOP_BLOCKS WHERE STARS = @stars AND CNT_SCORE = @ratings) AS B WHERE UPTO > @from ORDER BY BLOCK LIMIT 1",
            stars, ratings, SqlArg.Long("@from", inGroup));
        if (block == null) return passingOver;
        var first = Row(connection, transaction,
            "SELECT " + backend.JoinInOrder + "LEVELS.ID " + Joined + "WHERE LEVELS.STARS = @stars AND LEVELS.CNT_SCORE = @ratings AND LEVELS.ID >= @edge " +
            "ORDER BY LEVELS.ID ASC LIMIT 1 OFFSET @offset",
            stars, ratings, SqlArg.Long("@edge", Convert.ToInt64(block[0], CultureInfo.InvariantCulture) * CatalogListIndex.BlockSize),
            SqlArg.Long("@offset", inGroup - Convert.ToInt64(block[1], CultureInfo.InvariantCulture)));
        if (first == null) return passingOver;
        return FromLevelOn(Convert.ToInt64(starsRow[0], CultureInfo.InvariantCulture), Convert.ToInt64(group[1], CultureInfo.InvariantCulture),
            Convert.ToInt64(first[0], CultureInfo.InvariantCulture), count, "", []);
    }

    /// <summary>The page of the top order from the level with these stars, ratings and id on (a keyset seek on LEVELS_TOP), with an extra filter.</summary>
    private (string sql, SqlArg[] args) FromLevelOn(long stars, long ratings, long first, long count, string filter, SqlArg[] filterArgs) =>
        ("SELECT " + backend.JoinInOrder + ListColumns + Joined +
         "WHERE LEVELS.STARS <= @stars AND (LEVELS.STARS < @stars OR LEVELS.CNT_SCORE < @ratings OR " +
         "(LEVELS.CNT_SCORE = @ratings AND LEVELS.ID >= @first)) " + filter + TopOrder + "LIMIT @count",
            [SqlArg.Long("@stars", stars), SqlArg.Long("@ratings", ratings), SqlArg.Long("@first", first), SqlArg.Long("@count", count), .. filterArgs]);

    /// <summary>
    /// The condition on LEVEL_NGRAMS that picks the names holding the mask's rarest piece, when fewer
    /// than <see cref="MaskCandidates"/> names do; null when every piece is common (then reading the
    /// top order until the page is full is quicker).
    /// </summary>
    private (string condition, SqlArg[] args)? FewNamesHold(DbConnection connection, DbTransaction transaction, string levelNameMask)
    {
        var runes = (levelNameMask ?? "").ToUpperInvariant().EnumerateRunes().ToArray();
        var pieces = new List<(string condition, SqlArg[] args)>();
        if (runes.Length < 3)
            pieces.Add(backend.PieceStartsWith("@piece0", Text(runes, 0, runes.Length)));
        else
            foreach (var at in new[] { 0, (runes.Length - 3) / 2, runes.Length - 3 }.Distinct())
                pieces.Add(("GRAM = @piece" + at, [SqlArg.Text("@piece" + at, Text(runes, at, 3))]));

        var counts = new StringBuilder("SELECT ");
        for (var i = 0; i < pieces.Count; i++)
            counts.Append(i == 0 ? "" : ", ").Append("(SELECT COUNT(*) FROM (SELECT 1 AS HIT FROM LEVEL_NGRAMS WHERE ")
                .Append(pieces[i].condition).Append(" LIMIT @candidates) AS C").Append(i).Append(')');
        var found = Row(connection, transaction, counts.ToString(), [SqlArg.Int("@candidates", MaskCandidates), .. pieces.SelectMany(p => p.args)])!;
        var rarest = 0;
        for (var i = 1; i < found.Length; i++)
            if (Convert.ToInt64(found[i], CultureInfo.InvariantCulture) < Convert.ToInt64(found[rarest], CultureInfo.InvariantCulture)) rarest = i;
        return Convert.ToInt64(found[rarest], CultureInfo.InvariantCulture) < MaskCandidates ? pieces[rarest] : null;
    }

    private static string Text(Rune[] runes, int start, int length)
    {
        var text = new StringBuilder();
        for (var i = start; i < start + length; i++) text.Append(runes[i].ToString());
        return text.ToString();
    }

    /// <summary>
    /// One level drawn at random: a random id between the smallest and the largest, then the first
    /// listed level from there (wrapping to the first one), each an index seek instead of a sort
    /// of every level.
    /// </summary>
    private List<OnlineLevelAttributes> RandomLevel()
    {
        var list = new List<OnlineLevelAttributes>();
        var highest = SQLExecuteReturnInt("SELECT COALESCE(MAX(ID), 0) FROM LEVELS");
        if (highest == 0) return list;
        var lowest = SQLExecuteReturnInt("SELECT COALESCE(MIN(ID), 0) FROM LEVELS");
        var drawn = RandomNumberGenerator.GetInt32(lowest, highest + 1);
        var seek = "SELECT " + backend.JoinInOrder + ListColumns + Joined + RandomSeek;
        using var connection = OpenConnection();
        ReadList(connection, null, seek, [SqlArg.Int("@from", drawn)], list);
        if (list.Count == 0) ReadList(connection, null, seek, [SqlArg.Int("@from", lowest)], list);
        return list;
    }

    /// <summary>
    /// A page of a level list: the page's ids are picked first from the narrow indexes (for the
    /// name mask too), then only the page's rows are read, in the same order. Deep pages and masks
    /// that match little then cost an index scan instead of a row read per level passed over.
    /// </summary>
    private string Page(string filter, string order) =>
        PageOf("SELECT " + backend.JoinInOrder + "LEVELS.ID AS PAGE_ID " + Joined + filter + order + Window, order);

    /// <summary>The rows of the page whose ids (PAGE_ID) <paramref name="ids"/> picks, in <paramref name="order"/>.</summary>
    private string PageOf(string ids, string order) =>
        "SELECT " + backend.JoinInOrder + ListColumns + "FROM (" + ids + ") AS PAGE " +
        "INNER JOIN LEVELS ON LEVELS.ID = PAGE.PAGE_ID INNER JOIN USERS ON LEVELS.ID_CREATOR = USERS.ID " + order;

    private static object[]? Row(DbConnection connection, DbTransaction transaction, string sql, params SqlArg[] args)
    {
        using var command = Command(connection, sql, transaction, args);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        var values = new object[reader.FieldCount];
        reader.GetValues(values);
        return values;
    }

    private static void ReadList(DbConnection connection, DbTransaction? transaction, string sql, SqlArg[] args, List<OnlineLevelAttributes> list)
    {
        using var command = Command(connection, sql, transaction, args);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(new OnlineLevelAttributes(
                reader.GetString(0),
                reader.GetString(4),
                Convert.ToSingle(reader.GetValue(1), CultureInfo.InvariantCulture),
                reader.GetString(2),
                ToInt(reader.GetValue(3)),
                ToInt(reader.GetValue(5)),
                ToInt(reader.GetValue(6))));
        }
    }
}
