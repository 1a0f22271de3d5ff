/*
 * Defines the rooms command and runs one room service until a shutdown signal arrives. Create ties
 * the parsed options to RunAsync, which builds the configuration, lays the options over it and
 * returns early when no application key results. RunAsync then starts the service, prints its
 * address and waits; a start that fails with one of the expected exceptions is logged and returns
 * 1.
 */
using System.CommandLine;
using Microsoft.Extensions.Logging;
using Zindral.Server.Rooms;

namespace Zindral.Server;

/// <summary>
/// zindral-server rooms [--port P] [--key K] [--bind ADDRESS] [--config FILE]: runs the room service
/// until interrupted. Options win over the "Rooms" section of the configuration (where the
/// application key belongs: Rooms:AppKey, or the environment variable Rooms__AppKey).
/// </summary>
public static class RoomsCommand
{
    public static Command Create()
    {
        var port = CliOptions.Port("--port", "the UDP port (Rooms:Port); 0 picks a free one");
        var key = CliOptions.Text("--key", "KEY", "the application key clients must present (Rooms:AppKey)");
        var bind = CliOptions.Text("--bind", "ADDRESS", "the IPv4 address to listen on (Rooms:BindAddress)");
        var config = CliOptions.Config();
        var command = new Command("rooms", "Runs the room service until interrupted.") { port, key, bind, config };
        // An absent port becomes -1 because 0 is a real request for a free port: RunAsync
        // overrides the configured port for 0 and up and keeps it for -1.
        command.SetAction((line, _) => RunAsync(line.GetValue(port) ?? -1, line.GetValue(key), line.GetValue(bind), line.GetValue(config)));
        return command;
    }

    private static async Task<int> RunAsync(int port, string? key, string? bind, string? configFile)
    {
        var configuration = ServerConfiguration.Build(configFile);
        var options = RoomServiceOptions.FromConfiguration(configuration);
        if (port >= 0) options.Port = port;
        options.AppKey = key ?? options.AppKey;
        options.BindAddress = bind ?? options.BindAddress;
        if (options.AppKey.Length == 0)
        {
            Console.Error.WriteLine("zindral-server: error: no application key: give --key K or Rooms:AppKey");
            return ServerCommands.BadInput;
        }

        using var loggers = ServerConfiguration.CreateLoggerFactory(configuration);
        var logger = loggers.CreateLogger("Zindral.Server.Rooms");
        using var stop = new ShutdownSignal();

        // Declared last so that it is disposed first, while the stop signal and the logger factory
        // it was given still exist.
        await using var service = new RoomService(options, loggers.CreateLogger<RoomService>());
        try
        {
            await service.StartAsync(stop.Token);
        }
        catch (Exception e) when (e is IOException or ArgumentException or System.Net.Sockets.SocketException)
        {
            logger.LogError("the room service could not start: {Message}", e.Message);
            return 1;
        }
        // The port is read from the started service, because a requested 0 is not a port clients
        // could connect to.
        Console.WriteLine($"rooms: udp://{options.BindAddress}:{service.Port}");
        await stop.WaitAsync();
        return ServerCommands.Ok;
    }
}
