namespace Zindral.Net;

/// <summary>A player of the current room, as this client knows it.</summary>
public sealed class RoomPlayer
{
    private readonly RoomClient _client;

    internal RoomPlayer(RoomClient client, int actorNumber, string nickName, bool isLocal, bool isInactive,
        int playerNumber, NetProperties properties)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
        IsInactive = isInactive;
        PlayerNumber = playerNumber;
        CustomProperties = properties;
    }

    /// <summary>Given by the service when the player first joins; kept across a rejoin.</summary>
    public int ActorNumber { get; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }
    /// <summary>Left the room as an inactive player: its place is kept for the room's player time-to-live.</summary>
    public bool IsInactive { get; internal set; }
    /// <summary>A small index from 0 upward, unique in the room, unchanged while the player holds its place.</summary>
    public int PlayerNumber { get; }
    public NetProperties CustomProperties { get; }

    public bool IsMasterClient => _client.CurrentRoom is { } room && room.MasterClientId == ActorNumber;

    /// <summary>
    /// Sends a change of this player's properties. Every player of the room, the writer included,
    /// sees the change in a player-properties report; the local copy changes with that report.
    /// </summary>
    public bool SetCustomProperties(NetProperties changes) => _client.SendPlayerProperties(ActorNumber, changes);

    public override string ToString() => $"#{ActorNumber} '{NickName}'{(IsInactive ? " (inactive)" : "")}";
}
