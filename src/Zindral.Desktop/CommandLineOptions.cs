using System.Globalization;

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
        if (args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) && args[0] != "-h")
        {
            options = options with { Command = args[0], CommandArguments = args.Skip(1).ToArray() };
            return true;
        }

        var headless = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var path, out error)) return false;
                    options = options with { ScreenshotPath = path };
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out var scene, out error)) return false;
                    options = options with { Scene = scene };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var text, out error)) return false;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not \"{text}\"";
                        return false;
                    }
                    options = options with { Frames = frames };
                    break;
                default:
                    error = $"unknown option \"{arg}\" (try --help)";
                    return false;
            }
        }

        if (options.ShowHelp) return true;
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

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        var name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        error = "";
        return true;
    }
}
