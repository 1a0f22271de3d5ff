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
    private const int Loads = 5, WarmupSteps = 500, MeasuredSteps = 500, StepRounds = 5;
    /// <summary>A player's moment in the menus between two levels, in which the runtime recompiles the load's hot code at its full tier.</summary>
    private const int MenuPauseMs = 1000;
    private const string EmptyScene = "Empty";
    private const string SampleLevel = "Meadow Run";

    public string Name => "level-load";

    public void Run(TextWriter output)
    {
        var problems = GameSceneBench.Run("zindral-bench-levels-", () =>
        {
            var catalog = BenchContent.Shipped.Get().Catalog.Default;
            var level = FullLevel(catalog);
            var file = LevelFile.Compress(LevelFile.ToText(level));
            File.WriteAllBytes(IOHelper.GetLevelPath("full"), file);
            SceneManager.Register(EmptyScene, static scene => new SceneObject("Main Camera").AddComponent<Camera>());
            output.WriteLine($"level: {level.Count - 1} cells, file {file.Length / 1024} KiB");

            // The first load after start pays for the JIT (unless the build is ReadyToRun).
            var spawned = 0;
            var (jitted, jitTime) = (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());
            var cold = BenchReport.MsPerCall(1, () => spawned = GameSceneBench.Load("full"));
            output.WriteLine($"first load: {System.Runtime.JitInfo.GetCompiledMethodCount() - jitted} methods compiled, " +
                $"{(System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds:0.0} ms in the JIT");
            var read = BenchReport.MedianMs(Loads, () => LevelFile.Read(file));
            var load = BenchReport.MedianMs(Loads, () => spawned = GameSceneBench.Load("full"));
            BenchReport.Line(output, $"level read and spawned, warm ({spawned} objects)", load, "reading the file alone", read);
            BenchReport.Line(output, "level read and spawned, cold (first load)", cold, "warm", load);
            var (allocated, collections, pause) = (GC.GetTotalAllocatedBytes(), GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2), GC.GetTotalPauseDuration());
            var gen2 = GC.CollectionCount(2);
            GameSceneBench.Load("full");
            output.WriteLine($"one warm load: {(GC.GetTotalAllocatedBytes() - allocated) / 1e6:0.0} MB allocated, " +
                $"{GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - collections} collections ({GC.CollectionCount(2) - gen2} full), " +
                $"{(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:0.0} ms paused");
            // Back to back, the loads above still run code the runtime has not yet recompiled.
            Thread.Sleep(MenuPauseMs);
            var settled = BenchReport.MedianMs(Loads, () => GameSceneBench.Load("full"), warmups: 0);
            BenchReport.Line(output, "level read and spawned, warm, after a pause in the menus", settled, "warm back to back", load);

            var running = Steps(running: true);
            var runningBytes = LastStepBytes;

            File.Copy(Path.Combine(AssetPaths.Root, SampleLevels.SourceFolder, SampleLevel + IOHelper.LevelExtension), IOHelper.GetLevelPath(SampleLevel));
            GameSceneBench.Load(SampleLevel);
            var sample = Steps(running: true);

            SceneManager.LoadScene(EmptyScene);
            EngineLoop.Tick(Time.FixedDeltaTime);
            var empty = Steps(running: false);
            BenchReport.Line(output, $"fixed step, full level, {Enemies} enemies, player running", running, $"sample level '{SampleLevel}'", sample);
            BenchReport.Line(output, "fixed step, empty scene", empty, "real time", Time.FixedDeltaTime * 1000);
            BenchReport.Line(output, $"fixed step, full level, {Enemies} enemies, player running", running, "real time", Time.FixedDeltaTime * 1000);
            output.WriteLine($"allocated per step, full level: {runningBytes:0} bytes");
        });
        output.WriteLine($"warnings and errors logged: {problems}");
    }

    private static double LastStepBytes;

    /// <summary>Milliseconds per fixed step (median of rounds), holding right when <paramref name="running"/>.</summary>
    private static double Steps(bool running)
    {
        var input = EngineLoop.NextInput;
        input.Keys.Clear();
        if (running) input.Keys.Add(Key.Right);
        // The full level settles in its first 300 steps (enemies land, the compiler reaches its full
        // tier); the measured steps that follow have the player running through the level's middle.
        for (var i = 0; i < WarmupSteps; i++) EngineLoop.Tick(Time.FixedDeltaTime);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var ms = BenchReport.Median(StepRounds, () => BenchReport.MsPerCall(MeasuredSteps / StepRounds, static () => EngineLoop.Tick(Time.FixedDeltaTime)));
        LastStepBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)MeasuredSteps;
        if (running && GameController.Instance?.player?.GetComponent<Character>() is { } c && c.Transform.Position.X < 5f)
            throw new InvalidOperationException($"the player did not run: at {c.Transform.Position}");
        input.Keys.Clear();
        return ms;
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

    internal static double Median(int rounds, Action action) => BenchReport.MedianMs(rounds, action);
}
