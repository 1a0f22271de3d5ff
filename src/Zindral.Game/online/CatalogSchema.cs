namespace Zindral.Game.Online;

/// <summary>
/// The catalog's tables, written once and spelled for each database: the server's migrations run
/// the MariaDB spelling, the embedded catalog the SQLite one. What callers rely on: the table and
/// column names, defaults of 0 for LEVELS.RATING and LEVELS.CNT_SCORE, unique user names, one level
/// per creator and name, one rating per user and level, LEVELS.STARS (the sum of all stars, kept by
/// the database) for the top-rated order, and one SESSIONS row per live session token (its hash).
/// </summary>
public static class CatalogSchema
{
    public enum Dialect
    {
        MariaDb,
        Sqlite,
    }

    /// <summary>Tables the catalog's own account reads and writes (DML only).</summary>
    public static readonly IReadOnlyList<string> Tables = ["USERS", "LEVELS", "USER_LEVEL_RATING", "SESSIONS"];

    /// <summary>The tables of the first catalog: users, levels and ratings.</summary>
    public static IReadOnlyList<string> Levels(Dialect d) =>
    [
        Table(d, "USERS",
            "ID " + Int(d) + " NOT NULL",
            "NAME " + Text(d, 255) + " NOT NULL",
            "PASSWORD " + Text(d, 255, caseless: false) + " NOT NULL",
            "PRIMARY KEY (ID)",
            Unique(d, "USERS_NAME", "NAME"),
            "CONSTRAINT USERS_ID_POSITIVE CHECK (ID >= 1)"),
        // STARS is RATING x CNT_SCORE rounded: the mean is stored as a 32-bit float, so the raw
        // product drifts off the whole number of stars; ordering by it would break ties wrongly.
        // LEVELS_TOP also holds the creator and the name, so the top order and the name mask
        // pick a page from the index alone.
        Table(d, "LEVELS",
            "ID " + Int(d) + " NOT NULL",
            "NAME " + Text(d, 255) + " NOT NULL",
            "ID_CREATOR " + Int(d) + " NOT NULL",
            "PATH " + Text(d, 512, caseless: false) + " NOT NULL",
            "RATING " + (d == Dialect.MariaDb ? "FLOAT" : "REAL") + " NOT NULL DEFAULT 0",
            "CNT_SCORE " + Int(d) + " NOT NULL DEFAULT 0",
            d == Dialect.MariaDb
                ? "STARS BIGINT AS (ROUND(RATING * CNT_SCORE)) PERSISTENT"
                : "STARS INTEGER GENERATED ALWAYS AS (CAST(ROUND(RATING * CNT_SCORE) AS INTEGER)) STORED",
            "PRIMARY KEY (ID)",
            Unique(d, "LEVELS_CREATOR_NAME", "ID_CREATOR, NAME"),
            "CONSTRAINT LEVELS_ID_POSITIVE CHECK (ID >= 1)"),
        Index("LEVELS", "LEVELS_CREATOR_ID", "ID_CREATOR, ID"),
        Index("LEVELS", "LEVELS_TOP", "STARS DESC, CNT_SCORE DESC, ID, ID_CREATOR, NAME"),
        Table(d, "USER_LEVEL_RATING",
            "ID_USER " + Int(d) + " NOT NULL",
            "ID_LEVEL " + Int(d) + " NOT NULL",
            "RATING " + Int(d) + " NOT NULL",
            "PRIMARY KEY (ID_USER, ID_LEVEL)"),
        Index("USER_LEVEL_RATING", "USER_LEVEL_RATING_LEVEL", "ID_LEVEL"),
    ];

    /// <summary>Session tokens of the catalog API, kept only as SHA-256 hashes, each with its user and expiry (Unix seconds).</summary>
    public static IReadOnlyList<string> Sessions(Dialect d) =>
    [
        Table(d, "SESSIONS",
            "TOKEN_HASH " + Text(d, 64, caseless: false) + " NOT NULL",
            "ID_USER " + Int(d) + " NOT NULL",
            "EXPIRES_AT BIGINT NOT NULL",
            "PRIMARY KEY (TOKEN_HASH)"),
        Index("SESSIONS", "SESSIONS_USER", "ID_USER"),
        Index("SESSIONS", "SESSIONS_EXPIRES", "EXPIRES_AT"),
    ];

    /// <summary>Every table, in order, for a catalog created in one go (the embedded one).</summary>
    public static IReadOnlyList<string> All(Dialect d) => [.. Levels(d), .. Sessions(d)];

    private const string NameCollation = "NAME_CI";

    /// <summary>The SQLite collation that compares names as the server's case-insensitive collation does.</summary>
    public static string SqliteNameCollation => NameCollation;

    internal static string Int(Dialect d) => d == Dialect.MariaDb ? "INT" : "INTEGER";

    private static string Text(Dialect d, int length, bool caseless = true) =>
        d == Dialect.MariaDb ? $"VARCHAR({length})" : caseless ? "TEXT COLLATE " + NameCollation : "TEXT";

    private static string Unique(Dialect d, string name, string columns) =>
        d == Dialect.MariaDb ? $"UNIQUE KEY {name} ({columns})" : $"UNIQUE ({columns})";

    internal static string Table(Dialect d, string name, params string[] parts) =>
        $"CREATE TABLE IF NOT EXISTS {name} (\n  " + string.Join(",\n  ", parts) + "\n)" +
        (d == Dialect.MariaDb ? " ENGINE=InnoDB DEFAULT CHARSET=utf8mb4 COLLATE=utf8mb4_unicode_ci" : "");

    private static string Index(string table, string name, string columns) =>
        $"CREATE INDEX IF NOT EXISTS {name} ON {table} ({columns})";
}
