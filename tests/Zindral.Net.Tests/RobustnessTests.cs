/*
 * Puts the room service under hostile or broken traffic and checks that only the offender is
 * dropped. Bystanders keeps two ordinary rooms talking during the floods and afterwards proves
 * that none of their events was lost or reordered. The tests then compare the service's kick
 * counters, room count and session count with what was sent. Clients progress only while something
 * services them, so long loops must keep calling Talk or Service.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Zindral.Net;
using Zindral.Net.Protocol;

namespace Zindral.Net.Tests;

public sealed class RobustnessTests
{
    private static readonly RoomOptions Options = new() { MaxPlayers = 4, PlayerTtl = -1, EmptyRoomTtl = 5_000 };

    /// <summary>Two rooms that keep talking; each check proves every event of both rooms arrived in order.</summary>
    private sealed class Bystanders
    {
        private readonly RoomTestBed _bed;
        private readonly TestClient[] _senders;
        private readonly TestClient[] _listeners;
        private readonly Stopwatch _pace = Stopwatch.StartNew();
        /// <summary>
        /// Counts rounds, not events: a round sends one event in each room, so it is also the
        /// number each listener should have.
        /// </summary>
        private int _sent;

        public Bystanders(RoomTestBed bed)
        {
            _bed = bed;
            var ann = bed.Creator("Ann", Options);
            var bob = bed.Joiner("Bob", ann.RoomName);
            var cid = bed.Creator("Cid", Options);
            var dan = bed.Joiner("Dan", cid.RoomName);
            _senders = [ann, cid];
            _listeners = [bob, dan];
        }

        /// <summary>Services everybody, and every few milliseconds sends one event in each room.</summary>
        public void Talk()
        {
            if (_pace.ElapsedMilliseconds >= 5)
            {
                _pace.Restart();
                // The content wraps at 256, so round 256 carries 0 again. CheckAllArrived casts
                // its expected numbers the same way.
                foreach (var s in _senders) Assert.True(s.Client.RaiseEvent(7, (byte)_sent, EventTarget.Others));
                _sent++;
            }
            _bed.ServiceAll();
            Thread.Sleep(0);
        }

        public void CheckAllArrived()
        {
            // Until services the clients without sending, so _sent stands still while the last
            // events come in.
            _bed.Until(() => _listeners.All(l => l.Events.Count == _sent), "every bystander event arrives");
            foreach (var l in _listeners)
            {
                Assert.Equal(Enumerable.Range(0, _sent).Select(i => (byte)i), l.Events.Select(e => e.Content));
                Assert.True(l.Client.InRoom);
            }
            Assert.All(_senders, s => Assert.True(s.Client.InRoom));
        }
    }

    [Fact]
    public async Task AMillionMalformedDatagramsNeitherStopTheServiceNorDisturbItsRooms()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var rooms = new Bystanders(bed);
        var target = new IPEndPoint(IPAddress.Loopback, bed.Port);

        // 4 threads times 250,000 datagrams make the million.
        const int Threads = 4, PerThread = 250_000;
        var flood = Enumerable.Range(0, Threads).Select(seed => Task.Run(() =>
        {
            // Random is not thread-safe, so each task has its own; the index as seed makes its
            // bytes repeatable.
            var random = new Random(seed);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var buffer = new byte[300];
            for (int i = 0; i < PerThread; i++)
            {
                // The upper bound is exclusive, which gives lengths from 1 to 299 bytes.
                int length = random.Next(1, buffer.Length);
                random.NextBytes(buffer.AsSpan(0, length));
                socket.SendTo(buffer.AsSpan(0, length), SocketFlags.None, target);
            }
        })).ToArray();

        // Meanwhile: well-framed connections whose content is garbage, at connection time and after it.
        var garbage = new Random(99);
        var intruders = new List<NetManager>();
        int malformedSent = 0, connectedJunk = 0;
        var listener = new EventBasedNetListener();
        // Runs for as long as the flood lasts, and beyond it until at least 20 garbage messages
        // went out over accepted connections.
        while (!flood.All(t => t.IsCompleted) || connectedJunk < 20)
        {
            var net = new NetManager(listener) { IPv6Enabled = false };
            net.Start();
            intruders.Add(net);
            var junk = new byte[garbage.Next(1, 200)];
            garbage.NextBytes(junk);
            // Even rounds send garbage as the connection data itself; odd rounds connect properly
            // first and send garbage afterwards.
            if (malformedSent % 2 == 0)
            {
                net.Connect(target, junk); // garbage connection data
            }
            else
            {
                var hello = new WireWriter();
                new ConnectRequest(ProtocolLimits.Version, RoomTestBed.AppKey, "x", new byte[ProtocolLimits.UserTokenBytes]).Write(hello);
                var peer = net.Connect(target, hello.Written)!;
                var until = Stopwatch.StartNew();
                while (peer.ConnectionState != ConnectionState.Connected && until.ElapsedMilliseconds < 2_000) rooms.Talk();
                // Left random, the first byte could happen to match a real request. Values from 20
                // to 63 rule that out, so the message must count as invalid.
                junk[0] = (byte)garbage.Next(20, 64); // no such request
                if (peer.ConnectionState == ConnectionState.Connected)
                {
                    peer.Send(junk, DeliveryMethod.ReliableOrdered);
                    // Counted only when the message was really sent, because the kick counter must
                    // later equal this number exactly. An attempt that did not connect within two
                    // seconds is left out.
                    connectedJunk++;
                }
            }
            malformedSent++;
            for (int i = 0; i < 5; i++) rooms.Talk();
        }
        await Task.WhenAll(flood);
        bed.For(0.3);

        rooms.CheckAllArrived();
        Assert.True(bed.Service.IsRunning);
        bed.Until(() => bed.Service.KickCount(KickReason.InvalidMessage) == connectedJunk, "every garbage sender is dropped");
        Assert.True(connectedJunk >= 20);
        Assert.Equal(2, bed.Service.RoomCount);
        foreach (var net in intruders) net.Stop(false);
        // Stop(false) sends no goodbye, so a session still open on the service has to run into its
        // two-second timeout; hence the longer allowance. The four left are Ann, Bob, Cid and Dan.
        bed.Until(() => bed.Service.SessionCount == 4, "only the four players are left", seconds: 5);
    }

    [Fact]
    public async Task FloodingClientIsCutOffWhileItsRoomMateAndOtherRoomsCarryOn()
    {
        // The limits apply to the bystanders too. Talk sends at most once per 5 ms, about 200
        // messages a second, which stays within the rate and leaves the burst as reserve.
        await using var bed = await RoomTestBed.StartAsync(o => { o.MessagesPerSecond = 200; o.MessageBurst = 400; });
        var rooms = new Bystanders(bed);
        var flooder = bed.Creator("Flooder", Options);
        var mate = bed.Joiner("Mate", flooder.RoomName);
        int received = 0;
        mate.Pool.OnCreated = (view, _) => view.OnRpc("Spam", _ => received++);
        var view = flooder.Client.Instantiate("Player", Vector3.Zero)!;
        bed.Until(() => mate.Pool.Live.Count == 1, "the mate sees the object");

        var watch = Stopwatch.StartNew();
        while (flooder.Client.State != ClientState.Disconnected && watch.Elapsed.TotalSeconds < 5)
        {
            // 200 calls per pass use up the burst of 400 in about two passes, far faster than 200
            // a second can refill it.
            for (int i = 0; i < 200; i++) view.Rpc("Spam", RpcTarget.Others, i);
            rooms.Talk();
        }
        double seconds = watch.Elapsed.TotalSeconds;
        Assert.Equal([DisconnectCause.RateLimitExceeded], flooder.Causes);
        bed.Until(() => mate.Left.Count == 1, "the mate sees the flooder go");
        Assert.True(mate.Client.InRoom);
        // The upper bound is the burst plus what the rate allows in the measured time, plus one
        // for rounding: after 0.5 s that is 501. The lower bound shows that calls within the limit
        // were still delivered.
        Assert.InRange(received, 1, 400 + 200 * seconds + 1);
        rooms.CheckAllArrived();
        Assert.Equal(1, bed.Service.KickCount(KickReason.RateLimitExceeded));
    }

    [Fact]
    public async Task ClientThatStopsReadingIsDroppedOnceItsQueueIsFull()
    {
        // The transport keeps about two thousand unacknowledged messages in flight; the cap counts
        // what waits behind them. The sender may send fast here so that the cap is reached quickly.
        await using var bed = await RoomTestBed.StartAsync(o =>
        {
            // A low cap on waiting messages lets the overflow happen within the short time allowed
            // below.
            o.MaxQueuedReliablePerClient = 100;
            o.MessagesPerSecond = o.MessageBurst = 50_000;
        });
        var ann = bed.Creator("Ann", Options);
        // A client that does its networking only when serviced: once it stops, nothing is acknowledged.
        var stalled = bed.Client("Stalled", new RoomClientSettings
        {
            Host = "127.0.0.1", Port = bed.Port, AppKey = RoomTestBed.AppKey, ManualNetworking = true,
        });
        stalled.Client.Connect();
        bed.Until(() => stalled.Client.State == ClientState.ConnectedAndReady, "the stalled client connects");
        stalled.Client.JoinRoom(ann.RoomName);
        bed.Until(() => stalled.Client.InRoom && ann.Entered.Count == 1, "the stalled client joins");

        // Only Ann is serviced from here on. Calling bed.ServiceAll, Until or For inside the loop
        // would service the stalled client as well, and it would start acknowledging again.
        var others = new[] { ann };
        var watch = Stopwatch.StartNew();
        // The limit stays below the service's disconnect timeout of 2 s, so the drop is caused by
        // the full queue and not by silence.
        while (ann.Left.Count == 0 && watch.Elapsed.TotalSeconds < 1.5)
        {
            for (int i = 0; i < 100; i++) ann.Client.RaiseEvent(1, 1, EventTarget.Others);
            foreach (var c in others) c.Client.Service();
            Thread.Sleep(2);
        }
        // True means the stalled player left as inactive, keeping a place in the room.
        Assert.Equal([("Stalled", true)], ann.Left);
        Assert.Equal(1, bed.Service.KickCount(KickReason.SendQueueOverflow));
        Assert.True(ann.Client.InRoom);
    }
}
