/*
 * Tests how custom properties of rooms and players travel between clients, and what a client in
 * the lobby learns about rooms. Each test starts its own RoomTestBed, connects named clients to it
 * and acts through their Client objects. Updates arrive asynchronously, so bed.Until waits for a
 * condition on the lists each client records (RoomChanges, PlayerChanges, RoomLists, Reports)
 * before anything is asserted. Those lists only grow during a test, which is why the expected
 * counts are cumulative.
 */
using System.Numerics;
using Zindral.Net;

namespace Zindral.Net.Tests;

public sealed class PropertiesTests
{
    /// <summary>
    /// "secret" is a room property but is not named in LobbyProperties, so players in the room can
    /// hold it while the lobby listing must leave it out.
    /// </summary>
    private static RoomOptions Options() => new()
    {
        MaxPlayers = 4,
        PlayerTtl = -1,
        EmptyRoomTtl = 1_000,
        CustomProperties = new NetProperties { ["level_params"] = "{\"levelName\":\"L1\"}", ["creator_name"] = "Ann", ["secret"] = 7 },
        LobbyProperties = ["level_params", "creator_name"],
    };

    [Fact]
    public async Task RoomPropertyChangesReachEveryPlayerTheWriterIncludedWithTheChangedKeys()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options());
        var bob = bed.Joiner("Bob", ann.RoomName);
        // Bob has made no change and received none yet, so the creator's properties must come with
        // the join itself.
        Assert.Equal("Ann", bob.Client.CurrentRoom!.CustomProperties.GetString("creator_name"));

        // The set mixes the supported value types, and NetValue.Null for "secret" asks for that
        // key to be removed.
        var changes = new NetProperties
        {
            ["b"] = true, ["u8"] = (byte)200, ["i16"] = (short)-1234, ["i32"] = 123456789, ["f"] = 2.5f,
            ["s"] = "ünïcødé", ["v"] = new Vector2(1.5f, -2f), ["ints"] = new[] { 1, 2, 3 },
            ["floats"] = new[] { 0.5f, 1f }, ["bytes"] = new byte[] { 9, 8 }, ["secret"] = NetValue.Null,
        };
        Assert.True(bob.Client.CurrentRoom.SetCustomProperties(changes));
        bed.Until(() => ann.RoomChanges.Count == 1 && bob.RoomChanges.Count == 1, "both see the change");

        foreach (var c in new[] { ann, bob })
        {
            // The reported change still contains "secret" with its null value, because listeners
            // need to hear of the removal; only the merged properties below lack the key.
            Assert.Equal(changes.Keys.Order(), c.RoomChanges[0].Keys.Order());
            foreach (var (key, value) in changes) Assert.Equal(value, c.RoomChanges[0][key]);
            var props = c.Client.CurrentRoom!.CustomProperties;
            Assert.False(props.ContainsKey("secret"));
            // GetInt also reads values written as short or byte, keeping the sign of -1234 and
            // returning 200 for the unsigned byte.
            Assert.Equal(-1234, props.GetInt("i16"));
            Assert.Equal(200, props.GetInt("u8"));
        }
    }

    [Fact]
    public async Task PlayerPropertyChangesNameTheirTargetAndAnyPlayerMayWriteThem()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options());
        var bob = bed.Joiner("Bob", ann.RoomName);

        ann.Client.LocalPlayer!.SetCustomProperties(new NetProperties { ["PlayerScore"] = 0, ["PlayerFinishedLevel"] = false });
        bed.Until(() => bob.PlayerChanges.Count == 1 && ann.PlayerChanges.Count == 1, "the reset arrives");
        // Only the score is written, so the change must report that single key and leave
        // PlayerFinishedLevel as it was.
        ann.Client.LocalPlayer.SetCustomProperties(new NetProperties { ["PlayerScore"] = (short)3 });
        var bobSeenByAnn = ann.Client.CurrentRoom!.GetPlayer(bob.Client.LocalActorNumber)!;
        // Ann writes to Bob's player through her own view of the room. The change must name Bob,
        // the target, and not Ann, the writer.
        bobSeenByAnn.SetCustomProperties(new NetProperties { ["MAFIA"] = 1 });
        bed.Until(() => bob.PlayerChanges.Count == 3 && ann.PlayerChanges.Count == 3, "both changes arrive");

        foreach (var c in new[] { ann, bob })
        {
            Assert.Equal(["Ann", "Ann", "Bob"], c.PlayerChanges.Select(p => p.Target));
            Assert.Equal(["PlayerFinishedLevel", "PlayerScore"], c.PlayerChanges[0].Changes.Keys.Order());
            Assert.Equal(["PlayerScore"], c.PlayerChanges[1].Changes.Keys);
            var annThere = c.Client.CurrentRoom!.Players[0];
            Assert.Equal(3, annThere.CustomProperties.GetInt("PlayerScore"));
            // With a fallback of true, a missing key would fail here, so false proves that the
            // stored value survived the second write.
            Assert.False(annThere.CustomProperties.GetBool("PlayerFinishedLevel", fallback: true));
            Assert.Equal(1, c.Client.CurrentRoom.Players[1].CustomProperties.GetInt("MAFIA"));
        }
    }

    [Fact]
    public async Task LobbyListsOpenVisibleRoomsWithTheirListedPropertiesAndReportsChangesAndRemovals()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options());
        var hidden = new RoomOptions { MaxPlayers = 2, IsVisible = false, EmptyRoomTtl = 1_000 };
        var hid = bed.Creator("Hid", hidden);

        var lurker = bed.Connected("Lurker");
        Assert.True(lurker.Client.JoinLobby());
        // The creators' rooms may also arrive in the next batched update; the full list comes first.
        bed.Until(() => lurker.RoomLists.Count >= 1, "the full list arrives");
        Assert.True(lurker.Client.InLobby);
        // A private room is reported as a room out of the list, open and hidden: what makes its key acceptable.
        var privateRoom = Assert.Single(lurker.RoomLists[0], r => r.RemovedFromList);
        Assert.Equal((hid.RoomName, true, false), (privateRoom.Name, privateRoom.IsOpen, privateRoom.IsVisible));
        var first = Assert.Single(lurker.RoomLists[0], r => !r.RemovedFromList);
        Assert.Equal(ann.RoomName, first.Name);
        // The player count is 1 because Bob joins only later; his arrival is then seen as a change
        // to 2.
        Assert.Equal((1, (byte)4, true, true, false), (first.PlayerCount, first.MaxPlayers, first.IsOpen, first.IsVisible, first.RemovedFromList));
        Assert.Equal(["creator_name", "level_params"], first.CustomProperties.Keys.Order());

        var bob = bed.Joiner("Bob", ann.RoomName);
        // Skipping the first list makes sure the new count comes from a later update and not from
        // the full list.
        bed.Until(() => lurker.RoomLists.Skip(1).SelectMany(l => l).Any(r => r.Name == ann.RoomName && r.PlayerCount == 2), "the change arrives");

        var cid = bed.Creator("Cid", Options());
        bed.Until(() => lurker.RoomLists.Any(l => l.Any(r => r.Name == cid.RoomName)), "the new room arrives");

        // The two rooms leave the list for different reasons: Ann's becomes hidden but stays open,
        // while Cid's is closed.
        ann.Client.CurrentRoom!.IsVisible = false;
        cid.Client.CurrentRoom!.IsOpen = false;
        // The hidden room was already marked as removed in the first list. Counting it would reach
        // 2 after just one of the new removals.
        bed.Until(() => lurker.RoomLists.SelectMany(l => l).Count(r => r.RemovedFromList && r.Name != hid.RoomName) == 2, "both removals arrive");
        // ToDictionary throws on a repeated name, so this also requires that each room's removal
        // is reported once.
        var removed = lurker.RoomLists.SelectMany(l => l).Where(r => r.RemovedFromList && r.Name != hid.RoomName).ToDictionary(r => r.Name);
        Assert.True(removed[ann.RoomName].IsOpen);
        Assert.False(removed[ann.RoomName].IsVisible);
        Assert.False(removed[cid.RoomName].IsOpen);

        Assert.True(lurker.Client.LeaveLobby());
        bed.Until(() => !lurker.Client.InLobby, "the lobby is left");
        Assert.Contains("lobby left", lurker.Reports);
    }

    [Fact]
    public async Task EnteringARoomLeavesTheLobby()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options());
        var bob = bed.Connected("Bob");
        bob.Client.JoinLobby();
        bed.Until(() => bob.Client.InLobby, "Bob is in the lobby");
        // Bob joins without calling LeaveLobby, so the "lobby left" report must result from
        // entering the room and come before "joined".
        bob.Client.JoinRoom(ann.RoomName);
        bed.Until(() => bob.Client.InRoom, "Bob is in the room");
        Assert.False(bob.Client.InLobby);
        // (A change of the room made just before may follow the full list as a further update.)
        Assert.Equal(["ready", "lobby joined", "lobby left", $"joined {ann.RoomName}"], bob.Reports.Where(r => !r.StartsWith("room list")));
        // Index 2 follows "ready" and "lobby joined", which pins the full list directly after the
        // lobby is entered.
        Assert.Equal("room list 1", bob.Reports[2]);
    }
}
