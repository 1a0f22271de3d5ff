using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using MySqlConnector;
using Zindral.Game.Online;
using Zindral.Server.Catalog;
using static Zindral.Game.Online.DatabaseController.SearchType;

namespace Zindral.Game.Tests.Online;

/// <summary>
/// Pages found through the list index hold the same rows in the same order as the statements that
/// pass over every row before the page, after every kind of change the triggers must follow.
/// </summary>
public class CatalogPagingTests(CatalogDatabases databases) : CatalogTestBase(databases)
{
    /// <summary>Three id blocks, the last one partly filled.</summary>
    private const int LevelCount = 2 * CatalogListIndex.BlockSize + 500;
    private const int UserCount = 40;

    // Pairs that compare equal by = on the server but not by a mask's LIKE: "ßs" and "sß", and two
    // characters beyond the basic plane. "caſtle" and "ıkea" upper-case to ASCII ("CASTLE", "IKEA"),
    // "İzmir" holds a capital that is not.
    private static readonly string[] Words =
        ["Castle", "Cabin", "tab", "Замок", "Straße", "Café", "ÉCOLE", "Keep", "aaaa", "50%off", "a_b", "Maßstab", "Gasße", "Run😀", "😁Jump",
         "caſtle", "ıkea", "İzmir"];
    private static readonly string[] Masks =
        ["", "ab", "a", "c", "e", "é", "aaa", "зам", "ss", "ßs", "sß", "😀", "café", "e 2", "9 ", "castle 1", "%", "_", "0 ", "zq", "zzz",
         "castle", "stle", "ikea", "izmir", "st"];

    /// <summary>
    /// Levels by 45 creators of whom 40 have a user row, mixed ratings, then ratings, deletions, a
    /// creator's user row added late and another's removed, a rename and a published level.
    /// </summary>
    private SqlCatalog Filled(string backend)
    {
        FreshCatalog(backend);
        var catalog = new SqlCatalog(Settings);
        Fill(catalog.SQLExecuteNonReturn);
        Change(catalog);
        return catalog;
    }

    private static void Fill(Func<string, SqlArg[], int> execute)
    {
        Insert(execute, "USERS (ID, NAME, PASSWORD)", UserCount, i => [SqlArg.Int("u", i + 1), SqlArg.Text("n", "user" + (i + 1)), SqlArg.Text("p", "not a hash")]);
        Insert(execute, "LEVELS (ID, NAME, ID_CREATOR, PATH, RATING, CNT_SCORE)", LevelCount, i =>
        {
            var ratings = i * 7 % 6;
            var mean = ratings == 0 ? 0f : 1f + i % 9 * 0.5f;
            return
            [
                SqlArg.Int("i", i + 1), SqlArg.Text("n", $"{Words[i % Words.Length]} {i}"), SqlArg.Int("c", i % 45 + 1),
                SqlArg.Text("p", $"{i % 45 + 1}_{i}.txt"), new SqlArg("r", System.Data.DbType.Single, mean), SqlArg.Int("k", ratings),
            ];
        });
    }

    internal static void Insert(Func<string, SqlArg[], int> execute, string into, int count, Func<int, SqlArg[]> row)
    {
        const int batch = 200;
        for (var start = 0; start < count; start += batch)
        {
            var args = new List<SqlArg>();
            var values = new List<string>();
            for (var i = start; i < Math.Min(count, start + batch); i++)
            {
                var fields = row(i).Select(f => f with { Name = $"@{f.Name}{i}" }).ToArray();
                args.AddRange(fields);
                values.Add("(" + string.Join(", ", fields.Select(f => f.Name)) + ")");
            }
            execute($"INSERT INTO {into} VALUES {string.Join(", ", values)}", [.. args]);
        }
    }

    private static void Change(SqlCatalog catalog)
    {
        for (var level = 3; level < LevelCount; level += 97)
            for (var rater = 1; rater <= 3; rater++)
                catalog.SetScoreLevel(rater, level, 1 + (level + rater) % 5);
        foreach (var level in new[] { 1, 2, 500, CatalogListIndex.BlockSize - 1, CatalogListIndex.BlockSize, 2 * CatalogListIndex.BlockSize + 7 })
            catalog.DeleteLevel(0, level);
        catalog.SQLExecuteNonReturn("INSERT INTO USERS (ID, NAME, PASSWORD) VALUES (41, 'late', 'not a hash')");
        catalog.SQLExecuteNonReturn("DELETE FROM USERS WHERE ID = 5");
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET NAME = 'Renamed zq' WHERE ID = 77");
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET NAME = 'Castle 9 ' WHERE ID = 78");
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET NAME = 'caſtle ıkea' WHERE ID = 79");
        catalog.UploadLevel(2, "Published zq", ".txt");
    }

