using System.CommandLine;
using Zindral.Cli;
using Zindral.Game.Gameplay;

namespace Zindral.Desktop.Play;

/// <summary>The words after "play": FILE [--headless --frames N [--input SCRIPT] [--report EVERY] [--until-end]].</summary>
public sealed record PlayArguments
{
    public const int DefaultFrames = 300;
    public const int DefaultReportEvery = 10;

    public string File { get; init; } = "";
    public bool Headless { get; init; }
    public int Frames { get; init; } = DefaultFrames;
    public InputScript Script { get; init; } = InputScript.Empty;
    public int ReportEvery { get; init; } = DefaultReportEvery;
    /// <summary>Stop at the first step at which the level is won or lost.</summary>
    public bool UntilEnd { get; init; }

    /// <summary>"--help" was among the words: print <see cref="WriteHelp"/> instead of playing.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Parses the words; on failure <paramref name="error"/> is one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out PlayArguments parsed, out string error)
    {
        parsed = new PlayArguments();
        var syntax = new ZindralSyntax();
        if (!syntax.TryParseCommand("play", args, out var parse, out error)) return false;
        if (CommandSyntax.WantsHelp(parse))
        {
            parsed = parsed with { ShowHelp = true };
            return true;
        }
        var files = parse.GetValue(syntax.PlayFiles) ?? [];
        if (files.Length == 0) error = "no level file given";
        else if (files.Length > 1) error = $"one level file at a time (\"{files[0]}\" and \"{files[1]}\")";
        if (error.Length > 0) return false;

        InputScript script;
        try
        {
            script = InputScript.Parse(parse.GetValue(syntax.PlayInput) ?? "");
        }
        catch (FormatException e)
        {
            error = $"--input: {e.Message}";
            return false;
        }
        parsed = parsed with
        {
            File = files[0],
            Headless = parse.GetValue(syntax.PlayHeadless),
            Frames = parse.GetValue(syntax.PlayFrames) ?? DefaultFrames,
            Script = script,
            ReportEvery = parse.GetValue(syntax.PlayReport) ?? DefaultReportEvery,
            UntilEnd = parse.GetValue(syntax.PlayUntilEnd),
        };
        var runOptions = parse.GetResult(syntax.PlayFrames) != null || parse.GetResult(syntax.PlayReport) != null || parse.GetResult(syntax.PlayInput) != null
            || parsed.UntilEnd;
        if (runOptions && !parsed.Headless)
        {
            error = "--frames, --input, --report and --until-end belong to a --headless run";
            return false;
        }
        return true;
    }

    /// <summary>Writes the help of the play command.</summary>
    public static void WriteHelp(TextWriter output) => CommandSyntax.WriteHelp(new ZindralSyntax().Parse(["play", "--help"]), output);
}
