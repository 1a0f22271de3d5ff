using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>
/// Ann's matchmaking on the engine and Bob's real room client, through a real room service: a full
/// room closes and loads the game scene for both; the creator's start does so before it is full.
/// </summary>
public sealed class MatchStartTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;

    public async Task InitializeAsync()
    {
        Prefs.Store = new MemoryPreferencesStore();
        rooms = await LocalRoomService.StartAsync();
        rooms.Host.RegisterScene(GameScenes.GameScene, _ => new SceneObject("the match"));
    }

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    [Theory]
    [InlineData(2, false)] // full: it starts by itself
    [InlineData(3, true)]  // not full: the creator's start button
    public void TheRoomClosesAndEveryPlayerLoadsTheGameScene(byte size, bool startEarly)
    {
        var ann = NetworkConnectionManager.Create(rooms.NewClient("Ann"));
        var matchmaking = NetworkMatchmakingManager.Create(ann);
        var connected = false;
        ann.Connect(ok => connected = ok);
        rooms.Until(() => connected, "Ann connects");
        matchmaking.CreateRoom(new LevelParams("arena", "1_arena.txt", 1).toJSON(), "Ann", size, false);
        rooms.Until(() => ann.Client.InRoom, "Ann creates the room");
        var loader = new RecordingSceneLoader(GameScenes.MenuScene);
        var bob = rooms.Connect("Bob", c =>
        {
            c.SceneLoader = loader;
            c.AutomaticallySyncScene = true;
        });
        Assert.True(bob.JoinRoom(ann.Client.CurrentRoom!.Name));
        rooms.Until(() => bob.InRoom && ann.Client.CurrentRoom!.PlayerCount == 2, "Bob joins");
        if (startEarly)
        {
            rooms.Host.StepSeconds(0.2f);
            Assert.True(ann.Client.CurrentRoom!.IsOpen); // a room for 3 waits for its third player ...
            matchmaking.StartMatch();                   // ... or for the creator's start
        }

        rooms.Until(() => SceneManager.ActiveScene?.Name == GameScenes.GameScene, "Ann loads the game scene");
        rooms.Until(() => loader.Loaded.Contains(GameScenes.GameScene), "Bob follows");
        rooms.Until(() => bob.CurrentRoom is { IsOpen: false, IsVisible: false }, "the room is closed and hidden");
        Assert.Equal(GamePrefs.GameMode.Multiplayer, GamePrefs.GetMode());
    }
}
