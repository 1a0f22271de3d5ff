/*
 * Checks what survives when a player, a client or a whole room goes away for a while: numbers,
 * properties, the place in a room and the connection itself. The tests use a live service with
 * short time-to-live values in milliseconds, end a connection or leave a room, and then try to
 * come back before or after the deadline. Bob usually goes and returns while Ann stays and records
 * it: her Left list holds name and inactive flag, her Entered list each arrival. Real time passes
 * in these tests, so the order and length of waits matter.
 */
using Zindral.Net;

namespace Zindral.Net.Tests;

public sealed class SessionTests
{
    private static RoomOptions Options(int playerTtl, int emptyRoomTtl = 2_000) =>
        new() { MaxPlayers = 4, PlayerTtl = playerTtl, EmptyRoomTtl = emptyRoomTtl };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task DisconnectedPlayerRejoinsWithinTheTtlKeepingItsNumbersAndProperties(bool silentDrop)
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options(playerTtl: 3_000));
        var bob = bed.Joiner("Bob", ann.RoomName);
        bob.Client.LocalPlayer!.SetCustomProperties(new NetProperties { ["PlayerScore"] = 5 });
        bed.Until(() => ann.PlayerChanges.Count == 1, "the score arrives");
        // Both numbers are noted while Bob is still in the room, to be compared with those he gets
        // on his return.
        int actor = bob.Client.LocalActorNumber;
        int number = bob.Client.LocalPlayer.PlayerNumber;

        if (silentDrop) bob.Client.DropConnectionSilently();
        else bob.Client.Disconnect();
        bed.Until(() => bob.Client.State == ClientState.Disconnected, "Bob is disconnected");
        // After a silent drop the service may not yet have noticed that Bob is gone when he
        // returns, so Ann is only required to see him leave after a proper disconnect.
        if (!silentDrop)
        {
            bed.Until(() => ann.Left.Count == 1, "Ann sees Bob leave");
            Assert.Equal(("Bob", true), ann.Left[0]);
            Assert.True(ann.Client.CurrentRoom!.GetPlayer(actor)!.IsInactive);
        }

        Assert.True(bob.Client.ReconnectAndRejoin());
        bed.Until(() => bob.Client.InRoom, "Bob is back");
        Assert.Equal(actor, bob.Client.LocalActorNumber);
        Assert.Equal(number, bob.Client.LocalPlayer!.PlayerNumber);
        // Bob has not written the score again; it comes back with his old place.
        Assert.Equal(5, bob.Client.LocalPlayer.CustomProperties.GetInt("PlayerScore"));
        // The first entry is Bob's original join and the second his return.
        bed.Until(() => ann.Entered.Count(p => p.NickName == "Bob") == 2, "Ann sees Bob come back");
        Assert.False(ann.Client.CurrentRoom!.GetPlayer(actor)!.IsInactive);
        // A count of 2 proves that he resumed his old player and was not added as a third.
        Assert.Equal(2, ann.Client.CurrentRoom.PlayerCount);
    }

    /// <summary>
    /// An app restarted mid-match is a new client: only with the identity it kept does its join by
    /// name take back its own place in the closed room; a stranger's join is refused as closed.
    /// </summary>
    [Theory]
    [InlineData(true, ErrorCode.None)]
    [InlineData(false, ErrorCode.RoomClosed)]
    public async Task ARestartedClientTakesBackItsPlaceInAClosedRoomOnlyWithItsKeptIdentity(bool keepsToken, ErrorCode expected)
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options(playerTtl: 5_000));
        var bob = bed.Joiner("Bob", ann.RoomName);
        int actor = bob.Client.LocalActorNumber;
        ann.Client.CurrentRoom!.IsOpen = false;
        bed.Until(() => !bob.Client.CurrentRoom!.IsOpen, "the room closes");
        // The token must be read before Dispose, as it is the only thing the restarted client
        // inherits.
        var token = bob.Client.UserToken;
        bob.Client.Dispose(); // the app dies
        bed.Until(() => ann.Left.Count == 1, "Ann sees Bob go inactive");

        var settings = bed.Settings();
        // The nickname is "Bob" in both cases, so the token alone decides whether the place is
        // given back.
        var restarted = bed.Client("Bob", keepsToken ? new RoomClientSettings { Host = settings.Host, Port = settings.Port, AppKey = settings.AppKey, UserToken = token } : settings);
        Assert.True(restarted.Client.Connect());
        bed.Until(() => restarted.Client.State == ClientState.ConnectedAndReady, "Bob connects again");
        Assert.True(restarted.Client.JoinRoom(ann.RoomName));
        // Either answer ends the wait, so the refused case does not have to run into the timeout.
        bed.Until(() => restarted.Client.InRoom || restarted.Failures.Count > 0, "the join is answered");

        if (expected == ErrorCode.None)
        {
            Assert.Equal(actor, restarted.Client.LocalActorNumber);
            bed.Until(() => ann.Entered.Count(p => p.NickName == "Bob") == 2, "Ann sees Bob come back");
        }
        else Assert.Equal([expected], restarted.Failures);
    }

    [Fact]
    public async Task RejoinAfterThePlayerTtlIsRefusedAndEndsInADisconnect()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options(playerTtl: 300));
        var bob = bed.Joiner("Bob", ann.RoomName);
        bob.Client.Disconnect();
        // Ann is told twice: first with true when Bob goes inactive, then with false when his 300
        // ms are over and his place is gone.
        bed.Until(() => ann.Left.Count == 2, "Bob leaves inactive, then for good");
        Assert.Equal([("Bob", true), ("Bob", false)], ann.Left);
        Assert.Equal(1, ann.Client.CurrentRoom!.PlayerCount);

        // True only means that the attempt has started; the refusal arrives later. It is the
        // second entry in Causes, after the one from Bob's own Disconnect.
        Assert.True(bob.Client.ReconnectAndRejoin());
        bed.Until(() => bob.Causes.Count == 2, "the rejoin is refused");
        Assert.Equal([ErrorCode.NotAMember], bob.Failures);
        Assert.Equal(DisconnectCause.RejoinRefused, bob.Causes[1]);
        // After the refusal there is no room left to go back to, so this fails at once, while a
        // plain Reconnect is still possible.
        Assert.False(bob.Client.ReconnectAndRejoin());
        Assert.True(bob.Client.Reconnect());
    }

    [Fact]
    public async Task JoinByNameOfARoomLeftInactiveTakesTheOldPlaceBackEvenWhenClosed()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options(playerTtl: -1));
        var bob = bed.Joiner("Bob", ann.RoomName);
        int actor = bob.Client.LocalActorNumber;
        ann.Client.CurrentRoom!.IsOpen = false;
        // Unlike in the tests above, Bob leaves the room but stays connected, so a later join by
        // name runs on the same session.
        bob.Client.LeaveRoom(becomeInactive: true);
        bed.Until(() => !bob.Client.InRoom && bob.Client.State == ClientState.ConnectedAndReady, "Bob leaves");
        Assert.True(bob.Client.JoinRoom(ann.RoomName));
        bed.Until(() => bob.Client.InRoom, "Bob is back");
        Assert.Equal(actor, bob.Client.LocalActorNumber);
        Assert.Equal(2, bob.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public async Task EmptyRoomLivesForItsTtlAndIsThenRemoved()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options(playerTtl: 0, emptyRoomTtl: 400));
        string name = ann.RoomName;
        ann.Client.LeaveRoom();
        bed.Until(() => !ann.Client.InRoom, "Ann leaves");
        // The room is empty but still within its 400 ms, so it must still be counted. Bob has to
        // connect and join before that time runs out.
        Assert.Equal(1, bed.Service.RoomCount);

        var bob = bed.Joiner("Bob", name);
        // Nobody else is in the room, so the first to enter it becomes master client.
        Assert.True(bob.Client.IsMasterClient);
        bob.Client.LeaveRoom();
        // The room is empty for the second time here, and this time nobody returns before it
        // expires.
        bed.Until(() => bed.Service.RoomCount == 0, "the room expires", seconds: 3);
        var cid = bed.Connected("Cid");
        cid.Client.JoinRoom(name);
        bed.Until(() => cid.Failures.Count == 1, "the join is refused");
        Assert.Equal(ErrorCode.RoomNotFound, cid.Failures[0]);
    }

    [Fact]
    public async Task ConnectionStaysAliveUnservicedWithinTheKeepAliveTimeAndEndsAfterIt()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var patient = bed.Connected("Patient");
        var hasty = bed.Connected("Hasty");
        patient.Client.KeepAliveInBackground = 30f;
        hasty.Client.KeepAliveInBackground = 0.5f;

        // Longer than the service's disconnect timeout (2 s): only the transport's own pings keep
        // the patient client connected.
        Thread.Sleep(2_600);
        // This is the first servicing after a gap of about 2.6 s. That exceeds the 0.5 s allowed
        // to the hasty client, which then ends its connection, but is well within the patient
        // client's 30 s.
        bed.For(0.1);
        Assert.Equal(ClientState.ConnectedAndReady, patient.Client.State);
        Assert.Equal([DisconnectCause.KeepAliveExpired], hasty.Causes);
        bed.Until(() => bed.Service.SessionCount == 1, "the service drops the expired client");
    }
}
