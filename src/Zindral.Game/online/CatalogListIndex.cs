using System.Text;
using static Zindral.Game.Online.CatalogSchema;

namespace Zindral.Game.Online;

/// <summary>
/// The tables that let a level list start at any row without passing over the rows before it, and
/// find the names that hold a mask without reading every name; the database keeps them with
/// triggers, so every writer (the game, the API, operators' tools) keeps them right.
/// <list type="bullet">
/// <item>LEVEL_ID_BLOCKS: how many listed levels (whose creator has a user row) each block of
/// <see cref="BlockSize"/> ids holds, for the newest and oldest orders.</item>
/// <item>LEVEL_TOP_STARS, LEVEL_TOP_GROUPS and LEVEL_TOP_BLOCKS: the same per STARS, per (STARS,
/// CNT_SCORE) and per id block inside that, for the top-rated order: each step reads only the rows
/// under the one found before it.</item>
/// <item>LEVEL_NGRAMS: every piece of up to three characters of each name, by position (the last
/// two positions hold the name's last two and last one characters, so a mask of one or two
/// characters is the start of some piece). Pieces compare as the names do (case-insensitively).</item>
/// <item>LEVEL_PIECES and LEVEL_PIECE_RUNS: the short pieces counted along the top order (CatalogListIndex.Pieces.cs).</item>
/// <item>LEVEL_TRIGRAMS: each name's three-character pieces in the top order (CatalogListIndex.Trigrams.cs).</item>
/// </list>
/// </summary>
public static partial class CatalogListIndex
{
    /// <summary>Ids per block: a page is found by summing block counts, then passing over at most this many rows.</summary>
    public const int BlockSize = 1024;

    /// <summary>The longest name the pieces cover, in characters (the server's column holds 255).</summary>
    public const int IndexedNameLength = 255;

    /// <summary>The index's tables, read by the catalog's account.</summary>
    public static readonly IReadOnlyList<string> Tables = ["LEVEL_ID_BLOCKS", "LEVEL_TOP_STARS", "LEVEL_TOP_GROUPS", "LEVEL_TOP_BLOCKS", "LEVEL_NGRAMS", "NGRAM_POSITIONS", "LEVEL_PIECES", "LEVEL_PIECE_RUNS",
        "LEVEL_TRIGRAMS"];

    private static readonly string[] IdBlockKey = ["BLOCK"];
    private static readonly string[] TopStarsKey = ["STARS"];
    private static readonly string[] TopGroupKey = ["STARS", "CNT_SCORE"];
    private static readonly string[] TopBlockKey = ["STARS", "CNT_SCORE", "BLOCK"];

    /// <summary>The tables, the positions table's rows and the triggers; each statement may run again.</summary>
    public static IReadOnlyList<string> Create(Dialect d) =>
    [
        Table(d, "LEVEL_ID_BLOCKS", "BLOCK " + Int(d) + " NOT NULL", "LISTED " + Int(d) + " NOT NULL", "PRIMARY KEY (BLOCK)"),
        Table(d, "LEVEL_TOP_STARS", "STARS BIGINT NOT NULL", "LISTED " + Int(d) + " NOT NULL", "PRIMARY KEY (STARS)"),
        Table(d, "LEVEL_TOP_GROUPS", "STARS BIGINT NOT NULL", "CNT_SCORE " + Int(d) + " NOT NULL", "LISTED " + Int(d) + " NOT NULL",
            "PRIMARY KEY (STARS, CNT_SCORE)"),
        Table(d, "LEVEL_TOP_BLOCKS", "STARS BIGINT NOT NULL", "CNT_SCORE " + Int(d) + " NOT NULL", "BLOCK " + Int(d) + " NOT NULL",
            "LISTED " + Int(d) + " NOT NULL", "PRIMARY KEY (STARS, CNT_SCORE, BLOCK)"),
        Table(d, "LEVEL_NGRAMS", "ID_LEVEL " + Int(d) + " NOT NULL", "POS " + Int(d) + " NOT NULL",
            "GRAM " + (d == Dialect.MariaDb ? "VARCHAR(3)" : "TEXT COLLATE " + SqliteNameCollation) + " NOT NULL",
            "PRIMARY KEY (ID_LEVEL, POS)"),
        "CREATE INDEX IF NOT EXISTS LEVEL_NGRAMS_GRAM ON LEVEL_NGRAMS (GRAM, ID_LEVEL)",
        Table(d, "NGRAM_POSITIONS", "P " + Int(d) + " NOT NULL", "PRIMARY KEY (P)"),
        (d == Dialect.MariaDb ? "INSERT IGNORE" : "INSERT OR IGNORE") + " INTO NGRAM_POSITIONS (P) VALUES " +
            string.Join(",", Enumerable.Range(1, IndexedNameLength).Select(p => $"({p})")),
        Trigger(d, "LEVELS_INDEX_INSERT", "INSERT", "LEVELS", [(null, [.. AddLevel(d, "NEW")])]),
        Trigger(d, "LEVELS_INDEX_DELETE", "DELETE", "LEVELS", [(null, [.. RemoveLevel(d, "OLD")])]),
        Trigger(d, "LEVELS_INDEX_UPDATE", "UPDATE", "LEVELS",
        [
            ("OLD.STARS <> NEW.STARS OR OLD.CNT_SCORE <> NEW.CNT_SCORE OR OLD.ID <> NEW.ID OR OLD.ID_CREATOR <> NEW.ID_CREATOR",
                [.. Counts(d, "OLD", remove: true, top: true), .. Counts(d, "NEW", remove: false, top: true)]),
            ("OLD.ID <> NEW.ID OR OLD.ID_CREATOR <> NEW.ID_CREATOR",
                [.. Counts(d, "OLD", remove: true, top: false), .. Counts(d, "NEW", remove: false, top: false)]),
            (Renamed(d), [RemovePieces("OLD"), AddPieces(d, "NEW")]),
        ]),
        .. UserTriggers(d),
    ];

