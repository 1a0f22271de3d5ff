/*
 * Talks to a room service on the loopback interface from the client side, either through the real
 * room client or through bare LiteNetLib connections. The player check runs on the caller's thread
 * and pumps the client until a state is reached or time runs out. A RoomCreator connects in its
 * constructor, does its work in RunAsync and ends with Dispose; its receive callback and its loop
 * meet only in a semaphore.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Zindral.Net;
using Zindral.Net.Protocol;

namespace Zindral.Server.Abuse;

/// <summary>A player's room client as the game drives it, and the attacker's hand-made one.</summary>
internal static class RoomServiceClients
{
    /// <summary>Connects, creates a room and leaves it, or joins the lobby and gets its list, within a few seconds.</summary>
    public static bool PlayerIsServed(int port, string appKey, bool viaLobby)
    {
        using var client = new RoomClient(new RoomClientSettings
        {
            Host = "127.0.0.1", Port = port, AppKey = appKey, ManualNetworking = true, MaxConnectAttempts = 2, ConnectRetryDelayMs = 200,
        });
        var listed = false;
        client.RoomListUpdated += _ => listed = true;
        if (!client.Connect()) return false;
        // Each stage gets its own wait, so the room path can take three waits of up to 3 seconds
        // each before it reports failure.
        if (!Until(client, () => client.State == ClientState.ConnectedAndReady)) return false;
        if (viaLobby) return client.JoinLobby() && Until(client, () => listed);
        if (!client.CreateRoom(new RoomOptions { MaxPlayers = 2, EmptyRoomTtl = 0 }) || !Until(client, () => client.InRoom)) return false;
        client.LeaveRoom(false);
        return Until(client, () => !client.InRoom);
    }

    private static bool Until(RoomClient client, Func<bool> condition)
    {
        // Stopwatch is monotonic, so a change of the system clock can't stretch or cut the wait.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 3)
        {
            // With ManualNetworking set, the client's state moves on through this call, so it must
            // come before the condition is tested.
            client.Service();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    public static byte[] Hello(string appKey)
    {
        var w = new WireWriter();
        new ConnectRequest(ProtocolLimits.Version, appKey, "attacker", new byte[ProtocolLimits.UserTokenBytes]).Write(w);
        return w.Written.ToArray();
    }

    /// <summary>Sends one connection request from a fresh port and never answers what comes back.</summary>
    public static NetManager SilentHandshake(IPAddress from, int port, byte[] hello)
    {
        var net = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        // Manual mode starts no background threads: after the one ManualUpdate below, nothing is
        // processed unless the caller updates the manager. The caller owns the returned manager
        // and must stop it to free its socket.
        net.StartInManualMode(from, IPAddress.IPv6None, 0);
        net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello);
        net.ManualUpdate(0);
        return net;
    }

    /// <summary>A connection that creates rooms and leaves them, as fast as the service answers.</summary>
    public sealed class RoomCreator : IDisposable
    {
        private readonly NetManager net;
        private readonly SemaphoreSlim answers = new(0);
        private NetPeer? peer;

        public RoomCreator(IPAddress from, int port, string appKey)
        {
            var listener = new EventBasedNetListener();
            listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                if (reader.AvailableBytes > 0 && (MessageCode)reader.PeekByte() is MessageCode.RoomJoined or MessageCode.OperationFailed or MessageCode.RoomLeft)
                    answers.Release();
            };
            // UnsyncedEvents raises the receive event on LiteNetLib's own thread, without
            // PollEvents, which is why answers are handed over through a semaphore.
            net = new NetManager(listener) { IPv6Enabled = false, UnsyncedEvents = true };
            net.Start(from, IPAddress.IPv6None, 0);
            peer = net.Connect(new IPEndPoint(IPAddress.Loopback, port), Hello(appKey));
        }

        public int Created { get; private set; }

        public async Task RunAsync(RoomOptions options, CancellationToken cancellationToken)
        {
            var create = new WireWriter().Start(MessageCode.CreateRoom);
            options.Write(create);
            var createBytes = create.Written.ToArray();
            var leave = new WireWriter().Start(MessageCode.LeaveRoom).Bool(false).Written.ToArray();
            while (!cancellationToken.IsCancellationRequested)
            {
                if (peer is not { ConnectionState: ConnectionState.Connected })
                {
                    // The empty continuation absorbs the cancellation, so the loop ends by its own
                    // condition instead of throwing.
                    await Task.Delay(20, cancellationToken).ContinueWith(_ => { });
                    continue;
                }
                peer.Send(createBytes, DeliveryMethod.ReliableOrdered);
                // Leave is sent without waiting for the create answer; ReliableOrdered on the same
                // channel keeps it behind the create.
                peer.Send(leave, DeliveryMethod.ReliableOrdered);
                // A silent second starts a new round. The stop token is not passed here, so
                // RunAsync may return up to about two seconds after cancellation.
                if (!await answers.WaitAsync(1000, CancellationToken.None)) continue;
                Created++;
                await answers.WaitAsync(1000, CancellationToken.None);
            }
        }

        public void Dispose() => net.Stop(false);
    }
}
