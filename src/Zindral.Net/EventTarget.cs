namespace Zindral.Net;

/// <summary>Who receives a room event.</summary>
public enum EventTarget : byte
{
    /// <summary>Every player of the room, the sender included.</summary>
    All = 0,
    /// <summary>The master client only.</summary>
    MasterClient = 1,
    /// <summary>Every player but the sender.</summary>
    Others = 2,
}
