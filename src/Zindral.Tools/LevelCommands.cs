using Zindral.Game.Level;
using Zindral.Tools.Level;

namespace Zindral.Tools;

/// <summary>
/// zindral-tools level: dump, resave, convert and describe level files. Bad input ends with
/// exit code 2 and one line on stderr; no output file is touched unless its input was read.
/// </summary>
public static class LevelCommands
{
    private const string Usage =
        "usage: zindral-tools level dump FILE | resave IN OUT | convert-old IN.txt OUT.lvl | convert-dir IN OUT [--report FILE] | info FILE | samples [DIR] [--assets DIR]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            switch (args)
            {
                case ["dump", var file]:
                    StandardOutput.WriteBytes(stdout, LevelFile.ReadText(file));
                    return ToolCommands.Ok;
                case ["resave", var input, var output]:
                    LevelFile.Write(LevelFile.Read(input), output);
                    return ToolCommands.Ok;
                case ["convert-old", var input, var output]:
                    LevelFile.Write(OldLevelFile.Read(input), output);
                    return ToolCommands.Ok;
                case ["convert-dir", .. var directories]:
                    return ConvertDirectory.Run(directories, stdout, stderr);
                case ["info", var file]:
                    LevelInfo.Of(LevelFile.Read(file)).WriteTo(stdout);
                    return ToolCommands.Ok;
                case ["samples", .. var rest]:
                    return Zindral.Tools.Level.Samples.SampleLevelsCommand.Run(rest, stdout, stderr);
                // Not in the usage line: the save-interruption test drives it and kills it.
                case ["save-loop", var target, var first, var second]:
                    SaveLoop.Run(target, LevelFile.Read(first), LevelFile.Read(second), stdout);
                    return ToolCommands.Ok;
                default:
                    stderr.WriteLine(Usage);
                    return ToolCommands.BadInput;
            }
        }
        catch (LevelFileException e)
        {
            stderr.WriteLine($"zindral-tools level: {OneLine(e.Message)}");
            return ToolCommands.BadInput;
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
