/*
 * Checks who holds the master role in a room when the master leaves, hands the role over, or is
 * inactive as someone enters. Each test creates a room with one client, joins others in a fixed
 * order, and waits until the clients concerned have reported the change before it asserts, since
 * each hears of it separately.
 */
using Zindral.Net;

namespace Zindral.Net.Tests;

public sealed class MasterClientTests
{
    /// <summary>
    /// EmptyRoomTtl must leave time for a join while nobody in the room is active, which the last
    /// test relies on.
    /// </summary>
    private static readonly RoomOptions Options = new() { MaxPlayers = 4, PlayerTtl = -1, EmptyRoomTtl = 1_000 };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task MasterRoleMovesToTheFirstActivePlayerWhenTheMasterLeaves(bool inactive)
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options);
        var bob = bed.Joiner("Bob", ann.RoomName);
        var cid = bed.Joiner("Cid", ann.RoomName);

        ann.Client.LeaveRoom(inactive);
        bed.Until(() => bob.Masters.Count == 1 && cid.Masters.Count == 1, "the switch is reported");
        // The whole list is compared, so a second or different switch reported by then would fail
        // as well.
        Assert.Equal(["Bob"], bob.Masters);
        Assert.Equal(["Bob"], cid.Masters);
        Assert.True(bob.Client.IsMasterClient);
        Assert.False(cid.Client.IsMasterClient);
        // The leave is reported before the switch.
        Assert.True(cid.Reports.IndexOf($"left Ann{(inactive ? " inactive" : "")}") < cid.Reports.IndexOf("master Bob"));
    }

    [Fact]
    public async Task MasterHandsItsRoleToTheNextActivePlayerAndOnlyTheMasterMay()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options);
        var bob = bed.Joiner("Bob", ann.RoomName);
        var cid = bed.Joiner("Cid", ann.RoomName);
        var room = ann.Client.CurrentRoom!;

        var next = room.GetNextActivePlayer(room.MasterClient!)!;
        Assert.Equal("Bob", next.NickName);
        // Index 2 is Cid, who asks for the role without holding it. The call returns false, and
        // the single switch counted below shows that it had no effect on the others.
        Assert.False(cid.Client.SetMasterClient(cid.Client.CurrentRoom!.Players[2]));
        Assert.True(ann.Client.SetMasterClient(next));
        bed.Until(() => new[] { ann, bob, cid }.All(c => c.Masters.Count == 1), "everyone sees the hand-over");
        Assert.All(new[] { ann, bob, cid }, c => Assert.Equal("Bob", c.Masters[0]));
        Assert.False(ann.Client.IsMasterClient);
        Assert.True(bob.Client.IsMasterClient);

        // From the last player the next one wraps to the first.
        var bobRoom = bob.Client.CurrentRoom!;
        Assert.Equal("Ann", bobRoom.GetNextActivePlayer(bobRoom.Players[2])!.NickName);
    }

    [Fact]
    public async Task PlayerEnteringARoomWithNoActivePlayerBecomesItsMaster()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options);
        // Read while Ann is still in the room, because the joiner needs the name after she has
        // left.
        string name = ann.RoomName;
        ann.Client.LeaveRoom(becomeInactive: true);
        bed.Until(() => !ann.Client.InRoom, "Ann leaves");
        var bob = bed.Joiner("Bob", name);
        Assert.True(bob.Client.IsMasterClient);
        // The inactive creator still counts as a player and keeps the first place in the list, yet
        // does not hold the role.
        Assert.Equal(2, bob.Client.CurrentRoom!.PlayerCount);
        Assert.True(bob.Client.CurrentRoom.Players[0].IsInactive);
    }
}
