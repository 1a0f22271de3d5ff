/*
 * Lets two clients in one room load the same crowded level, each through its own LevelLoader, and
 * compares the enemies they end up with. The master loads first and the second client then joins
 * and loads, so its copies are matched to the master's by view id. Each skeleton's health encodes
 * its spawn number, which lets the test check number and parameters against each other. The level
 * lives in a temporary directory that IOHelper is pointed at before anything is written.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Game.Tests.Gameplay.Scene;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer.Replication;

/// <summary>A level of 52 enemies loaded by both players of a room with the shipped templates.</summary>
public sealed class EnemyNumberingTests : IAsyncLifetime
{
    /// <summary>
    /// The Guid gives each test instance a directory of its own, so deleting it recursively at the
    /// end cannot take another run's files.
    /// </summary>
    private readonly string levels = Path.Combine(Path.GetTempPath(), "zindral-mp-numbers-" + Guid.NewGuid().ToString("N"));
    private ReplicatedMatch match = null!;

    public async Task InitializeAsync()
    {
        match = await ReplicatedMatch.StartAsync();
        Directory.CreateDirectory(levels);
        IOHelper.LevelsDirectory = levels;
    }

    public async Task DisposeAsync()
    {
        // The match goes down first, so its clients are finished before the level files disappear.
        await match.DisposeAsync();
        Directory.Delete(levels, recursive: true);
    }

    /// <summary>Grass, and 52 skeletons whose health parameter tells their spawn order (100 + k).</summary>
    private static LevelData FiftyTwoSkeletons()
    {
        var level = new LevelData();
        for (var x = 0; x < 60; x++) level[new CellPoint(x, 0)] = new ObjectData(GameSceneRig.Ids("Grass Block"));
        // Skeleton k stands at x = 3 + k, so the last one is at 54, still above the grass that
        // runs from 0 to 59. For example k = 7 stands at x = 10 with a health of 107.
        for (var k = 0; k < 52; k++) level[new CellPoint(3 + k, 1)] = new ObjectData(GameSceneRig.Ids("Skeleton", [1f, 100 + k, 5f, 150f]));
        return level;
    }

    private LevelLoader Loader(RoomClient client)
    {
        var loader = new SceneObject("LevelLoader " + client.NickName).AddComponent<LevelLoader>();
        // Loading waits for the explicit LoadLevel call, which the test makes once the client is
        // in the room.
        loader.loadOnStart = false;
        loader.containerMultiplayer = GameSceneRig.Content.Catalog.Multiplayer;
        loader.templatesMultiplayer = new TemplateBuilder(GameSceneRig.Content).NewTemplates();
        loader.NetworkSpawner = new RoomNetworkSpawner(client, loader.templatesMultiplayer, 0f);
        return loader;
    }

    [Fact]
    public void TheMastersParametersReachEveryEnemyUpToNumberFiftyAndNoFurtherEnemyIsMade()
    {
        var levelText = new LevelParams("crowd", "New/9_crowd.lvl", 9).toJSON();
        LevelFile.Write(FiftyTwoSkeletons(), IOHelper.GetLevelPath(IOHelper.TEMP_LEVEL));
        GamePrefs.SetLevelParams(levelText);
        var ann = match.Connect("Ann");
        var bob = match.Connect("Bob");
        var started = false;
        // Both rosters read the same captured variable, so the one assignment further down starts
        // the match for both players.
        MatchRoster.For(ann).IsMatchStarted = () => started;
        MatchRoster.For(bob).IsMatchStarted = () => started;
        Assert.True(ann.CreateRoom(new RoomOptions { MaxPlayers = 2, CustomProperties = new NetProperties { [MultiplayerConstants.LEVEL_PARAMETERS] = levelText } }));
        match.Until(() => ann.InRoom, "Ann's room");
        Loader(ann).LoadLevel();
        Assert.True(bob.JoinRoom(ann.CurrentRoom!.Name));
        match.Until(() => bob.InRoom, "Bob joins");
        Loader(bob).LoadLevel();
        // The level holds 52 skeletons, k = 0 to 51, but the room gets 51 enemies: numbers 0 to
        // 50. The last skeleton gets no room object.
        match.Until(() => bob.Views.Count(v => v.IsRoomObject) == 51, "Bob has the master's enemies");
        Assert.Equal(51, ann.Views.Count(v => v.IsRoomObject));

        // Before the match the copies are hidden and know nothing of their parameters.
        var copies = bob.Views.Where(v => v.IsRoomObject).Select(v => (SceneObject)v.SceneObject!).ToList();
        Assert.All(copies, c => Assert.False(c.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!.Enabled));

        started = true;
        // The lowest health in the level is 100, that of number 0, so the wait ends once every
        // copy has reached at least that value. The loop below then checks the exact numbers.
        match.Until(() => copies.All(c => c.GetComponent<Character>()!.MaxHealth >= 100), "the enemies' numbers arrive");
        // The view id is the key both clients share for one enemy, so the comparison does not
        // depend on the order in which either client lists its views.
        var masters = ann.Views.Where(v => v.IsRoomObject).ToDictionary(v => v.ViewId, v => Brain(v).enemyID);
        foreach (var v in bob.Views.Where(v => v.IsRoomObject))
        {
            var copy = (SceneObject)v.SceneObject!;
            var number = masters[v.ViewId];
            Assert.Equal(number, Brain(v).enemyID);
            Assert.Equal(100 + number, copy.GetComponent<Character>()!.MaxHealth);
            Assert.Equal(100 + number, copy.GetComponent<Character>()!.CurrentHealth);
        }
        // Sorted, the master's numbers must be exactly 0 to 50, which rules out a gap as well as a
        // number given twice.
        Assert.Equal(Enumerable.Range(0, 51).Select(i => (byte)i), masters.Values.Order());
    }

    private static MultiplayerEnemyAI Brain(NetworkView v) => ((SceneObject)v.SceneObject!).GetComponent<MultiplayerEnemyAI>()!;
}
