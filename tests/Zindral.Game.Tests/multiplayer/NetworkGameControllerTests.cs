/*
 * Puts one match controller, Ann's, into a room with a plain client, Bob, whose side of the match
 * the tests play by writing his player properties. InitializeAsync leaves each test with both in
 * the room, Ann's reset delivered and the match started. Changes travel through the service, so a
 * test waits with Until for them to arrive before it relies on them, and steps the host a little
 * further where it checks that nothing more happens.
 */
using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>
/// Ann's match controller against Bob's plain room client, through a real room service: the end of
/// the match and its winner follow only from the room's property reports.
/// </summary>
public sealed class NetworkGameControllerTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;
    private RoomClient ann = null!;
    private RoomClient bob = null!;
    private NetworkGameController match = null!;
    /// <summary>
    /// Collects each MatchFinished report, so a result raised twice shows up as a second entry.
    /// </summary>
    private readonly List<MatchResult> finished = new();

    public async Task InitializeAsync()
    {
        Prefs.Store = new MemoryPreferencesStore();
        rooms = await LocalRoomService.StartAsync();
        ann = rooms.Connect("Ann");
        // PlayerTtl keeps the place of a player who drops out, which the rejoin after a lost
        // connection depends on.
        Assert.True(ann.CreateRoom(new RoomOptions { MaxPlayers = 2, PlayerTtl = 5_000 }));
        rooms.Until(() => ann.InRoom, "Ann creates the room");
        bob = rooms.Connect("Bob");
        Assert.True(bob.JoinRoom(ann.CurrentRoom!.Name));
        rooms.Until(() => bob.InRoom && ann.CurrentRoom!.PlayerCount == 2, "Bob joins");
        match = NetworkGameController.Create(ann);
        match.MatchFinished += finished.Add;
        // Creating the controller resets Ann's properties. Waiting until Bob has seen this keeps
        // the reset from arriving in the middle of a test.
        rooms.Until(() => bob.CurrentRoom!.GetPlayer(ann.LocalActorNumber)!.CustomProperties.ContainsKey(MultiplayerConstants.PLAYER_FINISHED_LEVEL), "Ann's reset arrives");
        match.StartGame();
    }

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    /// <summary>
    /// The assertion covers only the sending; Ann sees the change later, once the service has
    /// passed it on.
    /// </summary>
    private void BobWrites(NetProperties changes) => Assert.True(bob.LocalPlayer!.SetCustomProperties(changes));

    [Fact]
    public void TheResetAtTheStartNeverEndsTheMatch()
    {
        // The finished key is present but false, so a controller that looked only for the key
        // would end the match here.
        BobWrites(new NetProperties { [MultiplayerConstants.PLAYER_SCORE] = 0, [MultiplayerConstants.PLAYER_FINISHED_LEVEL] = false });
        rooms.Until(() => ann.CurrentRoom!.GetPlayer(bob.LocalActorNumber)!.CustomProperties.ContainsKey(MultiplayerConstants.PLAYER_SCORE), "Bob's reset arrives");
        rooms.Host.Step(5);
        Assert.Equal(MatchState.Playing, match.State);
    }

    [Theory]
    [InlineData(false, 0, 4, "Bob", 1)]   // scores: the higher wins
    [InlineData(false, 2, 2, "", 0)]      // equal scores: a draw
    [InlineData(true, 3, 0, "Bob", 1)]    // a race: the first finisher wins whatever the scores
    public void TheFirstFinishReportDecidesAndLaterOnesAreIgnored(bool race, int annScore, int bobScore, string winner, int number)
    {
        match.IsRaceMission = () => race;
        // A score of 0 is not sent, and the wait below relies on Ann's property reading as 0
        // without it.
        if (annScore > 0) match.SendScore(annScore);
        // Written as a short but read back through GetInt, so the reader has to accept the
        // narrower type.
        BobWrites(new NetProperties { [MultiplayerConstants.PLAYER_SCORE] = (short)bobScore });
        // Both scores must be in before the finish is reported, or the winner could be judged on a
        // score still on its way. With 0 against 4 Bob wins, 2 against 2 gives an empty winner and
        // number 0, and in a race Ann's 3 against 0 does not help her.
        rooms.Until(() => ann.CurrentRoom!.GetPlayer(bob.LocalActorNumber)!.CustomProperties.GetInt(MultiplayerConstants.PLAYER_SCORE) == bobScore
            && ann.LocalPlayer!.CustomProperties.GetInt(MultiplayerConstants.PLAYER_SCORE) == annScore, "the scores arrive");

        BobWrites(new NetProperties { [MultiplayerConstants.PLAYER_FINISHED_LEVEL] = true });
        rooms.Until(() => match.State == MatchState.GameOver, "the match ends");
        match.SendFinishedEvent(); // a later finish changes nothing
        // The result may come some time after the state has changed to GameOver, so it has a wait
        // of its own.
        rooms.Until(() => finished.Count == 1, "the result shows", seconds: 5);
        rooms.Host.Step(5);

        Assert.Single(finished);
        Assert.Equal((winner, number), (finished[0].WinnerText, finished[0].WinnerNumber));
    }

    [Fact]
    public void ALostConnectionMidMatchRejoinsThePlayersOwnPlace()
    {
        int actor = ann.LocalActorNumber;
        var lost = 0;
        ann.Disconnected += _ => lost++;
        ann.Disconnect();
        // Counting the event proves that the connection really dropped; otherwise the next wait
        // could pass at once on the room Ann was still in.
        rooms.Until(() => lost == 1, "Ann loses the connection");
        // The test makes no attempt to reconnect itself: the match controller has to do it.
        rooms.Until(() => ann.InRoom, "Ann is back in the room", seconds: 10);
        Assert.Equal(actor, ann.LocalActorNumber);
        Assert.Equal(MatchState.Playing, match.State);
        Assert.True(match.canReconnect);
    }

    [Fact]
    public void LeavingTwiceLeavesTheRoomOnceForGood()
    {
        var left = new List<RoomPlayer>();
        bob.PlayerLeftRoom += left.Add;
        MultiplayerPrefs.SetRestoredRoom(ann.CurrentRoom!.Name); // saved when the window lost focus
        match.LeaveGame();
        // Called again before the first leave has gone through, as from a button pressed twice.
        match.LeaveGame();
        rooms.Until(() => match.State == MatchState.Left, "Ann is out");
        rooms.Until(() => left.Count == 1, "Bob sees Ann leave");
        rooms.Host.Step(5);
        Assert.Single(left);
        // Not inactive means that her place was given up at once, although the room's PlayerTtl
        // would hold it for a player who only dropped out.
        Assert.False(left[0].IsInactive);
        Assert.True(Prefs.GetInt(PrefsKeys.JustPlayed) == 1);
        Assert.Equal("", MultiplayerPrefs.GetRestoredRoom()); // the next start does not take Ann back
    }

    [Fact]
    public void TheLastOpponentLeavingForGoodLeavesOnlyTheWayOut()
    {
        var gone = new List<string>();
        match.LastOpponentLeft += gone.Add;
        Assert.True(bob.LeaveRoom(becomeInactive: false));
        rooms.Until(() => gone.Count == 1, "Ann learns that Bob is gone");
        // The name is still reported although Bob has already left the room.
        Assert.Equal("Bob", gone[0]);
    }
}
