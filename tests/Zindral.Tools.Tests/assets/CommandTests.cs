/*
 * Runs the tools' command line inside the test process and checks exit codes, standard output and
 * error text. Each test goes through Run, which passes string writers to ToolCommands.Run and
 * returns what was written to them. The cases cover the catalog listing, refused arguments, help,
 * and a catalog that can't be parsed.
 */
namespace Zindral.Tools.Tests.Assets;

public sealed class CommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = ToolCommands.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void CatalogListPrintsOneLinePerTemplateInCatalogOrder()
    {
        var (code, output, _) = Run("catalog", "list");
        Assert.Equal(ToolCommands.Ok, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A line starts with three numbers separated by spaces, then a tab and the category name;
        // the first line pins the order.
        Assert.StartsWith("0 0 0\tCharacters\t", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("1 0 0\tBlocks\t"));
        Assert.Contains(lines, l => l.StartsWith("4 0 0\tBackgrounds\t"));
        var (_, mp, _) = Run("catalog", "list", "--multiplayer");
        // Only the number of lines is compared, so the multiplayer listing may differ in content
        // but must not drop or add a template.
        Assert.Equal(lines.Length, mp.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [InlineData("catalog")]
    [InlineData("catalog", "list", "--bogus")]
    [InlineData("assets")]
    [InlineData("assets", "generate", "--out")]
    [InlineData("assets", "sheet")]
    [InlineData("assets", "sheet", "x.png", "--scale", "99")]
    public void BadUsageIsRefusedWithAMessage(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(ToolCommands.BadInput, code);
        Assert.NotEmpty(err.Trim());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("level", "--help")]
    [InlineData("level", "dump", "--help")]
    [InlineData("assets", "sheet", "-h")]
    [InlineData("catalog", "list", "--help")]
    public void HelpIsPrintedForEveryCommandAndExitsZero(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(ToolCommands.Ok, code);
        Assert.Contains("Usage:", output);
        // The help flag is cut off to get the command path. For a lone --help nothing is left, and
        // TrimEnd removes the space after the program name.
        Assert.Contains($"zindral-tools {string.Join(' ', args[..^1])}".TrimEnd(), output);
        Assert.Equal("", err);
    }

    [Fact]
    public void CatalogListReportsADamagedCatalog()
    {
        var dir = Directory.CreateTempSubdirectory("zindral-catalog-").FullName;
        try
        {
            // The JSON stops inside an array, so parsing fails although the file exists.
            File.WriteAllText(Path.Combine(dir, "catalog.json"), "{ \"categories\": [ ");
            var (code, _, err) = Run("catalog", "list", "--assets", dir);
            Assert.Equal(ToolCommands.BadInput, code);
            Assert.Contains("catalog.json", err);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
