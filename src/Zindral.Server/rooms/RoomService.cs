using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zindral.Net;
using Zindral.Net.Protocol;

namespace Zindral.Server.Rooms;

/// <summary>
/// The real-time room service over UDP (LiteNetLib): lobby, rooms, properties, relayed remote
/// calls and room events, networked objects kept for late joiners, scene sync and position
/// streams. Start it in-process with <see cref="StartAsync"/> (the bound port is then in
/// <see cref="Port"/>) and end it with <see cref="Stop"/>; it also runs as a hosted service.
/// </summary>
/// <remarks>
/// The transport calls in on its receive and timer threads. The directory (sessions, rooms,
/// lobby) lives behind the service's lock; each room has a lock of its own, held for everything
/// that touches the room, which gives every room one order of events that each client sees in the
/// same way. Relayed calls, events and position streams take only their room's lock, so the
/// lobby, matchmaking and maintenance never hold them up; changes of a room take both, the
/// service's first.
/// Every client has rate limits and a cap on what waits for it; a message that breaks the
/// protocol costs its sender the connection and touches nothing else.
/// </remarks>
public sealed partial class RoomService : IHostedService, IAsyncDisposable
{
    private static readonly byte[][] KickData = CreateKickData();

    private readonly RoomServiceOptions _options;
    private readonly ILogger _log;
    private readonly object _gate = new();
    private readonly WireWriter _writer = new(1024);
    private readonly WireWriter _scratch = new(1024);
    private readonly byte[] _appKey;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly HashSet<ClientSession> _sessions = new();
    private readonly Dictionary<IPAddress, int> _sessionsByAddress = new();
    private readonly List<ClientSession> _pending = new();
    private readonly Queue<ClientSession> _pendingKicks = new();
    // Read on every relayed message without taking the queue's lock.
    private int _pendingKickCount;
    private readonly long[] _kickCounts = new long[16];
    private readonly Listener _listener;
    private readonly LogLimiter _logLimiter = new(5, TimeSpan.FromSeconds(10));
    private NetManager? _net;
    private Timer? _maintenance;
    private volatile bool _stopping;
    private int _sessionCount;
    private long _malformedMessages;
    private long _droppedPositions;

    public RoomService(RoomServiceOptions options, ILogger<RoomService>? logger = null)
    {
        _options = options;
        _log = (ILogger?)logger ?? NullLogger.Instance;
        _appKey = Encoding.UTF8.GetBytes(options.AppKey);
        _listener = new Listener(this);
    }

    /// <summary>The UDP port the service listens on, once started.</summary>
    public int Port { get; private set; }

    public bool IsRunning => _net is { IsRunning: true };

    public int SessionCount => Volatile.Read(ref _sessionCount);

    public int RoomCount
    {
        get { lock (_gate) return _rooms.Count; }
    }

    /// <summary>Messages that broke the protocol (each cost its sender the connection).</summary>
    public long MalformedMessages => Interlocked.Read(ref _malformedMessages);

    /// <summary>Connections the service dropped for this reason since it started.</summary>
    public long KickCount(KickReason reason) => Interlocked.Read(ref _kickCounts[(int)reason]);
    public long DroppedPositions => Interlocked.Read(ref _droppedPositions);

    private long NowMs => _clock.ElapsedMilliseconds;

    /// <summary>
    /// Makes a service from the "Rooms" configuration section, listening on <paramref name="port"/>
    /// (0 picks a free one), and starts it; dispose it to stop it.
    /// </summary>
    public static async Task<RoomService> StartFromConfigurationAsync(
        IConfiguration configuration, ILoggerFactory loggers, int port, CancellationToken cancellationToken = default)
    {
        var options = RoomServiceOptions.FromConfiguration(configuration);
        options.Port = port;
        var service = new RoomService(options, loggers.CreateLogger<RoomService>());
        await service.StartAsync(cancellationToken);
        return service;
    }

