/*
 * Checks CatalogMigrator against a real MariaDB server: that migrating is repeatable, that the
 * schema has the expected defaults and unique keys, and that the game account can do no more than
 * it should. xUnit builds a new instance for each test, so each gets its own random database and
 * account names, which Dispose drops afterwards. The server tests migrate first, then open a
 * connection with Open and probe the result in plain SQL through Execute, Scalar and
 * AssertDuplicate. The theory on refused names needs no server.
 */
using Microsoft.Extensions.Logging.Abstractions;
using MySqlConnector;
using Zindral.Server.Catalog;

namespace Zindral.Server.Tests.Catalog;

/// <summary>Migrations on a database of this class's own, and the game account they grant.</summary>
public sealed class CatalogMigratorTests : IDisposable
{
    /// <summary>
    /// Hex digits after a plain prefix keep both names acceptable to the migrator's identifier
    /// check, and usable unescaped in the DROP statements of Dispose.
    /// </summary>
    private readonly string database = "zm_" + Guid.NewGuid().ToString("N")[..20];
    private readonly string gameUser = "zm_" + Guid.NewGuid().ToString("N")[..12];
    private const string GamePassword = "game-test-pw";

    /// <summary>
    /// Read at each use rather than stored, so an instance can be built when no admin connection is
    /// configured; Dispose tests for that null before it comes here.
    /// </summary>
    private static string Admin => MariaDbFactAttribute.AdminConnectionString!;

    [MariaDbFact]
    public async Task MigratingTwiceAppliesEachStepOnceAndBuildsTheDefaultsTheClientNeeds()
    {
        var migrator = new CatalogMigrator(Admin, NullLogger.Instance);
        // MigrateAsync returns how many steps it applied: all of them on the new database, then
        // none on the second run.
        Assert.Equal(CatalogMigrations.All.Count, await migrator.MigrateAsync(database));
        Assert.Equal(0, await migrator.MigrateAsync(database));

        await using var connection = await Open(Admin, database);
        await Execute(connection, "INSERT INTO USERS (ID, NAME, PASSWORD) VALUES (1, 'Alice', 'h')");
        await Execute(connection, "INSERT INTO LEVELS (ID, NAME, ID_CREATOR, PATH) VALUES (1, 'Castle', 1, '1_Castle.txt')");
        // The INSERT names none of these three columns, so the values are the schema's own. CONCAT
        // yields NULL if any part is NULL, so a missing default would fail here too.
        Assert.Equal("0 0 0", await Scalar(connection, "SELECT CONCAT(RATING, ' ', CNT_SCORE, ' ', STARS) FROM LEVELS"));

        // uniqueness the client relies on, by the server's case-insensitive comparison
        await AssertDuplicate(connection, "INSERT INTO USERS (ID, NAME, PASSWORD) VALUES (2, 'ALICE', 'h')");
        // The ID is new, so only the name can collide, and 'castle' differs from 'Castle' in case
        // alone.
        await AssertDuplicate(connection, "INSERT INTO LEVELS (ID, NAME, ID_CREATOR, PATH) VALUES (2, 'castle', 1, 'x')");
        await Execute(connection, "INSERT INTO USER_LEVEL_RATING (ID_USER, ID_LEVEL, RATING) VALUES (1, 1, 5)");
        await AssertDuplicate(connection, "INSERT INTO USER_LEVEL_RATING (ID_USER, ID_LEVEL, RATING) VALUES (1, 1, 4)");

        // the stars column follows the mean and the count
        await Execute(connection, "UPDATE LEVELS SET RATING = 13 / 3, CNT_SCORE = 3 WHERE ID = 1");
        // The UPDATE sets only the mean and the count; the server derives STARS as 13 / 3 times 3,
        // which must come back as a whole 13 despite the repeating fraction.
        Assert.Equal("13", await Scalar(connection, "SELECT STARS FROM LEVELS WHERE ID = 1"));
    }

