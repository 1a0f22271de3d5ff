using System.Globalization;
using Zindral.Server.Rooms;

namespace Zindral.Server;

/// <summary>
/// zindral-server bench rooms [--rooms N] [--clients C] [--rate R] [--seconds S] [--drivers D]: relay latency of the
/// room service (p50, p99) and its ratio to a raw LiteNetLib echo measured in the same run.
/// </summary>
public static class BenchCommand
{
    private const string Usage = "usage: zindral-server bench rooms [--rooms N] [--clients C] [--rate R] [--seconds S] [--drivers D]";

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length > 0 && args[0] == "abuse") return await RunAbuseAsync(args[1..]);
        if (args.Length == 0 || args[0] != "rooms")
        {
            Console.Error.WriteLine(Usage);
            return ServerCommands.BadInput;
        }
        var line = CommandLine.Parse(args[1..], "--rooms", "--clients", "--rate", "--seconds", "--drivers");
        int? rooms = Number(line, "--rooms", 250, 1, 5_000);
        int? clients = Number(line, "--clients", 4, 2, 16);
        int? rate = Number(line, "--rate", 20, 1, 1_000);
        int? seconds = Number(line, "--seconds", 10, 1, 3_600);
        int? drivers = Number(line, "--drivers", 0, 0, 64);
        if (line.Error != null || rooms == null || clients == null || rate == null || seconds == null || drivers == null)
        {
            Console.Error.WriteLine(line.Error ?? "rooms 1-5000, clients 2-16, rate 1-1000, seconds 1-3600, drivers 0-64");
            Console.Error.WriteLine(Usage);
            return ServerCommands.BadInput;
        }

        var result = await RelayBench.RunAsync(new RelayBenchSettings(rooms.Value, clients.Value, rate.Value, seconds.Value, drivers.Value), Console.Out);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio relay/echo: p50 {result.P50Ratio:0.00}  p99 {result.P99Ratio:0.00}"));
        return ServerCommands.Ok;
    }

    /// <summary>bench abuse [--seconds N] [--descriptors D]: every attack for N seconds against its own server.</summary>
    private static async Task<int> RunAbuseAsync(string[] args)
    {
        var line = CommandLine.Parse(args, "--seconds", "--descriptors");
        int? seconds = Number(line, "--seconds", 10, 1, 3_600);
        int? descriptors = Number(line, "--descriptors", 1_024, 256, 1_048_576);
        if (line.Error != null || seconds == null || descriptors == null)
        {
            Console.Error.WriteLine(line.Error ?? "seconds 1-3600, descriptors 256-1048576");
            Console.Error.WriteLine("usage: zindral-server bench abuse [--seconds N] [--descriptors D]");
            return ServerCommands.BadInput;
        }
        var served = await Abuse.AbuseBench.RunAsync(seconds.Value, descriptors.Value, Console.Out);
        return served ? ServerCommands.Ok : 1;
    }

    private static int? Number(CommandLine line, string name, int fallback, int min, int max)
    {
        var text = line.Get(name);
        if (text == null) return fallback;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;
    }
}