    /// <summary>Opens the socket on the configured address and port (0 picks a free port).</summary>
    public Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (_net is not null) throw new InvalidOperationException("the room service is already running");
        if (_appKey.Length == 0) throw new ArgumentException("the room service has no application key: set Rooms:AppKey (Rooms__AppKey)");
        if (!IPAddress.TryParse(_options.BindAddress, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
            throw new ArgumentException($"room service bind address '{_options.BindAddress}' is not an IPv4 address");
        var net = new NetManager(_listener)
        {
            UnsyncedEvents = true,
            // Delivery reports confirm a handshake; queued, they would wait for a poll that never comes.
            UnsyncedDeliveryEvent = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            UpdateTime = Math.Max(1, _options.UpdateTimeMs),
            PingInterval = _options.PingIntervalMs,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            // Bounds what one client can make the service reassemble.
            MaxFragmentsCount = 256,
        };
        NetDebug.Logger = new TransportLog(_log, _logLimiter);
        if (!net.Start(address, IPAddress.IPv6None, _options.Port))
            throw new IOException($"the room service cannot listen on {_options.BindAddress}:{_options.Port}");
        _net = net;
        _stopping = false;
        Port = net.LocalPort;
        _maintenance = new Timer(_ => RunMaintenance(), null, _options.MaintenanceIntervalMs, _options.MaintenanceIntervalMs);
        _log.LogInformation("room service listening on {Address}:{Port}", _options.BindAddress, Port);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        Stop();
        return Task.CompletedTask;
    }

    /// <summary>Disconnects every client (telling it the service shut down) and closes the socket.</summary>
    public void Stop()
    {
        if (_net is not { } net) return;
        _stopping = true;
        using (var done = new ManualResetEvent(false))
        {
            if (_maintenance?.Dispose(done) == true) done.WaitOne(TimeSpan.FromSeconds(5));
        }
        _maintenance = null;
        // Outside the lock: stopping joins the transport's threads, which may be waiting for it.
        net.DisconnectAll(KickData[(int)KickReason.ServiceShutdown], 0, 1);
        net.Stop(true);
        lock (_gate)
        {
            _sessions.Clear();
            _sessionsByAddress.Clear();
            _pending.Clear();
            _roomsByAddress.Clear();
            _expiring.Clear();
            _rooms.Clear();
            _lobby.Clear();
        }
        _net = null;
        _log.LogInformation("room service stopped");
    }

    public ValueTask DisposeAsync()
    {
        Stop();
        return ValueTask.CompletedTask;
    }

    private static byte[][] CreateKickData()
    {
        var data = new byte[16][];
        for (int i = 0; i < data.Length; i++) data[i] = [(byte)i];
        return data;
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (_stopping)
        {
            request.Reject(KickData[(int)KickReason.ServiceShutdown]);
            return;
        }
        ConnectRequest hello;
        try
        {
            var data = request.Data;
            hello = ConnectRequest.Read(new ReadOnlySpan<byte>(data.RawData, data.Position, data.AvailableBytes));
        }
        catch (ProtocolException)
        {
            Interlocked.Increment(ref _malformedMessages);
            request.Reject(KickData[(int)KickReason.InvalidMessage]);
            return;
        }
        if (hello.Version != ProtocolLimits.Version)
        {
            request.Reject(KickData[(int)KickReason.ProtocolMismatch]);
            return;
        }
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(hello.AppKey), _appKey))
        {
            if (_logLimiter.Allow("app-key", out var left))
                _log.LogWarning("room connection from {EndPoint} refused: wrong application key ({Suppressed} similar lines left out before)", request.RemoteEndPoint, left);
            request.Reject(KickData[(int)KickReason.InvalidAppKey]);
            return;
        }
        var address = request.RemoteEndPoint.Address;
        lock (_gate)
        {
            if (Volatile.Read(ref _sessionCount) - _pending.Count >= _options.MaxSessions || !TryCountSession(address))
            {
                request.Reject(KickData[(int)KickReason.ServiceFull]);
                return;
            }
            // The newest handshake wins over the oldest unanswered one.
            if (_pending.Count >= _options.MaxPendingHandshakes && _pending.Count > 0) Kick(_pending[0], KickReason.ServiceFull);
            FlushKicks();
        }
        // Accepted outside the lock: the transport takes its own locks and calls back in.
        var peer = request.Accept();
        lock (_gate)
        {
            if (peer is null)
            {
                UncountSession(address);
                return;
            }
            var session = new ClientSession(peer, address, Nicknames.Clean(hello.Nickname), hello.UserToken, _options) { PendingSinceMs = NowMs };
            peer.Tag = session;
            _sessions.Add(session);
            _pending.Add(session);
            Interlocked.Increment(ref _sessionCount);
            // Its delivery shows that the client answers; until then the session is pending.
            var w = _writer.Start(MessageCode.Welcome);
            peer.SendWithDeliveryEvent(w.Buffer, 0, w.Length, 0, DeliveryMethod.ReliableOrdered, session);
            FlushKicks();
        }
    }

    private bool TryCountSession(IPAddress address)
    {
        _sessionsByAddress.TryGetValue(address, out var count);
        if (count >= _options.MaxSessionsPerAddress) return false;
        _sessionsByAddress[address] = count + 1;
        return true;
    }

    private void UncountSession(IPAddress address)
    {
        if (!_sessionsByAddress.TryGetValue(address, out var count)) return;
        if (count <= 1) _sessionsByAddress.Remove(address);
        else _sessionsByAddress[address] = count - 1;
    }

    private void Confirm(ClientSession session)
    {
        if (session.PendingSinceMs < 0) return;
        session.PendingSinceMs = -1;
        _pending.Remove(session);
    }

    private void OnDelivered(object? userData)
    {
        if (userData is not ClientSession session) return;
        lock (_gate)
            if (!session.Closed) Confirm(session);
    }

    private void ExpirePendingHandshakes(long now)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var session = _pending[i];
            if (now - session.PendingSinceMs < _options.PendingHandshakeTimeoutMs) break; // oldest first
            Kick(session, KickReason.ServiceFull);
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        if (_stopping || peer.Tag is not ClientSession session || session.Closed) return;
        var data = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        if (TryRelay(session, data, method))
        {
            // Out now rather than at the transport's next pass: a relayed call would wait up to UpdateTimeMs.
            if (_options.SendRelayedAtOnce) _net?.TriggerUpdate();
            if (HasPendingKicks)
                lock (_gate) FlushKicks();
            return;
        }
        lock (_gate)
        {
            if (_stopping || session.Closed) return;
            Confirm(session);
            Handle(session, data, method);
            FlushKicks();
        }
    }

    /// <summary>A relayed call, event or position stream of a client in a room: handled under that room's lock only.</summary>
    private bool TryRelay(ClientSession session, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        if (data.IsEmpty || (MessageCode)data[0] is not (MessageCode.Rpc or MessageCode.RaiseEvent or MessageCode.PositionStream)) return false;
        if (session.Room is not { } room) return false;
        lock (room.Gate)
        {
            // Left the room (or was dropped) meanwhile: the service's path sorts it out.
            if (session.Room != room || session.Actor is null || session.Closed) return false;
            Handle(session, data, method);
            return true;
        }
    }

    private void Handle(ClientSession session, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        try
        {
            HandleMessage(session, data, method);
        }
        catch (ProtocolException e)
        {
            Interlocked.Increment(ref _malformedMessages);
            if (_logLimiter.Allow("malformed", out var left))
                _log.LogDebug("{Session} sent a malformed message: {Reason} ({Suppressed} similar lines left out before)", session, e.Message, left);
            Kick(session, KickReason.InvalidMessage);
        }
        catch (Exception e)
        {
            if (_logLimiter.Allow("handling", out var left))
                _log.LogError(e, "{Session}: handling a message failed ({Suppressed} similar lines left out before)", session, left);
            Kick(session, KickReason.InvalidMessage);
        }
    }

    private void OnDisconnected(NetPeer peer)
    {
        if (_stopping) return;
        lock (_gate)
        {
            if (peer.Tag is ClientSession session && !session.Closed) SessionLost(session);
            FlushKicks();
        }
    }

    private void RunMaintenance()
    {
        if (_stopping) return;
        lock (_gate)
        {
            try
            {
                ExpirePendingHandshakes(NowMs);
                ExpirePlayersAndRooms(NowMs);
                FlushLobby(NowMs);
            }
            catch (Exception e)
            {
                _log.LogError(e, "room maintenance failed");
            }
            FlushKicks();
        }
    }

    /// <summary>Drops a connection after the current message; its room sees it leave as inactive.</summary>
    private void Kick(ClientSession session, KickReason reason)
    {
        lock (_pendingKicks)
        {
            if (session.Closed || session.PendingKick != KickReason.None) return;
            session.PendingKick = reason;
            _pendingKicks.Enqueue(session);
            Volatile.Write(ref _pendingKickCount, _pendingKicks.Count);
        }
        Interlocked.Increment(ref _kickCounts[(int)reason]);
    }

    private bool HasPendingKicks => Volatile.Read(ref _pendingKickCount) > 0;

    /// <summary>Drops the connections marked for it; under the service's lock.</summary>
    private void FlushKicks()
    {
        // Leaving a room sends to others, which may overflow and add kicks: loop until none is left.
        while (true)
        {
            ClientSession session;
            lock (_pendingKicks)
            {
                if (!_pendingKicks.TryDequeue(out session!)) return;
                Volatile.Write(ref _pendingKickCount, _pendingKicks.Count);
            }
            if (session.Closed) continue;
            if (_logLimiter.Allow("kick", out var left))
                _log.LogInformation("{Session} disconnected by the service: {Reason} ({Suppressed} similar lines left out before)", session, session.PendingKick, left);
            SessionLost(session);
            session.Peer.Disconnect(KickData[(int)session.PendingKick]);
        }
    }

    private void SessionLost(ClientSession session)
    {
        session.Closed = true;
        session.Peer.Tag = null;
        if (_sessions.Remove(session))
        {
            Interlocked.Decrement(ref _sessionCount);
            UncountSession(session.Address);
        }
        if (session.PendingSinceMs >= 0) _pending.Remove(session);
        LeaveLobby(session, notify: false);
        if (session.Room is not null) LeaveRoom(session, becomeInactive: true, notify: false);
    }

    private void Send(ClientSession session, WireWriter w, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (session.Closed || session.PendingKick != KickReason.None) return;
        var peer = session.Peer;
        if (method == DeliveryMethod.ReliableOrdered && peer.GetPacketsCountInReliableQueue(0, true) > _options.MaxQueuedReliablePerClient)
        {
            Kick(session, KickReason.SendQueueOverflow);
            return;
        }
        try
        {
            peer.Send(w.Buffer, 0, w.Length, method);
        }
        catch (TooBigPacketException e)
        {
            _log.LogError("a report of {Bytes} bytes for {Session} is too big to send: {Reason}", w.Length, session, e.Message);
        }
    }

    private void Fail(ClientSession session, MessageCode operation, ErrorCode error, string message)
    {
        Send(session, _writer.Start(MessageCode.OperationFailed).Byte((byte)operation).Short((short)error).String(message));
    }

    /// <summary>Receives the transport's events on its threads and hands them to the service under its lock.</summary>
    private sealed class Listener(RoomService service) : INetEventListener
    {
        public void OnConnectionRequest(ConnectionRequest request) => service.OnConnectionRequest(request);

        public void OnPeerConnected(NetPeer peer) { }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
            if (peer is not null) service.OnDisconnected(peer);
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
            service.OnReceive(peer, reader, deliveryMethod);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
            if (service._logLimiter.Allow("socket", out var left))
                service._log.LogDebug("room service socket error {Error} from {EndPoint} ({Suppressed} similar lines left out before)", socketError, endPoint, left);
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

        public void OnMessageDelivered(NetPeer peer, object userData) => service.OnDelivered(userData);

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
