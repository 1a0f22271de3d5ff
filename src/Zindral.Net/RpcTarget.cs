namespace Zindral.Net;

/// <summary>Who runs a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every other player in the room; not the sender.</summary>
    Others = 0,
    /// <summary>The master client only (the sender too, when it is the master client).</summary>
    MasterClient = 1,
    /// <summary>Every player, the sender included, in the room's order.</summary>
    All = 2,
}
