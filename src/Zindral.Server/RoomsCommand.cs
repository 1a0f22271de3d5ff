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
    private const string Usage = "usage: zindral-server rooms [--port P] [--key K] [--bind ADDRESS] [--config FILE]";

    public static async Task<int> RunAsync(string[] args)
    {
        var line = CommandLine.Parse(args, "--port", "--key", "--bind", "--config");
        var port = line.GetPort("--port", -1);
        if (line.Error != null || port == null)
        {
            Console.Error.WriteLine(line.Error ?? "a port is a number from 0 to 65535");
            Console.Error.WriteLine(Usage);
            return ServerCommands.BadInput;
        }
        var configuration = ServerConfiguration.Build(line.Get("--config"));
        var options = RoomServiceOptions.FromConfiguration(configuration);
        if (port >= 0) options.Port = port.Value;
        options.AppKey = line.Get("--key") ?? options.AppKey;
        options.BindAddress = line.Get("--bind") ?? options.BindAddress;
        if (options.AppKey.Length == 0)
        {
            Console.Error.WriteLine("no application key: give --key K or Rooms:AppKey");
            return ServerCommands.BadInput;
        }

        using var loggers = ServerConfiguration.CreateLoggerFactory(configuration);
        var logger = loggers.CreateLogger("Zindral.Server.Rooms");
        using var stop = new ShutdownSignal();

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
        Console.WriteLine($"rooms: udp://{options.BindAddress}:{service.Port}");
        await stop.WaitAsync();
        return ServerCommands.Ok;
    }
}
