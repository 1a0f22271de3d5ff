/*
 * Runs SampleLevels.InstallIfMissing on two temporary directories, one playing the shipped samples
 * and one the user's levels. The tests write files into them, install, then compare the returned
 * names with what lies on disk. xUnit makes a new instance for each test, so both directories
 * start out empty and no earlier install carries over.
 */
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Level;

public class SampleInstallTests : IDisposable
{
    private readonly TempDirectory source = new();
    private readonly TempDirectory levels = new();

    public void Dispose()
    {
        source.Dispose();
        levels.Dispose();
    }

    private void Sample(string name, string bytes) => File.WriteAllText(source.File(name + ".lvl"), bytes);

    private string Level(string name) => File.ReadAllText(levels.File(name + ".lvl"));

    [Fact]
    public void SamplesAreCopiedOnceAndAUsersDeletionOrOwnLevelIsRespected()
    {
        Sample("A", "sample a");
        Sample("B", "sample b");
        File.WriteAllText(levels.File("B.lvl"), "the user's own B");

        // B is missing from the result because the user's file already has that name: the list
        // holds what this call copied, without the extension.
        Assert.Equal(["A"], SampleLevels.InstallIfMissing(source.Path, levels.Path));
        Assert.Equal("sample a", Level("A"));
        Assert.Equal("the user's own B", Level("B"));

        // Deleted by the user: not copied again on the next start.
        File.Delete(levels.File("A.lvl"));
        Assert.Empty(SampleLevels.InstallIfMissing(source.Path, levels.Path));
        Assert.False(File.Exists(levels.File("A.lvl")));

        // A sample added by a later version is installed then.
        Sample("C", "sample c");
        // A stays out although its file is gone, so the install has to go by what it offered
        // before, not just by what the levels directory holds now.
        Assert.Equal(["C"], SampleLevels.InstallIfMissing(source.Path, levels.Path));
        Assert.Equal("sample c", Level("C"));
    }

    [Fact]
    public void TheShippedSamplesInstallIntoAFreshLevelsDirectory()
    {
        var fresh = Path.Combine(levels.Path, "not yet made");
        var copied = SampleLevels.InstallIfMissing(SampleLevels.SourceDirectory, fresh);
        Assert.Equal(Zindral.Tools.Level.Samples.SampleLevelDesigns.All.Count, copied.Count);
        // Reading is the check here: a sample that cannot be parsed throws and fails the test.
        foreach (var name in copied) Zindral.Game.Level.LevelFile.Read(Path.Combine(fresh, name + ".lvl"));
    }

    [Fact]
    public void AnUnwritableLevelsDirectoryIsLoggedNotThrown()
    {
        Sample("A", "sample a");
        var blocked = levels.File("a file, not a directory");
        File.WriteAllText(blocked, "");
        // The sink is static, so it is put back in the finally block; otherwise later tests would
        // log into this list.
        var previous = Log.Sink;
        var lines = new List<string>();
        Log.Sink = (level, message) => lines.Add(message);
        try
        {
            Assert.Empty(SampleLevels.InstallIfMissing(source.Path, blocked));
        }
        finally
        {
            Log.Sink = previous;
        }
        Assert.Contains(lines, l => l.Contains("could not be installed"));
    }
}
