/*
 * Checks how rooms are created, joined, left and refused, from the view of the clients taking
 * part. Each test starts its own service through the test bed, brings in named clients, and waits
 * for a report, failure or player count before asserting, because answers arrive some time after
 * the call. A request that returns true has only been accepted for sending; a later refusal shows
 * up in the client's Failures or Causes.
 */
using Zindral.Net;

namespace Zindral.Net.Tests;

public sealed class MatchmakingTests
{
    /// <summary>
    /// Returns a new object on each call with only capacity and visibility open to change, so a
    /// test states just what matters to it.
    /// </summary>
    private static RoomOptions Options(byte maxPlayers = 4, bool visible = true) => new()
    {
        MaxPlayers = maxPlayers,
        IsVisible = visible,
        PlayerTtl = -1,
        EmptyRoomTtl = 1_000,
    };

    [Fact]
    public async Task CreatedRoomGetsAServiceNameAndJoinersSeePlayersInActorOrder()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options());
        var other = bed.Creator("Zed", Options());
        Assert.NotEqual(ann.RoomName, other.RoomName);
        // The exact list also fixes the order: ready, then created, then joined.
        Assert.Equal(["ready", "created", $"joined {ann.RoomName}"], ann.Reports);
        Assert.True(ann.Client.IsMasterClient);

        var bob = bed.Joiner("Bob", ann.RoomName);
        var cid = bed.Joiner("Cid", ann.RoomName);
        // The two earlier clients learn of later joiners through separate messages, so both must
        // catch up before the lists are compared.
        bed.Until(() => ann.Client.CurrentRoom!.PlayerCount == 3 && bob.Client.CurrentRoom!.PlayerCount == 3, "all see three players");

        foreach (var c in new[] { ann, bob, cid })
        {
            var players = c.Client.CurrentRoom!.Players;
            Assert.Equal(["Ann", "Bob", "Cid"], players.Select(p => p.NickName));
            Assert.Equal([0, 1, 2], players.Select(p => p.PlayerNumber));
            // Actor numbers are only required to rise in joining order, while player numbers must
            // be exactly 0, 1 and 2.
            Assert.True(players[0].ActorNumber < players[1].ActorNumber && players[1].ActorNumber < players[2].ActorNumber);
            Assert.Equal("Ann", c.Client.CurrentRoom.MasterClient!.NickName);
        }
        Assert.DoesNotContain("created", bob.Reports);
        Assert.Equal(["Bob", "Cid"], ann.Entered.Select(p => p.NickName));
    }

    [Fact]
    public async Task PlayerLeavingForGoodIsRemovedAndItsNumberIsFreedForTheNextJoiner()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options());
        var bob = bed.Joiner("Bob", ann.RoomName);
        var cid = bed.Joiner("Cid", ann.RoomName);

        Assert.True(bob.Client.LeaveRoom(becomeInactive: false));
        // Two clients are watched because the leaver's own answer and the news to the others
        // arrive independently.
        bed.Until(() => bob.Reports.Contains("left") && ann.Client.CurrentRoom!.PlayerCount == 2, "Bob leaves");
        Assert.Equal(ClientState.ConnectedAndReady, bob.Client.State);
        Assert.Contains(("Bob", false), ann.Left);
        // A departure does not renumber those who stay: Cid keeps 2 although only two players are
        // left.
        Assert.Equal(2, cid.Client.CurrentRoom!.Players.Single(p => p.NickName == "Cid").PlayerNumber);

        var dan = bed.Joiner("Dan", ann.RoomName);
        // Dan takes the freed number 1 but is listed last, since the list follows the order of
        // joining and not the player number.
        Assert.Equal(1, dan.Client.LocalPlayer!.PlayerNumber);
        Assert.Equal(["Ann", "Cid", "Dan"], dan.Client.CurrentRoom!.Players.Select(p => p.NickName));
    }

    /// <summary>
    /// The text picks the branch that prepares the room, and the code is the failure the client
    /// must then receive.
    /// </summary>
    public static TheoryData<string, ErrorCode> RefusedJoins => new()
    {
        { "full", ErrorCode.RoomFull },
        { "closed", ErrorCode.RoomClosed },
        { "missing", ErrorCode.RoomNotFound },
    };

    [Theory]
    [MemberData(nameof(RefusedJoins))]
    public async Task JoinByNameIsRefusedForAFullClosedOrMissingRoom(string situation, ErrorCode expected)
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options(maxPlayers: 2));
        string name = ann.RoomName;
        switch (situation)
        {
            case "full":
                // The room has two places, so the creator and this joiner fill it.
                bed.Joiner("Bob", name);
                break;
            case "closed":
                ann.Client.CurrentRoom!.IsOpen = false;
                // The closed flag has to reach the service before the join is tried, or the join
                // could still succeed.
                bed.For(0.05);
                break;
            case "missing":
                name = "NOSUCHROOM";
                break;
        }
        var cid = bed.Connected("Cid");
        // True here means only that the request went out; the refusal follows as a failure and
        // leaves the client connected.
        Assert.True(cid.Client.JoinRoom(name));
        bed.Until(() => cid.Failures.Count > 0, "the join is refused");
        Assert.Equal([expected], cid.Failures);
        Assert.Equal(ClientState.ConnectedAndReady, cid.Client.State);
        Assert.False(cid.Client.InRoom);
    }

    [Fact]
    public async Task RoomLeftInactiveStillHoldsThePlaceAgainstNewJoiners()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options(maxPlayers: 2));
        var bob = bed.Joiner("Bob", ann.RoomName);
        bob.Client.LeaveRoom(becomeInactive: true);
        bed.Until(() => ann.Left.Count == 1, "Bob leaves inactive");
        Assert.Equal(("Bob", true), ann.Left[0]);
        // The inactive player still counts, so the room stands at 2 of 2 and the next join is
        // refused as full.
        Assert.Equal(2, ann.Client.CurrentRoom!.PlayerCount);

        var cid = bed.Connected("Cid");
        cid.Client.JoinRoom(ann.RoomName);
        bed.Until(() => cid.Failures.Count > 0, "the join is refused");
        Assert.Equal([ErrorCode.RoomFull], cid.Failures);
    }

    [Fact]
    public async Task RandomJoinFailsWithoutAnOpenVisibleRoomAndPicksOneWithAFreePlace()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var seeker = bed.Connected("Seeker");
        Assert.True(seeker.Client.JoinRandomRoom());
        bed.Until(() => seeker.Failures.Count == 1, "no room found");
        Assert.Equal(ErrorCode.NoMatchFound, seeker.Failures[0]);

        // Each of these three rooms breaks one condition for a random join: hidden, closed, or
        // full with its creator in the only place.
        bed.Creator("Private", Options(visible: false));
        var closed = bed.Creator("Closed", Options());
        closed.Client.CurrentRoom!.IsOpen = false;
        var full = bed.Creator("Full", Options(maxPlayers: 1));
        bed.For(0.05);
        seeker.Client.JoinRandomRoom();
        // Failures accumulate, so the second refusal makes the count 2.
        bed.Until(() => seeker.Failures.Count == 2, "still no room found");

        var open = bed.Creator("Open", Options());
        seeker.Client.JoinRandomRoom();
        bed.Until(() => seeker.Client.InRoom, "the open room is joined");
        Assert.Equal(open.RoomName, seeker.RoomName);
        Assert.NotEqual(full.RoomName, seeker.RoomName);
    }

    [Fact]
    public async Task WrongAppKeyIsRefusedAtConnection()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var intruder = bed.Client("Eve", bed.Settings(appKey: "guess"));
        Assert.True(intruder.Client.Connect());
        // Checked straight after the call, while the attempt is still under way; a second Connect
        // in that state is turned down with false.
        Assert.Equal(ClientState.Connecting, intruder.Client.State);
        Assert.False(intruder.Client.Connect());
        bed.Until(() => intruder.Causes.Count == 1, "the connection is refused");
        Assert.Equal(DisconnectCause.InvalidAppKey, intruder.Causes[0]);
        Assert.Equal(ClientState.Disconnected, intruder.Client.State);
        // A refused connection leaves no session behind on the service.
        Assert.Equal(0, bed.Service.SessionCount);
    }
}
