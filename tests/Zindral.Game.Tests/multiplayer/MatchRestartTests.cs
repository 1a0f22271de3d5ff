/*
 * Plays a whole match and its restart, with Ann on real scenes and Bob as a bare client whose
 * moves the test makes by hand. Both scenes are registered with the engine, and the level is
 * written to a private directory before Ann connects. Control then goes from game scene to result,
 * offer, acceptance, reload scene and a fresh game scene. Each Until waits for one stage to be
 * reached before the next message is sent, because an answer sent too early would not match the
 * state it is meant for.
 */
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Game.Tests.Gameplay.Scene;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>
/// Ann plays the real multiplayer game scene on the engine, Bob is a real room client that answers
/// the room's handshakes and offers: a match, its end, a restart accepted by both, the reload scene
/// and the game scene again, without Ann ever leaving the room.
/// </summary>
public sealed class MatchRestartTests : IAsyncLifetime
{
    private readonly string levels = Path.Combine(Path.GetTempPath(), "zindral-mp-restart-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captured before InitializeAsync redirects the static directory, so that DisposeAsync can put
    /// it back for other tests.
    /// </summary>
    private readonly string previousLevels = IOHelper.LevelsDirectory;
    private LocalRoomService rooms = null!;

    public async Task InitializeAsync()
    {
        Prefs.Store = new MemoryPreferencesStore();
        Directory.CreateDirectory(levels);
        IOHelper.LevelsDirectory = levels;
        rooms = await LocalRoomService.StartAsync();
        rooms.Host.RegisterScene(GameScenes.GameScene, scene => MultiplayerGameScene.Build(scene, new GameSceneSettings(), GameSceneRig.Shipped));
        rooms.Host.RegisterScene(GameScenes.ReloadScene, MultiplayerReloadScene.Build);
    }

    public async Task DisposeAsync()
    {
        // The engine and clients stop first, so the scenes are no longer running when their level
        // directory is deleted.
        await rooms.DisposeAsync();
        IOHelper.LevelsDirectory = previousLevels;
        Directory.Delete(levels, recursive: true);
    }

    /// <summary>
    /// Stands in for the ready signal that a real game scene would send for Bob. It is needed once
    /// per handshake: for the first match and again in the reload scene.
    /// </summary>
    private static void Ready(RoomClient client) => Assert.True(client.RaiseEvent(SyncSceneController.ReadyEventCode, 0, EventTarget.All));

    [Fact]
    public void ARestartAcceptedByBothReloadsTheMatchThroughTheReloadSceneAndNobodyLeaves()
    {
        // The room's level is the one cached here already, so the game scene needs no download.
        var levelText = new LevelParams("floor", "New/1_floor.lvl", 1).toJSON();
        // The same parameter text goes into the preferences and the room's properties, so the
        // cached file counts as the level this room asks for.
        LevelFile.Write(GameSceneRig.Floor(0, 12), IOHelper.GetLevelPath(IOHelper.TEMP_LEVEL));
        GamePrefs.SetLevelParams(levelText);
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);

        var ann = NetworkConnectionManager.Create(rooms.NewClient("Ann"));
        var connected = false;
        ann.Connect(ok => connected = ok);
        rooms.Until(() => connected, "Ann connects");
        Assert.True(ann.Client.CreateRoom(new RoomOptions
        {
            MaxPlayers = 2,
            CustomProperties = new NetProperties { [MultiplayerConstants.LEVEL_PARAMETERS] = levelText },
        }));
        rooms.Until(() => ann.Client.InRoom, "Ann creates the room");
        // Bob has no scenes of his own; this loader only records the names he is told to load, and
        // automatic syncing makes him follow Ann.
        var bobsDevice = new RecordingSceneLoader(GameScenes.MenuScene);
        var bob = rooms.Connect("Bob", c =>
        {
            c.SceneLoader = bobsDevice;
            c.AutomaticallySyncScene = true;
        });
        Assert.True(bob.JoinRoom(ann.Client.CurrentRoom!.Name));
        rooms.Until(() => bob.InRoom && ann.Client.CurrentRoom!.PlayerCount == 2, "Bob joins");

        ann.Client.LoadLevel(GameScenes.GameScene);
        // The controller exists only once the game scene has loaded, hence the null pattern.
        // Waiting for Ann's own number in the ready list means Bob's signal completes the pair.
        rooms.Until(() => NetworkGameController.Instance is { } m && m.sync!.readyPlayersList.Contains(ann.Client.LocalActorNumber), "Ann's level is set up", seconds: 15);
        // Kept so that the controller of the reloaded scene can be told apart from this one.
        var first = NetworkGameController.Instance!;
        Ready(bob);
        rooms.Until(() => first.State == MatchState.Playing, "the match starts");

        Assert.True(bob.LocalPlayer!.SetCustomProperties(new NetProperties { [MultiplayerConstants.PLAYER_FINISHED_LEVEL] = true }));
        rooms.Until(() => first.endMenu!.IsActive(), "the result shows", seconds: 10);

        // Ann's side must have reached PrepareRestart before Bob accepts, so that his answer meets
        // an open offer.
        first.offers!.SendReplayOffer();
        rooms.Until(() => first.offers.sessionState == NetworkEventController.SessionState.PrepareRestart, "Ann's offer goes out");
        Assert.True(bob.RaiseEvent(NetworkEventController.OfferEventCode, (byte)NetworkEventController.EventType.AcceptOffer, EventTarget.All));
        rooms.Until(() => SceneManager.ActiveScene?.Name == GameScenes.ReloadScene, "the room passes through the reload scene", seconds: 10);
        rooms.Until(() => bobsDevice.Loaded.Contains(GameScenes.ReloadScene), "Bob follows");

        Ready(bob);
        // The scene name alone would not prove a reload, so a different controller instance is
        // required as well.
        rooms.Until(() => SceneManager.ActiveScene?.Name == GameScenes.GameScene && NetworkGameController.Instance is { } m && m != first,
            "the game scene is loaded again", seconds: 10);
        Assert.True(ann.Client.InRoom);
        Assert.Equal(2, ann.Client.CurrentRoom!.PlayerCount);
        Assert.False(rooms.Host.Logged(LogLevel.Info, "CALLED LEAVE GAME"));
        // Bob has not signalled ready for the new scene, so the second match must still be waiting
        // instead of inheriting the finished state of the first.
        Assert.Equal(MatchState.Waiting, NetworkGameController.Instance!.State);
    }
}
