using System.Diagnostics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Bench;

/// <summary>
/// The game scene on a full 200 x 50 level of the shipped catalog (every cell occupied: ground,
/// blocks, bridges, ladders, water, pickups, hazards, 100 enemies and the player): the time from
/// asking for the scene to the level's objects standing in it, beside reading the level file alone;
/// and simulated fixed steps per second with the player running, beside a shipped sample level's step
/// and an empty scene's.
/// </summary>
public sealed class LevelLoadBench : IBench
{
    private const int Width = 200, Height = 50, Enemies = 100;
    private const int Loads = 5, WarmupSteps = 50, MeasuredSteps = 500;
    private const string EmptyScene = "Empty";
    private const string SampleLevel = "Meadow Run";

    public string Name => "level-load";

    public void Run(TextWriter output)
    {
        var problems = GameSceneBench.Run("zindral-bench-levels-", () =>
        {
            var catalog = GameContent.Shipped.Catalog.Default;
            var level = FullLevel(catalog);
            var file = LevelFile.Compress(LevelFile.ToText(level));
            File.WriteAllBytes(IOHelper.GetLevelPath("full"), file);
            SceneManager.Register(EmptyScene, static scene => new SceneObject("Main Camera").AddComponent<Camera>());
            output.WriteLine($"level: {level.Count - 1} cells, file {file.Length / 1024} KiB");

            var read = Median(Loads, () => LevelFile.Read(file));
            var spawned = 0;
            var load = Median(Loads, () => spawned = GameSceneBench.Load("full"));
            output.WriteLine($"read the level file:              {read:F2} ms");
            output.WriteLine($"game scene with the level spawned: {load:F2} ms ({spawned} objects)");
            output.WriteLine($"ratio load and spawn / read:       {load / read:F1}");

            var running = Steps(running: true);

            File.Copy(Path.Combine(AssetPaths.Root, SampleLevels.SourceFolder, SampleLevel + IOHelper.LevelExtension), IOHelper.GetLevelPath(SampleLevel));
            GameSceneBench.Load(SampleLevel);
            var sample = Steps(running: true);

            SceneManager.LoadScene(EmptyScene);
            EngineLoop.Tick(Time.FixedDeltaTime);
            var empty = Steps(running: false);
            output.WriteLine($"step, full level, player running:  {running * 1000:F3} ms ({1 / running:F0} steps/s)");
            output.WriteLine($"step, sample '{SampleLevel}':     {sample * 1000:F3} ms ({1 / sample:F0} steps/s)");
            output.WriteLine($"step, empty scene:                 {empty * 1000:F4} ms ({1 / empty:F0} steps/s)");
            output.WriteLine($"ratio full level / sample level:   {running / sample:F1}");
            output.WriteLine($"ratio full level / empty scene:    {running / empty:F0}");
        });
        output.WriteLine($"warnings and errors logged: {problems}");
    }

    /// <summary>Seconds per frame of one fixed step, holding right when <paramref name="running"/>.</summary>
    private static double Steps(bool running)
    {
        var input = EngineLoop.NextInput;
        input.Keys.Clear();
        if (running) input.Keys.Add(Key.Right);
        for (var i = 0; i < WarmupSteps; i++) EngineLoop.Tick(Time.FixedDeltaTime);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredSteps; i++) EngineLoop.Tick(Time.FixedDeltaTime);
        var seconds = watch.Elapsed.TotalSeconds / MeasuredSteps;
        if (running && GameController.Instance?.player?.GetComponent<Character>() is { } c && c.Transform.Position.X < 5f)
            throw new InvalidOperationException($"the player did not run: at {c.Transform.Position}");
        input.Keys.Clear();
        return seconds;
    }

    /// <summary>
    /// Two rows of ground, the player on two rows of coins to run along, and above it every cell taken
    /// by a mix of the catalog's objects, with 100 enemies among them. Same level on every run.
    /// </summary>
    internal static LevelData FullLevel(ObjectContainer catalog)
    {
        var random = new Random(42);
        var level = new LevelData(Width * Height + 1);
        var mix = new[]
        {
            ("Stone Block", 40), ("Brick Wall", 10), ("Coin", 15), ("Diamond", 5), ("Water", 10), ("Ladder", 5),
            ("Wooden Bridge", 5), ("Spikes", 4), ("Key", 3), ("Ice Block", 3),
        };
        var total = mix.Sum(m => m.Item2);
        var enemyCells = new HashSet<int>();
        while (enemyCells.Count < Enemies) enemyCells.Add(random.Next(Width * 10, Width * (Height - 1)));
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                string name;
                if (y < 2) name = "Grass Block";
                else if (y is 2 or 3) name = x == 2 && y == 2 ? "Knight" : "Coin";
                else if (enemyCells.Contains(y * Width + x)) name = "Skeleton";
                else
                {
                    var pick = random.Next(total);
                    name = mix[^1].Item1;
                    foreach (var (n, weight) in mix)
                    {
                        if (pick < weight) { name = n; break; }
                        pick -= weight;
                    }
                }
                level[new CellPoint(x, y)] = new ObjectData(Record(catalog, name));
            }
        level[CellPoint.Background] = new ObjectData(new ObjectIDs(ObjectContainer.BackgroundCategory, 2, 0));
        return level;
    }

    internal static ObjectIDs Record(ObjectContainer catalog, string name)
    {
        var categories = catalog.objectCategories;
        for (var c = 0; c < categories.Count; c++)
            for (var t = 0; t < categories[c].themes.Count; t++)
            {
                var index = categories[c].themes[t].prefabs.FindIndex(p => p.name == name);
                if (index >= 0) return new ObjectIDs(c, index, t);
            }
        throw new InvalidOperationException($"the catalog has no '{name}'");
    }

    internal static double Median(int rounds, Action action)
    {
        action();
        var times = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }
}
