/*
 * Runs three loopback measurements per round, one after another so that they don't compete for the
 * machine: echo, fan-out and room relay. A measurement starts its server, builds its clients and
 * hands them to a BenchRun, whose Drive splits them among driver threads that call Pump over and
 * over. A ping carries only its send time in microseconds since BenchRun.Start; whoever receives
 * it subtracts that from the present time, which works because both ends share one process and
 * clock. Clients must exist before Drive, and Summary is read after Drive has joined its threads.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using LiteNetLib;
using Zindral.Net;

namespace Zindral.Server.Rooms;

/// <summary>
/// Measures how long a remote call takes from one client to the other players of its room through
/// the room service, against a baseline measured in the same run: a bare LiteNetLib echo server
/// with the same number of clients sending at the same rate (also two hops through a server). A
/// bare server that sends each call to the sender's room-mates instead (the relay's traffic, with
/// no room logic) is measured beside them, to tell the service's own cost from the transport's.
/// Clients run without background threads, driven by a few threads, so that a thousand of them
/// fit on one machine; both measurements use the same driving.
/// </summary>
public static class RelayBench
{
    private const string PingCall = "Ping";
    /// <summary>
    /// Pings sent in this first stretch are left out of the samples, so connecting and first-use
    /// costs don't count.
    /// </summary>
    private const double WarmUpSeconds = 1;
    /// <summary>
    /// Clients are still pumped for this long after the measured window, so that replies to its
    /// last pings can arrive. What comes later is missing from Samples but still counted in
    /// Expected.
    /// </summary>
    private const double DrainSeconds = 0.5;

    public static async Task<RelayBenchResult> RunAsync(RelayBenchSettings settings, TextWriter log)
    {
        // Enough driver threads that servicing the clients does not dominate what is measured.
        int drivers = settings.Drivers > 0 ? settings.Drivers : Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        log.WriteLine($"{settings.Rooms} rooms x {settings.ClientsPerRoom} clients, {settings.Rate} calls/s each, " +
                      $"{settings.Seconds:0.#} s measured, {drivers} driver threads, {settings.Rounds} round(s)");
        var rounds = new List<RelayBenchRound>();
        for (int round = 1; round <= Math.Max(1, settings.Rounds); round++)
        {
            // MeasureEcho blocks until its driver threads end, so it runs on a pool thread and
            // leaves the caller free.
            var (echo, echoDriven) = await Task.Run(() => MeasureEcho(settings, drivers, fanOut: false));
            log.WriteLine($"round {round} raw echo:   {echo}  ({echoDriven})");
            var (fan, fanDriven) = await Task.Run(() => MeasureEcho(settings, drivers, fanOut: true));
            log.WriteLine($"round {round} raw fanout: {fan}  ({fanDriven})");
            var (relay, relayDriven) = await MeasureRelayAsync(settings, drivers);
            log.WriteLine($"round {round} room relay: {relay}  ({relayDriven})");
            rounds.Add(new RelayBenchRound(echo, fan, relay));
            log.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"round {round} ratio relay/echo: p50 {rounds[^1].P50Ratio:0.00}  p99 {rounds[^1].P99Ratio:0.00}  " +
                $"relay/fanout: p50 {rounds[^1].FanOutP50Ratio:0.00}  p99 {rounds[^1].FanOutP99Ratio:0.00}"));
        }
        var result = new RelayBenchResult(rounds);
        log.WriteLine($"median raw echo:   {result.Echo}");
        log.WriteLine($"median raw fanout: {result.FanOut}");
        log.WriteLine($"median room relay: {result.Relay}");
        return result;
    }

    /// <summary>Garbage collections so far, per generation: pauses in them show in the p99 of whatever runs in this process.</summary>
    private static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    private static string Collections(int[] before)
    {
        var now = Collections();
        return $"collections gen0 {now[0] - before[0]}, gen1 {now[1] - before[1]}, gen2 {now[2] - before[2]}";
    }

    /// <summary>
    /// A TimeSpan tick is 100 ns, so ten make a microsecond. An int holds about 35 minutes of them,
    /// which bounds how long one BenchRun can last.
    /// </summary>
    private static int MicrosSince(long start) => (int)(Stopwatch.GetElapsedTime(start).Ticks / 10);

    /// <summary>The bare server: each call back to its sender, or (<paramref name="fanOut"/>) to the other clients of its group of ClientsPerRoom.</summary>
    private static (LatencySummary, string) MeasureEcho(RelayBenchSettings settings, int drivers, bool fanOut)
    {
        var serverListener = new EventBasedNetListener();
        // With UnsyncedEvents the handlers below run on the library's own threads with no polling,
        // hence the Volatile access to peers. AutoRecycle takes the reader back once a handler
        // returns, so its bytes must be sent on inside the handler.
        var server = new NetManager(serverListener) { UnsyncedEvents = true, UpdateTime = 1, IPv6Enabled = false, AutoRecycle = true };
        int total = settings.Rooms * settings.ClientsPerRoom;
        // Each client says its index when it connects; its group is the clients next to it.
        var peers = new NetPeer?[total];
        serverListener.ConnectionRequestEvent += r =>
        {
            // A missing or out-of-range index becomes -1 and is rejected, so the Tag of an
            // accepted peer can index peers without another check.
            int index = r.Data.TryGetInt(out var i) && i >= 0 && i < total ? i : -1;
            if (index < 0) r.Reject();
            else if (r.Accept() is { } peer) { peer.Tag = index; Volatile.Write(ref peers[index], peer); }
        };
        serverListener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            if (!fanOut)
            {
                peer.Send(reader.RawData, reader.Position, reader.AvailableBytes, method);
                return;
            }
            // Rounds down to the first index of the group: with 4 clients per room, index 6 gives
            // 6 - 2 = 4, so the call goes to 4, 5 and 7. Mates that have not connected yet are
            // still null and are skipped.
            int index = (int)peer.Tag!, first = index - index % settings.ClientsPerRoom;
            for (int i = first; i < first + settings.ClientsPerRoom; i++)
                if (i != index && Volatile.Read(ref peers[i]) is { } mate) mate.Send(reader.RawData, reader.Position, reader.AvailableBytes, method);
        };
        // Port 0 lets the system pick a free port, so the server must be started before the
        // clients read LocalPort.
        server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        try
        {
            var clients = new EchoClient[total];
            for (int i = 0; i < total; i++) clients[i] = new EchoClient(server.LocalPort, i);
            var run = new BenchRun(settings, drivers, expectedPerSend: fanOut ? settings.ClientsPerRoom - 1 : 1);
            // No ready test is passed, so set-up is skipped and the clients connect during the
            // warm-up; Pump sends nothing until its peer is connected.
            run.Drive(clients, (c, now) => c.Pump(run, now));
            foreach (var c in clients) c.Stop();
            return (run.Summary(), run.Driven);
        }
        finally
        {
            server.Stop();
        }
    }

    private static async Task<(LatencySummary, string)> MeasureRelayAsync(RelayBenchSettings settings, int drivers)
    {
        var options = new RoomServiceOptions
        {
            AppKey = "bench",
            Port = 0,
            MaxSessions = settings.Rooms * settings.ClientsPerRoom + 16,
            MaxRooms = settings.Rooms + 16,
            // Every bench client comes from one address and connects at once.
            MaxSessionsPerAddress = settings.Rooms * settings.ClientsPerRoom + 16,
            MaxRoomsPerAddress = settings.Rooms + 16,
            MaxPendingHandshakes = settings.Rooms * settings.ClientsPerRoom + 16,
        };
        await using var service = new RoomService(options);
        await service.StartAsync();
        // Created before the clients because they keep it for their receive handlers. A call to
        // the others in a room should arrive once per room-mate, hence the minus one.
        var run = new BenchRun(settings, drivers, expectedPerSend: settings.ClientsPerRoom - 1);
        var clients = new RelayClient[settings.Rooms * settings.ClientsPerRoom];
        for (int i = 0; i < clients.Length; i++)
            clients[i] = new RelayClient(service.Port, run, isCreator: i % settings.ClientsPerRoom == 0);
        // Each room's clients sit next to each other, so one driver thread sets a whole room up.
        for (int i = 0; i < clients.Length; i++)
            if (!clients[i].IsCreator) clients[i].Creator = clients[i - i % settings.ClientsPerRoom];
        // Creator links must be in place by now: joiners read their creator's room during set-up,
        // which lasts until Ready holds or Drive's time limit passes.
        run.Drive(clients, (c, now) => c.Pump(run, now), c => c.Ready);
        foreach (var c in clients) c.Stop();
        return (run.Summary(), run.Driven);
    }

    /// <summary>The shared clock, schedule and latency samples of one measurement.</summary>
    private sealed class BenchRun(RelayBenchSettings settings, int drivers, int expectedPerSend)
    {
        public long Start { get; } = Stopwatch.GetTimestamp();
        /// <summary>
        /// Time between two pings of one client: a rate of 20 gives 50,000. A rate below 1 is
        /// treated as 1, which also avoids dividing by zero.
        /// </summary>
        public int PeriodMicros { get; } = 1_000_000 / Math.Max(1, settings.Rate);
        /// <summary>
        /// Until Drive sets the window, both ends are int.MaxValue and no stamp falls inside it.
        /// </summary>
        public int MeasureFrom { get; private set; } = int.MaxValue;
        public int MeasureTo { get; private set; } = int.MaxValue;
        public int ClientsPerRoom => settings.ClientsPerRoom;
        // Sized up front: growing big sample lists mid-run would add collector pauses to the measurement.
        private readonly List<int>[] _samples = Enumerable.Range(0, drivers)
            .Select(_ => new List<int>((int)Math.Min(int.MaxValue / 2, 1.2 * settings.Rooms * settings.ClientsPerRoom
                * expectedPerSend * settings.Rate * (settings.Seconds + 1) / drivers))).ToArray();
        private long _sent;

        /// <summary>
        /// Number of the driver thread that is running, which selects its own list in _samples.
        /// Lists therefore have one writer and need no lock, as long as receive handlers run inside
        /// Pump on a driver thread.
        /// </summary>
        [ThreadStatic] private static int _driver;

        /// <summary>
        /// The window includes its start and excludes its end. Sent and Received both judge a ping
        /// by its send time, so one sent just before the end still counts when its reply comes
        /// after it.
        /// </summary>
        public bool Measuring(int stamp) => stamp >= MeasureFrom && stamp < MeasureTo;

        public void Sent(int stamp)
        {
            if (Measuring(stamp)) Interlocked.Increment(ref _sent);
        }

        public void Received(int stamp, int now)
        {
            if (Measuring(stamp)) _samples[_driver].Add(now - stamp);
        }

        /// <summary>Sets everyone up (until each is ready), warms up, measures, drains.</summary>
        public void Drive<T>(T[] clients, Action<T, int> pump, Func<T, bool>? ready = null)
        {
            int total = clients.Length;
            int setUp = 0;
            var threads = new Thread[drivers];
            var go = new ManualResetEventSlim();
            for (int d = 0; d < drivers; d++)
            {
                // The lambda needs its own copy: a for loop has a single d, which may have moved
                // on by the time the thread reads it.
                int index = d;
                threads[d] = new Thread(() =>
                {
                    _driver = index;
                    // Gives each driver a run of neighbouring clients: with 8 clients and 2
                    // drivers, 0 to 3 go to driver 0 and 4 to 7 to driver 1.
                    var mine = clients.Where((_, i) => i * drivers / total == index).ToArray();
                    var setUpWatch = Stopwatch.StartNew();
                    // After 60 seconds the thread goes on even if some clients are not ready, so a
                    // failed set-up can't hang the run. The time -1 tells Pump to set up instead
                    // of sending.
                    while (ready is not null && !mine.All(ready) && setUpWatch.Elapsed.TotalSeconds < 60)
                    {
                        foreach (var c in mine) pump(c, -1);
                        Thread.Sleep(1);
                    }
                    Interlocked.Increment(ref setUp);
                    go.Wait();
                    while (true)
                    {
                        int now = MicrosSince(Start);
                        // Relies on MeasureTo being set before go opens: int.MaxValue plus the
                        // drain would wrap to a negative number and end the loop at once.
                        if (now >= MeasureTo + (int)(DrainSeconds * 1e6)) break;
                        // The time is read again for each client, since a stamp from the top of
                        // the loop would add the time spent on earlier clients to the latency.
                        foreach (var c in mine) pump(c, MicrosSince(Start));
                        Thread.Yield();
                    }
                }) { IsBackground = true, Name = $"bench driver {d}" };
                threads[d].Start();
            }
            while (Volatile.Read(ref setUp) < drivers) Thread.Sleep(5);
            int begin = MicrosSince(Start);
            // With begin at 3,000,000 and 5 seconds to measure, the window runs from 4,000,000 to
            // 9,000,000 and the drivers stop at 9,500,000.
            MeasureFrom = begin + (int)(WarmUpSeconds * 1e6);
            MeasureTo = MeasureFrom + (int)(settings.Seconds * 1e6);
            long allocated = GC.GetTotalAllocatedBytes();
            var collections = Collections();
            go.Set();
            // Once the threads have ended nothing adds to the sample lists, so Summary can read
            // them without a lock.
            foreach (var t in threads) t.Join();
            Driven = $"{(GC.GetTotalAllocatedBytes() - allocated) / (1024.0 * 1024.0):0.0} MB allocated while sending, {Collections(collections)}";
        }

        /// <summary>What the process allocated and collected from the warm-up to the end of the drain.</summary>
        public string Driven { get; private set; } = "";

        public LatencySummary Summary()
        {
            var all = _samples.SelectMany(s => s).ToArray();
            Array.Sort(all);
            // Takes the sorted sample at rank q and turns microseconds into milliseconds: of 150
            // samples, p50 is index 75 and p99 index 148. Without samples the result is NaN.
            double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))] / 1000.0;
            return new LatencySummary(P(0.50), P(0.99), all.Length, Interlocked.Read(ref _sent) * expectedPerSend);
        }
    }

    private sealed class EchoClient
    {
        private readonly NetManager _net;
        private readonly NetPeer _peer;
        private readonly byte[] _message = new byte[4];
        private long _lastUpdate = Stopwatch.GetTimestamp();
        /// <summary>
        /// When the next ping is due, in microseconds since the run's Start; -1 until the first one
        /// is scheduled.
        /// </summary>
        private int _next = -1;

        public EchoClient(int port, int index)
        {
            var listener = new EventBasedNetListener();
            _net = new NetManager(listener) { IPv6Enabled = false, AutoRecycle = true };
            _net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0);
            var hello = new LiteNetLib.Utils.NetDataWriter();
            hello.Put(index);
            _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello)!;
            // Run is not null here because events are raised only from PollEvents, and Pump sets
            // Run before calling it.
            listener.NetworkReceiveEvent += (_, reader, _, _) => Run!.Received(reader.GetInt(), MicrosSince(Run.Start));
        }

        private BenchRun? Run { get; set; }

        public void Pump(BenchRun run, int now)
        {
            Run = run;
            _net.PollEvents();
            if (now >= 0 && _peer.ConnectionState == ConnectionState.Connected)
            {
                // A random start within one period spreads the clients out, so they don't all send
                // at the same moment.
                if (_next < 0) _next = now + Random.Shared.Next(run.PeriodMicros);
                if (now >= _next)
                {
                    // Counts from the due time, not from now, so a late pump doesn't lower the
                    // rate: due at 100,000 and sent at 103,000, the next is still due at 150,000.
                    // The stamp is the real send time, so this lateness is not part of the
                    // latency.
                    _next += run.PeriodMicros;
                    BitConverter.TryWriteBytes(_message, now);
                    _peer.Send(_message, DeliveryMethod.ReliableOrdered);
                    run.Sent(now);
                }
            }
            long t = Stopwatch.GetTimestamp();
            // Manual mode has no background thread, so this call does its work and must be told
            // how many milliseconds have passed since the last one.
            _net.ManualUpdate((float)Stopwatch.GetElapsedTime(_lastUpdate, t).TotalMilliseconds);
            _lastUpdate = t;
        }

        public void Stop() => _net.Stop();
    }

    private sealed class RelayClient : INetworkObjectPool
    {
        private readonly RoomClient _client;
        private readonly BenchRun _run;
        private NetworkView? _view;
        /// <summary>
        /// A create or join request was accepted and its outcome is awaited, which keeps SetUp from
        /// asking again on the next pump. A request that returns false leaves it unset and is tried
        /// again.
        /// </summary>
        private bool _asked;
        private int _next = -1;

        public RelayClient(int port, BenchRun run, bool isCreator)
        {
            _run = run;
            IsCreator = isCreator;
            // The client is its own object pool, set before Connect so that Instantiate below is
            // in place when the first networked object appears.
            _client = new RoomClient(new RoomClientSettings
            {
                Host = "127.0.0.1", Port = port, AppKey = "bench", ManualNetworking = true,
            }) { NickName = "bench", ObjectPool = this };
            _client.Connect();
        }

        public bool IsCreator { get; }
        public RelayClient? Creator { get; set; }

        /// <summary>In its room with its own pinger and every room-mate's.</summary>
        public bool Ready => _client.InRoom && _view is not null && _client.Views.Count == _run.ClientsPerRoom;

        public void Pump(BenchRun run, int now)
        {
            _client.Service();
            if (now < 0)
            {
                SetUp();
                return;
            }
            // A client that never got its own pinger is still serviced but sends nothing, so it
            // adds nothing to the expected count.
            if (_view is null) return;
            if (_next < 0) _next = now + Random.Shared.Next(run.PeriodMicros);
            if (now < _next) return;
            _next += run.PeriodMicros;
            // The send time travels as the call's only argument, and the ping is counted only when
            // Rpc returns true.
            if (_view.Rpc(PingCall, RpcTarget.Others, now)) run.Sent(now);
            _client.SendOutgoingCommands();
        }

        /// <summary>
        /// Moves on by at most one step per pump: wait for the connection, create the room or join
        /// the creator's by name once it exists, then make the pinger when the room is full. It
        /// never blocks, because the same thread must keep pumping the other clients.
        /// </summary>
        private void SetUp()
        {
            if (_client.State != ClientState.ConnectedAndReady && !_client.InRoom) return;
            if (!_client.InRoom)
            {
                if (_asked) return;
                if (IsCreator)
                    _asked = _client.CreateRoom(new RoomOptions { MaxPlayers = (byte)_run.ClientsPerRoom, IsVisible = false });
                else if (Creator!._client.CurrentRoom is { } room)
                    _asked = _client.JoinRoom(room.Name);
                return;
            }
            _asked = false;
            if (_view is null && _client.CurrentRoom!.PlayerCount == _run.ClientsPerRoom)
                _view = _client.Instantiate("Pinger", Vector3.Zero);
        }

        public object? Instantiate(NetworkView view, Vector3 position, float rotation)
        {
            // Registered on the views of room-mates too, since a mate's ping arrives on this
            // client's copy of that mate's view.
            view.OnRpc(PingCall, call => _run.Received(call.Args[0].AsInt(), MicrosSince(_run.Start)));
            return view;
        }

        /// <summary>
        /// Instantiate makes no object beyond the view it is given, so there is nothing to release.
        /// </summary>
        public void Destroy(NetworkView view) { }

        public void Stop() => _client.Dispose();
    }
}
