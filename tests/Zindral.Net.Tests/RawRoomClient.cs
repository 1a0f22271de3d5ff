using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Zindral.Net.Protocol;

namespace Zindral.Net.Tests;

/// <summary>
/// A client that speaks the room protocol by hand from a chosen loopback address, the way an
/// attacker's script would: it sends what it likes and keeps the first byte of every report.
/// </summary>
internal sealed class RawRoomClient : IDisposable
{
    private readonly NetManager _net;
    private readonly ConcurrentQueue<byte[]> _reports = new();
    private NetPeer? _peer;

    public RawRoomClient(IPAddress from)
    {
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) => _reports.Enqueue(reader.GetRemainingBytes());
        _net = new NetManager(listener) { IPv6Enabled = false, UnsyncedEvents = true };
        _net.Start(from, IPAddress.IPv6None, 0);
    }

    public void Connect(int port, string appKey = RoomTestBed.AppKey)
    {
        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), Hello(appKey))!;
        Next(MessageCode.Welcome);
    }

    public static byte[] Hello(string appKey = RoomTestBed.AppKey)
    {
        var hello = new WireWriter();
        new ConnectRequest(ProtocolLimits.Version, appKey, "raw", new byte[ProtocolLimits.UserTokenBytes]).Write(hello);
        return hello.Written.ToArray();
    }

    public void Send(WireWriter message) => _peer!.Send(message.Written.ToArray(), DeliveryMethod.ReliableOrdered);

    /// <summary>Creates a room and leaves it at once (it lives on for its empty time-to-live); the answer's code.</summary>
    public MessageCode CreateAndLeave(RoomOptions options)
    {
        var w = new WireWriter().Start(MessageCode.CreateRoom);
        options.Write(w);
        Send(w);
        var answer = Next(MessageCode.RoomJoined, MessageCode.OperationFailed);
        if ((MessageCode)answer[0] != MessageCode.RoomJoined) return (MessageCode)answer[0];
        Send(new WireWriter().Start(MessageCode.LeaveRoom).Bool(false));
        Next(MessageCode.RoomLeft);
        return MessageCode.RoomJoined;
    }

    /// <summary>Waits for the next report with one of these codes, dropping others.</summary>
    public byte[] Next(params MessageCode[] codes)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 5)
        {
            if (_reports.TryDequeue(out var report) && report.Length > 0 && codes.Contains((MessageCode)report[0])) return report;
            Thread.Sleep(1);
        }
        throw new TimeoutException($"no {string.Join(" or ", codes)} arrived");
    }

    public void Dispose() => _net.Stop(false);
}
