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
/// The catalog with 100 000 levels: the time of each level list and of a rating, beside a plain
/// SELECT by primary key through the same client (embedded SQLite, and MariaDB when
/// ZINDRAL_TEST_MYSQL_ADMIN names one). Then the throughput of a 1 MB level file through the
/// in-process file server (HTTP upload, HTTP download, FTP download) beside a plain file copy and a
/// bare HttpClient GET of the same file.
/// </summary>
public sealed class CatalogBench : IBench
{
    private const int LevelCount = 100_000;
    private const int UserCount = 1_000;
    private const int Repeats = 15;
    private const int TransferRepeats = 10;
    private const int FileBytes = 1024 * 1024;
    private static readonly string[] Words = ["Castle", "Cabin", "Tower", "Lab", "Keep", "Cave", "Forest", "Ruin", "Bridge", "Temple"];

    public string Name => "catalog";

    public void Run(TextWriter output)
    {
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
            SqliteConnection.ClearAllPools();
            Directory.Delete(scratch, recursive: true);
        }
    }

    // ---- catalog ----

    private static void MeasureMariaDb(TextWriter output, string admin)
    {
        var database = "zbench_" + Guid.NewGuid().ToString("N")[..12];
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        var migrator = new CatalogMigrator(admin, NullLogger.Instance);
        migrator.MigrateAsync(database).GetAwaiter().GetResult();
        migrator.GrantGameAccountAsync(database, database, "127.0.0.1", password).GetAwaiter().GetResult();
        var server = new MySqlConnectionStringBuilder(admin);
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
            MySqlConnection.ClearAllPools();
            using var connection = new MySqlConnection(admin);
            connection.Open();
            using var drop = new MySqlCommand($"DROP DATABASE IF EXISTS `{database}`; DROP USER IF EXISTS '{database}'@'127.0.0.1'", connection);
            drop.ExecuteNonQuery();
        }
    }

    private static void MeasureCatalog(TextWriter output, string title, OnlineSettings settings, Action<OnlineSettings> fill)
    {
        var db = new DatabaseController();
        db.Configure(settings);
        db.UserExists("nobody"); // creates the embedded catalog's tables
        var fillClock = Stopwatch.StartNew();
        fill(settings);
        output.WriteLine($"{title}: {LevelCount} levels by {UserCount} users filled in {fillClock.Elapsed.TotalSeconds:0.0} s");

        db.SetUserID(7);
        var baseline = MedianOf(Repeats, () => db.GetUserName());
        output.WriteLine($"  plain SELECT by primary key:   {baseline,8:0.000} ms");
        void Report(string what, Func<int> run)
        {
            var rows = run();
            var ms = MedianOf(Repeats, () => run());
            output.WriteLine($"  {what,-30} {ms,8:0.000} ms  x{ms / baseline,6:0.0}  ({rows} rows)");
        }
        Report("Recent, first page of 20", () => db.GetLevelList(0, 19, Recent, "").Count);
        Report("Top, first page of 20", () => db.GetLevelList(0, 19, Top, "").Count);
        Report("Top, page at row 50 000", () => db.GetLevelList(50_000, 50_019, Top, "").Count);
        Report("Own (100 levels)", () => db.GetLevelList(0, 19, Own, "").Count);
        Report("Random", () => db.GetLevelList(0, 19, DatabaseController.SearchType.Random, "").Count);
        Report("Mask \"ab\", first page", () => db.GetLevelList(0, 19, Mask, "ab").Count);
        Report("Mask matching nothing", () => db.GetLevelList(0, 19, Mask, "zzz").Count);
        Report("Old, page at row 50 000", () => db.GetLevelList(50_000, 50_019, Old, "").Count);

        var next = 1;
        var rating = MedianOf(Repeats, () => db.SetScoreLevel(next++ * 97 % LevelCount + 1, 1 + next % 5));
        output.WriteLine($"  {"rating (first of a user)",-30} {rating,8:0.000} ms  x{rating / baseline,6:0.0}");
    }

    private static void FillSqlite(OnlineSettings settings)
    {
        using var connection = new SqliteConnection($"Data Source={settings.EmbeddedDatabasePath}");
        // the embedded catalog's collation of names, which its unique keys use
        connection.CreateCollation("NAME_CI", static (a, b) => string.Compare(a, b, StringComparison.OrdinalIgnoreCase));
        connection.Open();
        Fill(connection);
    }

    /// <summary>Users and levels in batches of many rows per INSERT, all values as parameters.</summary>
    private static void Fill(DbConnection connection)
    {
        var random = new Random(12345);
        using var transaction = connection.BeginTransaction();
        InsertRows(connection, transaction, "USERS (ID, NAME, PASSWORD)", UserCount, i => [i + 1, $"user{i + 1}", "not a real hash"]);
        InsertRows(connection, transaction, "LEVELS (ID, NAME, ID_CREATOR, PATH, RATING, CNT_SCORE)", LevelCount, i =>
        {
            var creator = i % UserCount + 1;
            var name = $"{Words[i % Words.Length]} {i}";
            var count = random.Next(0, 40);
            var mean = count == 0 ? 0f : 1f + (float)random.NextDouble() * 4f;
            return [i + 1, name, creator, $"{creator}_{name}.txt", mean, count];
        });
        transaction.Commit();
    }

    private static void InsertRows(DbConnection connection, DbTransaction transaction, string into, int count, Func<int, object[]> row)
    {
        const int batch = 500;
        for (var start = 0; start < count; start += batch)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            var values = new System.Text.StringBuilder();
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
        var levels = Path.Combine(scratch, "levels") + "/";
        Directory.CreateDirectory(levels);
        var account = new FtpAccount("bench", Convert.ToHexString(RandomNumberGenerator.GetBytes(12)), FtpAccess.LevelFiles);
        using var server = new FileServerHost(new FileServerSettings
        {
            RootPath = root, HttpUrl = "http://127.0.0.1:0", FtpPort = 0, FtpAccounts = [account],
        });
        var endpoints = server.StartAsync().GetAwaiter().GetResult();

        var level = Stored(RandomNumberGenerator.GetBytes(FileBytes));
        File.WriteAllBytes(levels + "Big.lvl", level);
        var megabytes = level.Length / (1024.0 * 1024.0);
        output.WriteLine($"level file transfer of {level.Length} bytes through the in-process file server:");

        var copy = MedianOf(TransferRepeats, () => File.Copy(levels + "Big.lvl", levels + "copy.lvl", overwrite: true));
        output.WriteLine($"  plain file copy:        {megabytes / copy * 1000,8:0.0} MB/s  ({copy:0.00} ms)");

        var previousLevels = IOHelper.LevelsDirectory;
        using var host = new EngineTestHost();
        try
        {
            IOHelper.LevelsDirectory = levels;
            Prefs.SetInt(PrefsKeys.UserId, 42);
            var work = new WorkFTP();
            work.Configure(new OnlineSettings
            {
                UrlFtp = endpoints.FtpUrl, FtpUser = account.User, FtpPassword = account.Password,
                ServerUrlNew = endpoints.LevelsNewUrl, ServerUrl = endpoints.LevelsNewUrl,
            });
            new SceneObject("Transfers").AddComponent(work);

            var upload = MedianOf(TransferRepeats, () => RunTransfer(done => work.StartRoutine(work.Upload("Big", done))));
            Print(output, "HTTP upload", megabytes, upload, copy);
            var download = MedianOf(TransferRepeats, () => RunTransfer(done => work.DownloadFile("42_Big.txt", levels + "down", done)));
            Print(output, "HTTP download", megabytes, download, copy);
            var ftp = MedianOf(TransferRepeats, () => work.DownloadFile("42_Big.txt", levels + "ftp.lvl"));
            Print(output, "FTP download", megabytes, ftp, copy);

            using var client = new HttpClient();
            var bare = MedianOf(TransferRepeats, () => client.GetByteArrayAsync(endpoints.LevelsNewUrl + "42_Big.lvl").GetAwaiter().GetResult());
            Print(output, "bare HttpClient GET", megabytes, bare, copy);
        }
        finally
        {
            IOHelper.LevelsDirectory = previousLevels;
        }
    }

    private static void Print(TextWriter output, string what, double megabytes, double ms, double copyMs) =>
        output.WriteLine($"  {what + ":",-23} {megabytes / ms * 1000,8:0.0} MB/s  ({ms:0.00} ms, x{ms / copyMs:0.0} the copy)");

    /// <summary>Runs frames as fast as they go until the transfer's last report.</summary>
    private static void RunTransfer(Action<Action<TransferState>> start)
    {
        TransferState.Status last = TransferState.Status.Prepare;
        start(state => last = state.status);
        var clock = Stopwatch.StartNew();
        while (last is not (TransferState.Status.Completed or TransferState.Status.Error))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("transfer did not finish");
            EngineLoop.Step();
        }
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
        return times[repeats / 2];
    }

    /// <summary>A whole gzip stream holding <paramref name="content"/> uncompressed (random data does not shrink).</summary>
    private static byte[] Stored(byte[] content)
    {
        var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.NoCompression, leaveOpen: true)) gzip.Write(content);
        return buffer.ToArray();
    }
}
