/*
 * Runs the single-file conversion through ToolCommands.Run and compares the unpacked result with
 * the expected text. The tests cover a new target, an existing target and a damaged source. Each
 * works in its own temporary directory with files it writes first.
 */
using Zindral.Game.Level;
using Zindral.Tools;
using static Zindral.Game.Tests.Level.LevelSamples;

namespace Zindral.Game.Tests.Level;

/// <summary>zindral-tools level convert-old, fed with old-format files that the tests write themselves.</summary>
public sealed class ConvertOldCommandTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Standard output is discarded; the exit code and the error text are what the tests judge.
    /// </summary>
    private static (int exit, string stderr) Convert(string input, string output)
    {
        var stderr = new StringWriter();
        var exit = ToolCommands.Run(["level", "convert-old", input, output], new StringWriter(), stderr);
        return (exit, stderr.ToString());
    }

    [Fact]
    public void OldLevelBecomesALevelFileWithTheSameCellsInTheSameOrder()
    {
        File.WriteAllBytes(dir.File("old.txt"), OldFormatWriter.Write(Example()));

        Assert.Equal((0, ""), Convert(dir.File("old.txt"), dir.File("new.lvl")));
        Assert.Equal(ExampleText, Text(LevelFile.ReadText(dir.File("new.lvl"))));
    }

    [Fact]
    public void ConvertingOverAnExistingLevelReplacesItsLevelAndKeepsItsOtherMembers()
    {
        File.WriteAllBytes(dir.File("old.txt"), OldFormatWriter.Write(Example()));
        // The existing level is an empty object without a type, which the level reader would
        // reject, so the conversion must replace it without needing it to be valid.
        File.WriteAllBytes(dir.File("new.lvl"), LevelFile.Compress(Utf8("{\"level\":{},\"meta\":1}")));

        Assert.Equal(0, Convert(dir.File("old.txt"), dir.File("new.lvl")).exit);
        // Cutting the last two characters removes the closing line break and brace, so that the
        // kept member can be added after the level before the object is closed again.
        Assert.Equal(ExampleText[..^2] + ",\n\t\"meta\" : 1\n}", Text(LevelFile.ReadText(dir.File("new.lvl"))));
    }

    [Fact]
    public void UnreadableOldFileIsBadInputAndWritesNothing()
    {
        var bytes = OldFormatWriter.Write(Example());
        File.WriteAllBytes(dir.File("cut.txt"), bytes[..(bytes.Length / 2)]);

        var (exit, stderr) = Convert(dir.File("cut.txt"), dir.File("new.lvl"));
        Assert.Equal(2, exit);
        Assert.Contains("cut.txt", stderr);
        // The error must be a single line, without a stack trace.
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.False(File.Exists(dir.File("new.lvl")));
    }
}
