using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>
/// The room passing through the real reload scene on the master's engine, with two other real
/// room clients that follow its scene loads: all ready, then the game scene again for everybody.
/// </summary>
public sealed class ReloadSceneTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;

    public async Task InitializeAsync()
    {
        Prefs.Store = new MemoryPreferencesStore();
        rooms = await LocalRoomService.StartAsync();
        rooms.Host.RegisterScene(GameScenes.ReloadScene, MultiplayerReloadScene.Build);
        rooms.Host.RegisterScene(GameScenes.GameScene, _ => new SceneObject("the match again"));
    }

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    [Theory]
    [InlineData(false)] // the leaver goes before it says it is ready
    [InlineData(true)]  // ... or after it did, while another is not ready yet
    public void APlayerLeavingDuringTheReloadLetsTheOthersGoOnTogether(bool leaverWasReady)
    {
        var ann = NetworkConnectionManager.Create(rooms.NewClient("Ann"));
        var connected = false;
        ann.Connect(ok => connected = ok);
        rooms.Until(() => connected, "Ann connects");
        Assert.True(ann.Client.CreateRoom(new RoomOptions { MaxPlayers = 3 }));
        rooms.Until(() => ann.Client.InRoom, "Ann creates the room");
        var loaders = new List<RecordingSceneLoader>();
        var others = new List<RoomClient>();
        foreach (var name in new[] { "Bob", "Cid" })
        {
            var loader = new RecordingSceneLoader(GameScenes.GameScene);
            loaders.Add(loader);
            var c = rooms.Connect(name, c =>
            {
                c.SceneLoader = loader;
                c.AutomaticallySyncScene = true;
            });
            Assert.True(c.JoinRoom(ann.Client.CurrentRoom!.Name));
            rooms.Until(() => c.InRoom, name + " joins");
            others.Add(c);
        }
        var (bob, cid) = (others[0], others[1]);
        rooms.Until(() => ann.Client.CurrentRoom!.PlayerCount == 3, "the room is full");

        ann.Client.LoadLevel(GameScenes.ReloadScene);
        rooms.Until(() => SceneManager.ActiveScene?.Name == GameScenes.ReloadScene, "Ann is in the reload scene");
        rooms.Until(() => loaders.TrueForAll(l => l.Loaded.Contains(GameScenes.ReloadScene)), "the others follow");

        // Without the leaver, Ann waits for Bob; with it ready first, a count of ready events would wait for ever.
        if (leaverWasReady) Assert.True(cid.RaiseEvent(SyncSceneController.ReadyEventCode, 0, EventTarget.All));
        else Assert.True(bob.RaiseEvent(SyncSceneController.ReadyEventCode, 0, EventTarget.All));
        rooms.Host.StepSeconds(0.2f);
        Assert.Equal(GameScenes.ReloadScene, SceneManager.ActiveScene!.Name);
        Assert.False(SyncSceneController.Instance!.isSyncFinished);

        Assert.True(cid.LeaveRoom(becomeInactive: false));
        if (leaverWasReady) Assert.True(bob.RaiseEvent(SyncSceneController.ReadyEventCode, 0, EventTarget.All));
        rooms.Until(() => SceneManager.ActiveScene?.Name == GameScenes.GameScene, "Ann loads the game scene again", seconds: 10);
        rooms.Until(() => loaders[0].Loaded[^1] == GameScenes.GameScene, "Bob follows into the game scene");
        Assert.NotNull(SceneManager.ActiveScene!.Find("the match again"));
    }
}
