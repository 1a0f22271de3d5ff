using static Zindral.Game.Online.CatalogSchema;

namespace Zindral.Game.Online;

/// <summary>
/// Short name pieces counted along the top order, so that a deep page of a short mask that many
/// names hold starts near its row instead of passing over every match before it.
/// <list type="bullet">
/// <item>LEVEL_PIECES: every distinct piece of one to <see cref="ShortMaskLength"/> characters of
/// each name. Two pieces are the same when a mask's LIKE cannot tell them apart: on the embedded
/// catalog the pieces compare as names do (case-insensitively); on the server a piece is stored as
/// its characters' collation weights, one by one (LIKE compares a character with a character, so
/// "ß" is not "ss" there although = says so; characters beyond the basic plane weigh the same for =
/// but LIKE tells them apart, so those are kept as their bytes).</item>
/// <item>LEVEL_PIECE_RUNS: how many listed levels hold each piece per run of the top order: one
/// run per STARS for the rated levels, and one per id block for the unrated ones (all at 0 stars,
/// in id order after the rated), so no run grows with the catalog's unrated levels.</item>
/// </list>
/// </summary>
public static partial class CatalogListIndex
{
    /// <summary>The longest mask, in characters, whose pieces are counted along the top order.</summary>
    public const int ShortMaskLength = 3;

    /// <summary>The run of the top order a level row is counted in: -1 when rated, else its id block.</summary>
    internal static string Run(Dialect d, string row) => $"(CASE WHEN {row}.CNT_SCORE = 0 THEN {Block(d, row + ".ID")} ELSE -1 END)";

    /// <summary>The tables and their triggers; each statement may run again.</summary>
    public static IReadOnlyList<string> CreatePieces(Dialect d)
    {
        var renamed = Renamed(d);
        var moved = "OLD.STARS <> NEW.STARS OR (OLD.CNT_SCORE = 0) <> (NEW.CNT_SCORE = 0) OR OLD.ID_CREATOR <> NEW.ID_CREATOR";
        return
        [
            Table(d, "LEVEL_PIECES", "ID_LEVEL " + Int(d) + " NOT NULL", "PIECE " + PieceType(d) + " NOT NULL", "PRIMARY KEY (ID_LEVEL, PIECE)"),
            Table(d, "LEVEL_PIECE_RUNS", "PIECE " + PieceType(d) + " NOT NULL", "STARS BIGINT NOT NULL", "RUN " + Int(d) + " NOT NULL",
                "LISTED " + Int(d) + " NOT NULL", "PRIMARY KEY (PIECE, STARS, RUN)"),
            Trigger(d, "LEVELS_PIECES_INSERT", "INSERT", "LEVELS", [(null, [AddLevelPieces(d, "NEW"), AddRuns(d, "NEW")])]),
            Trigger(d, "LEVELS_PIECES_DELETE", "DELETE", "LEVELS", [(null, [SubtractRuns(d, "OLD"), RemoveLevelPieces("OLD")])]),
            Trigger(d, "LEVELS_PIECES_UPDATE", "UPDATE", "LEVELS",
            [
                (renamed, [SubtractRuns(d, "OLD"), RemoveLevelPieces("OLD"), AddLevelPieces(d, "NEW"), AddRuns(d, "NEW")]),
                ($"NOT ({renamed}) AND ({moved})", [SubtractRuns(d, "OLD"), AddRuns(d, "NEW")]),
            ]),
            Trigger(d, "USERS_PIECES_INSERT", "INSERT", "USERS", [(null, [CreatorRuns(d, "NEW.ID", "+")])]),
            Trigger(d, "USERS_PIECES_DELETE", "DELETE", "USERS", [(null, [CreatorRuns(d, "OLD.ID", "-")])]),
            Trigger(d, "USERS_PIECES_UPDATE", "UPDATE", "USERS", [("OLD.ID <> NEW.ID", [CreatorRuns(d, "OLD.ID", "-"), CreatorRuns(d, "NEW.ID", "+")])]),
        ];
    }

    /// <summary>Recounts the pieces from the levels and users as they are (a catalog made before them).</summary>
    public static IReadOnlyList<string> RebuildPieces(Dialect d) =>
    [
        "DELETE FROM LEVEL_PIECE_RUNS",
        "DELETE FROM LEVEL_PIECES",
        $"{InsertIgnore(d)} INTO LEVEL_PIECES (ID_LEVEL, PIECE) SELECT DISTINCT LEVELS.ID, {NamePieces(d, "LEVELS")}",
        $"INSERT INTO LEVEL_PIECE_RUNS (PIECE, STARS, RUN, LISTED) SELECT LEVEL_PIECES.PIECE, LEVELS.STARS, {Run(d, "LEVELS")}, " +
        "SUM(CASE WHEN USERS.ID IS NULL THEN 0 ELSE 1 END) FROM LEVEL_PIECES INNER JOIN LEVELS ON LEVELS.ID = LEVEL_PIECES.ID_LEVEL " +
        $"LEFT JOIN USERS ON USERS.ID = LEVELS.ID_CREATOR GROUP BY LEVEL_PIECES.PIECE, LEVELS.STARS, {Run(d, "LEVELS")}",
    ];

