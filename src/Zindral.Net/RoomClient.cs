using System.Diagnostics;
using System.Security.Cryptography;
using LiteNetLib;
using Zindral.Net.Protocol;

namespace Zindral.Net;

/// <summary>
/// The client of the room service: connection, lobby, rooms, properties, remote calls, room
/// events, networked objects, synchronized scene loading and position smoothing. Not thread-safe:
/// one thread (the game's main thread) calls it, and every report is raised on that thread from
/// inside <see cref="Service"/>, which the game calls once per frame.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly RoomClientSettings _settings;
    private readonly WireWriter _writer = new();
    private readonly StringCache _names = new();
    private readonly Queue<InboxItem> _inbox = new();
    private readonly Listener _listener;

    // Only the holder of the token can take back a place it left inactive.
    private readonly byte[] _userToken;

    private NetManager? _net;
    private volatile NetPeer? _peer;
    private ClientState _state;
    private Room? _room;
    private RoomPlayer? _localPlayer;
    private string _nickName = "";
    private long _lastServiceTimestamp = Stopwatch.GetTimestamp();
    private long _lastUpdateTimestamp;
    private bool _sentSinceFlush;
    private bool _stopTransport;

    public RoomClient(RoomClientSettings settings)
    {
        _settings = settings;
        _userToken = settings.UserToken is { Length: ProtocolLimits.UserTokenBytes } token
            ? (byte[])token.Clone()
            : NewUserToken();
        _listener = new Listener(this);
    }

    public ClientState State => _state;

    /// <summary>Connected to the service, whatever the client is doing there.</summary>
    public bool IsConnected => _state is ClientState.ConnectedAndReady or ClientState.Joining or ClientState.Joined or ClientState.Leaving;

    /// <summary>Connected with no operation under way: ready for matchmaking, or in a room.</summary>
    public bool IsConnectedAndReady => _state is ClientState.ConnectedAndReady or ClientState.Joined;

    public bool InLobby { get; private set; }
    public bool InRoom => _state == ClientState.Joined && _room is not null;
    public Room? CurrentRoom => _room;
    public RoomPlayer? LocalPlayer => _localPlayer;
    public int LocalActorNumber => _localPlayer?.ActorNumber ?? -1;
    public bool IsMasterClient => _room is not null && _localPlayer is not null && _room.MasterClientId == _localPlayer.ActorNumber;
    public DisconnectCause LastDisconnectCause { get; private set; }
    public INetLog? Log { get; set; }

    /// <summary>The nickname shown to other players; a change while connected is sent at once.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = Nicknames.Clean(value);
            if (IsConnected) Send(_writer.Start(MessageCode.SetNickname).String(_nickName));
        }
    }

    /// <summary>
    /// Seconds the connection is kept while the client is not serviced (the app is in the
    /// background); after that the client disconnects with <see cref="DisconnectCause.KeepAliveExpired"/>.
    /// </summary>
    public float KeepAliveInBackground { get; set; } = DefaultKeepAliveInBackground;

    /// <summary>Long enough for a player to answer a call or switch apps and come back to the match.</summary>
    public const float DefaultKeepAliveInBackground = 600f;

    /// <summary>This client's identity towards the service (a copy); store it to rejoin after a restart.</summary>
    public byte[] UserToken => (byte[])_userToken.Clone();

    /// <summary>A fresh identity for <see cref="RoomClientSettings.UserToken"/>.</summary>
    public static byte[] NewUserToken() => RandomNumberGenerator.GetBytes(ProtocolLimits.UserTokenBytes);

    /// <summary>
    /// While false, received reports wait in the client (used around scene changes so that calls
    /// for objects of the next scene are not run in the old one).
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>The service's clock in milliseconds, as estimated by this client (wraps around).</summary>
    public int ServerTimeMs => unchecked((int)((DateTime.UtcNow.Ticks + (_peer?.RemoteTimeDelta ?? 0)) / TimeSpan.TicksPerMillisecond));

    /// <summary>Messages and their bytes this client handed to the transport (no transport overhead), since it was made.</summary>
    public TrafficCount Sent => _sent;

    /// <summary>Messages and their bytes this client received from the service, since it was made.</summary>
    public TrafficCount Received => _received;

    private TrafficCount _sent;
    private TrafficCount _received;

    /// <summary>Round trip to the service in milliseconds.</summary>
    public int RoundTripTime => _peer?.RoundTripTime ?? 0;

    public event Action? ConnectedAndReady;
    public event Action<DisconnectCause>? Disconnected;
    public event Action? JoinedLobby;
    public event Action? LeftLobby;
    /// <summary>New, changed and removed rooms of the lobby; the first report after joining lists every room.</summary>
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? CreatedRoom;
    public event Action<ErrorCode, string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    /// <summary>A join by name or a rejoin was refused.</summary>
    public event Action<ErrorCode, string>? JoinRoomFailed;
    public event Action<ErrorCode, string>? JoinRandomFailed;
    public event Action? LeftRoom;
    /// <summary>A new player joined, or an inactive one came back.</summary>
    public event Action<RoomPlayer>? PlayerEnteredRoom;
    /// <summary>A player left; <see cref="RoomPlayer.IsInactive"/> tells whether its place is kept.</summary>
    public event Action<RoomPlayer>? PlayerLeftRoom;
    public event Action<RoomPlayer>? MasterClientSwitched;
    /// <summary>The room's changed properties (removed keys carry the null value).</summary>
    public event Action<NetProperties>? RoomPropertiesChanged;
    /// <summary>The target player and its changed properties.</summary>
    public event Action<RoomPlayer, NetProperties>? PlayerPropertiesChanged;
    public event Action<RoomEvent>? EventReceived;
    /// <summary>Any other refused operation (a hand-over by a client that is not the master, ...).</summary>
    public event Action<ErrorCode, string>? ErrorReceived;

    /// <summary>
    /// Runs the client for one frame: reads what arrived, raises the reports, streams and smooths
    /// positions, and flushes what was sent. Call it once per frame from the main thread.
    /// </summary>
    public void Service()
    {
        long now = Stopwatch.GetTimestamp();
        float dt = (float)Math.Min(Stopwatch.GetElapsedTime(_lastServiceTimestamp, now).TotalSeconds, 0.25);
        Volatile.Write(ref _lastServiceTimestamp, now);

        var net = _net;
        if (net is not null)
        {
            net.PollEvents();
            if (_settings.ManualNetworking) ManualUpdate(net, now);
        }

        UpdateSceneLoad();
        Dispatch();
        if (InRoom)
        {
            StreamPositions(now);
            StepSmoothers(dt);
        }
        SendOutgoingCommands();
        if (_stopTransport) StopTransport();
    }

    /// <summary>Sends everything queued now rather than at the transport's next pass.</summary>
    public void SendOutgoingCommands()
    {
        if (!_sentSinceFlush || _net is not { } net) return;
        _sentSinceFlush = false;
        if (_settings.ManualNetworking) ManualUpdate(net, Stopwatch.GetTimestamp());
        else net.TriggerUpdate();
    }

    private void ManualUpdate(NetManager net, long now)
    {
        float elapsedMs = _lastUpdateTimestamp == 0 ? 1f : (float)Stopwatch.GetElapsedTime(_lastUpdateTimestamp, now).TotalMilliseconds;
        _lastUpdateTimestamp = now;
        net.ManualUpdate(Math.Max(elapsedMs, 0.001f));
    }

    public void Dispose()
    {
        if (_peer is { } peer) peer.Disconnect();
        StopTransport();
        while (_inbox.TryDequeue(out var item)) item.Reader?.Recycle();
    }

    private bool Send(WireWriter w, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var peer = _peer;
        if (peer is null || peer.ConnectionState != ConnectionState.Connected) return false;
        if (w.Length > ProtocolLimits.MaxMessageBytes)
        {
            Log?.Error($"room message of {w.Length} bytes not sent: the limit is {ProtocolLimits.MaxMessageBytes}");
            return false;
        }
        if (method == DeliveryMethod.ReliableOrdered && peer.GetPacketsCountInReliableQueue(0, true) >= _settings.MaxQueuedReliable)
        {
            Log?.Warning("room message not sent: the reliable send queue is full");
            return false;
        }
        peer.Send(w.Buffer, 0, w.Length, method);
        _sent = _sent.Add(w.Length);
        _sentSinceFlush = true;
        return true;
    }
}
