/*
 * Hosts the catalog API by itself and keeps the process alive until a shutdown signal. RunAsync
 * lays the command line over the configuration, applies the checks shared with catalog clean,
 * opens the catalog and only then starts the host on it. The listening address is printed once the
 * start has succeeded, and the exit code separates refused settings, a failure and a normal stop.
 */
using System.CommandLine;
using Microsoft.Extensions.Logging;
using Zindral.Server.Catalog;
using Zindral.Server.FileServer;

namespace Zindral.Server;

/// <summary>
/// zindral-server catalog serve --http URL [--root DIR] [--config FILE]: runs the catalog API alone
/// (only its "api/" routes) until interrupted, on the same catalog settings as serve. The root is
/// the level files' directory that publishing checks and deleting cleans.
/// </summary>
public static class CatalogServeCommand
{
    public static Command Create()
    {
        var http = CliOptions.Text("--http", "URL", "where the catalog API listens (FileServer:Http), e.g. http://127.0.0.1:8081");
        var root = CliOptions.Text("--root", "DIR",
            "the level files' directory that publishing checks and deleting removes from, as serve's --root (default FileServer:Root; required when that is not set)");
        var config = CliOptions.Config();
        var command = new Command("serve", "Runs the catalog API alone, without the level file doors, until interrupted.") { http, root, config };
        command.SetAction((line, _) => RunAsync(line.GetValue(http), line.GetValue(root), line.GetValue(config)));
        return command;
    }

    private static async Task<int> RunAsync(string? httpUrl, string? rootPath, string? configFile)
    {
        var configuration = ServerConfiguration.Build(configFile);
        var options = FileServerSettings.FromConfiguration(configuration);
        // Replaces just the two values the command line can give; the other file server settings
        // stay as configured. An option that is absent is null and keeps the configured value.
        options = options with { RootPath = rootPath ?? options.RootPath, HttpUrl = httpUrl ?? options.HttpUrl };
        var settings = CatalogServiceSettings.FromConfiguration(configuration);
        if (CatalogCommand.Refusal(options.RootPath, settings, "can't start") is { } refused) return refused;

        using var loggers = ServerConfiguration.CreateLoggerFactory(configuration);
        var logger = loggers.CreateLogger("Zindral.Server.Catalog");
        // Declared outside the try block, so the signal and the loggers outlive the host, which is
        // disposed first.
        using var stop = new ShutdownSignal();
        try
        {
            var catalog = new CatalogService(settings, logger);
            // Has to succeed before the host is created, so that no request reaches a catalog that
            // isn't open.
            catalog.Open();
            await using var host = new CatalogHost(catalog, options, loggers);
            var address = await host.StartAsync(stop.Token);
            // Prints the address StartAsync returned rather than the one requested. Trimming the
            // slash gives a single "/" before "api/" whether or not the address ends in one.
            Console.WriteLine($"catalog: {address.TrimEnd('/')}/api/");
            // Holds the method here while requests are served; returning sooner would dispose the
            // host and end the service.
            await stop.WaitAsync();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            logger.LogError("the catalog could not start: {Message}", e.Message);
            return 1;
        }
        // Reached after the host's disposal has completed, since leaving the try block awaits it.
        logger.LogInformation("stopped");
        return ServerCommands.Ok;
    }
}
