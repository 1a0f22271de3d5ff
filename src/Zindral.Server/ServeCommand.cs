using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Zindral.Server.FileServer;

namespace Zindral.Server;

/// <summary>
/// zindral-server serve --root DIR --http URL --ftp-port P [--ftp-address A] [--room-port P] [--config FILE]:
/// runs the level file server with the catalog API on its HTTP host (and, with --room-port, the room
/// service) until interrupted. The catalog runs on MariaDB when its account is configured, else on
/// an embedded SQLite file in Catalog:DataDirectory (ZINDRAL_CATALOG_DATA).
/// Command-line options win over the "FileServer" section of the configuration; the FTP accounts
/// come from ZINDRAL_FTP_USER / ZINDRAL_FTP_PASSWORD and ZINDRAL_FRIENDS_USER / ZINDRAL_FRIENDS_PASSWORD.
/// Everything binds to 127.0.0.1 unless told otherwise.
/// </summary>
public static class ServeCommand
{
    private const string Usage =
        "usage: zindral-server serve --root DIR [--http URL] [--ftp-port P] [--ftp-address A] [--room-port P] [--config FILE]";

    public static async Task<int> RunAsync(string[] args)
    {
        var line = CommandLine.Parse(args, "--root", "--http", "--ftp-port", "--ftp-address", "--room-port", "--config");
        var ftpPort = line.GetPort("--ftp-port", -1);
        var roomPort = line.GetPort("--room-port", -1);
        if (line.Error != null || ftpPort == null || roomPort == null)
        {
            Console.Error.WriteLine(line.Error ?? "a port is a number from 0 to 65535");
            Console.Error.WriteLine(Usage);
            return ServerCommands.BadInput;
        }

        var configuration = ServerConfiguration.Build(line.Get("--config"));
        var options = FileServerSettings.FromConfiguration(configuration);
        options = options with
        {
            RootPath = line.Get("--root") ?? options.RootPath,
            HttpUrl = line.Get("--http") ?? options.HttpUrl,
            FtpAddress = line.Get("--ftp-address") ?? options.FtpAddress,
            FtpPort = ftpPort >= 0 ? ftpPort.Value : options.FtpPort,
        };
        if (options.RootPath.Length == 0)
        {
            Console.Error.WriteLine("no root directory: give --root DIR or FileServer:Root");
            Console.Error.WriteLine(Usage);
            return ServerCommands.BadInput;
        }

        using var loggers = ServerConfiguration.CreateLoggerFactory(configuration);
        var logger = loggers.CreateLogger("Zindral.Server.Serve");
        if (options.FtpAccounts.Count == 0)
            logger.LogWarning("no FTP account configured (ZINDRAL_FTP_USER / ZINDRAL_FTP_PASSWORD): FTP refuses every login");

        var catalogSettings = Catalog.CatalogServiceSettings.FromConfiguration(configuration);
        if (catalogSettings.Problem() is { } catalogProblem)
        {
            Console.Error.WriteLine("the catalog can't start: " + catalogProblem);
            return ServerCommands.BadInput;
        }
        var catalog = new Catalog.CatalogService(catalogSettings, loggers.CreateLogger("Zindral.Server.Catalog"));
        try
        {
            catalog.Open();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            logger.LogError("the catalog could not start ({Catalog}): {Message}", catalogSettings, e.Message);
            return 1;
        }

        using var stop = new ShutdownSignal();

        await using var files = new FileServerHost(options, loggers, catalog);
        IAsyncDisposable? rooms = null;
        try
        {
            var endpoints = await files.StartAsync(stop.Token);
            Console.WriteLine($"levels: {endpoints.LevelsNewUrl}  catalog: {endpoints.HttpBaseUrl.TrimEnd('/')}/api/  ftp: {endpoints.FtpUrl}");
            if (roomPort >= 0) rooms = await StartRoomServiceAsync(roomPort.Value, configuration, loggers, stop.Token);
            await stop.WaitAsync();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            logger.LogError("the file server could not start: {Message}", e.Message);
            return 1;
        }
        finally
        {
            if (rooms != null) await rooms.DisposeAsync();
        }
        logger.LogInformation("stopped");
        return ServerCommands.Ok;
    }

    /// <summary>Starts the room service beside the file server, so that it stops with the serve command.</summary>
    private static async Task<IAsyncDisposable?> StartRoomServiceAsync(int port, IConfiguration configuration, ILoggerFactory loggers, CancellationToken cancellationToken)
    {
        var service = await Rooms.RoomService.StartFromConfigurationAsync(configuration, loggers, port, cancellationToken);
        loggers.CreateLogger("Zindral.Server.Serve").LogInformation("room service on UDP port {Port}", service.Port);
        return service;
    }
}
