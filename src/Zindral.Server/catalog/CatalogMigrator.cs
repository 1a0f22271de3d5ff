/*
 * Brings a MariaDB catalog database up to the newest schema and gives a second, less privileged
 * account access to its tables. MigrateAsync creates the database, reads the recorded versions
 * from a bookkeeping table, then runs and records each step that is not there yet.
 * GrantGameAccountAsync optionally creates the account and issues one GRANT per table. It belongs
 * after MigrateAsync, because MariaDB refuses these grants on a table that does not exist. No
 * state is kept between calls except the connection string and the logger; progress lives in the
 * database itself.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using MySqlConnector;

namespace Zindral.Server.Catalog;

/// <summary>
/// Builds or upgrades the catalog schema with a DDL account: creates the database if needed,
/// applies the migrations not yet recorded in ZINDRAL_SCHEMA, then grants the game's account
/// SELECT, INSERT, UPDATE and DELETE on the catalog's tables, SELECT on the list index, and nothing else.
/// </summary>
public sealed partial class CatalogMigrator(string migrationConnectionString, ILogger logger)
{
    private const string SchemaTable = "ZINDRAL_SCHEMA";

    /// <summary>Applies what is missing; returns the number of migrations applied.</summary>
    public async Task<int> MigrateAsync(string database, CancellationToken cancellationToken = default)
    {
        // Checked before any connection opens, so a bad name throws ArgumentException with the
        // server untouched.
        var quotedDatabase = QuoteDatabaseName(database);
        // This connection does not select the new database, which may not exist yet; naming it at
        // login would fail.
        await using (var server = new MySqlConnection(migrationConnectionString))
        {
            await server.OpenAsync(cancellationToken);
            await ExecuteAsync(server,
                $"CREATE DATABASE IF NOT EXISTS {quotedDatabase} CHARACTER SET utf8mb4 COLLATE utf8mb4_unicode_ci",
                cancellationToken);
        }

        // The migration statements use unqualified table names, so the second connection must have
        // the database selected.
        await using var connection = new MySqlConnection(WithDatabase(database));
        await connection.OpenAsync(cancellationToken);
        await ExecuteAsync(connection,
            $"CREATE TABLE IF NOT EXISTS {SchemaTable} (VERSION INT NOT NULL PRIMARY KEY, DESCRIPTION VARCHAR(200) NOT NULL, " +
            "APPLIED_AT DATETIME NOT NULL) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4",
            cancellationToken);

        var applied = await AppliedVersionsAsync(connection, cancellationToken);
        var count = 0;
        // Steps run in list order. With versions 1 and 2 recorded and a list of 1 to 5, steps 3, 4
        // and 5 run and the method returns 3.
        foreach (var migration in CatalogMigrations.All)
        {
            if (applied.Contains(migration.Version)) continue;
            logger.LogInformation("applying catalog migration {Version}: {Description}", migration.Version, migration.Description);
            // MariaDB commits each DDL statement at once, so a failed step cannot be rolled back
            // as a whole. The next run starts that step again from its first statement, which is
            // why statements must tolerate being repeated.
            foreach (var statement in migration.Statements)
                await ExecuteAsync(connection, statement, cancellationToken);

            // Recorded only after every statement succeeded; recording earlier would make the next
            // run skip a half-applied step.
            await using var record = connection.CreateCommand();
            record.CommandText = $"INSERT INTO {SchemaTable} (VERSION, DESCRIPTION, APPLIED_AT) VALUES (@version, @description, UTC_TIMESTAMP())";
            record.Parameters.Add(new MySqlParameter("@version", MySqlDbType.Int32) { Value = migration.Version });
            record.Parameters.Add(new MySqlParameter("@description", MySqlDbType.VarChar) { Value = migration.Description });
            await record.ExecuteNonQueryAsync(cancellationToken);
            count++;
        }
        // Takes the last list entry as the current version, so new migrations must be appended in
        // ascending order.
        logger.LogInformation("catalog {Database} is at version {Version} ({Count} applied now)",
            database, CatalogMigrations.All[^1].Version, count);
        return count;
    }

    /// <summary>
    /// Gives the game's account DML on the catalog's tables and reading on the list index. With a password the account is created
    /// when missing; without one it must exist already.
    /// </summary>
    public async Task GrantGameAccountAsync(string database, string user, string host, string password,
        CancellationToken cancellationToken = default)
    {
        var quotedDatabase = QuoteDatabaseName(database);
        var account = QuoteAccount(user, host);
        await using var connection = new MySqlConnection(migrationConnectionString);
        await connection.OpenAsync(cancellationToken);
        // An empty password skips creation. IF NOT EXISTS leaves an existing account as it is, so
        // a different password passed here does not change it.
        if (password.Length > 0)
        {
            await using var create = connection.CreateCommand();
            create.CommandText = $"CREATE USER IF NOT EXISTS {account} IDENTIFIED BY @password";
            create.Parameters.Add(new MySqlParameter("@password", MySqlDbType.VarChar) { Value = password });
            await create.ExecuteNonQueryAsync(cancellationToken);
        }
        // Table names are qualified because this connection does not switch to the catalog
        // database.
        foreach (var table in CatalogMigrations.GameTables)
            await ExecuteAsync(connection, $"GRANT SELECT, INSERT, UPDATE, DELETE ON {quotedDatabase}.{table} TO {account}", cancellationToken);
        foreach (var table in CatalogMigrations.IndexTables)
            await ExecuteAsync(connection, $"GRANT SELECT ON {quotedDatabase}.{table} TO {account}", cancellationToken);
        logger.LogInformation("granted DML on the catalog tables of {Database} to {User}@{Host}", database, user, host);
    }

    /// <summary>
    /// Replaces any database already named in the connection string and keeps its other settings.
    /// </summary>
    private string WithDatabase(string database) =>
        new MySqlConnectionStringBuilder(migrationConnectionString) { Database = database }.ConnectionString;

    /// <summary>
    /// Reads to the end and disposes the reader before returning, since the connection cannot run
    /// the migrations while a reader is open on it.
    /// </summary>
    private static async Task<HashSet<int>> AppliedVersionsAsync(MySqlConnection connection, CancellationToken cancellationToken)
    {
        var versions = new HashSet<int>();
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT VERSION FROM {SchemaTable}";
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken)) versions.Add(reader.GetInt32(0));
        return versions;
    }

    private static async Task ExecuteAsync(MySqlConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    // Identifiers and account names cannot be parameters: they are checked against a strict
    // alphabet (no quotes or backticks can get through) before they are quoted.
    internal static string QuoteDatabaseName(string database)
    {
        // For example, "levels_2" passes, while "levels-2" and an empty name throw.
        if (!DatabaseNamePattern().IsMatch(database))
            throw new ArgumentException($"catalog database name must be 1 to 64 letters, digits or '_': '{database}'", nameof(database));
        return $"`{database}`";
    }

    /// <summary>
    /// Quotes the two parts separately, as MariaDB expects: "game" and "%" become 'game'@'%', where
    /// % matches any host.
    /// </summary>
    internal static string QuoteAccount(string user, string host)
    {
        if (!AccountUserPattern().IsMatch(user))
            throw new ArgumentException("game account name must be 1 to 80 letters, digits, '_', '-' or '.'", nameof(user));
        if (!AccountHostPattern().IsMatch(host))
            throw new ArgumentException("game account host must be 1 to 255 letters, digits, '_', '-', '.', ':' or '%'", nameof(host));
        return $"'{user}'@'{host}'";
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex DatabaseNamePattern();

    /// <summary>
    /// The hyphen stands last in the brackets so that it is a literal, not a range.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.-]{1,80}$")]
    private static partial Regex AccountUserPattern();

    [GeneratedRegex("^[A-Za-z0-9_.:%-]{1,255}$")]
    private static partial Regex AccountHostPattern();
}