    /// <summary>
    /// The piece of <paramref name="length"/> characters of <paramref name="text"/> from
    /// <paramref name="position"/> (1-based), as LEVEL_PIECES holds it (SQL expressions, all three).
    /// </summary>
    internal static string PieceKey(Dialect d, string text, string position, string length)
    {
        // Upper-cased as the mask's LIKE sees the name: the collation alone does not fold "ſ" or "ı" to ASCII as UPPER() does.
        if (d == Dialect.Sqlite) return $"upper(substr({text}, {position}, {length})) COLLATE {SqliteNameCollation}";
        string Character(string at)
        {
            var c = $"SUBSTRING({text}, {at}, 1)";
            // Every character beyond the basic plane weighs U+FFFD's replacement weight (U+FFFD itself weighs otherwise).
            return $"IF(WEIGHT_STRING({c}) = 0xFFFD, CONCAT('+', HEX({c})), HEX(WEIGHT_STRING({c})))";
        }
        return $"CONCAT_WS('.', {Character(position)}, IF({length} >= 2, {Character($"{position} + 1")}, NULL), " +
               $"IF({length} >= 3, {Character($"{position} + 2")}, NULL))";
    }

    // Weights are at most 18 per character in the server's collation: 3 characters of 72 hex digits and 2 dots.
    private static string PieceType(Dialect d) => d == Dialect.MariaDb ? "VARCHAR(255) CHARACTER SET ascii COLLATE ascii_bin" : "TEXT COLLATE " + SqliteNameCollation;

    private static string InsertIgnore(Dialect d) => d == Dialect.MariaDb ? "INSERT IGNORE" : "INSERT OR IGNORE";

    /// <summary>Every piece of every length of the name of <paramref name="row"/>, after SELECT [DISTINCT] and the level's id.</summary>
    private static string NamePieces(Dialect d, string row) =>
        $"{PieceKey(d, row + ".NAME", "AT_.P", "LONG_.P")} FROM {(row is "NEW" or "OLD" ? "" : row + ", ")}NGRAM_POSITIONS AS AT_, NGRAM_POSITIONS AS LONG_ " +
        $"WHERE LONG_.P <= {ShortMaskLength} AND AT_.P + LONG_.P - 1 <= {Length(d, row + ".NAME")}";

    private static string AddLevelPieces(Dialect d, string row) =>
        $"{InsertIgnore(d)} INTO LEVEL_PIECES (ID_LEVEL, PIECE) SELECT DISTINCT {row}.ID, {NamePieces(d, row)}";

    private static string RemoveLevelPieces(string row) => $"DELETE FROM LEVEL_PIECES WHERE ID_LEVEL = {row}.ID";

    private static string Listed(string row) => $"(SELECT COUNT(*) FROM USERS WHERE USERS.ID = {row}.ID_CREATOR)";

    private static string AddRuns(Dialect d, string row) =>
        $"INSERT INTO LEVEL_PIECE_RUNS (PIECE, STARS, RUN, LISTED) SELECT PIECE, {row}.STARS, {Run(d, row)}, {Listed(row)} " +
        $"FROM LEVEL_PIECES WHERE ID_LEVEL = {row}.ID " +
        (d == Dialect.MariaDb
            ? "ON DUPLICATE KEY UPDATE LISTED = LISTED + VALUES(LISTED)"
            : "AND 1 ON CONFLICT (PIECE, STARS, RUN) DO UPDATE SET LISTED = LISTED + excluded.LISTED"); // "AND 1": SQLite's upsert after a SELECT needs a WHERE

    // The server's UPDATE reads the pieces by a join: with IN (SELECT ...) it passes over every count row.
    private static string SubtractRuns(Dialect d, string row) => d == Dialect.MariaDb
        ? "UPDATE LEVEL_PIECE_RUNS INNER JOIN LEVEL_PIECES ON LEVEL_PIECES.PIECE = LEVEL_PIECE_RUNS.PIECE " +
          $"SET LEVEL_PIECE_RUNS.LISTED = LEVEL_PIECE_RUNS.LISTED - {Listed(row)} WHERE LEVEL_PIECES.ID_LEVEL = {row}.ID " +
          $"AND LEVEL_PIECE_RUNS.STARS = {row}.STARS AND LEVEL_PIECE_RUNS.RUN = {Run(d, row)}"
        : $"UPDATE LEVEL_PIECE_RUNS SET LISTED = LISTED - {Listed(row)} WHERE STARS = {row}.STARS AND RUN = {Run(d, row)} " +
          $"AND PIECE IN (SELECT PIECE FROM LEVEL_PIECES WHERE ID_LEVEL = {row}.ID)";

    /// <summary>A creator's user row came or went: its levels' pieces join or leave the counts.</summary>
    private static string CreatorRuns(Dialect d, string creator, string sign) =>
        UpdateByCounts(d, "LEVEL_PIECE_RUNS", ["PIECE", "STARS", "RUN"], ["LEVEL_PIECES.PIECE", "LEVELS.STARS", Run(d, "LEVELS")],
            $"FROM LEVEL_PIECES INNER JOIN LEVELS ON LEVELS.ID = LEVEL_PIECES.ID_LEVEL WHERE LEVELS.ID_CREATOR = {creator}", sign);
}
