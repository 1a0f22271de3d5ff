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
    public const string Usage = "usage: zindral-tools level samples [DIR] [--assets DIR]";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string? output = null;
        string? assets = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--assets" && i + 1 < args.Count) assets = args[++i];
            else if (!args[i].StartsWith("--", StringComparison.Ordinal) && output == null) output = args[i];
            else
            {
                stderr.WriteLine(Usage);
                return ToolCommands.BadInput;
            }
        }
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
