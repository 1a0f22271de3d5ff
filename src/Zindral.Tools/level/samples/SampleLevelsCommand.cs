using System.CommandLine;
using Zindral.Cli;
using Zindral.Game.Level;
using Zindral.Tools.Assets;

namespace Zindral.Tools.Level.Samples;

/// <summary>
/// <c>zindral-tools level samples [DIR] [--assets DIR]</c>: writes the sample levels as level files
/// into DIR (default: the assets' "levels" directory), resolving their objects by name in the
/// catalog of the assets directory.
/// </summary>
public static class SampleLevelsCommand
{
    public static Command Create(TextWriter stdout, TextWriter stderr)
    {
        var directory = new Argument<string?>("DIR") { Description = "where to write the levels (default: the assets' levels directory)", Arity = ArgumentArity.ZeroOrOne };
        var assets = CommandSyntax.Text("--assets", "DIR", "the assets directory whose catalog names the objects");
        var command = new Command("samples", "write the sample levels as level files") { directory, assets };
        command.SetAction(parse => Run(parse.GetValue(directory), parse.GetValue(assets), stdout, stderr));
        return command;
    }

    public static int Run(string? output, string? assets, TextWriter stdout, TextWriter stderr)
    {
        assets ??= AssetsDirectory.Default();
        output ??= Path.Combine(assets, "levels");
        try
        {
            var catalog = CatalogLoader.Load(assets).Default;
            foreach (var path in Write(catalog, output)) stdout.WriteLine($"wrote {path}");
            return ToolCommands.Ok;
        }
        catch (Exception e) when (e is ContentException or LevelFileException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"zindral-tools level samples: {e.Message.ReplaceLineEndings(" ")}");
            return ToolCommands.BadInput;
        }
    }

    /// <summary>Writes every sample as DIR/NAME.lvl; returns the paths written.</summary>
    public static IReadOnlyList<string> Write(ObjectContainer catalog, string directory)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var sample in SampleLevelDesigns.All)
        {
            var path = Path.Combine(directory, sample.Name + IOHelper.LevelExtension);
            LevelFile.Write(SampleMap.ToLevel(sample, catalog), path);
            written.Add(path);
        }
        return written;
    }
}
