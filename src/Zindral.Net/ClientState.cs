namespace Zindral.Net;

/// <summary>Where a <see cref="RoomClient"/> stands with the room service.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected and ready for matchmaking (in the lobby or not, not in a room).</summary>
    ConnectedAndReady,
    /// <summary>A join, creation or rejoin request is waiting for the service's answer.</summary>
    Joining,
    Joined,
    /// <summary>A leave request is waiting for the service's answer.</summary>
    Leaving,
    Disconnecting,
}
