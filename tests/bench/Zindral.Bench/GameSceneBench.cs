using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Bench;

/// <summary>What the game-scene benchmarks share: a fresh engine over a throwaway levels directory, and loading a level.</summary>
internal static class GameSceneBench
{
    /// <summary>Runs <paramref name="body"/> with the game scene registered; returns how many warnings and errors were logged.</summary>
    public static int Run(string prefix, Action body)
    {
        var directory = Directory.CreateTempSubdirectory(prefix).FullName;
        var previousSink = Log.Sink;
        var previousStore = Prefs.Store;
        var problems = 0;
        try
        {
            EngineLoop.Reset();
            Prefs.Store = new MemoryPreferencesStore();
            Log.Sink = (level, _) => { if (level != LogLevel.Info) problems++; };
            IOHelper.LevelsDirectory = directory;
            GameSceneBuilder.EnsureRegistered(scene => GameSceneBuilder.Build(scene, BenchContent.GameSettings, BenchContent.Shipped));
            body();
            return problems;
        }
        finally
        {
            EngineLoop.Reset();
            Log.Sink = previousSink;
            Prefs.Store = previousStore;
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>Plays a level of the levels directory: runs frames until its objects stand in the game scene.</summary>
    public static int Load(string name)
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        GamePrefs.SetLevelParams(new LevelParams(name).toJSON());
        SceneManager.LoadScene(Zindral.Game.App.GameScenes.GameScene);
        EngineLoop.Tick(Time.FixedDeltaTime); // the scene takes over at the end of this frame
        EngineLoop.Tick(Time.FixedDeltaTime); // the controller starts the load in the first step
        var loader = Zindral.Game.Gameplay.LevelLoader.Instance;
        if (loader is not { levelWasLoaded: true }) throw new InvalidOperationException($"the bench level '{name}' did not load");
        return loader.spawnedObjects.Count;
    }
}
