using System.CommandLine;
using System.Globalization;
using Zindral.Server.Rooms;

namespace Zindral.Server;

/// <summary>
/// zindral-server bench rooms [--rooms N] [--clients C] [--rate R] [--seconds S] [--drivers D] [--rounds K]: relay latency
/// of the room service (p50, p99) and its ratio to a raw LiteNetLib echo (and to a raw fan-out of the same traffic) measured in the same run, the median of K rounds.
/// zindral-server bench abuse [--seconds N] [--descriptors D]: the attacks on the servers, each against its own
/// serve process, and whether a player was served throughout.
/// </summary>
public static class BenchCommand
{
    public static Command Create() => new("bench", "Benchmarks of the servers.") { CreateRooms(), CreateAbuse() };

    private static Command CreateRooms()
    {
        var rooms = CliOptions.Number("--rooms", 250, 1, 5_000, "rooms");
        var clients = CliOptions.Number("--clients", 4, 2, 16, "clients per room");
        var rate = CliOptions.Number("--rate", 20, 1, 1_000, "calls per second per client");
        var seconds = CliOptions.Number("--seconds", 10, 1, 3_600, "seconds measured");
        var drivers = CliOptions.Number("--drivers", 0, 0, 64, "driver threads (0: as many as fit)");
        var rounds = CliOptions.Number("--rounds", 5, 1, 100, "rounds of echo then relay, whose medians are reported");
        var command = new Command("rooms", "Relay latency of the room service against a raw echo.") { rooms, clients, rate, seconds, drivers, rounds };
        command.SetAction(async (line, _) =>
        {
            var settings = new RelayBenchSettings(line.GetValue(rooms), line.GetValue(clients), line.GetValue(rate), line.GetValue(seconds), line.GetValue(drivers), line.GetValue(rounds));
            var result = await RelayBench.RunAsync(settings, Console.Out);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratio relay/echo (median of {result.Rounds.Count} rounds): p50 {result.P50Ratio:0.00}  p99 {result.P99Ratio:0.00}  " +
                $"relay/fanout: p50 {result.FanOutP50Ratio:0.00}  p99 {result.FanOutP99Ratio:0.00}"));
            return ServerCommands.Ok;
        });
        return command;
    }

    private static Command CreateAbuse()
    {
        var seconds = CliOptions.Number("--seconds", 10, 1, 3_600, "seconds each attack lasts");
        var descriptors = CliOptions.Number("--descriptors", 1_024, 256, 1_048_576, "the server's descriptor limit");
        var attack = CliOptions.Text("--attack", "NAME", "only this attack");
        attack.AcceptOnlyFromAmong([.. Abuse.AbuseBench.AttackNames]);
        var command = new Command("abuse", "Attacks on the servers, each against its own serve process, while a player asks to be served.") { seconds, descriptors, attack };
        command.SetAction(async (line, _) =>
            await Abuse.AbuseBench.RunAsync(line.GetValue(seconds), line.GetValue(descriptors), Console.Out, line.GetValue(attack)) ? ServerCommands.Ok : 1);
        return command;
    }
}
