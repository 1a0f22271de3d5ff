/*
 * Declares zindral's options and arguments as fields and hangs them on one command tree, so a
 * field is both a declaration and the key by which its value is read back. A parser makes an
 * instance, calls TryParseCommand, and passes that same instance's fields to ParseResult.GetValue.
 * The checks made here look at single values; rules that tie options together are left to the code
 * that reads them, as in EditArguments and MultiplayerArguments.
 */
using System.CommandLine;
using Zindral.Cli;
using Zindral.Desktop.Play;

namespace Zindral.Desktop;

/// <summary>
/// The command tree of zindral: the options of a window, screenshot or headless run, and the play,
/// edit and mp commands with theirs. The parsers of each (<see cref="CommandLineOptions"/>,
/// <see cref="PlayArguments"/>, <see cref="Edit.EditArguments"/>) read their values from it; the
/// help of every command comes from it.
/// </summary>
public sealed class ZindralSyntax
{
    /// <summary>
    /// The same spelling recurs under play, edit and mp as separate objects. A value is found only
    /// through the field of the command that was parsed: after "edit cave --headless" this one
    /// reads false and EditHeadless true.
    /// </summary>
    public readonly Option<bool> Headless = CommandSyntax.Flag("--headless", "run the frames with no window");
    public readonly Option<int?> Frames = CommandSyntax.Whole("--frames", "N", "frames to run before exiting");
    public readonly Option<string?> Scene = CommandSyntax.Text("--scene", "NAME", "the scene to open instead of the menu");
    public readonly Option<string?> Screenshot = CommandSyntax.Text("--screenshot", "PATH", "save the last of the frames as a PNG and exit");

    public readonly Argument<string[]> PlayFiles = CommandSyntax.Words("FILE", "the level file, or the name of a level in the levels directory");
    public readonly Option<bool> PlayHeadless = CommandSyntax.Flag("--headless", "run with no window, printing a JSON line about the player every few steps");
    /// <summary>
    /// Not given, this reads as null: the default is only quoted in the help text and has to be
    /// applied by whoever reads the value.
    /// </summary>
    public readonly Option<int?> PlayFrames = CommandSyntax.Whole("--frames", "N", $"fixed steps to run (default {PlayArguments.DefaultFrames})");
    public readonly Option<string?> PlayInput = CommandSyntax.Text("--input", "SCRIPT", "keys held on steps, such as \"0-59:right;30:jump\"");
    public readonly Option<int?> PlayReport = CommandSyntax.Whole("--report", "EVERY", $"steps between report lines (default {PlayArguments.DefaultReportEvery})");
    public readonly Option<bool> PlayUntilEnd = CommandSyntax.Flag("--until-end", "stop at the first step at which the level is won or lost (its line is the last)");

    public readonly Argument<string[]> EditNames = CommandSyntax.Words("NAME", "the level of the levels directory to edit (a new level when none has that name)");
    public readonly Option<bool> EditHeadless = CommandSyntax.Flag("--headless", "replay an editor script with no window, printing a JSON line per step");
    public readonly Option<string?> EditScript = CommandSyntax.Text("--script", "FILE", "the editor script of a --headless run");
    public readonly Option<string?> EditScreenshot = CommandSyntax.Text("--screenshot", "PATH", "save the last of the frames as a PNG and exit");
    public readonly Option<int?> EditFrames = CommandSyntax.Whole("--frames", "N", "frames to run before the screenshot");
    /// <summary>
    /// The minimum of 0 lets the first category through, which the usual minimum of 1 would refuse.
    /// The upper bound depends on the catalog, so EditCommand checks it.
    /// </summary>
    public readonly Option<int?> EditPalette = CommandSyntax.Whole("--palette", "CATEGORY", "the palette category to open (from 0)", min: 0);

