using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zindral.Net.Protocol;

namespace Zindral.Net;

public sealed partial class RoomClient
{
    private Timer? _keepAliveTimer;
    private volatile bool _keepAliveExpired;
    private bool _disconnectRequested;
    private bool _rejoinOnConnect;
    private bool _rejoinAfterReconnect;
    private bool _rejoinRefused;
    private string? _lastRoomName;

    /// <summary>
    /// Starts connecting with <see cref="NickName"/> and the configured application key. False when
    /// the client is not disconnected (an attempt under way keeps going). The outcome is a
    /// <see cref="ConnectedAndReady"/> or a <see cref="Disconnected"/> report.
    /// </summary>
    public bool Connect()
    {
        if (_state != ClientState.Disconnected) return false;
        _rejoinOnConnect = false;
        return StartConnection();
    }

    /// <summary>Connects again after a disconnect, without rejoining.</summary>
    public bool Reconnect() => Connect();

    /// <summary>
    /// After a disconnect that left this client's room behind: connects again and takes back its
    /// place in that room. False when the client is not disconnected or was in no room. A refused
    /// rejoin is reported by <see cref="JoinRoomFailed"/> and ends in a disconnect
    /// (<see cref="DisconnectCause.RejoinRefused"/>), after which there is no room left to rejoin.
    /// </summary>
    public bool ReconnectAndRejoin()
    {
        if (_state != ClientState.Disconnected || _lastRoomName is null) return false;
        _rejoinOnConnect = true;
        return StartConnection();
    }

    /// <summary>Ends the connection; a <see cref="Disconnected"/> report follows.</summary>
    public void Disconnect()
    {
        if (_state is ClientState.Disconnected or ClientState.Disconnecting) return;
        _state = ClientState.Disconnecting;
        _disconnectRequested = true;
        if (_peer is { } peer) peer.Disconnect();
        else EnqueueDisconnect(DisconnectCause.DisconnectByClientLogic);
    }

    /// <summary>
    /// Loses the connection the way a dead network does: nothing reaches the service, which still
    /// counts the player as present until its own timeout. For tests of takeover after a drop.
    /// </summary>
    internal void DropConnectionSilently()
    {
        if (_net is null) return;
        _net.Stop(false);
        StopTransport();
        EnqueueDisconnect(DisconnectCause.Timeout);
    }

    private bool StartConnection()
    {
        StopTransport();
        _disconnectRequested = false;
        _keepAliveExpired = false;
        _rejoinAfterReconnect = false;
        _rejoinRefused = false;
        var net = new NetManager(_listener)
        {
            AutoRecycle = false,
            IPv6Enabled = false,
            UnsyncedEvents = false,
            UpdateTime = Math.Max(1, _settings.UpdateTimeMs),
            PingInterval = _settings.PingIntervalMs,
            DisconnectTimeout = _settings.DisconnectTimeoutMs,
            MaxConnectAttempts = _settings.MaxConnectAttempts,
            ReconnectDelay = _settings.ConnectRetryDelayMs,
        };
        bool started = _settings.ManualNetworking
            ? net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0)
            : net.Start();
        if (!started)
        {
            Log?.Error("room client could not open a UDP socket");
            return false;
        }
        _net = net;
        _lastUpdateTimestamp = 0;
        _state = ClientState.Connecting;

        var request = new ConnectRequest(ProtocolLimits.Version, _settings.AppKey, _nickName, _userToken);
        request.Write(_writer);
        IPEndPoint endPoint;
        try
        {
            endPoint = NetUtils.MakeEndPoint(_settings.Host, _settings.Port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            Log?.Error($"room service host '{_settings.Host}' cannot be resolved: {e.Message}");
            EnqueueDisconnect(DisconnectCause.ConnectionFailed);
            return true;
        }
        _peer = net.Connect(endPoint, _writer.Written);
        if (!_settings.ManualNetworking)
        {
            Volatile.Write(ref _lastServiceTimestamp, Stopwatch.GetTimestamp());
            _keepAliveTimer = new Timer(CheckKeepAlive, null, 500, 500);
        }
        return true;
    }

    // Runs on a timer thread: the transport's own threads keep the connection alive while the game
    // does not service the client; this ends it once that has lasted longer than allowed.
    private void CheckKeepAlive(object? _)
    {
        long last = Volatile.Read(ref _lastServiceTimestamp);
        if (Stopwatch.GetElapsedTime(last).TotalSeconds <= KeepAliveInBackground) return;
        if (_peer is not { } peer || _keepAliveExpired) return;
        _keepAliveExpired = true;
        peer.Disconnect();
    }

