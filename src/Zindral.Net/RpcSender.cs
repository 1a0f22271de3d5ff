namespace Zindral.Net;

/// <summary>
/// Who may send a remote call for the receiver to run it. The sender is the connection the room
/// service relayed the call from, never a value of the call itself.
/// </summary>
public enum RpcSender : byte
{
    /// <summary>Any player of the room (a hit or a claim can come from anyone).</summary>
    Anyone = 0,
    /// <summary>The player who owns the object; for a room object, the master client.</summary>
    Owner = 1,
    /// <summary>The room's master client at the moment the call arrives.</summary>
    MasterClient = 2,
}
