/*
 * Checks how one player's NetworkGameController copes when the room changes around it. Setup puts
 * Ann, Bob and Cid in one room, attaches the controller to Bob's client and starts the match, so
 * every test begins in play. The tests then act through the other clients or the service itself
 * and step everything with Until until Bob's side has caught up. Results raised by MatchFinished
 * collect in a list that the assertions read.
 */
using Zindral.Engine;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>
/// Bob's match controller in a room of three whose master is Ann, through a real room service:
/// the master leaving mid-match, the room going away under Bob, and what Bob's screen shows.
/// </summary>
public sealed class MatchAftermathTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;
    private RoomClient ann = null!;
    private RoomClient bob = null!;
    private RoomClient cid = null!;
    private NetworkGameController match = null!;
    private readonly List<MatchResult> finished = new();

    public async Task InitializeAsync()
    {
        Prefs.Store = new MemoryPreferencesStore();
        rooms = await LocalRoomService.StartAsync();
        // Ann is named first, so she creates the room and starts as its master.
        var players = rooms.Room(new RoomOptions { MaxPlayers = 3, PlayerTtl = 5_000 }, null, "Ann", "Bob", "Cid");
        (ann, bob, cid) = (players[0], players[1], players[2]);
        match = NetworkGameController.Create(bob);
        match.playerTTL = 2_000;
        MatchPanels.PlayerColors.ToList().ForEach(match.playerColors.Add);
        match.MatchFinished += finished.Add;
        rooms.Host.Step();
        match.StartGame();
    }

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    [Fact]
    public void TheMasterLeavingMidMatchLeavesTheOthersPlayingToTheSameEnd()
    {
        // Read while Ann is still in the room, since it is needed after she has left to find her
        // score label.
        var annNumber = ann.LocalPlayer!.PlayerNumber;
        // Leaving without becoming inactive gives up her place at once, so the count can drop to 2
        // without waiting for PlayerTtl to run out.
        Assert.True(ann.LeaveRoom(becomeInactive: false));
        rooms.Until(() => bob.CurrentRoom!.PlayerCount == 2 && cid.CurrentRoom!.PlayerCount == 2, "Ann is gone for everybody");
        // Either remaining player may take over, so the test does not depend on which one the
        // service picks.
        rooms.Until(() => bob.IsMasterClient || cid.IsMasterClient, "the room has a new master");
        Assert.Equal(MatchState.Playing, match.State);

        // The score has to reach Bob before Cid reports finishing; otherwise the match could end
        // on Bob's side with Cid still at 0 instead of 2.
        Assert.True(cid.LocalPlayer!.SetCustomProperties(new NetProperties { [MultiplayerConstants.PLAYER_SCORE] = (short)2 }));
        rooms.Until(() => bob.CurrentRoom!.GetPlayer(cid.LocalActorNumber)!.CustomProperties.GetInt(MultiplayerConstants.PLAYER_SCORE) == 2, "Cid's score arrives");
        Assert.True(cid.LocalPlayer!.SetCustomProperties(new NetProperties { [MultiplayerConstants.PLAYER_FINISHED_LEVEL] = true }));
        rooms.Until(() => finished.Count == 1, "the match ends", seconds: 5);

        Assert.Equal(("Cid", cid.LocalPlayer!.PlayerNumber), (finished[0].WinnerText, finished[0].WinnerNumber));
        Assert.DoesNotContain(finished[0].Leaderboard, item => item.nickname == "Ann");
        // The count is tested first because the label list may be shorter than Ann's number; a
        // missing label passes just as a disabled one does.
        Assert.False(match.playerScoreLabels.Count > annNumber && match.playerScoreLabels[annNumber].Enabled);
    }

    [Fact]
    public void ScoreLabelsShowEveryPlayerAndEachScreenShowsItsOwnPlayerInTheFirstColour()
    {
        var labels = new List<TextRenderer>();
        var hud = new SceneObject("hud");
        // One label more than there are players, so the spare fourth must end up disabled. Labels
        // are indexed by PlayerNumber.
        for (var i = 0; i < 4; i++) labels.Add(hud.AddComponent<TextRenderer>());
        match.playerScoreLabels.AddRange(labels);
        match.InitScoreLabels();

        var room = bob.CurrentRoom!;
        Assert.Equal([true, true, true, false], labels.Select(l => l.Enabled));
        Assert.Equal("Bob: 0", labels[bob.LocalPlayer!.PlayerNumber].Text);
        // The first colour belongs to whoever owns the screen, whatever their player number, and
        // the other two players must still get colours distinct from it and from each other.
        Assert.Equal(match.playerColors[0], match.getPlayerColor(bob.LocalPlayer!));
        var colours = room.Players.Select(match.getPlayerColor).ToList();
        Assert.Equal(3, colours.Distinct().Count());

        match.AddLocalScore();
        Assert.Equal("Bob: 1", labels[bob.LocalPlayer!.PlayerNumber].Text);
    }

    [Fact]
    public async Task ARoomThatGoesAwayUnderThePlayerEndsItsMatchWithAReasonInsteadOfWaitingForEver()
    {
        var lost = new SceneObject("lost").AddComponent<Zindral.Game.App.BaseMenu>();
        match.connectionLostMenu = lost;
        await rooms.StopServiceAsync();
        // The loss shows in two stages: first the panel appears while the match still holds on to
        // the room, then the controller gives up, moves to Left, records a reason and hides the
        // panel again. The long limits leave time for both.
        rooms.Until(() => lost.IsActive(), "the connection-lost panel shows", seconds: 15);
        rooms.Until(() => match.State == MatchState.Left, "Bob gives the room up", seconds: 30);
        Assert.NotEqual("", match.LostRoomReason);
        Assert.False(lost.IsActive());
    }
}
