using Zindral.Net;

namespace Zindral.Server.Rooms;

/// <summary>A player's place in a room; it outlives the connection while the player is inactive.</summary>
internal sealed class ServerActor(int actorNumber, int playerNumber, string nickname, byte[] userToken)
{
    public int ActorNumber { get; } = actorNumber;
    public int PlayerNumber { get; } = playerNumber;
    public string Nickname { get; set; } = nickname;
    public byte[] UserToken { get; } = userToken;
    public NetProperties Properties { get; } = new();

    /// <summary>The connection holding this place; null while the player is inactive.</summary>
    public ClientSession? Session { get; set; }
    public bool IsActive => Session is not null;
    public long InactiveSinceMs { get; set; }

    /// <summary>The next view counter this actor may use, so that a rejoin never reuses an identifier.</summary>
    public int NextViewSub { get; set; } = 1;
}
