using Zindral.Cli;

namespace Zindral.Desktop;

/// <summary>
/// The parsed command line. <c>zindral [--scene NAME] [--frames N]</c> opens the window;
/// <c>--screenshot PATH --frames N</c> saves the last of N frames as a PNG and exits;
/// <c>--headless --frames N</c> runs N frames with no window. A first word that does not start with
/// "--" names a subcommand (the rest of the words are its arguments).
/// </summary>
public sealed record CommandLineOptions
{
    public const string Usage =
        "usage: zindral [--scene NAME] [--frames N]\n" +
        "       zindral --screenshot PATH --frames N [--scene NAME]\n" +
        "       zindral --headless --frames N [--scene NAME]\n" +
        "       zindral play FILE [--headless --frames N --input SCRIPT --report EVERY --until-end]\n" +
        "       zindral edit NAME [--screenshot PATH --frames N [--palette CATEGORY] | --headless --script FILE]\n" +
        "       zindral mp --headless --server HOST:PORT (--create NAME --players N --level FILE | --join ROOM | --quick) --frames N --input SCRIPT --report EVERY";

    public RunMode Mode { get; init; } = RunMode.Window;
    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>The scene to open instead of the first registered one (the menu).</summary>
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>A subcommand such as "play", with its own arguments.</summary>
    public string? Command { get; init; }
    public IReadOnlyList<string> CommandArguments { get; init; } = [];

    /// <summary>Parses the arguments; on failure <paramref name="error"/> is a one-line message.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        options = new CommandLineOptions();
        error = "";
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            options = options with { Command = args[0], CommandArguments = args.Skip(1).ToArray() };
            return true;
        }

        var syntax = new ZindralSyntax();
        var parse = syntax.Parse(args);
        if (CommandSyntax.WantsHelp(parse))
        {
            options = options with { ShowHelp = true };
            return true;
        }
        if (CommandSyntax.FirstError(parse) is { } problem)
        {
            error = parse.UnmatchedTokens.Count > 0 ? $"{problem} (try --help)" : problem;
            return false;
        }
        if (syntax.ReachedCommand(parse))
        {
            error = $"the command \"{parse.CommandResult.Command.Name}\" comes first, before any option (try --help)";
            return false;
        }

        var headless = parse.GetValue(syntax.Headless);
        options = options with
        {
            Frames = parse.GetValue(syntax.Frames),
            Scene = parse.GetValue(syntax.Scene),
            ScreenshotPath = parse.GetValue(syntax.Screenshot),
        };
        if (headless && options.ScreenshotPath != null)
        {
            error = "--headless draws nothing, so it cannot take a --screenshot";
            return false;
        }
        if (headless) options = options with { Mode = RunMode.Headless };
        else if (options.ScreenshotPath != null) options = options with { Mode = RunMode.Screenshot };
        if (options.Mode != RunMode.Window && options.Frames == null)
        {
            error = $"{(headless ? "--headless" : "--screenshot")} needs --frames N";
            return false;
        }
        return true;
    }

    /// <summary>Writes the help of the window and headless runs, with the synopsis of every command.</summary>
    public static void WriteHelp(TextWriter output) => CommandSyntax.WriteHelp(new ZindralSyntax().Parse(["--help"]), output);
}
