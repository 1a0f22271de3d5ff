/*
 * Checks OldLevelFile.Read against streams produced by OldFormatWriter, as the inverse of that
 * writer. Valid levels are compared through LevelSamples.Describe, which prints cells and records
 * in iteration order, so order is tested along with content. The writer's init properties bend
 * single details of a stream to reach individual rejections, and random mutations and truncations
 * cover the rest. Input that cannot be read has to surface as LevelFileException and as no other
 * exception.
 */
using Zindral.Game.Level;
using static Zindral.Game.Tests.Level.LevelSamples;

namespace Zindral.Game.Tests.Level;

public class OldLevelFileTests
{
    [Fact]
    public void OldFormatReadsAsTheSameLevelInPairOrder()
    {
        var level = Example();
        // These two cells add what the sample lacks: several records in one cell, and an empty
        // parameter array as opposed to null.
        level[new CellPoint(0, 0)] = new ObjectData { identifiersList = { new(1, 0, 0), new(3, 2, 1, [0.25f, -4f]) } };
        level[new CellPoint(9, 9)] = new ObjectData(new ObjectIDs(1, 0, 0, []));

        var read = OldLevelFile.Read(OldFormatWriter.Write(level));
        Assert.Equal(Describe(level), Describe(read));
        Assert.Equal(level.Keys, read.Keys);
        Assert.Empty(read[new CellPoint(9, 9)].identifiersList[0].customParameters!);
    }

    [Fact]
    public void ConvertedOldLevelWritesTheSameTextAsTheCurrentFormat()
    {
        var read = OldLevelFile.Read(OldFormatWriter.Write(Example()));
        Assert.Equal(ExampleText, Text(LevelFile.ToText(read)));
    }

    [Fact]
    public void RecordsSharedBetweenCellsAreReadIntoEachCell()
    {
        // One instance in two cells is written once, and the second cell refers to the same id, so
        // the reader has to resolve that id twice.
        var shared = new ObjectIDs(1, 3, 0, [2f]);
        var level = new LevelData
        {
            [new CellPoint(1, 1)] = new ObjectData(shared),
            [new CellPoint(2, 1)] = new ObjectData(shared),
        };
        var read = OldLevelFile.Read(OldFormatWriter.Write(level));
        Assert.Equal("1,1: [1 3 0 (2)]\n2,1: [1 3 0 (2)]\n", Describe(read));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void UnusedListCapacityIsIgnored(int extraCapacity)
    {
        // The three capacities make the writer emit no null, a single null record and a counted
        // run of nulls.
        var bytes = new OldFormatWriter { ExtraCapacity = extraCapacity }.Encode(Example());
        Assert.Equal(Describe(Example()), Describe(OldLevelFile.Read(bytes)));
    }

    [Fact]
    public void MapThatNeverHeldAnEntryIsAnEmptyLevel()
    {
        // Here the stream lacks the pairs member altogether, which is different from a pairs array
        // of length 0.
        Assert.Empty(OldLevelFile.Read(OldFormatWriter.Write(new LevelData())));
    }

    [Fact]
    public void OldLevelsOutsideTheCellRangeOrOverTheSizeLimitAreRejected()
    {
        var far = Example();
        far[new CellPoint(int.MaxValue - 1, 0)] = new ObjectData();
        Assert.Contains("outside the range", Assert.Throws<LevelFileException>(() => OldLevelFile.Read(OldFormatWriter.Write(far))).Message);

        var huge = new LevelData();
        // The inclusive bound yields one cell more than the limit, and the index split keeps each
        // cell distinct: 1001 becomes (1, 1).
        for (var i = 0; i <= LevelLimits.MaxCells; i++) huge[new CellPoint(i % 1000, i / 1000)] = new ObjectData();
        Assert.Contains("cells", Assert.Throws<LevelFileException>(() => OldLevelFile.Read(OldFormatWriter.Write(huge))).Message);
    }

    [Fact]
    public void RootOfAnotherTypeIsRejected()
    {
        // Only the root's type name differs from a readable level, so the name alone must cause
        // the rejection.
        var bytes = new OldFormatWriter { MapTypeName = "System.Collections.Generic.Dictionary`2[[System.String],[System.Int32]]" }.Encode(Example());
        var error = Assert.Throws<LevelFileException>(() => OldLevelFile.Read(bytes));
        Assert.Contains("not a level map", error.Message);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void ListSizeOutsideItsArrayIsRejected(int size)
    {
        // Every cell of the example holds one record in an array of exactly one slot.
        var bytes = new OldFormatWriter { ExtraCapacity = 0, ListSize = _ => size }.Encode(Example());
        Assert.Throws<LevelFileException>(() => OldLevelFile.Read(bytes));
    }

    [Fact]
    public void ListSizeCoveringANullSlotIsRejected()
    {
        // One record plus two unused slots makes an array of three. A size of 2 fits the array but
        // reaches a null slot, so a range check would not catch it.
        var bytes = new OldFormatWriter { ExtraCapacity = 2, ListSize = count => count + 1 }.Encode(Example());
        var error = Assert.Throws<LevelFileException>(() => OldLevelFile.Read(bytes));
        Assert.Contains("missing", error.Message);
    }

    [Fact]
    public void TruncatedOrDamagedOldFilesAreRejectedNeverCrash()
    {
        var bytes = OldFormatWriter.Write(Example());
        var random = new Random(77);
        for (var i = 0; i < 20_000; i++)
        {
            var mutated = Mutations.Mutate(bytes, random);
            try
            {
                // A mutation may happen to leave a readable file, so success is accepted too; any
                // exception other than LevelFileException fails the test.
                OldLevelFile.Read(mutated);
            }
            catch (LevelFileException)
            {
            }
        }
        // Covers each proper prefix, from no bytes at all to a stream lacking just the final end
        // marker.
        for (var cut = 0; cut < bytes.Length; cut++)
            Assert.Throws<LevelFileException>(() => OldLevelFile.Read(bytes[..cut]));
    }

    [Fact]
    public void OldFileIsReadFromItsPath()
    {
        using var dir = new TempDirectory();
        var path = dir.File("old.txt");
        File.WriteAllBytes(path, OldFormatWriter.Write(Example()));
        Assert.Equal(Describe(Example()), Describe(OldLevelFile.Read(path)));
        // A missing file is reported as LevelFileException too, with its name in the message.
        Assert.Contains("gone.txt", Assert.Throws<LevelFileException>(() => OldLevelFile.Read(dir.File("gone.txt"))).Message);
    }
}
