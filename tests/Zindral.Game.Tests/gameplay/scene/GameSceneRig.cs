using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Online;
using Zindral.Tools.Level.Samples;

namespace Zindral.Game.Tests.Gameplay.Scene;

/// <summary>
/// The game scene as the app builds it, over a throwaway levels directory: levels are written as
/// real files, chosen through the preferences and loaded by the scene's own controller.
/// </summary>
internal sealed class GameSceneRig : IDisposable
{
    public readonly EngineTestHost Host = new();
    private readonly string previousLevels = IOHelper.LevelsDirectory;

    /// <param name="online">The online settings the host gives the scene (the defaults when null).</param>
    public GameSceneRig(GameSceneSettings? settings = null, OnlineSettings? online = null)
    {
        LevelsDirectory = Path.Combine(Path.GetTempPath(), "zindral-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(LevelsDirectory);
        IOHelper.LevelsDirectory = LevelsDirectory;
        Settings = settings ?? new GameSceneSettings();
        Host.RegisterScene(GameScenes.GameScene, scene =>
        {
            if (online != null) SceneServices.Of(scene).Set(online);
            GameSceneBuilder.Build(scene, Settings, Shipped);
        });
    }

    public string LevelsDirectory { get; }
    public GameSceneSettings Settings { get; }
    /// <summary>The shipped content, loaded once for every test (as the host loads it once per run).</summary>
    public static readonly global::Zindral.Game.Gameplay.ShippedContent Shipped = new();
    public static GameContent Content => Shipped.Get();
    public static ObjectContainer Catalog => Content.Catalog.Default;

    public LevelLoader Loader => LevelLoader.Instance ?? throw new InvalidOperationException("no level loader");
    public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("no game controller");
    public Character Player => Controller.player?.GetComponent<Character>() ?? throw new InvalidOperationException("no player");

    /// <summary>The record of the catalog entry of that name.</summary>
    public static ObjectIDs Ids(string name, float[]? parameters = null)
    {
        var ids = SampleMap.Find(Catalog, name) ?? throw new ArgumentException($"no catalog entry '{name}'");
        return new ObjectIDs(ids.categoryID, ids.prefabID, ids.themeID, parameters);
    }

    /// <summary>Writes the level into the levels directory and plays it: the game scene loads and its first frame runs.</summary>
    public void Play(LevelData level, string name = "test level")
    {
        LevelFile.Write(level, IOHelper.GetLevelPath(name));
        PlayNamed(name);
    }

    public void PlayNamed(string name)
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        GamePrefs.SetLevelParams(new LevelParams(name).toJSON());
        Host.LoadScene(GameScenes.GameScene);
        Host.Step();
    }

    public void Play(SampleLevel sample) => Play(SampleMap.ToLevel(sample, Catalog), sample.Name);

    /// <summary>A level of a floor of grass from x0 to x1 on row 0, the player standing at (2, 1), and the given extras.</summary>
    public static LevelData Floor(int x0, int x1, params (int X, int Y, string Name)[] extras)
    {
        var level = new LevelData();
        for (var x = x0; x <= x1; x++) level.Add(new CellPoint(x, 0), new ObjectData(Ids("Grass Block")));
        level.Add(new CellPoint(2, 1), new ObjectData(Ids("Knight")));
        foreach (var (x, y, name) in extras) level[new CellPoint(x, y)] = new ObjectData(Ids(name));
        return level;
    }

    /// <summary>Holds keys for a number of frames (one physics step each), then lets go.</summary>
    public void Hold(int frames, params Key[] keys)
    {
        foreach (var k in keys) Host.HoldKey(k);
        Host.Step(frames);
        foreach (var k in keys) Host.ReleaseKey(k);
    }

    public SceneObject? Spawned(string name)
    {
        foreach (var o in Loader.spawnedObjects)
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public int CountSpawned(string tag)
    {
        var n = 0;
        foreach (var o in Loader.spawnedObjects)
            if (o.Tag == tag && !o.IsDestroyed) n++;
        return n;
    }

    public static Vector2 At(SceneObject o) => o.Transform.Position;

    public void Dispose()
    {
        Host.Dispose();
        IOHelper.LevelsDirectory = previousLevels;
        try
        {
            Directory.Delete(LevelsDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