    /// <summary>
    /// The condition of an UPDATE trigger that the level's pieces change. A name that changes only in
    /// case compares equal on the server; its pieces would still be right, but one that gains a
    /// trailing space would not: compare the bytes there.
    /// </summary>
    private static string Renamed(Dialect d) =>
        "OLD.ID <> NEW.ID OR " + (d == Dialect.MariaDb ? "CAST(OLD.NAME AS BINARY) <> CAST(NEW.NAME AS BINARY)" : "OLD.NAME <> NEW.NAME");

    private static readonly string[] UserTriggerNames = ["USERS_INDEX_INSERT", "USERS_INDEX_DELETE", "USERS_INDEX_UPDATE"];

    private static IEnumerable<string> UserTriggers(Dialect d) =>
    [
        Trigger(d, UserTriggerNames[0], "INSERT", "USERS", [(null, [.. CreatorCounts(d, "NEW.ID", "+")])]),
        Trigger(d, UserTriggerNames[1], "DELETE", "USERS", [(null, [.. CreatorCounts(d, "OLD.ID", "-")])]),
        Trigger(d, UserTriggerNames[2], "UPDATE", "USERS",
            [("OLD.ID <> NEW.ID", [.. CreatorCounts(d, "OLD.ID", "-"), .. CreatorCounts(d, "NEW.ID", "+")])]),
    ];

    /// <summary>
    /// The server's user triggers as <see cref="Create"/> now writes them, in place of those of an
    /// older catalog (whose count updates passed over every count row when a user row came or went).
    /// </summary>
    public static IReadOnlyList<string> RecreateUserTriggers(Dialect d) =>
        d == Dialect.MariaDb ? [.. UserTriggerNames.Select(name => $"DROP TRIGGER IF EXISTS {name}"), .. UserTriggers(d)] : [];

