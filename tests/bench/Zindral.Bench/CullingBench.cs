using System.Diagnostics;
using System.Numerics;
using Zindral.Desktop;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Bench;

/// <summary>
/// What the renderer does before drawing a frame of the full 200 x 50 level with the player running:
/// gathering what the cameras see and ordering it, through the spatial index, beside walking every
/// object of both scenes as it did before (the same items come out of both).
/// </summary>
public sealed class CullingBench : IBench
{
    private const int Frames = 300, Rounds = 5;
    private static readonly Vector2 Screen = new(1280, 720);

    public string Name => "culling";

    public void Run(TextWriter output)
    {
        var problems = GameSceneBench.Run("zindral-bench-culling-", () =>
        {
            var level = LevelLoadBench.FullLevel(BenchContent.Shipped.Get().Catalog.Default);
            LevelFile.Write(level, IOHelper.GetLevelPath("full"));
            GameSceneBench.Load("full");
            EngineLoop.NextInput.Keys.Add(Key.Right);

            var indexed = new SceneCollector();
            var full = new SceneCollector();
            var list = new DrawList();
            var drawers = new IComponentDrawer[] { new LineDrawer(), new ParticleDrawer() };
            var drawnIndexed = 0;
            var drawnFull = 0;
            var withIndex = Measure(() => drawnIndexed = Gather(indexed, list, () => indexed.Collect(drawers, Screen)));
            var walkingAll = Measure(() => drawnFull = Gather(full, list, () => full.Collect(drawers)));
            EngineLoop.NextInput.Keys.Clear();
            Check(indexed, full, drawers);
            BenchReport.Line(output, $"gather and order a frame through the index ({drawnIndexed} items drawn)", withIndex,
                $"walking every object ({full.World.Count} items, {drawnFull} drawn)", walkingAll);
        });
        output.WriteLine($"warnings and errors logged: {problems}");
    }

    /// <summary>Both ways draw the same items in the same order on the same frame.</summary>
    private static void Check(SceneCollector indexed, SceneCollector full, IComponentDrawer[] drawers)
    {
        EngineLoop.Tick(Time.FixedDeltaTime);
        indexed.Collect(drawers, Screen);
        full.Collect(drawers);
        var a = new DrawList();
        var b = new DrawList();
        foreach (var camera in full.Cameras)
        {
            a.Build(indexed.World, CameraView.Of(camera, Screen));
            b.Build(full.World, CameraView.Of(camera, Screen));
            if (a.Items.Count != b.Items.Count) throw new InvalidOperationException($"the index draws {a.Items.Count} items, the full walk {b.Items.Count}");
            for (var i = 0; i < a.Items.Count; i++)
                if (a.Items[i].Component != b.Items[i].Component) throw new InvalidOperationException($"item {i} differs");
        }
    }

    /// <summary>Items the cameras draw after one collection.</summary>
    private static int Gather(SceneCollector collector, DrawList list, Action collect)
    {
        collect();
        var drawn = 0;
        foreach (var camera in collector.Cameras)
        {
            list.Build(collector.World, CameraView.Of(camera, Screen));
            drawn += list.Items.Count;
        }
        return drawn;
    }

    /// <summary>Median over rounds of milliseconds per frame, the game stepping between frames (not timed).</summary>
    private static double Measure(Action frame)
    {
        frame();
        return BenchReport.Median(Rounds, () =>
        {
            var time = TimeSpan.Zero;
            for (var i = 0; i < Frames / Rounds; i++)
            {
                EngineLoop.Tick(Time.FixedDeltaTime);
                var watch = Stopwatch.StartNew();
                frame();
                time += watch.Elapsed;
            }
            return time.TotalMilliseconds / (Frames / Rounds);
        });
    }
}
