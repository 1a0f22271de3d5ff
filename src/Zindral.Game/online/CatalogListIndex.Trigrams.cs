using System.Globalization;
using static Zindral.Game.Online.CatalogSchema;

namespace Zindral.Game.Online;

/// <summary>
/// LEVEL_TRIGRAMS: every distinct three-character piece of each name, keyed as LEVEL_PIECES keys
/// its pieces (<see cref="PieceKey"/>), with what a page of a mask needs to know of the level
/// before it is read: whether it is listed (its creator has a user row), its STARS and CNT_SCORE,
/// and its name. LEVEL_TRIGRAMS_TOP lists one piece's listed levels in the top order with their
/// names, so a deep page of a long mask that many names hold passes over the candidates of its
/// rarest piece in that index alone, checking the mask on each, instead of every level of the top
/// order before it; only the page's rows are read from LEVELS. A rating moves the level's rows (one
/// per piece); a user row that comes or goes flags its levels' rows.
/// </summary>
public static partial class CatalogListIndex
{
    /// <summary>The length of the pieces LEVEL_TRIGRAMS holds.</summary>
    public const int TrigramLength = 3;

    /// <summary>The table, its index in the top order and its triggers; each statement may run again.</summary>
    public static IReadOnlyList<string> CreateTrigrams(Dialect d)
    {
        var moved = "OLD.STARS <> NEW.STARS OR OLD.CNT_SCORE <> NEW.CNT_SCORE OR OLD.ID_CREATOR <> NEW.ID_CREATOR";
        return
        [
            Table(d, "LEVEL_TRIGRAMS", "ID_LEVEL " + Int(d) + " NOT NULL", "PIECE " + TrigramType(d) + " NOT NULL", "LISTED " + Int(d) + " NOT NULL",
                "STARS BIGINT NOT NULL", "CNT_SCORE " + Int(d) + " NOT NULL",
                "NAME " + (d == Dialect.MariaDb ? "VARCHAR(255)" : "TEXT") + " NOT NULL", "PRIMARY KEY (ID_LEVEL, PIECE)"),
            // The same directions as LEVELS_TOP, so one piece's listed levels come out in the top order with no sort.
            "CREATE INDEX IF NOT EXISTS LEVEL_TRIGRAMS_TOP ON LEVEL_TRIGRAMS (PIECE, LISTED, STARS DESC, CNT_SCORE DESC, ID_LEVEL, NAME)",
            Trigger(d, "LEVELS_TRIGRAMS_INSERT", "INSERT", "LEVELS", [(null, [AddTrigrams(d, "NEW")])]),
            Trigger(d, "LEVELS_TRIGRAMS_DELETE", "DELETE", "LEVELS", [(null, [RemoveTrigrams("OLD")])]),
            Trigger(d, "LEVELS_TRIGRAMS_UPDATE", "UPDATE", "LEVELS",
            [
                (Renamed(d), [RemoveTrigrams("OLD"), AddTrigrams(d, "NEW")]),
                ($"NOT ({Renamed(d)}) AND ({moved})",
                    [$"UPDATE LEVEL_TRIGRAMS SET LISTED = {Listed("NEW")}, STARS = NEW.STARS, CNT_SCORE = NEW.CNT_SCORE WHERE ID_LEVEL = NEW.ID"]),
            ]),
            Trigger(d, "USERS_TRIGRAMS_INSERT", "INSERT", "USERS", [(null, [CreatorTrigrams(d, "NEW.ID", listed: true)])]),
            Trigger(d, "USERS_TRIGRAMS_DELETE", "DELETE", "USERS", [(null, [CreatorTrigrams(d, "OLD.ID", listed: false)])]),
            Trigger(d, "USERS_TRIGRAMS_UPDATE", "UPDATE", "USERS",
                [("OLD.ID <> NEW.ID", [CreatorTrigrams(d, "OLD.ID", listed: false), CreatorTrigrams(d, "NEW.ID", listed: true)])]),
        ];
    }

    /// <summary>Fills the table from the levels and users as they are (a catalog made before it).</summary>
    public static IReadOnlyList<string> RebuildTrigrams(Dialect d) =>
    [
        "DELETE FROM LEVEL_TRIGRAMS",
        $"{InsertIgnore(d)} INTO LEVEL_TRIGRAMS (ID_LEVEL, PIECE, LISTED, STARS, CNT_SCORE, NAME) SELECT DISTINCT LEVELS.ID, " +
        $"{PieceKey(d, "LEVELS.NAME", "AT_.P", TrigramPosition)}, CASE WHEN USERS.ID IS NULL THEN 0 ELSE 1 END, LEVELS.STARS, LEVELS.CNT_SCORE, LEVELS.NAME " +
        $"FROM LEVELS INNER JOIN NGRAM_POSITIONS AS AT_ ON {InName(d, "LEVELS")} LEFT JOIN USERS ON USERS.ID = LEVELS.ID_CREATOR",
    ];

    private static readonly string TrigramPosition = TrigramLength.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// As LEVEL_PIECES' pieces, but on the embedded catalog compared by their bytes: a piece there is
    /// upper-cased already, so its bytes are equal exactly when the names' collation says so, and a
    /// page's walk over one piece does not call the collation back into .NET for every row.
    /// </summary>
    private static string TrigramType(Dialect d) => d == Dialect.MariaDb ? PieceType(d) : "TEXT";

    /// <summary>The positions AT_.P at which a piece of the name of <paramref name="row"/> starts.</summary>
    private static string InName(Dialect d, string row) => $"AT_.P + {TrigramLength - 1} <= {Length(d, row + ".NAME")}";

    private static string AddTrigrams(Dialect d, string row) =>
        $"{InsertIgnore(d)} INTO LEVEL_TRIGRAMS (ID_LEVEL, PIECE, LISTED, STARS, CNT_SCORE, NAME) SELECT DISTINCT {row}.ID, " +
        $"{PieceKey(d, row + ".NAME", "AT_.P", TrigramPosition)}, {Listed(row)}, {row}.STARS, {row}.CNT_SCORE, {row}.NAME " +
        $"FROM NGRAM_POSITIONS AS AT_ WHERE {InName(d, row)}";

    private static string RemoveTrigrams(string row) => $"DELETE FROM LEVEL_TRIGRAMS WHERE ID_LEVEL = {row}.ID";

    /// <summary>A creator's user row came or went: its levels' rows are flagged listed or not (the server's UPDATE joins them).</summary>
    private static string CreatorTrigrams(Dialect d, string creator, bool listed) => d == Dialect.MariaDb
        ? "UPDATE LEVEL_TRIGRAMS INNER JOIN LEVELS ON LEVELS.ID = LEVEL_TRIGRAMS.ID_LEVEL " +
          $"SET LEVEL_TRIGRAMS.LISTED = {(listed ? 1 : 0)} WHERE LEVELS.ID_CREATOR = {creator}"
        : $"UPDATE LEVEL_TRIGRAMS SET LISTED = {(listed ? 1 : 0)} WHERE ID_LEVEL IN (SELECT ID FROM LEVELS WHERE ID_CREATOR = {creator})";
}