    private void StopTransport()
    {
        _stopTransport = false;
        _keepAliveTimer?.Dispose();
        _keepAliveTimer = null;
        var net = _net;
        _net = null;
        _peer = null;
        net?.Stop(false);
    }

    private void EnqueueDisconnect(DisconnectCause cause) => _inbox.Enqueue(new InboxItem(null, cause));

    private void OnTransportDisconnected(DisconnectInfo info)
    {
        DisconnectCause cause;
        if (_keepAliveExpired) cause = DisconnectCause.KeepAliveExpired;
        else if (_rejoinRefused) cause = DisconnectCause.RejoinRefused;
        else if (_disconnectRequested) cause = DisconnectCause.DisconnectByClientLogic;
        else cause = info.Reason switch
        {
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.ConnectionFailed or DisconnectReason.UnknownHost => DisconnectCause.ConnectionFailed,
            DisconnectReason.RemoteConnectionClose or DisconnectReason.ConnectionRejected => ReadKickReason(info),
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClientLogic,
            _ => DisconnectCause.NetworkError,
        };
        EnqueueDisconnect(cause);
    }

    private static DisconnectCause ReadKickReason(DisconnectInfo info)
    {
        var data = info.AdditionalData;
        var reason = data is not null && data.AvailableBytes >= 1 ? (KickReason)data.PeekByte() : KickReason.None;
        return reason switch
        {
            KickReason.InvalidAppKey => DisconnectCause.InvalidAppKey,
            KickReason.ProtocolMismatch => DisconnectCause.ProtocolMismatch,
            KickReason.ServiceFull => DisconnectCause.ServiceFull,
            KickReason.InvalidMessage => DisconnectCause.InvalidMessage,
            KickReason.RateLimitExceeded => DisconnectCause.RateLimitExceeded,
            KickReason.SendQueueOverflow => DisconnectCause.SendQueueOverflow,
            KickReason.ReplacedByNewConnection => DisconnectCause.ReplacedByNewConnection,
            KickReason.ServiceShutdown => DisconnectCause.ServiceShutdown,
            _ => DisconnectCause.DisconnectByServer,
        };
    }

    private void HandleDisconnected(DisconnectCause cause)
    {
        if (_state == ClientState.Disconnected) return;
        if (_room is not null) _lastRoomName = _room.Name;
        _state = ClientState.Disconnected;
        _room = null;
        _localPlayer = null;
        InLobby = false;
        _sceneLoadPending = false;
        LastDisconnectCause = cause;
        _stopTransport = true;
        Log?.Info($"room client disconnected: {cause}");
        Disconnected?.Invoke(cause);
    }

    private void HandleWelcome()
    {
        if (_state != ClientState.Connecting) return;
        if (_rejoinOnConnect && _lastRoomName is { } name)
        {
            _rejoinOnConnect = false;
            _rejoinAfterReconnect = true;
            _state = ClientState.Joining;
            Send(_writer.Start(MessageCode.RejoinRoom).String(name, ProtocolLimits.MaxNameBytes));
            return;
        }
        _state = ClientState.ConnectedAndReady;
        ConnectedAndReady?.Invoke();
    }

    /// <summary>A received message held until the game services the client, or the end of the connection.</summary>
    private readonly record struct InboxItem(NetPacketReader? Reader, DisconnectCause Cause);

    /// <summary>Receives the transport's events; they arrive on the servicing thread, inside PollEvents.</summary>
    private sealed class Listener(RoomClient client) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) { }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
        {
            if (peer is not null && peer != client._peer) return;
            client.OnTransportDisconnected(info);
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            client.Log?.Warning($"room client network error: {socketError}");

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            if (peer != client._peer)
            {
                reader.Recycle();
                return;
            }
            if (client._inbox.Count >= client._settings.MaxInboxMessages)
            {
                reader.Recycle();
                if (!client._disconnectRequested)
                {
                    client.Log?.Error("room client inbox overflow: too many reports were left unserviced");
                    client._disconnectRequested = true;
                    client.EnqueueDisconnect(DisconnectCause.InboxOverflow);
                    peer.Disconnect();
                }
                return;
            }
            client._inbox.Enqueue(new InboxItem(reader, DisconnectCause.None));
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint endPoint, NetPacketReader reader, UnconnectedMessageType type) =>
            reader.Recycle();

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

        public void OnMessageDelivered(NetPeer peer, object userData) { }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
