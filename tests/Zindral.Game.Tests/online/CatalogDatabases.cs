using System.Security.Cryptography;
using Microsoft.Extensions.Logging.Abstractions;
using MySqlConnector;
using Zindral.Game.Online;
using Zindral.Server.Catalog;
using Zindral.Server.FileServer;

namespace Zindral.Game.Tests.Online;

/// <summary>
/// Empty catalogs for one test class: a new SQLite file per request, and one MariaDB database of
/// the class's own (migrated, with a DML-only account that the game uses), emptied per request. The
/// two API kinds put the real catalog server (Kestrel on 127.0.0.1) in front of either database, and
/// the game reaches it as it does by default, over HTTP with session tokens.
/// </summary>
public sealed class CatalogDatabases : IDisposable
{
    public const string Sqlite = "SQLite";
    public const string MariaDb = "MariaDB";
    public const string ApiSqlite = "API over SQLite";
    public const string ApiMariaDb = "API over MariaDB";

    private readonly string directory = Path.Combine(Path.GetTempPath(), "zindral-catalog-" + Guid.NewGuid().ToString("N"));
    private OnlineSettings? mariaDbSettings;
    private int sqliteFiles;
    private readonly List<FileServerHost> servers = [];

    /// <summary>The served directory of level files of the last API catalog; null for a direct one.</summary>
    public string? LevelsDirectory { get; private set; }

    public OnlineSettings Fresh(string backend)
    {
        LevelsDirectory = null;
        return backend switch
        {
            Sqlite => new OnlineSettings { EmbeddedDatabasePath = Path.Combine(directory, $"catalog{++sqliteFiles}.db") },
            MariaDb => FreshMariaDb(),
            ApiSqlite => Serve(new CatalogServiceSettings { DataDirectory = Path.Combine(directory, $"api{++sqliteFiles}") }),
            ApiMariaDb => Serve(MariaDbCatalog(FreshMariaDb())),
            _ => throw new ArgumentException(backend),
        };
    }

    /// <summary>Puts a level file on the API catalog's server, as Upload.php would (nothing for a direct catalog).</summary>
    public void PlaceLevelFile(int creator, string name)
    {
        if (LevelsDirectory == null) return;
        File.WriteAllBytes(Path.Combine(LevelsDirectory, $"{creator}_{name}.lvl"), [0x1f, 0x8b]);
    }

    private static CatalogServiceSettings MariaDbCatalog(OnlineSettings database) => new()
    {
        Store = CatalogServiceSettings.MariaDbStore,
        Database = new CatalogSettings
        {
            Server = database.DatabaseServer,
            Port = database.DatabasePort,
            Database = database.DatabaseName,
            GameUser = database.DatabaseUser,
            GameUserPassword = database.DatabaseUserPassword,
        },
    };

    private OnlineSettings Serve(CatalogServiceSettings catalog)
    {
        var root = Path.Combine(directory, $"root{servers.Count}");
        var service = new CatalogService(catalog, NullLogger.Instance);
        service.Open();
        var host = new FileServerHost(new FileServerSettings { RootPath = root, HttpUrl = "http://127.0.0.1:0", FtpPort = 0 }, catalog: service);
        servers.Add(host);
        var endpoints = host.StartAsync().GetAwaiter().GetResult();
        LevelsDirectory = Path.Combine(root, FileServerHost.LevelsDirectoryName);
        return new OnlineSettings { ServerUrlNew = endpoints.LevelsNewUrl, ServerUrl = endpoints.LevelsNewUrl };
    }

    /// <summary>Runs SQL as the administrator on this class's MariaDB database.</summary>
    public void AdminExecute(string sql)
    {
        using var connection = new MySqlConnection(new MySqlConnectionStringBuilder(MariaDbAdmin.ConnectionString!)
        {
            Database = mariaDbSettings!.DatabaseName,
        }.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private OnlineSettings FreshMariaDb()
    {
        if (mariaDbSettings == null)
        {
            var admin = MariaDbAdmin.ConnectionString ?? throw new InvalidOperationException(MariaDbAdmin.SkipReason);
            var name = "zt_" + Guid.NewGuid().ToString("N")[..20];
            var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            var migrator = new CatalogMigrator(admin, NullLogger.Instance);
            migrator.MigrateAsync(name).GetAwaiter().GetResult();
            migrator.GrantGameAccountAsync(name, name, "127.0.0.1", password).GetAwaiter().GetResult();
            var server = new MySqlConnectionStringBuilder(admin);
            mariaDbSettings = new OnlineSettings
            {
                DatabaseServer = server.Server,
                DatabasePort = (int)server.Port,
                DatabaseName = name,
                DatabaseUser = name,
                DatabaseUserPassword = password,
            };
            return mariaDbSettings;
        }
        AdminExecute("DELETE FROM USER_LEVEL_RATING; DELETE FROM LEVELS; DELETE FROM USERS; DELETE FROM SESSIONS");
        return mariaDbSettings;
    }

    public void Dispose()
    {
        foreach (var server in servers) server.Dispose();
        if (mariaDbSettings != null)
        {
            MySqlConnection.ClearAllPools();
            using var connection = new MySqlConnection(MariaDbAdmin.ConnectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"DROP DATABASE IF EXISTS `{mariaDbSettings.DatabaseName}`; DROP USER IF EXISTS '{mariaDbSettings.DatabaseUser}'@'127.0.0.1'";
            command.ExecuteNonQuery();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }
}
