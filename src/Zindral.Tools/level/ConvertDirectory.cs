using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Zindral.Cli;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Tools.Level;

/// <summary>
/// zindral-tools level convert-dir IN OUT [--report FILE]: every old-format level file of IN becomes
/// a level file OUT/NAME.lvl (replacing one of that name). A file that can't be read is named,
/// without its extension, on a line of the report (OUT/corrupted-levels.txt unless told) and in the
/// log, and the run goes on. Prints one JSON line per file and a summary line.
/// </summary>
public static class ConvertDirectory
{
    public const string DefaultReport = "corrupted-levels.txt";

    public static Command Create(TextWriter stdout, TextWriter stderr)
    {
        var input = new Argument<string>("IN") { Description = "the directory of old-format level files" };
        var output = new Argument<string>("OUT") { Description = "the directory to write the level files into" };
        var report = CommandSyntax.Text("--report", "FILE", $"the list of files that can't be read (default: OUT/{DefaultReport})");
        var command = new Command("convert-dir", "convert every old-format level file of a directory") { input, output, report };
        command.SetAction(parse => Run(parse.GetValue(input)!, parse.GetValue(output)!, parse.GetValue(report), stdout, stderr));
        return command;
    }

    public static int Run(string input, string output, string? reportFile, TextWriter stdout, TextWriter stderr)
    {
        if (!Directory.Exists(input))
        {
            stderr.WriteLine($"zindral-tools level: no directory {input}");
            return ToolCommands.BadInput;
        }
        Directory.CreateDirectory(output);
        var report = reportFile ?? Path.Combine(output, DefaultReport);
        var files = Directory.GetFiles(input);
        Array.Sort(files, StringComparer.Ordinal);
        int converted = 0, failed = 0;
        using (var corrupted = new StreamWriter(report, append: true))
        {
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                try
                {
                    LevelFile.Write(OldLevelFile.Read(file), Path.Combine(output, name + ".lvl"));
                    converted++;
                    stdout.WriteLine($"{{\"file\":{JsonSerializer.Serialize(Path.GetFileName(file))},\"converted\":true}}");
                }
                catch (LevelFileException e)
                {
                    failed++;
                    corrupted.WriteLine(name);
                    Log.Warning($"level {name} can't be converted: {e.Message.ReplaceLineEndings(" ")}");
                    stdout.WriteLine($"{{\"file\":{JsonSerializer.Serialize(Path.GetFileName(file))},\"converted\":false,\"error\":{JsonSerializer.Serialize(e.Message.ReplaceLineEndings(" "))}}}");
                }
            }
        }
        Log.Info("Levels: " + converted.ToString("N0", CultureInfo.InvariantCulture) + " / " + files.Length.ToString("N0", CultureInfo.InvariantCulture));
        stdout.WriteLine($"{{\"converted\":{converted},\"failed\":{failed},\"files\":{files.Length},\"report\":{JsonSerializer.Serialize(Path.GetFullPath(report))}}}");
        return ToolCommands.Ok;
    }
}
