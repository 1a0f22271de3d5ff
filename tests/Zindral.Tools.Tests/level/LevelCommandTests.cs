/*
 * Covers the "level" commands: dump, info, resave and convert-old, with good input, rejected files
 * and wrong arguments. Tests write level files with LevelFile into a temporary directory, run a
 * command and compare its output or the resulting file. Most go through Run in this process; the
 * dump test starts the real executable, because string writers hold characters and can't show the
 * exact bytes.
 */
using Zindral.Game.Level;
using static Zindral.Tools.Tests.Level.ToolLevels;

namespace Zindral.Tools.Tests.Level;

public sealed class LevelCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets an empty directory and Dispose
    /// removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("zindral-tools-level-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PathOf(string name) => Path.Combine(dir, name);

    private static (int exit, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = ToolCommands.Run(["level", .. args], stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public async Task DumpWritesTheDecompressedTextByteForByte()
    {
        var path = PathOf("dump.lvl");
        // The note holds the same letter once as raw UTF-8 and once as an escape. Parsing and
        // rewriting the text could turn one form into the other, so a match shows that dump passes
        // the bytes through.
        var text = System.Text.Encoding.UTF8.GetBytes(WithMember(LevelFile.ToText(Grid(3, 2, 1)), "note", "\"caf\u00e9 \\u00e9\""));
        File.WriteAllBytes(path, LevelFile.Compress(text));

        var (exit, stdout, stderr) = await ToolProcess.RunAsync("level", "dump", path);
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
        Assert.Equal(text, stdout);
    }

    [Fact]
    public void InfoDescribesCellsRecordsBackgroundAndBounds()
    {
        var level = Grid(4, 3, 1);
        // Gives the expected figures: 12 grid cells plus this one make 13, and its two records
        // bring the total to 14. The background counts in neither. Grid gives parameters to
        // indices 0 and 7, hence 2, and this cell stretches the bounds to 10 and 7.
        level[new CellPoint(10, 7)] = new ObjectData { identifiersList = { new(2, 0, 0), new(3, 1, 0) } };
        LevelFile.Write(level, PathOf("info.lvl"));

        var (exit, stdout, _) = Run("info", PathOf("info.lvl"));
        Assert.Equal(0, exit);
        Assert.Equal(
            "cells: 13\nrecords: 14\nrecords with parameters: 2\nbackground: 2 (backdrop image 2)\nbounds: x 0..10, y 0..7\n",
            stdout.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void InfoOfAnEmptyLevelHasNoBoundsAndNoBackground()
    {
        LevelFile.Write(new LevelData(), PathOf("empty.lvl"));
        var (_, stdout, _) = Run("info", PathOf("empty.lvl"));
        Assert.Contains("background: none (tiled backdrop)", stdout);
        Assert.Contains("bounds: none", stdout);
    }

    [Fact]
    public void ResaveRewritesInTheFixedLayout()
    {
        // The same level as hand-written compact text, members shuffled.
        var compact = "{\"level\":{\"__type\":\"" + LevelFile.LevelTypeName +
                      "\",\"value\":{{\"y\":0,\"x\":3}:{\"identifiersList\":[{\"themeID\":1,\"prefabID\":2,\"categoryID\":0}]}}}}";
        File.WriteAllBytes(PathOf("in.lvl"), LevelFile.Compress(System.Text.Encoding.UTF8.GetBytes(compact)));

        Assert.Equal(0, Run("resave", PathOf("in.lvl"), PathOf("out.lvl")).exit);
        // The arguments are category, prefab and theme, matching the shuffled members above.
        // Comparing with ToText ties the resaved layout to the normal writer.
        var expected = new LevelData { [new CellPoint(3, 0)] = new ObjectData(new ObjectIDs(0, 2, 1)) };
        Assert.Equal(LevelFile.ToText(expected), LevelFile.ReadText(PathOf("out.lvl")));
    }

    [Fact]
    public void ResaveOfARejectedFileLeavesTheOutputUntouched()
    {
        File.WriteAllText(PathOf("bad.lvl"), "plain text");
        // The output exists beforehand, so truncating or replacing it before the input is accepted
        // would show.
        File.WriteAllText(PathOf("out.lvl"), "precious");

        var (exit, stdout, stderr) = Run("resave", PathOf("bad.lvl"), PathOf("out.lvl"));
        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        // The error has to be a single line.
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.Contains("bad.lvl", stderr);
        Assert.Equal("precious", File.ReadAllText(PathOf("out.lvl")));
    }

    /// <summary>
    /// The first case passes no arguments, which runs "level" without a subcommand.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("dump")]
    [InlineData("info", "a", "b")]
    [InlineData("resave", "a")]
    [InlineData("convert-old", "a")]
    [InlineData("explode", "a")]
    public void WrongArgumentsPrintTheUsageLine(params string[] args)
    {
        var (exit, _, stderr) = Run(args);
        Assert.Equal(2, exit);
        Assert.StartsWith("zindral-tools", stderr);
        Assert.Contains("usage: zindral-tools level", stderr);
    }

    [Theory]
    [InlineData("dump")]
    [InlineData("info")]
    [InlineData("convert-old")]
    public void MissingInputIsBadInput(string command)
    {
        // convert-old also takes an output path, so its case shows in addition that no output is
        // created when the input is missing.
        string[] args = command == "convert-old" ? [command, PathOf("none.txt"), PathOf("out.lvl")] : [command, PathOf("none.lvl")];
        var (exit, _, stderr) = Run(args);
        Assert.Equal(2, exit);
        Assert.Contains("no such level file", stderr);
        Assert.False(File.Exists(PathOf("out.lvl")));
    }
}
