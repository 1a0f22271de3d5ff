using System.Net;
using LiteNetLib;
using Zindral.Net.Protocol;

namespace Zindral.Server.Rooms;

/// <summary>One connected client: who it says it is, where it is, and its rate limits.</summary>
internal sealed class ClientSession(NetPeer peer, IPAddress address, string nickname, byte[] userToken, RoomServiceOptions options)
{
    public NetPeer Peer { get; } = peer;
    public IPAddress Address { get; } = address;

    /// <summary>When the service accepted the connection, until the client shows it answers; -1 after.</summary>
    public long PendingSinceMs { get; set; } = -1;
    public string Nickname { get; set; } = nickname;

    /// <summary>Proves the client's identity on a rejoin; never logged.</summary>
    public byte[] UserToken { get; } = userToken;

    public bool InLobby { get; set; }
    public ServerRoom? Room { get; set; }
    public ServerActor? Actor { get; set; }

    public TokenBucket Messages { get; } = new(options.MessagesPerSecond, options.MessageBurst);
    public TokenBucket Bytes { get; } = new(options.BytesPerSecond, options.ByteBurst);
    public TokenBucket Positions { get; } = new(options.PositionsPerSecond, options.PositionBurst);

    /// <summary>The connection is gone or about to be dropped: nothing more is sent or handled.</summary>
    public bool Closed { get; set; }
    public KickReason PendingKick { get; set; }

    public override string ToString() => $"client {Peer.Id}";
}
