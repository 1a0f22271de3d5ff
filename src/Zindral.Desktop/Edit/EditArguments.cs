/*
 * Turns the words after "edit" into an immutable record in two stages. A single pass over the
 * words copies the record with each option's value, taking the option's following word through a
 * helper that moves the shared index. Only after the pass are the combinations checked, so options
 * may come in any order.
 */
using System.Globalization;

namespace Zindral.Desktop.Edit;

/// <summary>The words after "edit": NAME [--headless --script FILE | --screenshot PATH --frames N [--palette CATEGORY]].</summary>
public sealed record EditArguments
{
    public string Name { get; init; } = "";
    public bool Headless { get; init; }
    public string ScriptFile { get; init; } = "";
    public string ScreenshotPath { get; init; } = "";
    /// <summary>
    /// Zero means --frames was not given; the parser refuses an explicit 0, and the checks after
    /// the loop rely on that.
    /// </summary>
    public int Frames { get; init; }
    /// <summary>The palette category to open, or -1.</summary>
    public int Palette { get; init; } = -1;

    /// <summary>
    /// On false, error holds the message and parsed may be half filled, so callers should use it
    /// only on true.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out EditArguments parsed, out string error)
    {
        parsed = new EditArguments();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    parsed = parsed with { Headless = true };
                    break;
                case "--script" or "--screenshot":
                    if (!TryValue(args, ref i, out var text, out error)) return false;
                    parsed = arg == "--script" ? parsed with { ScriptFile = text } : parsed with { ScreenshotPath = text };
                    break;
                case "--frames" or "--palette":
                    if (!TryValue(args, ref i, out var number, out error)) return false;
                    // NumberStyles.None takes digits alone, so "-1" and "+5" are refused;
                    // --palette 0 passes while --frames 0 does not.
                    if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || (arg == "--frames" && value < 1))
                    {
                        error = $"{arg} needs a whole number{(arg == "--frames" ? " of at least 1" : "")}, not \"{number}\"";
                        return false;
                    }
                    parsed = arg == "--frames" ? parsed with { Frames = value } : parsed with { Palette = value };
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"unknown option \"{arg}\"";
                        return false;
                    }
                    // A second bare word is refused, whereas a repeated option that takes a value
                    // replaces the earlier one.
                    if (parsed.Name.Length > 0)
                    {
                        error = $"one level at a time (\"{parsed.Name}\" and \"{arg}\")";
                        return false;
                    }
                    parsed = parsed with { Name = arg };
                    break;
            }
        }
        // The first broken rule gives the message: "castle --screenshot a.png" leaves Frames at 0
        // and ends in "--screenshot needs --frames N".
        if (parsed.Name.Length == 0) error = "no level name given";
        else if (parsed.Headless && parsed.ScriptFile.Length == 0) error = "--headless needs --script FILE";
        else if (!parsed.Headless && parsed.ScriptFile.Length > 0) error = "--script belongs to a --headless run";
        else if (parsed.Headless && parsed.ScreenshotPath.Length > 0) error = "--headless draws nothing, so it cannot take a --screenshot";
        else if (parsed.ScreenshotPath.Length > 0 && parsed.Frames == 0) error = "--screenshot needs --frames N";
        else if (parsed.ScreenshotPath.Length == 0 && parsed.Frames > 0) error = "--frames belongs to a --screenshot run";
        return error.Length == 0;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        // Refusing an empty value lets an empty ScriptFile or ScreenshotPath mean "not given". On
        // success i rests on the value, and the loop's own step moves past it.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = $"{args[i]} needs a value";
            return false;
        }
        value = args[++i];
        error = "";
        return true;
    }
}