    private static string Rows(List<OnlineLevelAttributes> page) =>
        string.Join("\n", page.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.idLevel} {l.name} {l.author} {l.rating:0.###}x{l.cntScore}")));

    /// <summary>
    /// Every order at the first page, block edges, the middle, the last rows and past the end, each
    /// page through the index; a mask each of its ways: by its pieces, by the short pieces along the
    /// top order (or, for a longer mask, reading the top order), and both as their counts choose.
    /// </summary>
    private static void AssertPagesAgree(SqlCatalog catalog)
    {
        // The short pieces' counts hold exactly the names each mask's LIKE finds (where they are
        // too high, the pages could still agree by falling back to passing over the rows).
        foreach (var mask in Masks.Where(m => m.EnumerateRunes().Count() is >= 1 and <= CatalogListIndex.ShortMaskLength))
            Assert.Equal((mask, catalog.GetLevelListPassingOver(0, 0, int.MaxValue - 1, Mask, mask).LongCount()), (mask, catalog.ListedHolding(mask)));
        catalog.IndexedFrom = 0;
        foreach (var candidates in new[] { int.MaxValue, 0, 50 })
        {
            catalog.MaskCandidates = candidates;
            AssertPagesAgreeOneWay(catalog);
        }
    }

    private static void AssertPagesAgreeOneWay(SqlCatalog catalog)
    {
        var listed = catalog.GetLevelListPassingOver(0, 0, int.MaxValue - 1, Old, "").Count;
        int[] starts = [0, 7, CatalogListIndex.BlockSize - 10, CatalogListIndex.BlockSize + 3, listed / 2, listed - 19, listed - 1, listed, listed + 100];
        var cases = new List<(DatabaseController.SearchType order, string mask)> { (Recent, ""), (Old, ""), (Top, ""), (Own, "") };
        cases.AddRange(Masks.Select(m => (Mask, m)));
        foreach (var (order, mask) in cases)
            foreach (var from in starts)
            {
                var expected = Rows(catalog.GetLevelListPassingOver(3, from, from + 19, order, mask));
                Assert.Equal((order, mask, from, expected), (order, mask, from, Rows(catalog.GetLevelList(3, from, from + 19, order, mask))));
            }
        foreach (var order in new[] { Recent, Old, Top })
            Assert.Equal(Rows(catalog.GetLevelListPassingOver(0, 0, listed + 5, order, "")), Rows(catalog.GetLevelList(0, 0, listed + 5, order, "")));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void IndexedPagesHoldTheRowsOfPagesThatPassOverEveryRow(string backend)
    {
        AssertPagesAgree(Filled(backend));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void TheIndexFollowsRatingsAndDeletionsUntilTheCatalogIsEmpty(string backend)
    {
        var catalog = Filled(backend);
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET RATING = 5, CNT_SCORE = 1 WHERE ID_CREATOR = 7");
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET RATING = 0, CNT_SCORE = 0 WHERE ID_CREATOR = 8");
        catalog.SQLExecuteNonReturn("DELETE FROM LEVELS WHERE ID > @id", SqlArg.Int("@id", LevelCount - 300));
        AssertPagesAgree(catalog);
        catalog.SQLExecuteNonReturn("DELETE FROM LEVELS");
        foreach (var order in new[] { Recent, Old, Top, Mask })
            Assert.Empty(catalog.GetLevelList(0, 0, 19, order, "a"));
        Assert.Equal(0, catalog.SQLExecuteReturnInt(
            "SELECT (SELECT COALESCE(SUM(LISTED), 0) FROM LEVEL_ID_BLOCKS) + (SELECT COALESCE(SUM(LISTED), 0) FROM LEVEL_TOP_GROUPS) + " +
            "(SELECT COALESCE(SUM(LISTED), 0) FROM LEVEL_TOP_BLOCKS) + (SELECT COUNT(*) FROM LEVEL_NGRAMS) + " +
            "(SELECT COALESCE(SUM(LISTED), 0) FROM LEVEL_PIECE_RUNS) + (SELECT COUNT(*) FROM LEVEL_PIECES)"));
    }

    /// <summary>
    /// A file made before the list index (user_version 0), one made with its page counts and name
    /// pieces but before the short pieces (1), one whose triggers wrote the pieces as the names
    /// are, not upper-cased (2), and one made before the three-character pieces in the top order (3).
    /// </summary>
    [Theory, OnSqlite]
    public void AnEmbeddedCatalogMadeBeforeTheIndexCountsItOnFirstOpen(string backend)
    {
        FreshCatalog(backend);
        Directory.CreateDirectory(Path.GetDirectoryName(Settings.EmbeddedDatabasePath)!); // the catalog makes it on its first open, this test opens files first
        foreach (var counted in new[] { 0, 1, 2, 3 })
        {
            var settings = new OnlineSettings { EmbeddedDatabasePath = Path.Combine(Path.GetDirectoryName(Settings.EmbeddedDatabasePath)!, $"counted-{counted}.db") };
            using (var old = new SqliteConnection($"Data Source={settings.EmbeddedDatabasePath}"))
            {
                old.CreateCollation(CatalogSchema.SqliteNameCollation, static (a, b) => string.Compare(a, b, StringComparison.OrdinalIgnoreCase));
                old.CreateFunction("upper", static (string? s) => s?.ToUpperInvariant(), isDeterministic: true);
                old.Open();
                foreach (var statement in CatalogSchema.All(CatalogSchema.Dialect.Sqlite)) Execute(old, statement, []);
                if (counted >= 1)
                    foreach (var statement in CatalogListIndex.Create(CatalogSchema.Dialect.Sqlite)) Execute(old, AsWrittenAt(counted, statement), []);
                if (counted >= 2)
                    foreach (var statement in CatalogListIndex.CreatePieces(CatalogSchema.Dialect.Sqlite)) Execute(old, AsWrittenAt(counted, statement), []);
                Fill((sql, args) => Execute(old, sql, args));
                Execute(old, $"PRAGMA user_version = {counted}", []);
            }
            SqliteConnection.ClearAllPools();
            var catalog = new SqlCatalog(settings);
            Change(catalog);
            AssertPagesAgree(catalog);
        }
    }

    // Before version 3 the triggers wrote the pieces as the names are, not upper-cased.
    private static string AsWrittenAt(int counted, string statement) =>
        counted >= 3 ? statement : statement.Replace("upper(substr(", "(substr(", StringComparison.Ordinal);

    /// <summary>
    /// A catalog at version 2 (before the list index), at 3 (before the short pieces) and at 4 (before
    /// the three-character pieces in the top order), filled, then migrated.
    /// </summary>
    [Theory, OnMariaDb]
    public async Task AServerCatalogMadeBeforeTheIndexIsCountedByItsMigration(string backend)
    {
        Assert.Equal(CatalogDatabases.MariaDb, backend);
        foreach (var version in new[] { 2, 3, 4 }) await MigrateFilledCatalog(version);
    }

    private async Task MigrateFilledCatalog(int version)
    {
        var admin = MariaDbAdmin.ConnectionString!;
        var name = "zt_" + Guid.NewGuid().ToString("N")[..20];
        var password = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        var migrator = new CatalogMigrator(admin, NullLogger.Instance);
        try
        {
            using (var server = new MySqlConnection(admin))
            {
                server.Open();
                Execute(server, $"CREATE DATABASE `{name}` CHARACTER SET utf8mb4 COLLATE utf8mb4_unicode_ci", []);
                server.ChangeDatabase(name);
                Execute(server, "CREATE TABLE ZINDRAL_SCHEMA (VERSION INT NOT NULL PRIMARY KEY, DESCRIPTION VARCHAR(200) NOT NULL, APPLIED_AT DATETIME NOT NULL)", []);
                foreach (var migration in CatalogMigrations.All.Where(m => m.Version <= version))
                {
                    foreach (var statement in migration.Statements) Execute(server, statement, []);
                    Execute(server, $"INSERT INTO ZINDRAL_SCHEMA VALUES ({migration.Version}, 'before the list index', UTC_TIMESTAMP())", []);
                }
                Fill((sql, args) => Execute(server, sql, args));
            }
            Assert.Equal(CatalogMigrations.All.Count - version, await migrator.MigrateAsync(name));
            await migrator.GrantGameAccountAsync(name, name, "127.0.0.1", password);
            var address = new MySqlConnectionStringBuilder(admin);
            var catalog = new SqlCatalog(new OnlineSettings
            {
                DatabaseServer = address.Server, DatabasePort = (int)address.Port, DatabaseName = name, DatabaseUser = name, DatabaseUserPassword = password,
            });
            Change(catalog);
            AssertPagesAgree(catalog);
        }
        finally
        {
            MySqlConnection.ClearAllPools();
            using var connection = new MySqlConnection(admin);
            connection.Open();
            Execute(connection, $"DROP DATABASE IF EXISTS `{name}`; DROP USER IF EXISTS '{name}'@'127.0.0.1'", []);
        }
    }

    private static int Execute(System.Data.Common.DbConnection connection, string sql, SqlArg[] args)
    {
        using var command = SqlCatalog.Command(connection, sql, null, args);
        return command.ExecuteNonQuery();
    }
}
