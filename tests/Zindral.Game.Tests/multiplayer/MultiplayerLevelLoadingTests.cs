/*
 * Loads levels through LevelLoader and RoomNetworkSpawner with clients of a real room service, and
 * checks enemy numbering, who creates the enemies and when the cached level is dropped. A test
 * first writes the temporary level and its stored parameters, then connects and enters a room, and
 * only then builds a loader for that client and calls LoadLevel. Until keeps network and engine
 * moving while a test waits. The levels directory and game mode are static, so InitializeAsync
 * sets them before each test.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>Two players of one room load the same level through a real room service on 127.0.0.1.</summary>
public sealed class MultiplayerLevelLoadingTests : IAsyncLifetime
{
    private readonly string levels = Path.Combine(Path.GetTempPath(), "zindral-mp-" + Guid.NewGuid().ToString("N"));
    private LocalRoomService rooms = null!;
    private readonly ObjectContainer catalog = Catalog();

    public async Task InitializeAsync()
    {
        rooms = await LocalRoomService.StartAsync();
        Directory.CreateDirectory(levels);
        IOHelper.LevelsDirectory = levels;
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
    }

    public async Task DisposeAsync()
    {
        // Clients, engine and service are shut down first, so nothing of theirs is still running
        // when the directory is deleted.
        await rooms.DisposeAsync();
        Directory.Delete(levels, recursive: true);
    }

    /// <summary>
    /// Each category has one theme with one prefab, so ObjectIDs(0, 0, 0) finds Hero and
    /// ObjectIDs(1, 0, 0) finds Orc.
    /// </summary>
    private static ObjectContainer Catalog()
    {
        ObjectContainer.ObjectCategory Category(string name, string template, string tag) => new()
        {
            name = name,
            themes = { new ObjectContainer.ThemePrefabs { prefabs = { new ObjectTemplate { name = template, tag = tag } } } },
        };
        return new ObjectContainer { objectCategories = { Category("Characters", "Hero", "Player"), Category("Enemies", "Orc", "Enemy") } };
    }

    private static SceneObject BuildTemplate(ObjectTemplate t)
    {
        var o = SceneObject.CreateTemplate(t.name);
        o.Tag = t.tag;
        return o;
    }

    /// <summary>A player at (1, 1) and 52 enemies whose health parameter is their file order.</summary>
    private static LevelData FiftyTwoEnemies()
    {
        var level = new LevelData { [new CellPoint(1, 1)] = new ObjectData(new ObjectIDs(0, 0, 0)) };
        // The enemies fill cells x 2 to 53, clear of the player at x 1. The loop index goes into
        // the second parameter, which lets the tests tell otherwise equal enemies apart: the last
        // one carries 51.
        for (var k = 0; k < 52; k++)
            level[new CellPoint(2 + k, 1)] = new ObjectData(new ObjectIDs(1, 0, 0, [1f, k, 5f, 3f]));
        return level;
    }

    /// <summary>
    /// The pool is set in the configure callback, which runs before the client connects, so it is
    /// in place before any network object can arrive.
    /// </summary>
    private RoomClient Connect(string nickname) =>
        rooms.Connect(nickname, c => c.ObjectPool = new NetworkTemplatePool(new SceneObjectNetworkFactory(c)));

    private void Until(Func<bool> condition) => rooms.Until(condition, "the room settles");

    private (LevelLoader Loader, RoomNetworkSpawner Spawner) Loader(RoomClient client)
    {
        var templates = new SceneTemplates(BuildTemplate);
        var loader = new SceneObject("LevelLoader").AddComponent<LevelLoader>();
        // Until steps the engine, which could otherwise start the load before the test has set
        // everything up and calls LoadLevel itself.
        loader.loadOnStart = false;
        loader.containerMultiplayer = catalog;
        loader.templatesMultiplayer = templates;
        var spawner = new RoomNetworkSpawner(client, templates, 0f);
        loader.NetworkSpawner = spawner;
        return (loader, spawner);
    }

    [Fact]
    public void EveryPlayerNumbersTheSameFiftyOneEnemiesAndTheMasterCreatesThem()
    {
        var levelText = new LevelParams("arena", "New/7_arena.lvl", 7).toJSON();
        // The file and the stored parameters together form the cached level. The room is given the
        // same text, so the loader can use the file and needs no remote source.
        LevelFile.Write(FiftyTwoEnemies(), IOHelper.GetLevelPath(IOHelper.TEMP_LEVEL));
        GamePrefs.SetLevelParams(levelText);

        var master = Connect("master");
        var props = new NetProperties { [MultiplayerConstants.LEVEL_PARAMETERS] = levelText };
        Assert.True(master.CreateRoom(new RoomOptions { MaxPlayers = 4, CustomProperties = props }));
        Until(() => master.InRoom);

        var (masterLoader, masterSpawner) = Loader(master);
        var numbers = new List<byte>();
        // Subscribed before LoadLevel because the numbers are handed out during that call.
        masterSpawner.EnemyNumberAssigned += (_, n) => numbers.Add(n);
        masterLoader.LoadLevel();
        Assert.True(masterLoader.levelWasLoaded);
        // The file has 52 enemies but the numbers stop at 50, so the last enemy in file order gets
        // none.
        Assert.Equal(Enumerable.Range(0, 51).Select(i => (byte)i), numbers);
        Assert.Equal(51, masterSpawner.enemyParametersList.Count);
        // Entry 1 is the health, which equals the file order. The list position therefore matches
        // both the file order and the enemy's number.
        Assert.Equal(Enumerable.Range(0, 51).Select(k => (float)k), masterSpawner.enemyParametersList.Select(p => p![1]));

        // A late joiner reuses the cached level (same room text) and receives the master's enemies.
        var joiner = Connect("joiner");
        var (joinerLoader, joinerSpawner) = Loader(joiner);
        // The joiner registers its templates before joining, since the room already holds the
        // master's enemies by then.
        Assert.True(joinerSpawner.RegisterTemplates(catalog));
        Assert.True(joiner.JoinRoom(master.CurrentRoom!.Name));
        Until(() => joiner.InRoom);
        joinerLoader.LoadLevel();
        // The joiner receives these enemies over the network, hence the wait. The count must be
        // exactly 51, so a second set created by the joiner's own load would not fit.
        Until(() => joiner.Views.Count(v => v.IsRoomObject) == 51);

        Assert.True(IOHelper.IsTempFileExists());
        Assert.Equal(masterSpawner.enemyParametersList.Select(p => p![1]), joinerSpawner.enemyParametersList.Select(p => p![1]));
        // Ids start at 0: 50 belongs to the fifty-first enemy, and 51 would be the fifty-second.
        Assert.True(rooms.Host.Logged(LogLevel.Info, "SPAWNED Orc with id 50"));
        Assert.False(rooms.Host.Logged(LogLevel.Info, "SPAWNED Orc with id 51"));
        Until(() => master.Views.Count(v => !v.IsRoomObject) == 2); // each player's own character
    }

    [Fact]
    public void ADifferentRoomLevelDropsTheCachedTemporaryLevel()
    {
        LevelFile.Write(FiftyTwoEnemies(), IOHelper.GetLevelPath(IOHelper.TEMP_LEVEL));
        GamePrefs.SetLevelParams(new LevelParams("old", "New/1_old.lvl", 1).toJSON());
        var roomText = new LevelParams("new", "New/2_new.lvl", 2).toJSON();

        var master = Connect("master");
        Assert.True(master.CreateRoom(new RoomOptions { MaxPlayers = 2, CustomProperties = new NetProperties { [MultiplayerConstants.LEVEL_PARAMETERS] = roomText } }));
        Until(() => master.InRoom);
        var (loader, _) = Loader(master);
        string? requested = null;
        // Notes the requested path and never calls done, so no new level arrives. That way the
        // check for the missing temporary file sees only the deletion.
        loader.RemoteLevelSource = (remote, local, done) => requested = remote;
        loader.LoadLevel();

        Assert.False(IOHelper.IsTempFileExists());
        Assert.Equal("New/2_new.lvl", requested);
        // The room's text replaces the stored one, so the preferences now describe the new level
        // and not the dropped one.
        Assert.Equal(roomText, Prefs.GetString(PrefsKeys.LevelParamsJson));
    }
}
