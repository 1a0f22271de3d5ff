/*
 * Shows that killing the tool during a save leaves a complete level file, old or new. Four
 * workers, each in its own directory, repeatedly start a child process that saves two levels over
 * one target, kill it after a random delay and match the target against the allowed texts. Each
 * worker returns its own counts, and the test adds them up once all have finished, so nothing is
 * shared while they run.
 */
using Zindral.Game.Level;
using static Zindral.Tools.Tests.Level.ToolLevels;

namespace Zindral.Tools.Tests.Level;

public sealed class SaveInterruptionTests : IDisposable
{
    /// <summary>
    /// Must be divisible by Workers, or the total check fails: 200 over 4 gives 50 each, but over 3
    /// it would give 66 each and 198 in all.
    /// </summary>
    private const int Kills = 200;
    private const int Workers = 4;
    /// <summary>
    /// The uneven spacing is deliberate input: texts are compared exactly, so a save must carry
    /// this member over unformatted.
    /// </summary>
    private const string Extra = "{\"kept\" : [1, 2, 3]}";

    private readonly string root = Directory.CreateTempSubdirectory("zindral-save-kill-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task KilledSaveLeavesEitherTheOldOrTheNewFile()
    {
        var first = Grid(40, 25, 1);
        var second = Grid(50, 30, 2);
        var initial = WithMember(LevelFile.ToText(Grid(10, 10, 3)), "extra", Extra);
        // Each save carries the extra member of the file it replaces.
        var allowed = new[] { initial, WithMember(LevelFile.ToText(first), "extra", Extra), WithMember(LevelFile.ToText(second), "extra", Extra) };

        var results = await Task.WhenAll(Enumerable.Range(0, Workers).Select(w => Task.Run(() => Worker(w, first, second, initial, allowed))));
        // Indexed like allowed: 0 is the initial text, 1 the first level, 2 the second.
        var seen = new int[allowed.Length];
        var interrupted = 0;
        foreach (var (counts, stale) in results)
        {
            for (var i = 0; i < seen.Length; i++) seen[i] += counts[i];
            interrupted += stale;
        }

        Assert.Equal(Kills, seen.Sum());
        // The kills must land inside saves, or the test proves nothing.
        Assert.True(seen[1] > 0 && seen[2] > 0 && interrupted > 0, $"outcomes {string.Join('/', seen)}, interrupted {interrupted}");
    }

    private async Task<(int[] counts, int interrupted)> Worker(int worker, LevelData first, LevelData second, string initial, string[] allowed)
    {
        var dir = Path.Combine(root, worker.ToString());
        Directory.CreateDirectory(dir);
        var target = Path.Combine(dir, "level.lvl");
        var a = Path.Combine(dir, "a.lvl");
        var b = Path.Combine(dir, "b.lvl");
        LevelFile.Write(first, a);
        LevelFile.Write(second, b);
        File.WriteAllBytes(target, LevelFile.Compress(System.Text.Encoding.UTF8.GetBytes(initial)));

        // A seed per worker gives each a different but repeatable series of delays.
        var random = new Random(1000 + worker);
        var counts = new int[allowed.Length];
        var interrupted = 0;
        for (var i = 0; i < Kills / Workers; i++)
        {
            using (var child = ToolProcess.Start("level", "save-loop", target, a, b))
            {
                // Waits until the child reports that it is saving; otherwise short delays would
                // kill it during startup.
                var started = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Equal("saving", started);
                await Task.Delay(random.Next(0, 60));
                child.Kill(entireProcessTree: true);
                // The target is read only after the process has gone, so it can't change during
                // the check.
                await child.WaitForExitAsync();
            }

            // A leftover temporary or backup file is the sign that the kill landed inside a save.
            if (File.Exists(target + LevelFile.TempSuffix) || File.Exists(target + LevelFile.BackupSuffix)) interrupted++;
            var text = Text(LevelFile.ReadText(target));
            // The target is not reset between rounds, so the old file may be any of the three
            // texts.
            var which = Array.IndexOf(allowed, text);
            Assert.True(which >= 0, $"after kill {i} of worker {worker} the target is neither the old nor a new file");
            counts[which]++;
        }

        // A normal save after all the interruptions cleans up what they left.
        LevelFile.Write(first, target);
        // The exact list proves that neither a temporary nor a backup file remains.
        Assert.Equal(["a.lvl", "b.lvl", "level.lvl"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        return (counts, interrupted);
    }
}
