/*
 * Exercises LevelFile.Write against real files in a temporary directory that is removed with each
 * test instance. The tests save over nothing, over good files, over unreadable ones and beside
 * leftover temporary files, then compare the bytes or the decompressed text on disk. The rule they
 * hold Write to is that a save either replaces the target completely or throws LevelFileException
 * and leaves the old bytes as they were. Sample levels and their exact text come from
 * LevelSamples.
 */
using Zindral.Game.Level;
using static Zindral.Game.Tests.Level.LevelSamples;

namespace Zindral.Game.Tests.Level;

public class LevelFileSaveTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void WriteLeavesOnlyTheTargetBehind()
    {
        var path = dir.File("new.lvl");
        LevelFile.Write(Example(), path);
        // The second save hits an existing file, so both creating and replacing are covered by the
        // single directory check below.
        LevelFile.Write(new LevelData(), path);
        Assert.Equal(["new.lvl"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.Empty(LevelFile.Read(path));
    }

    [Fact]
    public void OtherTopLevelMembersAreCarriedOverUnchanged()
    {
        var path = dir.File("carry.lvl");
        // The spacing is deliberately uneven, and the value of "after" uses an object as a key,
        // which standard JSON does not allow. The old "level" value must vanish while its two
        // neighbours survive.
        var oldText = "{\"before\" : [1, {\"a\":\"\\u00e9\"}],\"level\":{\"__type\":\"x\"},\n\"after\":\t{ {\"k\":1}:2 }}";
        File.WriteAllBytes(path, LevelFile.Compress(Utf8(oldText)));

        LevelFile.Write(Example(), path);
        var text = Text(LevelFile.ReadText(path));
        var expected = ExampleText[..^2] + ",\n\t\"before\" : [1, {\"a\":\"\\u00e9\"}],\n\t\"after\" : { {\"k\":1}:2 }\n}";
        Assert.Equal(expected, text);

        var first = File.ReadAllBytes(path);
        // Saving what was just read must give identical bytes, so repeated saves neither reorder
        // nor duplicate the carried members.
        LevelFile.Write(LevelFile.Read(path), path);
        Assert.Equal(first, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("not gzip at all")]
    [InlineData(null)]
    public void UnreadableExistingFileIsLeftAloneAndTheWriteFails(string? rawContent)
    {
        var path = dir.File("broken.lvl");
        // The null case compresses correctly but its text stops after "level":, so it gets past
        // decompression and fails only in parsing.
        var old = rawContent is null ? LevelFile.Compress(Utf8("{\"level\":")) : Utf8(rawContent);
        File.WriteAllBytes(path, old);

        var error = Assert.Throws<LevelFileException>(() => LevelFile.Write(Example(), path));
        Assert.Contains("carry over", error.Message);
        Assert.Equal(old, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void StaleTemporaryFilesFromAnInterruptedSaveAreReplaced()
    {
        var path = dir.File("stale.lvl");
        LevelFile.Write(new LevelData(), path);
        File.WriteAllText(path + ".tmp", "half a file");
        File.WriteAllText(path + ".tmp.bak", "an old backup");

        LevelFile.Write(Example(), path);
        Assert.Equal(ExampleText, Text(LevelFile.ReadText(path)));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.False(File.Exists(path + ".tmp.bak"));
    }

    [Fact]
    public void WriteIntoAMissingDirectoryFails()
    {
        var path = Path.Combine(dir.Path, "missing", "level.lvl");
        Assert.Throws<LevelFileException>(() => LevelFile.Write(Example(), path));
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "missing")));
    }

    [Fact]
    public void LevelHoldingAnEmptyRecordCannotBeWrittenAndTheOldFileStays()
    {
        var path = dir.File("keep.lvl");
        LevelFile.Write(Example(), path);
        var before = File.ReadAllBytes(path);
        // The list holds one null entry, which is different from an empty list.
        var bad = new LevelData { [new CellPoint(0, 0)] = new ObjectData { identifiersList = { null! } } };

        Assert.Throws<LevelFileException>(() => LevelFile.Write(bad, path));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void LevelThatFailsAfterMuchOfItIsWrittenLeavesTheOldFileAndNoTemporaryFile()
    {
        var path = dir.File("late.lvl");
        LevelFile.Write(Example(), path);
        var before = File.ReadAllBytes(path);
        var bad = new LevelData();
        // Cells are written in insertion order, so 2000 good records come before the one whose NaN
        // parameter cannot be written. The failure therefore arrives when much output has already
        // been produced.
        for (var x = 0; x < 2000; x++) bad[new CellPoint(x, 0)] = new ObjectData(new ObjectIDs(1, 0, 0));
        bad[new CellPoint(0, 1)] = new ObjectData(new ObjectIDs(1, 0, 0, [float.NaN]));

        Assert.Throws<LevelFileException>(() => LevelFile.Write(bad, path));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(["late.lvl"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }
}
