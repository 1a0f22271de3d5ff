/*
 * Plays restart and new-level offers between several clients in one room, each with its own offer
 * controller and a scene loader that only records. An offer moves its sender from Playing through
 * EventSent to PrepareRestart or PrepareSelectLevel, and the others to ReceivedOffer. Answers then
 * fill the offerer's list of ready players, and when nobody is missing the master reloads the
 * scene and the rest follow. Room builds the players, and tests compare their states, the offers
 * shown and the scenes loaded. The last test applies the same counting to the ready events of the
 * scene sync.
 */
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Net;
using static Zindral.Game.Multiplayer.NetworkEventController;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>
/// Restart and new-level offers between the offer controllers of two or three real room clients,
/// through a real room service: who ends where, and who asks for the reload.
/// </summary>
public sealed class OfferTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;

    /// <summary>One player: its client, its offer controller, the scene it was told to load and the offers it was shown.</summary>
    private sealed class Player(RoomClient client, NetworkEventController offers, RecordingSceneLoader loader)
    {
        public RoomClient Client => client;
        public NetworkEventController Offers => offers;
        public RecordingSceneLoader Loader => loader;
        /// <summary>
        /// Holds the offerer's name for restart and new-level offers alike, so its length is the
        /// number of offers this player was shown.
        /// </summary>
        public List<string> OffersShown { get; } = new();
        public int Refusals { get; set; }
        public bool Left { get; set; }
    }

    public async Task InitializeAsync()
    {
        Prefs.Store = new MemoryPreferencesStore();
        rooms = await LocalRoomService.StartAsync();
    }

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    /// <summary>A room of <paramref name="names"/>, the first its master, each with its offer controller.</summary>
    private List<Player> Room(params string[] names)
    {
        var players = new List<Player>();
        // The room has exactly as many places as names. Each client gets its own recording loader
        // and follows the master's scene loads, so a reload can be checked for each player
        // separately.
        var clients = rooms.Room(new RoomOptions { MaxPlayers = (byte)names.Length }, c =>
        {
            c.SceneLoader = new RecordingSceneLoader(GameScenes.GameScene);
            c.AutomaticallySyncScene = true;
        }, names);
        foreach (var client in clients)
        {
            // The cast relies on the callback above having given this client its recording loader.
            var loader = (RecordingSceneLoader)client.SceneLoader!;
            var offers = NetworkEventController.Create(client);
            var player = new Player(client, offers, loader);
            offers.onOpponentOfferedRestart += player.OffersShown.Add;
            offers.onOpponentOfferedNewLevel += player.OffersShown.Add;
            offers.onOpponentRejectedOffer += () => player.Refusals++;
            // Leaving is recorded and then done for good, so the room no longer counts the player.
            // This is how a refusal that leaves the room becomes visible to a test.
            offers.LeaveGame = () =>
            {
                player.Left = true;
                client.LeaveRoom(becomeInactive: false);
            };
            players.Add(player);
        }
        return players;
    }

    /// <summary>
    /// Used before checking that something did not happen, so that a late or repeated event has
    /// time to arrive and be noticed.
    /// </summary>
    private void Settle() => rooms.Host.StepSeconds(0.3f);

    [Fact]
    public void ARefusalInARoomOfTwoReturnsBothToPlayingWithoutAReload()
    {
        var (ann, bob) = Room("Ann", "Bob") switch { var p => (p[0], p[1]) };
        ann.Offers.SendReplayOffer();
        // Ann's state is waited for too, because she stays in EventSent until her own offer has
        // come back through the room.
        rooms.Until(() => bob.Offers.sessionState == SessionState.ReceivedOffer && ann.Offers.sessionState != SessionState.EventSent, "the offer reaches both");
        Assert.Equal(SessionState.PrepareRestart, ann.Offers.sessionState);
        Assert.Equal(["Ann"], bob.OffersShown);
        Assert.Empty(ann.OffersShown); // the offerer never gets the panel for its own offer

        bob.Offers.RejectOffer();
        rooms.Until(() => ann.Refusals == 1, "Ann hears the refusal");
        Settle();
        // With only two players a refusal cancels the offer, so neither leaves and neither
        // controller is stuck waiting.
        Assert.Equal((SessionState.Playing, SessionState.Playing), (ann.Offers.sessionState, bob.Offers.sessionState));
        Assert.Equal("Bob " + Localization.Get("PLAYER_REJECTED_OFFER"), MultiplayerNotice.Last);
        Assert.False(ann.Offers.isReloadSceneCalled);
        Assert.Empty(ann.Loader.Loaded);
    }

    [Fact]
    public void TwoOffersAtOnceLeaveOnePendingOnEveryScreenAndLaterOffersAreNotSent()
    {
        var players = Room("Ann", "Bob", "Cid");
        var (ann, bob, cid) = (players[0], players[1], players[2]);
        // Both go out before either is seen: the room's order decides which one counts.
        ann.Offers.SendReplayOffer();
        bob.Offers.SendNewLevelOffer();
        rooms.Until(() => cid.Offers.sessionState == SessionState.ReceivedOffer
            && players.TrueForAll(p => p.Offers.sessionState != SessionState.EventSent), "the offers settle");
        Settle();

        var offerers = players.FindAll(p => p.Offers.sessionState is SessionState.PrepareRestart or SessionState.PrepareSelectLevel);
        // Either offer may come first, so the winner is found by its state: PrepareRestart if it
        // was Ann's, PrepareSelectLevel if it was Bob's.
        var winner = Assert.Single(offerers);
        Assert.All(players.FindAll(p => p != winner), p =>
        {
            // The loser drops its own offer and is shown the winner's like any other player, while
            // the third player sees only the one that counted.
            Assert.Equal(SessionState.ReceivedOffer, p.Offers.sessionState);
            Assert.Equal([winner.Client.NickName], p.OffersShown);
        });

        cid.Offers.SendReplayOffer(); // not Playing: nothing goes out
        Settle();
        Assert.All(players.FindAll(p => p != winner), p => Assert.Single(p.OffersShown));
    }

    [Fact]
    public void ARefusalConfirmedInARoomOfThreeLeavesAndTheRestartGoesOnWithoutTheLeaver()
    {
        var players = Room("Ann", "Bob", "Cid");
        var (ann, bob, cid) = (players[0], players[1], players[2]);
        bob.Offers.SendReplayOffer(); // not the master: it asks the master to reload
        rooms.Until(() => ann.Offers.sessionState == SessionState.ReceivedOffer && cid.Offers.sessionState == SessionState.ReceivedOffer
            && bob.Offers.sessionState == SessionState.PrepareRestart, "the offer arrives");

        ann.Offers.AcceptOffer();
        // Bob counts himself, so Ann's answer makes two of three. Cid is still missing, which is
        // why no reload has been called yet.
        rooms.Until(() => bob.Offers.readyPlayersList.Count == 2, "Bob counts Ann");
        Assert.False(bob.Offers.isReloadSceneCalled);

        cid.Offers.RejectOffer(); // no confirmation panel here: refusing leaves at once
        Assert.True(cid.Left);
        // Cid's leaving lowers the number needed from three to two, and Bob's list already has
        // two. No further answer arrives, so the leaving itself must trigger the check.
        rooms.Until(() => ann.Loader.Loaded.Contains("ReloadScene"), "the master reloads");
        rooms.Until(() => bob.Loader.Loaded.Contains("ReloadScene"), "Bob follows the master");
        Assert.True(bob.Offers.isReloadSceneCalled);
        // The log shows that the reload came from Bob's request to the master and not from a
        // decision of Ann's own.
        Assert.True(rooms.Host.Logged(LogLevel.Info, "GOT RELOAD TO MC"));
    }

    [Fact]
    public void ANewLevelAcceptedByAllIsPickedByTheOffererAndReloadsTheRoomWithIt()
    {
        var (ann, bob) = Room("Ann", "Bob") switch { var p => (p[0], p[1]) };
        var next = new LevelParams("castle", "New/9_castle.lvl", 9);
        // Answers at once with the level, so no menu is needed. It has to be set before the offer
        // is accepted, because the picker is asked then.
        bob.Offers.LevelPicker = picked => picked(next);
        bob.Offers.SendNewLevelOffer();
        rooms.Until(() => ann.Offers.sessionState == SessionState.ReceivedOffer && bob.Offers.sessionState == SessionState.PrepareSelectLevel, "the offer reaches both");
        ann.Offers.AcceptOffer();
        rooms.Until(() => ann.Loader.Loaded.Contains("ReloadScene"), "the master reloads for the new level");
        // Bob picked the level, but it is read from Ann's client: the choice travels as a room
        // property, which the reloaded scene can use on each client.
        Assert.Equal(next.toJSON(), ann.Client.CurrentRoom!.CustomProperties.GetString(MultiplayerConstants.LEVEL_PARAMETERS));
        Assert.True(rooms.Host.Logged(LogLevel.Info, "NEW LEVEL: castle"));
    }

    [Fact]
    public void AReadyEventRepeatedCountsOnceAndALeaverIsNotWaitedFor()
    {
        var players = Room("Ann", "Bob", "Cid");
        // The automatic ready event is switched off so that the test decides who is ready and how
        // often.
        var syncs = players.ConvertAll(p => SyncSceneController.Create(p.Client, sendOnFirstFrame: false));
        var started = 0;
        syncs[0].onAllPlayersReady += () => started++;
        syncs[0].SendReadyEvent();
        syncs[0].SendReadyEvent();
        syncs[1].SendReadyEvent();
        // Three events from two players must give two: the list holds players, not events.
        rooms.Until(() => syncs[0].readyPlayersList.Count == 2, "Ann counts two");
        Settle();
        Assert.Equal(0, started);

        // Two are ready and three are needed until Cid goes. No new ready event follows, so the
        // start must come from checking the list again when a player leaves.
        Assert.True(players[2].Client.LeaveRoom(becomeInactive: false)); // Cid leaves before it is ready
        rooms.Until(() => started == 1, "the two that remain start");
        Settle();
        Assert.Equal(1, started);
        Assert.Equal(2, syncs[0].readyPlayersList.Count);
    }
}
