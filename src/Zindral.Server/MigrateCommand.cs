using Microsoft.Extensions.Logging;
using Zindral.Server.Catalog;

namespace Zindral.Server;

/// <summary>
/// zindral-server migrate [--database NAME] [--config FILE]: builds or upgrades the catalog schema
/// with the migration account and grants the game's account DML on the three tables.
/// </summary>
public static class MigrateCommand
{
    public static async Task<int> RunAsync(string[] args)
    {
        var line = CommandLine.Parse(args, "--database", "--config");
        if (line.Error != null)
        {
            Console.Error.WriteLine(line.Error);
            Console.Error.WriteLine("usage: zindral-server migrate [--database NAME] [--config FILE]");
            return ServerCommands.BadInput;
        }

        var configuration = ServerConfiguration.Build(line.Get("--config"));
        var settings = CatalogSettings.FromConfiguration(configuration);
        if (line.Get("--database") is { } database) settings = settings with { Database = database };
        if (settings.MigrationUser.Length == 0)
        {
            Console.Error.WriteLine("no migration account: set Catalog:MigrationUser / ZINDRAL_DB_ADMIN_USER (and its password)");
            return ServerCommands.BadInput;
        }

        using var loggers = ServerConfiguration.CreateLoggerFactory(configuration);
        var logger = loggers.CreateLogger("Zindral.Server.Migrate");
        try
        {
            var migrator = new CatalogMigrator(settings.MigrationConnectionString(), logger);
            await migrator.MigrateAsync(settings.Database);
            if (settings.GameUser.Length > 0)
                await migrator.GrantGameAccountAsync(settings.Database, settings.GameUser, settings.GameUserHost, settings.GameUserPassword);
            else
                logger.LogWarning("no game account configured (Catalog:GameUser / ZINDRAL_DB_USER): no grants given");
            return ServerCommands.Ok;
        }
        catch (Exception e) when (e is MySqlConnector.MySqlException or ArgumentException or InvalidOperationException)
        {
            logger.LogError("catalog migration failed: {Message}", e.Message);
            return 1;
        }
    }
}