    public readonly Argument<string[]> MpWords = CommandSyntax.Words("WORDS", "none: a multiplayer run takes options only");
    public readonly Option<bool> MpHeadless = CommandSyntax.Flag("--headless", "play with no window, printing JSON lines (the only way in from the command line)");
    public readonly Option<string?> MpServer = CommandSyntax.Text("--server", "HOST:PORT", "the room service (default: the online settings')");
    public readonly Option<string?> MpKey = CommandSyntax.Text("--key", "KEY", "the room service's app key");
    public readonly Option<string?> MpNickname = CommandSyntax.Text("--nickname", "NAME", "the player's nickname for this run");
    public readonly Option<string?> MpCreate = CommandSyntax.Text("--create", "NAME", "create a room for a level");
    public readonly Option<string?> MpJoin = CommandSyntax.Text("--join", "ROOM", "join a room by its name");
    public readonly Option<bool> MpQuick = CommandSyntax.Flag("--quick", "join any open room (or make one)");
    public readonly Option<string?> MpLevel = CommandSyntax.Text("--level", "FILE", "the level's file on the level file server");
    /// <summary>
    /// Only values below 1 are refused at this point; 5 gets through and is turned down by the
    /// check in MultiplayerArguments.
    /// </summary>
    public readonly Option<int?> MpPlayers = CommandSyntax.Whole("--players", "N", "players of a created room (2 to 4)");
    public readonly Option<int?> MpFrames = CommandSyntax.Whole("--frames", "N", "frames to run");
    public readonly Option<string?> MpInput = CommandSyntax.Text("--input", "SCRIPT", "keys held on steps, such as \"0-59:right;30:jump\"");
    public readonly Option<int?> MpReport = CommandSyntax.Whole("--report", "EVERY", "steps between report lines");

    /// <summary>
    /// Kept so that ReachedCommand can compare it by reference with the command the words ended in:
    /// "--frames 3 edit cave" ends in edit, which gives true.
    /// </summary>
    private readonly Command root;

    public ZindralSyntax()
    {
        // Being listed in these braces is what attaches a field to its command; one left out would
        // be unknown to the parser and absent from the help.
        var play = new Command("play", "play a level file in local mode") { PlayFiles, PlayHeadless, PlayFrames, PlayInput, PlayReport, PlayUntilEnd };
        var edit = new Command("edit", "open the level editor on a level") { EditNames, EditHeadless, EditScript, EditScreenshot, EditFrames, EditPalette };
        root = CommandSyntax.Root("zindral", CommandLineOptions.Usage);
        foreach (var option in (Option[])[Headless, Frames, Scene, Screenshot]) root.Options.Add(option);
        root.Subcommands.Add(play);
        root.Subcommands.Add(edit);
        // Hiding affects the help alone: stray words still land in this argument, and
        // MultiplayerArguments reports them.
        MpWords.Hidden = true;
        root.Subcommands.Add(new Command("mp", "play one player of a multiplayer room")
        {
            MpWords, MpHeadless, MpServer, MpKey, MpNickname, MpCreate, MpJoin, MpQuick, MpLevel, MpPlayers, MpFrames, MpInput, MpReport,
        });
        // The run itself is DesktopApp's: an action only marks the root as a command of its own.
        root.SetAction(_ => DesktopApp.ExitOk);
    }

    public ParseResult Parse(IReadOnlyList<string> args) => CommandSyntax.Parse(root, args);

    /// <summary>
    /// Parses the words after <paramref name="command"/>: false with the first problem in
    /// <paramref name="error"/>; true when they parsed or asked for --help.
    /// </summary>
    public bool TryParseCommand(string command, IReadOnlyList<string> args, out ParseResult parse, out string error)
    {
        // The command word goes in front so that parsing from the root descends into that command:
        // "edit" with the single word "cave" is parsed as "edit cave".
        parse = Parse([command, .. args]);
        // Help is tested first, so a request for it hides other problems in the same words and
        // counts as success; callers have to check WantsHelp before they use the values.
        error = CommandSyntax.WantsHelp(parse) ? "" : CommandSyntax.FirstError(parse) ?? "";
        return error.Length == 0;
    }

    /// <summary>Whether the words went on into a command after options of a run without one.</summary>
    public bool ReachedCommand(ParseResult parse) => parse.CommandResult.Command != root;
}
