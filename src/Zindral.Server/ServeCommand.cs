using System.CommandLine;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Zindral.Server.FileServer;

namespace Zindral.Server;

/// <summary>
/// zindral-server serve --root DIR --http URL --ftp-port P [--ftp-address A] [--room-port P] [--config FILE]:
/// runs the level file server (and, with --room-port, the room service) until interrupted.
/// Command-line options win over the "FileServer" section of the configuration; the FTP accounts
/// come from ZINDRAL_FTP_USER / ZINDRAL_FTP_PASSWORD and ZINDRAL_FRIENDS_USER / ZINDRAL_FRIENDS_PASSWORD,
/// the room service's key from Rooms:AppKey; without them the command refuses to start.
/// Everything binds to 127.0.0.1 unless told otherwise.
/// </summary>
public static class ServeCommand
{
    public static Command Create()
    {
        var root = CliOptions.Text("--root", "DIR", "the directory served as \"Levels/\" (FileServer:Root)");
        var http = CliOptions.Text("--http", "URL", "where the HTTP door listens (FileServer:Http), e.g. http://127.0.0.1:8080");
        var ftpPort = CliOptions.Port("--ftp-port", "the FTP door's port (FileServer:FtpPort); 0 picks a free one");
        var ftpAddress = CliOptions.Text("--ftp-address", "ADDRESS", "the FTP door's address (FileServer:FtpAddress)");
        var roomPort = CliOptions.Port("--room-port", "also runs the room service on this UDP port; 0 picks a free one");
        var config = CliOptions.Config();
        var command = new Command("serve", "Runs the level file server (and, with --room-port, the room service) until interrupted.")
        {
            root, http, ftpPort, ftpAddress, roomPort, config,
        };
        command.SetAction((line, _) => RunAsync(line.GetValue(root), line.GetValue(http), line.GetValue(ftpPort) ?? -1,
            line.GetValue(ftpAddress), line.GetValue(roomPort) ?? -1, line.GetValue(config)));
        return command;
    }

    private static async Task<int> RunAsync(string? rootPath, string? httpUrl, int ftpPort, string? ftpAddress, int roomPort, string? configFile)
    {
        var configuration = ServerConfiguration.Build(configFile);
        var options = FileServerSettings.FromConfiguration(configuration);
        options = options with
        {
            RootPath = rootPath ?? options.RootPath,
            HttpUrl = httpUrl ?? options.HttpUrl,
            FtpAddress = ftpAddress ?? options.FtpAddress,
            FtpPort = ftpPort >= 0 ? ftpPort : options.FtpPort,
        };
        if (options.RootPath.Length == 0)
        {
            Console.Error.WriteLine("zindral-server: error: no root directory: give --root DIR or FileServer:Root");
            return ServerCommands.BadInput;
        }

        // No door opens on a shipped or missing secret.
        if (options.FtpAccounts.Count == 0)
        {
            Console.Error.WriteLine("zindral-server: error: no FTP account configured: set ZINDRAL_FTP_USER / ZINDRAL_FTP_PASSWORD (and ZINDRAL_FRIENDS_USER / ZINDRAL_FRIENDS_PASSWORD)");
            return ServerCommands.BadInput;
        }
        if (roomPort >= 0 && Rooms.RoomServiceOptions.FromConfiguration(configuration).AppKey.Length == 0)
        {
            Console.Error.WriteLine("zindral-server: error: no room service application key configured: set Rooms:AppKey (Rooms__AppKey)");
            return ServerCommands.BadInput;
        }

        using var loggers = ServerConfiguration.CreateLoggerFactory(configuration);
        var logger = loggers.CreateLogger("Zindral.Server.Serve");

        using var stop = new ShutdownSignal();

        await using var files = new FileServerHost(options, loggers);
        IAsyncDisposable? rooms = null;
        try
        {
            var endpoints = await files.StartAsync(stop.Token);
            Console.WriteLine($"levels: {endpoints.LevelsNewUrl}  ftp: {endpoints.FtpUrl}");
            if (roomPort >= 0) rooms = await StartRoomServiceAsync(roomPort, configuration, loggers, stop.Token);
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
        Console.WriteLine($"rooms: udp://{Rooms.RoomServiceOptions.FromConfiguration(configuration).BindAddress}:{service.Port}");
        return service;
    }
}
