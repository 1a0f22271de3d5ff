/*
 * Builds the "level" command group for ToolCommands. The actions set here run through Guarded,
 * which turns a LevelFileException into one line on stderr and the bad-input code. Commands that
 * write a level read it completely first, by nesting the read inside the write call. The samples
 * and convert-dir commands come finished from their own factories and share the same writers.
 */
using System.CommandLine;
using Zindral.Game.Level;
using Zindral.Tools.Level;
using Zindral.Tools.Level.Samples;

namespace Zindral.Tools;

/// <summary>
/// zindral-tools level: dump, resave, convert and describe level files. Bad input ends with
/// exit code 2 and one line on stderr; no output file is touched unless its input was read.
/// </summary>
public static class LevelCommands
{
    public const string Usage =
        "usage: zindral-tools level dump FILE | resave IN OUT | convert-old IN.txt OUT.lvl | convert-dir IN OUT [--report FILE] | info FILE | samples [DIR] [--assets DIR]";

    public static Command Create(TextWriter stdout, TextWriter stderr)
    {
        // Each argument object is also the key its action uses to fetch the value, so dump and
        // info have separate ones although both show as FILE.
        var file = new Argument<string>("FILE") { Description = "a level file" };
        var input = new Argument<string>("IN") { Description = "the level file to read" };
        var output = new Argument<string>("OUT") { Description = "the level file to write" };
        var oldInput = new Argument<string>("IN.txt") { Description = "the level of the old text format" };
        var oldOutput = new Argument<string>("OUT.lvl") { Description = "the level file to write" };
        var infoFile = new Argument<string>("FILE") { Description = "a level file" };
        var dump = new Command("dump", "write the level file's text, decompressed, to stdout") { file };
        var resave = new Command("resave", "read a level file and write it again in the current format") { input, output };
        var convertOld = new Command("convert-old", "convert a level of the old text format to a level file") { oldInput, oldOutput };
        var info = new Command("info", "describe a level file: cells, records, background and bounds") { infoFile };
        var samples = SampleLevelsCommand.Create(stdout, stderr);
        var convertDir = ConvertDirectory.Create(stdout, stderr);

        // Not in the usage line: the save-interruption test drives it and kills it.
        var target = new Argument<string>("TARGET");
        var first = new Argument<string>("FIRST");
        var second = new Argument<string>("SECOND");
        var saveLoop = new Command("save-loop") { Hidden = true };
        // The order of these additions sets the positions on the command line: TARGET, FIRST,
        // SECOND.
        saveLoop.Arguments.Add(target);
        saveLoop.Arguments.Add(first);
        saveLoop.Arguments.Add(second);

        // The null-forgiving marks here and below rely on ToolCommands.Run, which refuses a
        // command line with a missing argument before it invokes an action.
        dump.SetAction(parse => Guarded(stderr, () => StandardOutput.WriteBytes(stdout, LevelFile.ReadText(parse.GetValue(file)!))));
        // Arguments are evaluated before the call, so if IN cannot be read the exception leaves
        // before Write starts and OUT stays untouched.
        resave.SetAction(parse => Guarded(stderr, () => LevelFile.Write(LevelFile.Read(parse.GetValue(input)!), parse.GetValue(output)!)));
        convertOld.SetAction(parse => Guarded(stderr, () => LevelFile.Write(OldLevelFile.Read(parse.GetValue(oldInput)!), parse.GetValue(oldOutput)!)));
        info.SetAction(parse => Guarded(stderr, () => LevelInfo.Of(LevelFile.Read(parse.GetValue(infoFile)!)).WriteTo(stdout)));
        // Both levels are read before the loop starts, so a bad FIRST or SECOND ends the command
        // before TARGET is written.
        saveLoop.SetAction(parse => Guarded(stderr, () =>
            SaveLoop.Run(parse.GetValue(target)!, LevelFile.Read(parse.GetValue(first)!), LevelFile.Read(parse.GetValue(second)!), stdout)));

        return new Command("level", "level file tools") { dump, resave, convertOld, convertDir, info, samples, saveLoop };
    }

    /// <summary>
    /// Runs an action and gives its exit code. Only LevelFileException becomes a message; other
    /// exceptions pass on to the caller.
    /// </summary>
    private static int Guarded(TextWriter stderr, Action run)
    {
        try
        {
            run();
            return ToolCommands.Ok;
        }
        catch (LevelFileException e)
        {
            stderr.WriteLine($"zindral-tools level: {OneLine(e.Message)}");
            return ToolCommands.BadInput;
        }
    }

    /// <summary>
    /// Keeps the promise of one line on stderr: a message "a\r\nb" becomes "a b".
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
