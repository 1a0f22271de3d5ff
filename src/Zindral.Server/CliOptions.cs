/*
 * Builds the command line options shared by the server commands, so that they parse and report
 * numbers alike. Port and Number pass their text to Whole, which either returns a value in range
 * or records an error on the parse result.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Zindral.Server;

/// <summary>The kinds of options the server commands take, with their checks.</summary>
public static class CliOptions
{
    public static Option<string?> Text(string name, string valueName, string description) =>
        new(name) { Description = description, HelpName = valueName };

    /// <summary>A port number (0 to 65535); null when not given.</summary>
    public static Option<int?> Port(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "PORT",
        CustomParser = result => Whole(result, name, 0, 65535, "a port (0 to 65535)"),
    };

    /// <summary>A whole number within a range, with a default.</summary>
    public static Option<int> Number(string name, int fallback, int min, int max, string description) => new(name)
    {
        Description = $"{description} ({min}-{max})",
        HelpName = "N",
        DefaultValueFactory = _ => fallback,
        CustomParser = result => Whole(result, name, min, max, $"a whole number from {min} to {max}") ?? fallback,
    };

    public static Option<string?> Config() => Text("--config", "FILE", "an extra JSON settings file (environment variables still win)");

    /// <summary>
    /// Null means an error was recorded. Number then returns its fallback only because its parser
    /// must yield an int; the error still fails the parse.
    /// </summary>
    private static int? Whole(ArgumentResult result, string name, int min, int max, string expected)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Accepts digits with an optional sign, in the same way under every system language. For a
        // port, "+80" gives 80, while "-1", "80.5", "1,000" and " 80" are refused.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        result.AddError($"{name}: '{text}' is not {expected}");
        return null;
    }
}
