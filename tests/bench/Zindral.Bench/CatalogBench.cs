/*
 * Measures the catalog and level file transfers and prints each figure beside a baseline from the
 * same run. Run fills a fresh SQLite catalog, optionally does the same on MariaDB, then times
 * transfers. MeasureCatalog takes a fill step from its caller, so both databases go through the
 * same lists, writes and plans. In each part the baseline is taken first, because the later lines
 * are printed as multiples of it. The work happens under temporary directories and a throwaway
 * MariaDB database, which are removed in finally blocks.
 */
using System.Data.Common;
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using MySqlConnector;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.Level;
using Zindral.Game.Online;
using Zindral.Server.Catalog;
using Zindral.Server.FileServer;
using static Zindral.Game.Online.DatabaseController.SearchType;

namespace Zindral.Bench;

/// <summary>
/// The catalog with 100 000 levels: p50 and p99 of each level list made directly on the database and
/// the same list through the catalog API (in-process Kestrel, as the game reaches it), beside a plain
/// SELECT by primary key, then each list's plan (EXPLAIN); on embedded SQLite, and MariaDB when
/// ZINDRAL_TEST_MYSQL_ADMIN names one. Then the throughput of a 1 MB level file through the
/// in-process file server (HTTP upload, HTTP download, FTP download) beside a plain file copy and a
/// bare HttpClient GET of the same file.
/// </summary>
public sealed class CatalogBench : IBench
{
    /// <summary>
    /// With 1 000 users these levels come to 100 per user, the number the "Own" line names.
    /// </summary>
    private const int LevelCount = 100_000;
    private const int UserCount = 1_000;
    private const int PercentileRepeats = 100;
    private const int TransferRepeats = 10;
    private const int FileBytes = 1024 * 1024;
    /// <summary>
    /// The words decide how many names a mask can match: level i uses word i % 10, so each word
    /// appears in 10 000 names. "ab" occurs in Cabin and Lab, giving 20 000 names, and "e" in seven
    /// words, giving 70 000.
    /// </summary>
    private static readonly string[] Words = ["Castle", "Cabin", "Tower", "Lab", "Keep", "Cave", "Forest", "Ruin", "Bridge", "Temple"];

    public string Name => "catalog";

    public void Run(TextWriter output)
    {
        // The random suffix keeps runs apart, so an earlier run that was killed cannot leave rows
        // in this one's database.
        var scratch = Path.Combine(Path.GetTempPath(), "zindral-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var sqlite = new OnlineSettings { EmbeddedDatabasePath = Path.Combine(scratch, "catalog.db") };
            MeasureCatalog(output, "embedded SQLite", sqlite, settings => FillSqlite(settings));

            var admin = Environment.GetEnvironmentVariable("ZINDRAL_TEST_MYSQL_ADMIN");
            if (string.IsNullOrEmpty(admin))
                output.WriteLine("MariaDB: skipped (ZINDRAL_TEST_MYSQL_ADMIN is not set)");
            else
                MeasureMariaDb(output, admin);

            MeasureTransfers(output, scratch);
        }
        finally
        {
            // Pooled connections can keep the database file open after they are disposed, which
            // would make the delete fail on some systems.
            SqliteConnection.ClearAllPools();
            Directory.Delete(scratch, recursive: true);
        }
    }

    // ---- catalog ----

