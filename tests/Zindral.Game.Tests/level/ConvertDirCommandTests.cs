/*
 * Runs the directory conversion through ToolCommands.Run, as the command line would, and checks
 * exit codes, the files written and the report on standard output. Input files are made by
 * OldFormatWriter inside a temporary directory that is removed after each test.
 */
using Zindral.Game.Level;
using Zindral.Tools;
using static Zindral.Game.Tests.Level.LevelSamples;

namespace Zindral.Game.Tests.Level;

/// <summary>zindral-tools level convert-dir over a directory of old-format files, one of them broken.</summary>
public sealed class ConvertDirCommandTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void EveryReadableFileBecomesALevelFileAndTheBrokenOnesAreReported()
    {
        var input = Directory.CreateDirectory(dir.File("old")).FullName;
        var output = dir.File("new");
        var bytes = OldFormatWriter.Write(Example());
        File.WriteAllBytes(Path.Combine(input, "1_Castle.txt"), bytes);
        // Half of a valid file stands for a damaged one; its place between two good files shows
        // that a failure does not stop the run.
        File.WriteAllBytes(Path.Combine(input, "2_Cut.txt"), bytes[..(bytes.Length / 2)]);
        File.WriteAllBytes(Path.Combine(input, "3_Tower.txt"), bytes);

        var stdout = new StringWriter();
        // A file that cannot be read does not change the exit code, which stays 0; failures appear
        // only in the report.
        Assert.Equal(0, ToolCommands.Run(["level", "convert-dir", input, output], stdout, new StringWriter()));

        Assert.Equal(ExampleText, Text(LevelFile.ReadText(Path.Combine(output, "1_Castle.lvl"))));
        Assert.True(File.Exists(Path.Combine(output, "3_Tower.lvl")));
        Assert.False(File.Exists(Path.Combine(output, "2_Cut.lvl")));
        Assert.Equal("2_Cut", File.ReadAllText(Path.Combine(output, "corrupted-levels.txt")).Trim());
        var lines = stdout.ToString().TrimEnd().Split('\n');
        // Three input files give one line each plus a closing summary, so index 1 is 2_Cut and
        // index 3 the totals.
        Assert.Equal(4, lines.Length);
        Assert.Contains("\"converted\":false", lines[1]);
        Assert.StartsWith("{\"converted\":2,\"failed\":1,\"files\":3,", lines[3]);
    }

    [Fact]
    public void AMissingSourceDirectoryIsBadInput()
    {
        var stderr = new StringWriter();
        // The output directory does not exist either, but the message must be about the source.
        Assert.Equal(2, ToolCommands.Run(["level", "convert-dir", dir.File("none"), dir.File("out")], new StringWriter(), stderr));
        Assert.Contains("no directory", stderr.ToString());
    }
}
