using System.Diagnostics;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Editor;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Bench;

/// <summary>
/// The level editor through its real loop: opening a full 200 x 50 level (every cell taken) beside
/// reading its file alone; drawing 10 000 cells with pointer drags of the editor script, beside the
/// same frames with the pointer moving and nothing selected; undoing and redoing all of them.
/// </summary>
public sealed class EditorBench : IBench
{
    private const int Loads = 3, Width = 200, Rows = 50, Block = 40;

    public string Name => "editor";

    public void Run(TextWriter output)
    {
        var problems = GameSceneBench.Run("zindral-bench-editor-", () =>
        {
            var settings = new EditorSceneSettings { PreloadedObjects = [] };
            SceneManager.Register(GameScenes.EditorScene, scene => EditorSceneBuilder.Build(scene, settings, BenchContent.Shipped));
            var catalog = BenchContent.Shipped.Get().Catalog.Default;

            var level = LevelLoadBench.FullLevel(catalog);
            LevelFile.Write(level, IOHelper.GetLevelPath("full"));
            var file = File.ReadAllBytes(IOHelper.GetLevelPath("full"));
            output.WriteLine($"level: {level.Count - 1} cells, file {file.Length / 1024} KiB");
            var read = LevelLoadBench.Median(Loads, () => LevelFile.Read(file));
            var shown = 0;
            var open = LevelLoadBench.Median(Loads, () => shown = OpenEditor("full"));
            BenchReport.Line(output, $"open the level in the editor ({shown} objects shown)", open, "reading the file", read);

            OpenEditor("");
            var runner = new EditorScriptRunner();
            var drags = new List<string> { "category 1", "object 0" };
            for (var y = 0; y < Rows; y++)
                for (var x = 0; x < Width; x += Block) drags.Add($"drag {x} {y} {x + Block - 1} {y}");
            var (idle, idleFrames) = Frames(() => runner.Run(EditorScript.Parse(string.Join("\n", drags.Skip(2))), TextWriter.Null));
            OpenEditor("");
            var (draw, drawFrames) = Frames(() => runner.Run(EditorScript.Parse(string.Join("\n", drags)), TextWriter.Null));
            var cells = LevelEditor.Instance!.levelData.Count;
            var strokes = drags.Count - 2;
            var undo = Timed(() => Repeat(strokes, () => LevelEditor.Instance.Undo()));
            var left = LevelEditor.Instance.levelData.Count;
            var redo = Timed(() => Repeat(strokes, () => LevelEditor.Instance.Redo()));
            BenchReport.Line(output, $"a frame drawing {cells} cells in {strokes} drags", draw / drawFrames, "the same drags with nothing selected", idle / idleFrames);
            BenchReport.Line(output, $"undo all {strokes} strokes ({left} cells left)", undo, "drawing them", draw);
            BenchReport.Line(output, $"redo all {strokes} strokes", redo, "drawing them", draw);
        });
        output.WriteLine($"warnings and errors logged: {problems}");
    }

    /// <summary>Opens the editor scene on a level (empty: a new one) and returns the objects it shows.</summary>
    private static int OpenEditor(string name)
    {
        GamePrefs.SetLevelParams(name.Length == 0 ? "" : new LevelParams(name).toJSON());
        SceneManager.LoadScene(GameScenes.EditorScene);
        EngineLoop.Tick(Time.FixedDeltaTime); // the scene takes over at the end of this frame
        EngineLoop.Tick(Time.FixedDeltaTime); // and opens the level in its first
        return LevelEditor.Instance!.placedObjects.Count;
    }

    private static (double Ms, int Frames) Frames(Action action)
    {
        var frames = 0;
        void count() => frames++;
        EngineLoop.FrameEnded += count;
        var ms = Timed(action);
        EngineLoop.FrameEnded -= count;
        return (ms, frames);
    }

    private static double Timed(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void Repeat(int times, Action action)
    {
        for (var i = 0; i < times; i++) action();
    }
}
