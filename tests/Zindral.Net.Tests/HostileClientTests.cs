/*
 * Puts the room service under load from a single address and checks that its limits hold while
 * ordinary clients are still served. Each test starts its own service, with limits chosen so that
 * the one under test is reached, then sends its requests through raw clients or bare LiteNetLib
 * managers. Three tests use the shared test bed; the log test starts the service directly, because
 * it must pass in a logger whose lines it can count.
 */
using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using Zindral.Net.Protocol;

namespace Zindral.Net.Tests;

/// <summary>Floods of the room service with the public app key, from an address of their own.</summary>
public sealed class HostileClientTests
{
    /// <summary>
    /// A separate loopback address, so the per-address limits count this load apart from the test
    /// bed's ordinary clients.
    /// </summary>
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2");
    /// <summary>
    /// The long time to live keeps abandoned rooms in the table for the whole test; if they
    /// expired, the limits would not be reached.
    /// </summary>
    private static readonly RoomOptions LongLived = new() { MaxPlayers = 4, EmptyRoomTtl = 60_000 };

    [Fact]
    public async Task OneAddressFillsOnlyItsShareOfTheRoomTable()
    {
        await using var bed = await RoomTestBed.StartAsync(o => { o.MaxRooms = 4; o.MaxRoomsPerAddress = 3; });
        using var attacker = new RawRoomClient(Attacker);
        attacker.Connect(bed.Port);
        // ToList runs the five attempts here, once and in order. The first three reach the share
        // of 3, so the last two are refused although the table still has one free place.
        var answers = Enumerable.Range(0, 5).Select(_ => attacker.CreateAndLeave(LongLived)).ToList();
        Assert.Equal([.. Enumerable.Repeat(MessageCode.RoomJoined, 3), MessageCode.OperationFailed, MessageCode.OperationFailed], answers);

        // The fourth and last place goes to a client from another address, which brings the count
        // to MaxRooms.
        var ann = bed.Creator("Ann", LongLived);
        Assert.True(ann.Client.InRoom);
        Assert.Equal(4, bed.Service.RoomCount);
    }

    [Theory]
    [InlineData(1_000, 20)] // many unanswered handshakes: the oldest give way
    [InlineData(8, 1_000)]  // one address: only its share
    public async Task UnansweredHandshakesDoNotLockOutClientsThatAnswer(int perAddress, int pending)
    {
        // Each row puts one limit far above the 200 requests, so only the other one can act.
        // MaxSessions stays above both results and does not interfere.
        await using var bed = await RoomTestBed.StartAsync(o =>
        {
            o.MaxSessions = 50;
            o.MaxSessionsPerAddress = perAddress;
            o.MaxPendingHandshakes = pending;
        });
        var hello = RawRoomClient.Hello();
        var silent = new List<NetManager>();
        try
        {
            for (var i = 0; i < 200; i++)
            {
                // Sends its request and never reads the answer.
                var net = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
                // Local port 0 lets the system pick a free port for each manager. Manual mode
                // starts no background thread, so after the single update below nothing more is
                // read or resent.
                net.StartInManualMode(Attacker, IPAddress.IPv6None, 0);
                net.Connect(new IPEndPoint(IPAddress.Loopback, bed.Port), hello);
                net.ManualUpdate(0);
                silent.Add(net);
            }
            // Gives the service time to take in the burst, so that the ordinary client connects
            // when the limit is already reached.
            bed.For(0.2);
            var ann = bed.Connected("Ann");
            Assert.Equal(ClientState.ConnectedAndReady, ann.Client.State);
            // The extra one is the ordinary client's session: at most 20 + 1 = 21 in the first
            // case and 8 + 1 = 9 in the second.
            Assert.InRange(bed.Service.SessionCount, 1, Math.Min(perAddress, pending) + 1);
        }
        finally
        {
            foreach (var net in silent) net.Stop(false);
        }
    }

    [Fact]
    public async Task EveryRoomReachesTheLobbyAndListedPropertiesStaySmall()
    {
        await using var bed = await RoomTestBed.StartAsync(o => o.MaxRoomsPerAddress = 1_000);
        using var creator = new RawRoomClient(Attacker);
        creator.Connect(bed.Port);
        // Splits the given size evenly over the two listed properties. The unlisted one adds 3,500
        // characters each time, so Listed(900) carries 4,400 in all and is still accepted, while
        // Listed(4_000) is refused.
        RoomOptions Listed(int bytes) => new()
        {
            MaxPlayers = 4, EmptyRoomTtl = 60_000, LobbyProperties = ["level_params", "creator_name"],
            CustomProperties = new NetProperties
            {
                ["level_params"] = new string('x', bytes / 2), ["creator_name"] = new string('c', bytes / 2), ["other"] = new string('y', 3_500),
            },
        };
        Assert.Equal(MessageCode.OperationFailed, creator.CreateAndLeave(Listed(4_000)));
        for (var i = 0; i < 120; i++) Assert.Equal(MessageCode.RoomJoined, creator.CreateAndLeave(Listed(900)));

        var lurker = bed.Connected("Lurker");
        lurker.Client.JoinLobby();
        // Names are collected over all lists received so far and counted once each, so the rooms
        // may arrive spread over several messages or be repeated.
        bed.Until(() => lurker.RoomLists.SelectMany(l => l).Select(r => r.Name).Distinct().Count() == 120, "all 120 rooms reach the lobby");
    }

    [Fact]
    public async Task AFloodOfRefusedDatagramsCostsAFewLogLines()
    {
        var log = new LineLogger();
        await using var service = new Server.Rooms.RoomService(new Server.Rooms.RoomServiceOptions { AppKey = RoomTestBed.AppKey, Port = 0 }, log);
        await service.StartAsync();
        var hello = RawRoomClient.Hello("wrong-key");
        var senders = new List<NetManager>();
        try
        {
            for (var i = 0; i < 100; i++)
            {
                var net = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
                net.StartInManualMode(Attacker, IPAddress.IPv6None, 0);
                net.Connect(new IPEndPoint(IPAddress.Loopback, service.Port), hello);
                net.ManualUpdate(0);
                senders.Add(net);
            }
            // The service logs on its own time, so the test polls for the fifth line and gives up
            // after 5 seconds.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (log.Count(l => l.Contains("wrong application key")) < 5 && watch.Elapsed.TotalSeconds < 5) await Task.Delay(5);
            // Leaves time for a sixth line to appear; without this pause the exact count below
            // could pass too early.
            await Task.Delay(200);
        }
        finally
        {
            foreach (var net in senders) net.Stop(false);
        }
        Assert.Equal(5, log.Count(l => l.Contains("wrong application key")));
    }

    /// <summary>
    /// Keeps each formatted message in memory. The service may log while the test is counting, so
    /// adding and counting take the same lock; otherwise the list could change during enumeration.
    /// </summary>
    private sealed class LineLogger : Microsoft.Extensions.Logging.ILogger<Server.Rooms.RoomService>
    {
        private readonly List<string> _lines = new();

        public int Count(Func<string, bool> match)
        {
            lock (_lines) return _lines.Count(match);
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state,
            Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (_lines) _lines.Add(formatter(state, exception));
        }
    }
}