    private static void MeasureMariaDb(TextWriter output, string admin)
    {
        // The same generated name serves as database and as user, so the cleanup needs only this
        // one value. It holds only letters, digits and an underscore, which matters because it is
        // later written into SQL text.
        var database = "zbench_" + Guid.NewGuid().ToString("N")[..12];
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        var migrator = new CatalogMigrator(admin, NullLogger.Instance);
        // The schema has to exist before the game account is granted rights on it and before any
        // row is filled in.
        migrator.MigrateAsync(database).GetAwaiter().GetResult();
        migrator.GrantGameAccountAsync(database, database, "127.0.0.1", password).GetAwaiter().GetResult();
        var server = new MySqlConnectionStringBuilder(admin);
        // The measured calls log in as the game account, while the fill and the final drop use the
        // admin connection.
        var settings = new OnlineSettings
        {
            DatabaseServer = server.Server,
            DatabasePort = (int)server.Port,
            DatabaseName = database,
            DatabaseUser = database,
            DatabaseUserPassword = password,
        };
        try
        {
            MeasureCatalog(output, "MariaDB", settings, _ =>
            {
                using var connection = new MySqlConnection(new MySqlConnectionStringBuilder(admin) { Database = database }.ConnectionString);
                connection.Open();
                Fill(connection);
            });
        }
        finally
        {
            // Idle pooled connections are closed before their database and user are dropped; the
            // drop then opens its own connection without naming a database.
            MySqlConnection.ClearAllPools();
            using var connection = new MySqlConnection(admin);
            connection.Open();
            using var drop = new MySqlCommand($"DROP DATABASE IF EXISTS `{database}`; DROP USER IF EXISTS '{database}'@'127.0.0.1'", connection);
            drop.ExecuteNonQuery();
        }
    }

