namespace Zindral.Server.Catalog;

/// <summary>
/// The catalog schema on MariaDB, step by step. The game's client relies on: the table and column
/// names, defaults of 0 for LEVELS.RATING and LEVELS.CNT_SCORE, unique user names, one level per
/// creator and name, one rating per user and level, and LEVELS.STARS (the sum of all stars, kept
/// by the server) for the top-rated order.
/// </summary>
public static class CatalogMigrations
{
    /// <summary>Tables the game's account may read and write (DML only).</summary>
    public static readonly IReadOnlyList<string> GameTables = ["USERS", "LEVELS", "USER_LEVEL_RATING"];

    public static readonly IReadOnlyList<CatalogMigration> All =
    [
        new(1, "users, levels and ratings",
        [
            """
            CREATE TABLE IF NOT EXISTS USERS (
              ID INT NOT NULL,
              NAME VARCHAR(255) NOT NULL,
              PASSWORD VARCHAR(255) NOT NULL,
              PRIMARY KEY (ID),
              UNIQUE KEY USERS_NAME (NAME),
              CONSTRAINT USERS_ID_POSITIVE CHECK (ID >= 1)
            ) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4 COLLATE=utf8mb4_unicode_ci
            """,
            // STARS is RATING x CNT_SCORE rounded: the mean is stored as a 32-bit float, so the raw
            // product drifts off the whole number of stars; ordering by it would break ties wrongly.
            // LEVELS_TOP also holds the creator and the name, so the top order and the name mask
            // pick a page from the index alone.
            """
            CREATE TABLE IF NOT EXISTS LEVELS (
              ID INT NOT NULL,
              NAME VARCHAR(255) NOT NULL,
              ID_CREATOR INT NOT NULL,
              PATH VARCHAR(512) NOT NULL,
              RATING FLOAT NOT NULL DEFAULT 0,
              CNT_SCORE INT NOT NULL DEFAULT 0,
              STARS BIGINT AS (ROUND(RATING * CNT_SCORE)) PERSISTENT,
              PRIMARY KEY (ID),
              UNIQUE KEY LEVELS_CREATOR_NAME (ID_CREATOR, NAME),
              KEY LEVELS_CREATOR_ID (ID_CREATOR, ID),
              KEY LEVELS_TOP (STARS DESC, CNT_SCORE DESC, ID, ID_CREATOR, NAME),
              CONSTRAINT LEVELS_ID_POSITIVE CHECK (ID >= 1)
            ) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4 COLLATE=utf8mb4_unicode_ci
            """,
            """
            CREATE TABLE IF NOT EXISTS USER_LEVEL_RATING (
              ID_USER INT NOT NULL,
              ID_LEVEL INT NOT NULL,
              RATING INT NOT NULL,
              PRIMARY KEY (ID_USER, ID_LEVEL),
              KEY USER_LEVEL_RATING_LEVEL (ID_LEVEL)
            ) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4 COLLATE=utf8mb4_unicode_ci
            """,
        ]),
    ];
}
