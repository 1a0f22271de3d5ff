namespace Zindral.Net;

/// <summary>Why the service refused an operation (a join, a creation, a hand-over...).</summary>
public enum ErrorCode : short
{
    None = 0,
    /// <summary>The operation does not fit the client's state (already in a room, not in one...).</summary>
    OperationNotAllowed = 1,
    RoomNotFound = 2,
    RoomFull = 3,
    RoomClosed = 4,
    /// <summary>No open, visible room with a free place for a random join.</summary>
    NoMatchFound = 5,
    /// <summary>A rejoin by a client that holds no place in the room (never joined, or its time-to-live ran out).</summary>
    NotAMember = 6,
    /// <summary>The service holds as many rooms as it is configured for.</summary>
    ServiceFull = 7,
    InvalidArguments = 8,
    NotMasterClient = 9,
}
