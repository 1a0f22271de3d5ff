using System.Diagnostics;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.Multiplayer;
using Zindral.Net;
using Zindral.Server.Rooms;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>The master client's scene load is followed by the engine of another player.</summary>
public sealed class SynchronizedSceneLoadTests : IAsyncLifetime
{
    private const string AppKey = "scene-sync-test";
    private RoomService service = null!;
    private EngineTestHost host = null!;
    private readonly List<RoomClient> clients = new();

    /// <summary>The master's own device; only what it was asked to load matters here.</summary>
    private sealed class RecordingLoader : ISceneLoader
    {
        public string ActiveSceneName { get; private set; } = "Lobby";
        public void LoadScene(string sceneName) => ActiveSceneName = sceneName;
        public bool IsLoading => false;
        public float Progress => 1f;
    }

    public async Task InitializeAsync()
    {
        service = new RoomService(new RoomServiceOptions { AppKey = AppKey, Port = 0, MaintenanceIntervalMs = 10 });
        await service.StartAsync();
        host = new EngineTestHost();
        host.RegisterScene("Arena", s => new SceneObject("arena floor"));
    }

    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        host.Dispose();
        await service.DisposeAsync();
    }

    private RoomClient Connect(string nickname, ISceneLoader loader)
    {
        var client = new RoomClient(new RoomClientSettings { Host = "127.0.0.1", Port = service.Port, AppKey = AppKey })
        {
            NickName = nickname,
            SceneLoader = loader,
            AutomaticallySyncScene = true,
        };
        clients.Add(client);
        Assert.True(client.Connect());
        Until(() => client.State == ClientState.ConnectedAndReady);
        return client;
    }

    private void Until(Func<bool> condition, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (var c in clients) c.Service();
            host.Step();
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail("timed out");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void AFollowerLoadsTheMastersSceneThroughTheEngine()
    {
        var masterLoader = new RecordingLoader();
        var master = Connect("master", masterLoader);
        Assert.True(master.CreateRoom(new RoomOptions { MaxPlayers = 2 }));
        Until(() => master.InRoom);
        var follower = Connect("follower", new EngineSceneLoader());
        Assert.True(follower.JoinRoom(master.CurrentRoom!.Name));
        Until(() => follower.InRoom);

        var session = new RoomClientSession(master);
        Assert.True(session.IsMasterClient);
        session.LoadLevel("Arena");
        Assert.Equal("Arena", masterLoader.ActiveSceneName);

        Until(() => SceneManager.ActiveScene?.Name == "Arena");
        Assert.NotNull(SceneManager.ActiveScene!.Find("arena floor"));
        Until(() => follower.LevelLoadingProgress >= 1f);
    }
}
