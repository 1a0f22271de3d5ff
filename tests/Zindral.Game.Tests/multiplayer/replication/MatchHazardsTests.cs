using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer.Replication;

/// <summary>The level's hazards wait for the match: every screen starts their cycles when the match starts.</summary>
public sealed class MatchHazardsTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;

    public async Task InitializeAsync() => rooms = await LocalRoomService.StartAsync();

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    [Fact]
    public void AFlameJetStartsItsCycleWithTheMatch()
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        var ann = rooms.Connect("Ann");
        Assert.True(ann.CreateRoom(new RoomOptions { MaxPlayers = 2 }));
        rooms.Until(() => ann.InRoom, "Ann's room");
        // The scene's own loader, with nothing to load: the game controller asks it for the level as it starts.
        var loader = new SceneObject("loader").AddComponent<LevelLoader>();
        loader.loadOnStart = false;
        loader.leaveOnFailure = false;
        new SceneObject("game").AddComponent<GameController>();
        var jet = new SceneObject("flamer");
        jet.AddComponent<BoxCollider2D>().IsTrigger = true;
        var flamer = jet.AddComponent<Obstacle>();
        flamer.type = Obstacle.ObstacleType.Flamer;
        flamer.animationDelay = 0.5f;
        var match = NetworkGameController.Create(ann);
        rooms.Host.Step(60);
        Assert.False(flamer.IsOn); // nothing runs before the match

        match.StartGame();
        Assert.True(rooms.Host.StepUntil(() => flamer.IsOn, 40));
        Assert.True(rooms.Host.StepUntil(() => !flamer.IsOn, 40));
    }
}
