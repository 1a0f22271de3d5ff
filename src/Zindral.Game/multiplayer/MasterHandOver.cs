using System.Runtime.CompilerServices;
using Zindral.Engine;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>Hands the master role away before this app may be suspended, so that the room goes on.</summary>
public static class MasterHandOver
{
    /// <summary>The frame in which each client last asked; the role moves only once the service answers.</summary>
    private static readonly ConditionalWeakTable<RoomClient, StrongBox<int>> askedInFrame = new();

    /// <summary>
    /// On the master client of a room with at least 2 players: the next player by actor number
    /// (wrapping to the first) becomes the master client. Otherwise nothing. The pause and the
    /// focus loss of one hiding, heard by the connection and by the match, ask once.
    /// </summary>
    public static bool ToNextPlayer(RoomClient client)
    {
        if (!client.InRoom || !client.IsMasterClient || client.CurrentRoom is not { PlayerCount: >= 2 } room) return false;
        if (room.MasterClient is not { } master || room.GetNextActivePlayer(master) is not { } next) return false;
        var asked = askedInFrame.GetValue(client, static _ => new StrongBox<int>(-1));
        if (asked.Value == Time.FrameCount) return false;
        if (!client.SetMasterClient(next)) return false;
        asked.Value = Time.FrameCount;
        return true;
    }
}
