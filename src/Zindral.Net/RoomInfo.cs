namespace Zindral.Net;

/// <summary>
/// One room as the lobby reports it. An entry with <see cref="RemovedFromList"/> set says the room
/// left the list (closed, hidden or gone); its flags tell which.
/// </summary>
public sealed class RoomInfo(
    string name, int playerCount, byte maxPlayers, bool isOpen, bool isVisible, bool removedFromList,
    NetProperties customProperties)
{
    public string Name { get; } = name;
    /// <summary>Active and inactive players: an inactive player's place is reserved.</summary>
    public int PlayerCount { get; } = playerCount;
    public byte MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; } = isOpen;
    public bool IsVisible { get; } = isVisible;
    public bool RemovedFromList { get; } = removedFromList;
    /// <summary>Only the room's lobby-listed properties.</summary>
    public NetProperties CustomProperties { get; } = customProperties;

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}{(IsOpen ? "" : " closed")}{(IsVisible ? "" : " hidden")}{(RemovedFromList ? " removed" : "")}";
}
