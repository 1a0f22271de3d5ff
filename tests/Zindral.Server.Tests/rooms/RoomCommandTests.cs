/*
 * Checks the room service's configuration, the option parsing of the rooms and bench commands, and
 * the sample accounting of the relay benchmark. The service test connects real clients through
 * ConnectAndWait, which pumps a client by hand until its state settles. The command tests call
 * ServerCommands directly and look only at the exit code.
 */
using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Zindral.Net;
using Zindral.Server.Rooms;

namespace Zindral.Server.Tests.Rooms;

public sealed class RoomCommandTests
{
    [Fact]
    public async Task ServiceStartedFromConfigurationAcceptsOnlyTheConfiguredKey()
    {
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Rooms:AppKey"] = "from-config", ["Rooms:MaxRooms"] = "3" })
            .Build();
        // Port 0 asks for a free port, so the real one has to be read from service.Port
        // afterwards.
        await using var service = await RoomService.StartFromConfigurationAsync(configuration, NullLoggerFactory.Instance, port: 0);
        Assert.NotEqual(0, service.Port);

        Assert.Equal(ClientState.ConnectedAndReady, ConnectAndWait(service.Port, "from-config", out var cause));
        // The second key differs from the configured one, so it must be refused, and for that
        // reason rather than for a lost connection.
        Assert.Equal(ClientState.Disconnected, ConnectAndWait(service.Port, "zindral-dev", out cause));
        Assert.Equal(DisconnectCause.InvalidAppKey, cause);
    }

    /// <summary>
    /// Returns the state reached once the client leaves Connecting, or Connecting itself after 5
    /// seconds. The cause stays None when no disconnect was reported.
    /// </summary>
    private static ClientState ConnectAndWait(int port, string key, out DisconnectCause cause)
    {
        using var client = new RoomClient(new RoomClientSettings { Host = "127.0.0.1", Port = port, AppKey = key });
        var seen = DisconnectCause.None;
        client.Disconnected += c => seen = c;
        client.Connect();
        var watch = Stopwatch.StartNew();
        // The client is advanced by calling Service, so the loop must keep calling it while it
        // waits.
        while (client.State == ClientState.Connecting && watch.Elapsed.TotalSeconds < 5)
        {
            client.Service();
            Thread.Sleep(1);
        }
        // A lambda cannot capture an out parameter, so the handler writes to a local that is
        // copied here.
        cause = seen;
        return client.State;
    }

    /// <summary>
    /// The cases are a port above 65535, a port that is not a number, an unknown option and an
    /// option without its value.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "x")]
    [InlineData("--colour", "red")]
    [InlineData("--key")]
    public async Task RoomsCommandRefusesBadOptions(params string[] args)
    {
        Assert.Equal(ServerCommands.BadInput, await ServerCommands.RunAsync(["rooms", .. args]));
    }

    /// <summary>
    /// Covers counts too small to run, such as a room with one client and nobody to relay to, and
    /// an unknown benchmark name.
    /// </summary>
    [Theory]
    [InlineData("rooms", "--rooms", "0")]
    [InlineData("rooms", "--clients", "1")]
    [InlineData("lobby")]
    [InlineData("abuse", "--seconds", "0")]
    public async Task BenchCommandRefusesBadOptions(params string[] args)
    {
        Assert.Equal(ServerCommands.BadInput, await ServerCommands.RunAsync(["bench", .. args]));
    }

    [Fact]
    public async Task RelayBenchMeasuresEverySampleOfBothPaths()
    {
        var log = new StringWriter();
        var result = await RelayBench.RunAsync(new RelayBenchSettings(Rooms: 2, ClientsPerRoom: 3, Rate: 50, Seconds: 1, Drivers: 2), log);
        Assert.True(result.Echo.Samples > 0 && result.Echo.Samples == result.Echo.Expected, log.ToString());
        Assert.True(result.Relay.Samples > 0 && result.Relay.Samples == result.Relay.Expected, log.ToString());
        Assert.True(result.FanOut.Samples > 0 && result.FanOut.Samples == result.FanOut.Expected, log.ToString());
        // Each call reaches the two other players of its room.
        Assert.InRange(result.Relay.Expected, 2 * result.Echo.Expected * 9 / 10, 2 * result.Echo.Expected * 11 / 10);
        // The band is 10 percent either way: with 300 echoes expected, between 540 and 660
        // deliveries are accepted.
        Assert.InRange(result.FanOut.Expected, 2 * result.Echo.Expected * 9 / 10, 2 * result.Echo.Expected * 11 / 10);
        Assert.True(double.IsFinite(result.P50Ratio) && double.IsFinite(result.P99Ratio));
        Assert.Contains("room relay: p50", log.ToString());
    }
}