    /// <summary>Recounts every table of the index from the levels and users as they are (a catalog made before it).</summary>
    public static IReadOnlyList<string> Rebuild(Dialect d)
    {
        const string levelsAndCreators = "FROM LEVELS LEFT JOIN USERS ON USERS.ID = LEVELS.ID_CREATOR ";
        const string listed = "SUM(CASE WHEN USERS.ID IS NULL THEN 0 ELSE 1 END)";
        var block = Block(d, "LEVELS.ID");
        return
        [
            "DELETE FROM LEVEL_ID_BLOCKS",
            $"INSERT INTO LEVEL_ID_BLOCKS (BLOCK, LISTED) SELECT {block}, {listed} {levelsAndCreators}GROUP BY {block}",
            "DELETE FROM LEVEL_TOP_STARS",
            $"INSERT INTO LEVEL_TOP_STARS (STARS, LISTED) SELECT LEVELS.STARS, {listed} {levelsAndCreators}GROUP BY LEVELS.STARS",
            "DELETE FROM LEVEL_TOP_GROUPS",
            $"INSERT INTO LEVEL_TOP_GROUPS (STARS, CNT_SCORE, LISTED) SELECT LEVELS.STARS, LEVELS.CNT_SCORE, {listed} {levelsAndCreators}" +
            "GROUP BY LEVELS.STARS, LEVELS.CNT_SCORE",
            "DELETE FROM LEVEL_TOP_BLOCKS",
            $"INSERT INTO LEVEL_TOP_BLOCKS (STARS, CNT_SCORE, BLOCK, LISTED) SELECT LEVELS.STARS, LEVELS.CNT_SCORE, {block}, {listed} " +
            $"{levelsAndCreators}GROUP BY LEVELS.STARS, LEVELS.CNT_SCORE, {block}",
            "DELETE FROM LEVEL_NGRAMS",
            $"INSERT INTO LEVEL_NGRAMS (ID_LEVEL, POS, GRAM) SELECT LEVELS.ID, NGRAM_POSITIONS.P, {Piece(d, "LEVELS.NAME", "NGRAM_POSITIONS.P")} " +
            $"FROM LEVELS INNER JOIN NGRAM_POSITIONS ON NGRAM_POSITIONS.P <= {Length(d, "LEVELS.NAME")}",
        ];
    }

    /// <summary>The id block of an id expression.</summary>
    internal static string Block(Dialect d, string id) => d == Dialect.MariaDb ? $"({id} DIV {BlockSize})" : $"({id} / {BlockSize})";

    // On SQLite upper-cased as the mask's LIKE sees the name (the collation alone does not fold "ſ" or "ı" as UPPER() does).
    private static string Piece(Dialect d, string name, string position) =>
        d == Dialect.MariaDb ? $"SUBSTRING({name}, {position}, 3)" : $"upper(substr({name}, {position}, 3))";

    private static string Length(Dialect d, string name) => d == Dialect.MariaDb ? $"CHAR_LENGTH({name})" : $"length({name})";

    private static IEnumerable<string> AddLevel(Dialect d, string row) =>
        [.. Counts(d, row, remove: false, top: false), .. Counts(d, row, remove: false, top: true), AddPieces(d, row)];

    private static IEnumerable<string> RemoveLevel(Dialect d, string row) =>
        [.. Counts(d, row, remove: true, top: false), .. Counts(d, row, remove: true, top: true), RemovePieces(row)];

    /// <summary>Adds or takes away one level row (<paramref name="row"/>: NEW or OLD) from the id blocks or the top-order counts.</summary>
    private static IEnumerable<string> Counts(Dialect d, string row, bool remove, bool top)
    {
        // 1 when the level's creator has a user row (the level is listed), else 0: its count rows exist either way.
        var listed = $"(SELECT COUNT(*) FROM USERS WHERE USERS.ID = {row}.ID_CREATOR)";
        var block = Block(d, row + ".ID");
        var targets = top
            ? new[] { ("LEVEL_TOP_STARS", TopStarsKey, new[] { row + ".STARS" }), ("LEVEL_TOP_GROUPS", TopGroupKey, new[] { row + ".STARS", row + ".CNT_SCORE" }), ("LEVEL_TOP_BLOCKS", TopBlockKey, new[] { row + ".STARS", row + ".CNT_SCORE", block }) }
            : [("LEVEL_ID_BLOCKS", IdBlockKey, new[] { block })];
        foreach (var (table, key, values) in targets)
            yield return remove ? Subtract(table, key, values, listed) : Add(d, table, key, values, listed);
    }

    private static string Add(Dialect d, string table, string[] key, string[] values, string delta)
    {
        var insert = $"INSERT INTO {table} ({string.Join(", ", key)}, LISTED) VALUES ({string.Join(", ", values)}, {delta}) ";
        return insert + (d == Dialect.MariaDb
            ? "ON DUPLICATE KEY UPDATE LISTED = LISTED + VALUES(LISTED)"
            : $"ON CONFLICT ({string.Join(", ", key)}) DO UPDATE SET LISTED = LISTED + excluded.LISTED");
    }

