/*
 * Turns the words of a play command into a PlayArguments record. TryParse walks the words once and
 * replaces its record with a changed copy for each option; TryValue fetches the word after an
 * option and moves the shared index past it. The first bad word ends parsing with an error. Rules
 * about the whole line, a file being present and run options needing --headless, are checked after
 * the loop, so the order of the words does not matter.
 */
using System.Globalization;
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

    /// <summary>Parses the words; on failure <paramref name="error"/> is one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out PlayArguments parsed, out string error)
    {
        // On failure this still holds what was read so far, so use it only when the result is
        // true.
        parsed = new PlayArguments();
        error = "";
        // Remembers that a run option was given; the values cannot tell, since "--frames 300"
        // equals the default.
        var runOptions = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    parsed = parsed with { Headless = true };
                    break;
                case "--frames" or "--report":
                    if (!TryValue(args, ref i, out var text, out error)) return false;
                    // NumberStyles.None takes digits only, so "+5", "-1" and "1,000" fail here, as
                    // does a number too big for an int; "0" parses and is caught by the range
                    // test.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                    {
                        error = $"{arg} needs a whole number of at least 1, not \"{text}\"";
                        return false;
                    }
                    // A repeated option is not an error: the last value wins, unlike a second file
                    // name.
                    parsed = arg == "--frames" ? parsed with { Frames = count } : parsed with { ReportEvery = count };
                    runOptions = true;
                    break;
                case "--until-end":
                    parsed = parsed with { UntilEnd = true };
                    runOptions = true;
                    break;
                case "--input":
                    if (!TryValue(args, ref i, out var script, out error)) return false;
                    try
                    {
                        parsed = parsed with { Script = InputScript.Parse(script) };
                    }
                    catch (FormatException e)
                    {
                        error = $"--input: {e.Message}";
                        return false;
                    }
                    runOptions = true;
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"unknown option \"{arg}\"";
                        return false;
                    }
                    if (parsed.File.Length > 0)
                    {
                        error = $"one level file at a time (\"{parsed.File}\" and \"{arg}\")";
                        return false;
                    }
                    parsed = parsed with { File = arg };
                    break;
            }
        }
        if (parsed.File.Length == 0)
        {
            error = "no level file given";
            return false;
        }
        if (runOptions && !parsed.Headless)
        {
            error = "--frames, --input, --report and --until-end belong to a --headless run";
            return false;
        }
        return true;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        // Only a leading "--" marks a missing value. A word such as "-5" is passed on as the
        // value, and the caller's own check judges it.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{args[i]} needs a value";
            return false;
        }
        // Moves the caller's index onto the value, so its loop does not read that word again: for
        // "level --frames 50", i goes from 1 to 2 here and the loop goes on to 3.
        value = args[++i];
        error = "";
        return true;
    }
}
