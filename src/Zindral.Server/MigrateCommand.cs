/*
 * Defines the "migrate" command, which prepares the catalog database before the server uses it.
 * Create binds the options to RunAsync, which loads the settings, migrates the schema and then
 * grants the game's account its rights. The result is the process exit code: Ok, BadInput when no
 * migration account is configured, or 1 when the database work fails.
 */
using System.CommandLine;
using Microsoft.Extensions.Logging;
using Zindral.Server.Catalog;

namespace Zindral.Server;

/// <summary>
/// zindral-server migrate [--database NAME] [--config FILE]: builds or upgrades the catalog schema
/// with the migration account and grants the game's account DML on the three tables.
/// </summary>
public static class MigrateCommand
{
    public static Command Create()
    {
        var database = CliOptions.Text("--database", "NAME", "the catalog database (Catalog:Database)");
        var config = CliOptions.Config();
        var command = new Command("migrate", "Builds or upgrades the catalog schema and grants the game's account its rights.") { database, config };
        command.SetAction((line, _) => RunAsync(line.GetValue(database), line.GetValue(config)));
        return command;
    }

    private static async Task<int> RunAsync(string? database, string? configFile)
    {
        var configuration = ServerConfiguration.Build(configFile);
        var settings = CatalogSettings.FromConfiguration(configuration);
        // The option wins over the configured name, and the changed copy is used for both the
        // migration and the grants.
        if (database != null) settings = settings with { Database = database };
        if (settings.MigrationUser.Length == 0)
        {
            Console.Error.WriteLine("zindral-server: error: no migration account: set Catalog:MigrationUser / ZINDRAL_DB_ADMIN_USER (and its password)");
            return ServerCommands.BadInput;
        }

        using var loggers = ServerConfiguration.CreateLoggerFactory(configuration);
        var logger = loggers.CreateLogger("Zindral.Server.Migrate");
        try
        {
            var migrator = new CatalogMigrator(settings.MigrationConnectionString(), logger);
            // Runs before the grants, because those cover tables that the migration may only now
            // create.
            await migrator.MigrateAsync(settings.Database);
            if (settings.GameUser.Length > 0)
                await migrator.GrantGameAccountAsync(settings.Database, settings.GameUser, settings.GameUserHost, settings.GameUserPassword);
            else
                logger.LogWarning("no game account configured (Catalog:GameUser / ZINDRAL_DB_USER): no grants given");
            return ServerCommands.Ok;
        }
        catch (Exception e) when (e is MySqlConnector.MySqlException or ArgumentException or InvalidOperationException)
        {
            // Expected failures are reduced to their message and exit code 1; other exception
            // types pass through to the caller.
            logger.LogError("catalog migration failed: {Message}", e.Message);
            return 1;
        }
    }
}
