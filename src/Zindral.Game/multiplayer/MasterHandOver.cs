using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>Hands the master role away before this app may be suspended, so that the room goes on.</summary>
public static class MasterHandOver
{
    /// <summary>
    /// On the master client of a room with at least 2 players: the next player by actor number
    /// (wrapping to the first) becomes the master client. Otherwise nothing.
    /// </summary>
    public static bool ToNextPlayer(RoomClient client)
    {
        if (!client.InRoom || !client.IsMasterClient || client.CurrentRoom is not { PlayerCount: >= 2 } room) return false;
        if (room.MasterClient is not { } master || room.GetNextActivePlayer(master) is not { } next) return false;
        return client.SetMasterClient(next);
    }
}