    private static void MeasureCatalog(TextWriter output, string title, OnlineSettings settings, Action<OnlineSettings> fill)
    {
        // The direct catalog and the API service use the same database, so the difference between
        // their times is the cost of the API path.
        var direct = new SqlCatalog(settings);
        direct.UserExists("nobody"); // creates the embedded catalog's tables
        // The clock starts after the tables exist, so the printed fill time covers only the
        // inserts.
        var fillClock = Stopwatch.StartNew();
        fill(settings);
        output.WriteLine($"{title}: {LevelCount} levels by {UserCount} users filled in {fillClock.Elapsed.TotalSeconds:0.0} s");

        // The same catalog behind the catalog API on an in-process Kestrel host, as the game reaches it.
        var scratch = Path.Combine(Path.GetTempPath(), "zindral-bench-api-" + Guid.NewGuid().ToString("N"));
        var service = new CatalogService(ServiceSettings(settings, scratch), NullLogger.Instance);
        service.Open();
        using var server = new FileServerHost(new FileServerSettings { RootPath = Path.Combine(scratch, "root"), HttpUrl = "http://127.0.0.1:0", FtpPort = 0 },
            catalog: service);
        var endpoints = server.StartAsync().GetAwaiter().GetResult();
        // The API takes the user from a session, so a token for user 7 is made to match the user
        // passed to the direct calls.
        var token = service.Sessions.Create(7);
        // Trimming and then adding the slash leaves exactly one at the end, whether or not the
        // base URL came with it.
        ICatalogAccess api = new HttpCatalogBackend(endpoints.HttpBaseUrl.TrimEnd('/') + "/", () => token);
        try
        {
            // One row fetched by key is the smallest useful query here, and the "direct/PK" ratios
            // below are multiples of its median.
            var baseline = Percentiles(() => direct.GetUserName(7));
            output.WriteLine($"  plain SELECT by primary key: p50 {baseline.p50:0.000} ms  p99 {baseline.p99:0.000} ms");
            void Report(string what, int from, int to, DatabaseController.SearchType order, string mask)
            {
                // This untimed call counts the rows for the printed line, so a fast list that
                // returned nothing can be told from one that did its work.
                var rows = direct.GetLevelList(7, from, to, order, mask).Count;
                var onDatabase = Percentiles(() => direct.GetLevelList(7, from, to, order, mask));
                var overApi = Percentiles(() => api.GetLevelList(7, from, to, order, mask));
                output.WriteLine($"  {what,-28} direct p50 {onDatabase.p50,7:0.000} p99 {onDatabase.p99,7:0.000} ms | API p50 {overApi.p50,7:0.000} " +
                                 $"p99 {overApi.p99,7:0.000} ms | API/direct x{overApi.p50 / onDatabase.p50:0.00} | direct/PK x{onDatabase.p50 / baseline.p50:0.0} ({rows} rows)");
            }
            // Both bounds are inclusive: 0 to 19 is a page of 20 rows.
            Report("Recent, first page of 20", 0, 19, Recent, "");
            Report("Recent, page at row 50 000", 50_000, 50_019, Recent, "");
            Report("Top, first page of 20", 0, 19, Top, "");
            Report("Top, page at row 50 000", 50_000, 50_019, Top, "");
            Report("Own (100 levels)", 0, 19, Own, "");
            // The enum member is written in full because System.Random has the same simple name.
            Report("Random", 0, 19, DatabaseController.SearchType.Random, "");
            Report("Mask \"ab\", first page", 0, 19, Mask, "ab");
            Report("Mask matching nothing", 0, 19, Mask, "zzz");
            Report("Old, first page of 20", 0, 19, Old, "");
            Report("Old, page at row 50 000", 50_000, 50_019, Old, "");
            // Rows 99 980 to 99 999 are the last twenty, the deepest page an offset can reach with
            // content.
            Report("Recent, last page", LevelCount - 20, LevelCount - 1, Recent, "");
            Report("Top, last page", LevelCount - 20, LevelCount - 1, Top, "");
            Report("Old, last page", LevelCount - 20, LevelCount - 1, Old, "");
            // Starts 100 rows beyond the last level, to time a page that no level can fill.
            Report("Top, past the end", LevelCount + 100, LevelCount + 119, Top, "");
            Report("Mask \"e\", page at row 50 000", 50_000, 50_019, Mask, "e");
            Report("Mask \"ab\", page at row 5 000", 5_000, 5_019, Mask, "ab");
            // Digits match the number in the name instead of the word; 3 970 of the numbers below
            // 100 000 contain "12", so row 900 lies well inside.
            Report("Mask \"12\", page at row 900", 900, 919, Mask, "12");
            Report("Mask \"castle\", page at row 5 000", 5_000, 5_019, Mask, "castle");
            Report("Mask \"castle\", first page", 0, 19, Mask, "castle");
            Report("Mask \"castle 1\", first page", 0, 19, Mask, "castle 1");
            Report("Mask \"tower 99\", last page", 90, 109, Mask, "tower 99");

            var next = 1;
            // The factor 97 spreads the rated levels: the first call rates level 98, the next 195.
            // The 102 calls reach only level 9 895, so no level is rated twice and each call is a
            // first rating. The score uses next after its increment and stays between 1 and 5,
            // starting with 3.
            var rating = Percentiles(() => direct.SetScoreLevel(7, next++ * 97 % LevelCount + 1, 1 + next % 5));
            output.WriteLine($"  {"rating (first of a user)",-28} direct p50 {rating.p50,7:0.000} ms  x{rating.p50 / baseline.p50:0.0} the PK select");
            // A user row without levels (a new player; the triggers still look for its levels) and back.
            var player = UserCount;
            // Filled ids end at 1 000, so the first new row is 1 001 and no id collides. Arguments
            // are evaluated left to right, so the name uses the number already raised.
            var joined = Percentiles(() => direct.SQLExecuteNonReturn("INSERT INTO USERS (ID, NAME, PASSWORD) VALUES (@id, @name, 'not a real hash')",
                SqlArg.Int("@id", ++player), SqlArg.Text("@name", "player" + player)));
            output.WriteLine($"  {"user row of a new player",-28} direct p50 {joined.p50,7:0.000} ms  x{joined.p50 / baseline.p50:0.0} the PK select");

            output.WriteLine($"  plans ({title}):");
            // Plans are printed after the timings, for deep pages where paging matters, and user 7
            // is used again so that they describe the same kind of query.
            foreach (var (what, order, from, mask) in new[] { ("recent", Recent, 50_000, ""), ("top", Top, 50_000, ""), ("own", Own, 0, ""), ("random", DatabaseController.SearchType.Random, 0, ""), ("mask", Mask, 0, "zzz"), ("mask e", Mask, 50_000, "e"),
                         ("mask castle", Mask, 5_000, "castle"), ("old", Old, 50_000, "") })
                foreach (var line in direct.ExplainList(7, from, from + 19, order, mask))
                    output.WriteLine($"    {what}: {line}");
        }
        finally
        {
            // The server must stop before its scratch directory is deleted; the using on the
            // variable would dispose it only after this block.
            server.StopAsync().GetAwaiter().GetResult();
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Points the service at the store the direct catalog uses. For the embedded one that is the
    /// directory of the database file, not the scratch directory; for MariaDB it is the same
    /// server, database and account.
    /// </summary>
    private static CatalogServiceSettings ServiceSettings(OnlineSettings database, string scratch) => database.UsesEmbeddedDatabase
        ? new CatalogServiceSettings { DataDirectory = Path.GetDirectoryName(database.EmbeddedDatabasePath)! }
        : new CatalogServiceSettings
        {
            Store = CatalogServiceSettings.MariaDbStore,
            DataDirectory = scratch,
            Database = new CatalogSettings
            {
                Server = database.DatabaseServer, Port = database.DatabasePort, Database = database.DatabaseName,
                GameUser = database.DatabaseUser, GameUserPassword = database.DatabaseUserPassword,
            },
        };

    /// <summary>p50 and p99 in milliseconds of <see cref="PercentileRepeats"/> runs after two warm-up runs.</summary>
    private static (double p50, double p99) Percentiles(Action run)
    {
        run();
        run();
        var times = new double[PercentileRepeats];
        for (var i = 0; i < times.Length; i++)
        {
            var clock = Stopwatch.StartNew();
            run();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // With 100 sorted times, p50 is index 50 and p99 is index ceil(99) - 1 = 98, so the single
        // slowest run is left out of both.
        return (times[times.Length / 2], times[(int)Math.Ceiling(times.Length * 0.99) - 1]);
    }

    private static void FillSqlite(OnlineSettings settings)
    {
        using var connection = new SqliteConnection($"Data Source={settings.EmbeddedDatabasePath}");
        // the embedded catalog's collation of names, which its unique keys use
        connection.CreateCollation("NAME_CI", static (a, b) => string.Compare(a, b, StringComparison.OrdinalIgnoreCase));
        // SQLite collations belong to a connection, so this one needs its own registration;
        // inserting into a table whose keys use an unknown collation would fail.
        connection.Open();
        Fill(connection);
    }

    /// <summary>Users and levels in batches of many rows per INSERT, all values as parameters.</summary>
    private static void Fill(DbConnection connection)
    {
        // The fixed seed gives the same ratings on each run and on both databases, which keeps
        // their figures comparable.
        var random = new Random(12345);
        // One transaction spans all batches, which avoids a commit per batch and leaves no
        // half-filled tables if a batch fails.
        using var transaction = connection.BeginTransaction();
        InsertRows(connection, transaction, "USERS (ID, NAME, PASSWORD)", UserCount, i => [i + 1, $"user{i + 1}", "not a real hash"]);
        InsertRows(connection, transaction, "LEVELS (ID, NAME, ID_CREATOR, PATH, RATING, CNT_SCORE)", LevelCount, i =>
        {
            // Index 1 234 becomes level 1 235 by creator 235, named "Keep 1234", with the path
            // "235_Keep 1234.txt". Creators run from 1 to 1 000, the ids the users were just
            // given.
            var creator = i % UserCount + 1;
            var name = $"{Words[i % Words.Length]} {i}";
            var count = random.Next(0, 40);
            // A level without ratings has the mean 0; otherwise the mean lies from 1 up to 5, the
            // range of the scores.
            var mean = count == 0 ? 0f : 1f + (float)random.NextDouble() * 4f;
            return [i + 1, name, creator, $"{creator}_{name}.txt", mean, count];
        });
        transaction.Commit();
    }

    /// <summary>
    /// The text in into goes into the statement unescaped, so it must be a fixed table and column
    /// list; the values from row are bound as parameters. Each row must have as many fields as that
    /// list names.
    /// </summary>
    private static void InsertRows(DbConnection connection, DbTransaction transaction, string into, int count, Func<int, object[]> row)
    {
        // A batch of level rows binds 500 * 6 = 3 000 parameters. Databases limit the number per
        // statement, so more columns or a larger batch has to stay within that.
        const int batch = 500;
        for (var start = 0; start < count; start += batch)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            var values = new System.Text.StringBuilder();
            // The minimum shortens the last batch when count is not a multiple of the batch size.
            for (var i = start; i < Math.Min(count, start + batch); i++)
            {
                var fields = row(i);
                values.Append(i == start ? "(" : ",(");
                for (var f = 0; f < fields.Length; f++)
                {
                    var parameter = command.CreateParameter();
                    parameter.ParameterName = $"@p{i - start}_{f}";
                    parameter.Value = fields[f];
                    command.Parameters.Add(parameter);
                    values.Append(f == 0 ? "" : ",").Append(parameter.ParameterName);
                }
                values.Append(')');
            }
            command.CommandText = $"INSERT INTO {into} VALUES {values}";
            command.ExecuteNonQuery();
        }
    }

    // ---- level file transfer ----

    private static void MeasureTransfers(TextWriter output, string scratch)
    {
        var root = Path.Combine(scratch, "server");
        // The trailing slash is needed because the paths below are made by joining strings, as in
        // levels + "Big.lvl".
        var levels = Path.Combine(scratch, "levels") + "/";
        Directory.CreateDirectory(levels);
        var account = new FtpAccount("bench", Convert.ToHexString(RandomNumberGenerator.GetBytes(12)), FtpAccess.LevelFiles);
        var catalog = CatalogService.Embedded(Path.Combine(scratch, "transfer-catalog"), NullLogger.Instance);
        using var server = new FileServerHost(new FileServerSettings
        {
            RootPath = root, HttpUrl = "http://127.0.0.1:0", FtpPort = 0, FtpAccounts = [account],
        }, catalog: catalog);
        var endpoints = server.StartAsync().GetAwaiter().GetResult();

        // Random bytes in a stored gzip stream keep the file at slightly over 1 MB, and the rates
        // use that real length.
        var level = Stored(RandomNumberGenerator.GetBytes(FileBytes));
        File.WriteAllBytes(levels + "Big.lvl", level);
        var megabytes = level.Length / (1024.0 * 1024.0);
        output.WriteLine($"level file transfer of {level.Length} bytes through the in-process file server:");

        // The plain copy sets the baseline in milliseconds that the later lines are compared with.
        var copy = MedianOf(TransferRepeats, () => File.Copy(levels + "Big.lvl", levels + "copy.lvl", overwrite: true));
        output.WriteLine($"  plain file copy:        {megabytes / copy * 1000,8:0.0} MB/s  ({copy:0.00} ms)");

        // The levels directory is static state shared by the process, so it is kept here and put
        // back in finally for whatever runs next.
        var previousLevels = IOHelper.LevelsDirectory;
        using var host = new EngineTestHost();
        try
        {
            IOHelper.LevelsDirectory = levels;
            // The user id and the session token must be for the same user; the uploaded level then
            // goes by the name "42_Big" in the downloads.
            Prefs.SetInt(PrefsKeys.UserId, 42);
            Prefs.SetString(PrefsKeys.SessionToken, catalog.Sessions.Create(42));
            var work = new WorkFTP();
            work.Configure(new OnlineSettings
            {
                UrlFtp = endpoints.FtpUrl, FtpUser = account.User, FtpPassword = account.Password,
                ServerUrlNew = endpoints.LevelsNewUrl, ServerUrl = endpoints.LevelsNewUrl,
            });
            // The component is attached to a scene object before any transfer starts, because its
            // routines advance with the engine's frames.
            new SceneObject("Transfers").AddComponent(work);

            // The upload comes first because all the downloads fetch the level it stores.
            var upload = MedianOf(TransferRepeats, () => RunTransfer(done => work.StartRoutine(work.Upload("Big", done))));
            Print(output, "HTTP upload", megabytes, upload, copy);
            var download = MedianOf(TransferRepeats, () => RunTransfer(done => work.DownloadFile("42_Big.txt", levels + "down", done)));
            Print(output, "HTTP download", megabytes, download, copy);
            // This overload takes no callback and is timed as a plain call, so no engine frames
            // are part of the figure.
            var ftp = MedianOf(TransferRepeats, () => work.DownloadFile("42_Big.txt", levels + "ftp.lvl"));
            Print(output, "FTP download", megabytes, ftp, copy);

            using var client = new HttpClient();
            // One client is reused across the repeats, so its connection can be kept open and the
            // warm-up run bears the cost of connecting.
            var bare = MedianOf(TransferRepeats, () => client.GetByteArrayAsync(endpoints.LevelsNewUrl + "42_Big.lvl").GetAwaiter().GetResult());
            Print(output, "bare HttpClient GET", megabytes, bare, copy);
        }
        finally
        {
            IOHelper.LevelsDirectory = previousLevels;
        }
    }

    /// <summary>
    /// Megabytes per millisecond times 1 000 gives MB/s: 1 MB in 2 ms is 500 MB/s, and beside a
    /// copy of 0.5 ms it prints as x4.0.
    /// </summary>
    private static void Print(TextWriter output, string what, double megabytes, double ms, double copyMs) =>
        output.WriteLine($"  {what + ":",-23} {megabytes / ms * 1000,8:0.0} MB/s  ({ms:0.00} ms, x{ms / copyMs:0.0} the copy)");

    /// <summary>Runs frames as fast as they go until the transfer's last report.</summary>
    private static void RunTransfer(Action<Action<TransferState>> start)
    {
        TransferState.Status last = TransferState.Status.Prepare;
        // The callback only records the latest status, so a transfer that finishes inside start is
        // seen before a single frame is run.
        start(state => last = state.status);
        var clock = Stopwatch.StartNew();
        while (last is not (TransferState.Status.Completed or TransferState.Status.Error))
        {
            // The limit is checked between frames, so a transfer that stops reporting ends the
            // benchmark with an exception instead of looping forever.
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("transfer did not finish");
            EngineLoop.Step();
        }
        // A failed transfer may end quickly, so it must throw rather than enter the median as a
        // fast run.
        if (last == TransferState.Status.Error) throw new InvalidOperationException("a measured transfer failed");
    }

    /// <summary>Median milliseconds of <paramref name="repeats"/> runs after one warm-up run.</summary>
    private static double MedianOf(int repeats, Action run)
    {
        run();
        var times = new double[repeats];
        for (var i = 0; i < repeats; i++)
        {
            var clock = Stopwatch.StartNew();
            run();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // For an even count this is the upper of the two middle values: index 5 of 10 sorted
        // times.
        return times[repeats / 2];
    }

    /// <summary>A whole gzip stream holding <paramref name="content"/> uncompressed (random data does not shrink).</summary>
    private static byte[] Stored(byte[] content)
    {
        var buffer = new MemoryStream();
        // The gzip stream must be disposed before the buffer is read, since disposal writes the
        // end of the stream.
        using (var gzip = new GZipStream(buffer, CompressionLevel.NoCompression, leaveOpen: true)) gzip.Write(content);
        return buffer.ToArray();
    }
}