    private static string Subtract(string table, string[] key, string[] values, string delta) =>
        $"UPDATE {table} SET LISTED = LISTED - {delta} WHERE " + string.Join(" AND ", key.Select((k, i) => $"{k} = {values[i]}"));

    /// <summary>A creator's user row came or went: its levels join or leave every list count.</summary>
    private static IEnumerable<string> CreatorCounts(Dialect d, string creator, string sign)
    {
        var block = Block(d, "LEVELS.ID");
        foreach (var (table, key, values) in new[]
                 {
                     ("LEVEL_ID_BLOCKS", IdBlockKey, new[] { block }), ("LEVEL_TOP_STARS", TopStarsKey, ["LEVELS.STARS"]),
                     ("LEVEL_TOP_GROUPS", TopGroupKey, ["LEVELS.STARS", "LEVELS.CNT_SCORE"]),
                     ("LEVEL_TOP_BLOCKS", TopBlockKey, ["LEVELS.STARS", "LEVELS.CNT_SCORE", block]),
                 })
            yield return UpdateByCounts(d, table, key, values, $"FROM LEVELS WHERE LEVELS.ID_CREATOR = {creator}", sign);
    }

    /// <summary>
    /// Adds to (or takes from) each count row of <paramref name="table"/> the number of rows that
    /// <paramref name="from"/> (FROM ... WHERE ...) gives for its key. The server's UPDATE joins
    /// the counted rows: with IN (SELECT ...) it would pass over every count row.
    /// </summary>
    private static string UpdateByCounts(Dialect d, string table, string[] key, string[] values, string from, string sign)
    {
        var counts = "SELECT " + string.Join(", ", values.Select((v, i) => $"{v} AS {key[i]}")) + ", COUNT(*) AS N " + from +
                     " GROUP BY " + string.Join(", ", values);
        var matches = string.Join(" AND ", key.Select(k => $"C.{k} = {table}.{k}"));
        return d == Dialect.MariaDb
            ? $"UPDATE {table} INNER JOIN ({counts}) AS C ON {matches} SET {table}.LISTED = {table}.LISTED {sign} C.N"
            : $"UPDATE {table} SET LISTED = LISTED {sign} C.N FROM ({counts}) AS C WHERE {matches}";
    }

    private static string AddPieces(Dialect d, string row) =>
        $"INSERT INTO LEVEL_NGRAMS (ID_LEVEL, POS, GRAM) SELECT {row}.ID, P, {Piece(d, row + ".NAME", "P")} FROM NGRAM_POSITIONS " +
        $"WHERE P <= {Length(d, row + ".NAME")}";

    private static string RemovePieces(string row) => $"DELETE FROM LEVEL_NGRAMS WHERE ID_LEVEL = {row}.ID";

    /// <summary>
    /// An AFTER trigger of parts, each run when its condition holds (always when null): on MariaDB one
    /// trigger with IF blocks, on SQLite one trigger per part with a WHEN clause.
    /// </summary>
    private static string Trigger(Dialect d, string name, string when, string table, (string? condition, string[] statements)[] parts)
    {
        if (d == Dialect.MariaDb)
        {
            var body = new StringBuilder();
            foreach (var (condition, statements) in parts)
            {
                if (condition != null) body.Append("IF ").Append(condition).Append(" THEN\n");
                foreach (var statement in statements) body.Append("  ").Append(statement).Append(";\n");
                if (condition != null) body.Append("END IF;\n");
            }
            return $"CREATE TRIGGER IF NOT EXISTS {name} AFTER {when} ON {table} FOR EACH ROW BEGIN\n{body}END";
        }
        // SQLite takes one statement per call: the parts are joined into one string the backend runs as a script.
        var triggers = new StringBuilder();
        for (var i = 0; i < parts.Length; i++)
        {
            var (condition, statements) = parts[i];
            triggers.Append($"CREATE TRIGGER IF NOT EXISTS {name}{(parts.Length > 1 ? "_" + (i + 1) : "")} AFTER {when} ON {table} FOR EACH ROW ");
            if (condition != null) triggers.Append("WHEN ").Append(condition).Append(' ');
            triggers.Append("BEGIN\n");
            foreach (var statement in statements) triggers.Append("  ").Append(statement).Append(";\n");
            triggers.Append("END;\n");
        }
        return triggers.ToString();
    }
}
