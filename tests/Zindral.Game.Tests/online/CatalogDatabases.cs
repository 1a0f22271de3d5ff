using System.Security.Cryptography;
using Microsoft.Extensions.Logging.Abstractions;
using MySqlConnector;
using Zindral.Game.Online;
using Zindral.Server.Catalog;

namespace Zindral.Game.Tests.Online;

/// <summary>
/// Empty catalogs for one test class: a new SQLite file per request, and one MariaDB database of
/// the class's own (migrated, with a DML-only account that the game uses), emptied per request.
/// </summary>
public sealed class CatalogDatabases : IDisposable
{
    public const string Sqlite = "SQLite";
    public const string MariaDb = "MariaDB";

    private readonly string directory = Path.Combine(Path.GetTempPath(), "zindral-catalog-" + Guid.NewGuid().ToString("N"));
    private OnlineSettings? mariaDbSettings;
    private int sqliteFiles;

    public OnlineSettings Fresh(string backend) => backend switch
    {
        Sqlite => new OnlineSettings { EmbeddedDatabasePath = Path.Combine(directory, $"catalog{++sqliteFiles}.db") },
        MariaDb => FreshMariaDb(),
        _ => throw new ArgumentException(backend),
    };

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
        AdminExecute("DELETE FROM USER_LEVEL_RATING; DELETE FROM LEVELS; DELETE FROM USERS");
        return mariaDbSettings;
    }

    public void Dispose()
    {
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