    [MariaDbFact]
    public async Task TheGameAccountMayOnlyReadAndWriteRowsOfTheCatalogAndReadTheListIndex()
    {
        var migrator = new CatalogMigrator(Admin, NullLogger.Instance);
        await migrator.MigrateAsync(database);
        await migrator.GrantGameAccountAsync(database, gameUser, "127.0.0.1", GamePassword);
        await migrator.GrantGameAccountAsync(database, gameUser, "127.0.0.1", GamePassword); // again: no error

        var game = new MySqlConnectionStringBuilder(Admin) { UserID = gameUser, Password = GamePassword }.ConnectionString;
        await using var connection = await Open(game, database);
        await Execute(connection, "INSERT INTO USERS (ID, NAME, PASSWORD) VALUES (1, 'Alice', 'h')");
        await Execute(connection, "UPDATE USERS SET NAME = 'Alicia' WHERE ID = 1");
        Assert.Equal("Alicia", await Scalar(connection, "SELECT NAME FROM USERS"));
        // the list index is kept by its triggers, which run as the migration account, and only read by the game's
        await Execute(connection, "INSERT INTO LEVELS (ID, NAME, ID_CREATOR, PATH) VALUES (1, 'Castle', 1, '1_Castle.txt')");
        Assert.Equal("1 6", await Scalar(connection, "SELECT CONCAT((SELECT SUM(LISTED) FROM LEVEL_ID_BLOCKS), ' ', (SELECT COUNT(*) FROM LEVEL_NGRAMS))"));
        // Six letters hold 6 - 2 = 4 runs of three, each listed once for the single level, hence
        // four rows and a sum of 4.
        Assert.Equal("4 4", await Scalar(connection, "SELECT CONCAT(COUNT(*), ' ', SUM(LISTED)) FROM LEVEL_TRIGRAMS")); // CAS AST STL TLE
        await Execute(connection, "DELETE FROM LEVELS");
        await Execute(connection, "DELETE FROM USERS");

        foreach (var ddl in new[]
                 {
                     "CREATE TABLE X (A INT)",
                     "DROP TABLE LEVELS",
                     "ALTER TABLE USERS ADD COLUMN X INT",
                     "TRUNCATE TABLE USER_LEVEL_RATING",
                     "CREATE INDEX X ON LEVELS (PATH)",
                     "SELECT * FROM ZINDRAL_SCHEMA",
                     "GRANT SELECT ON USERS TO CURRENT_USER",
                     "UPDATE LEVEL_TOP_GROUPS SET LISTED = LISTED + 1",
                     "DELETE FROM LEVEL_NGRAMS",
                     "UPDATE LEVEL_TRIGRAMS SET LISTED = 1",
                 })
        {
            // The error code is checked as well, because a syntax error or a missing table would
            // also throw MySqlException and make a statement look forbidden.
            var e = await Assert.ThrowsAsync<MySqlException>(() => Execute(connection, ddl));
            // 1142 table, 1044 database, 1227 privilege, 1410 grant: all "access denied"
            Assert.True((int)e.ErrorCode is 1142 or 1044 or 1227 or 1410, $"{ddl}: {(int)e.ErrorCode} {e.Message}");
        }
    }

    [Theory]
    [InlineData("zindral`; DROP DATABASE mysql; --", "u", "%")]
    [InlineData("", "u", "%")]
    [InlineData("ok", "u'@'%' WITH GRANT OPTION; --", "%")]
    [InlineData("ok", "u", "h' IDENTIFIED BY 'x")]
    public async Task NamesThatAreNotPlainIdentifiersAreRefusedBeforeAnyStatementRuns(string db, string user, string host)
    {
        // Points at a port where no database is expected to listen. If the names were checked only
        // after connecting, a connection error would surface, and ThrowsAsync accepts exactly
        // ArgumentException.
        var migrator = new CatalogMigrator("Server=127.0.0.1;Port=1;User ID=nobody;Connection Timeout=1", NullLogger.Instance);
        // A db of "ok" sends the row to the grant, where the user or the host is the bad part; the
        // first two rows go to MigrateAsync, which takes only the database name.
        await Assert.ThrowsAsync<ArgumentException>(() => db == "ok"
            ? migrator.GrantGameAccountAsync(db, user, host, "")
            : migrator.MigrateAsync(db));
    }

    /// <summary>
    /// Runs after each test, also after a failed one and after theory rows that created nothing,
    /// which is why both drops say IF EXISTS.
    /// </summary>
    public void Dispose()
    {
        if (MariaDbFactAttribute.AdminConnectionString == null) return;
        using var connection = new MySqlConnection(Admin);
        connection.Open();
        using var command = connection.CreateCommand();
        // An account is identified by name and host together, so the host must match the one used
        // in the grant.
        command.CommandText = $"DROP DATABASE IF EXISTS `{database}`; DROP USER IF EXISTS '{gameUser}'@'127.0.0.1'";
        command.ExecuteNonQuery();
    }

    private static async Task<MySqlConnection> Open(string connectionString, string database)
    {
        // Without pooling, disposing the connection ends its server session, so no idle one
        // outlives the test's database and account. The database must already exist, so callers
        // migrate first.
        var connection = new MySqlConnection(new MySqlConnectionStringBuilder(connectionString) { Database = database, Pooling = false }.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    private static async Task Execute(MySqlConnection connection, string sql)
    {
        await using var command = new MySqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<string?> Scalar(MySqlConnection connection, string sql)
    {
        await using var command = new MySqlCommand(sql, connection);
        // Formats numbers the same under any culture, so results compare as text. A missing row
        // and an SQL NULL both become an empty string.
        return Convert.ToString(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task AssertDuplicate(MySqlConnection connection, string sql)
    {
        // Passes only for a duplicate key; another constraint's violation throws the same
        // exception type but fails on the code.
        var e = await Assert.ThrowsAsync<MySqlException>(() => Execute(connection, sql));
        Assert.Equal(MySqlErrorCode.DuplicateKeyEntry, e.ErrorCode);
    }
}
