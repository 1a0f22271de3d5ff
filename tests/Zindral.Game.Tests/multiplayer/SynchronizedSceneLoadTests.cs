/*
 * Starts a local room service and connects two clients to it: a master whose loader just records
 * what it was asked for, and a follower whose loader drives the engine. The test loads a level
 * through the master's session and then waits for the engine's active scene to change. The service
 * must be running, with the scene registered on its host, before either client connects.
 */
using Zindral.Engine;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>The master client's scene load is followed by the engine of another player.</summary>
public sealed class SynchronizedSceneLoadTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;

    public async Task InitializeAsync()
    {
        rooms = await LocalRoomService.StartAsync();
        // The factory puts one named object into the scene. Finding it later shows that the
        // scene's content was built and not merely its name set.
        rooms.Host.RegisterScene("Arena", s => new SceneObject("arena floor"));
    }

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    private RoomClient Connect(string nickname, ISceneLoader loader) => rooms.Connect(nickname, c =>
    {
        c.SceneLoader = loader;
        c.AutomaticallySyncScene = true;
    });

    private void Until(Func<bool> condition) => rooms.Until(condition, "the room settles");

    [Fact]
    public void AFollowerLoadsTheMastersSceneThroughTheEngine()
    {
        // The master's own device: only what it was asked to load matters here.
        var masterLoader = new RecordingSceneLoader("Lobby");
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

        // The master's loader is a recording one, so the engine's active scene shows what the
        // follower did with the master's load.
        Until(() => SceneManager.ActiveScene?.Name == "Arena");
        Assert.NotNull(SceneManager.ActiveScene!.Find("arena floor"));
        Until(() => follower.LevelLoadingProgress >= 1f);
    }
}
