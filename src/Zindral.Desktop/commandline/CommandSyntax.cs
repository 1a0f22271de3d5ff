using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Zindral.Cli;

/// <summary>
/// The option kinds and error handling that zindral and zindral-tools share on top of
/// System.CommandLine: one help style (the library's), one error style ("PROGRAM: message" on one
/// line of stderr) and exit code 2 for bad arguments. Compiled into both executables.
/// </summary>
internal static class CommandSyntax
{
    public const int BadArguments = 2;

    /// <summary>Words are taken as they are: an argument starting with '@' is a file name, not a response file.</summary>
    public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    public static ParseResult Parse(Command command, IReadOnlyList<string> args) => command.Parse(args, Parsing);

    /// <summary>
    /// The root of a program's command tree under the program's own name (not the name of the
    /// process that hosts it), with --help and no directives.
    /// </summary>
    public static Command Root(string program, string description)
    {
        var root = new Command(program, description);
        root.Options.Add(new HelpOption());
        return root;
    }

    /// <summary>An option that takes no value.</summary>
    public static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>An option with one text value; a missing value (or another option in its place) is "NAME needs a value".</summary>
    public static Option<string?> Text(string name, string valueName, string description) => new(name)
    {
        Description = description,
        HelpName = valueName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result => Value(result, name),
    };

    /// <summary>A whole number of at least <paramref name="min"/>; null when not given.</summary>
    public static Option<int?> Whole(string name, string valueName, string description, int min = 1) => new(name)
    {
        Description = description,
        HelpName = valueName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            if (Value(result, name) is not { } text) return null;
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min) return value;
            result.AddError($"{name} needs a whole number{(min > 0 ? $" of at least {min}" : "")}, not \"{text}\"");
            return null;
        },
    };

    /// <summary>Words without a leading "--", any number of them (the command checks how many it takes).</summary>
    public static Argument<string[]> Words(string valueName, string description)
    {
        var words = new Argument<string[]>(valueName) { Description = description, Arity = ArgumentArity.ZeroOrMore };
        words.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
            {
                if (!token.Value.StartsWith("--", StringComparison.Ordinal)) continue;
                result.AddError($"unknown option \"{token.Value}\"");
                return;
            }
        });
        return words;
    }

    /// <summary>
    /// The first problem with the command line as one line, or null: a word the command doesn't
    /// know, or an error of an option's own check.
    /// </summary>
    public static string? FirstError(ParseResult parse)
    {
        if (parse.UnmatchedTokens.Count > 0)
        {
            var word = parse.UnmatchedTokens[0];
            return word.StartsWith('-') ? $"unknown option \"{word}\"" : $"unexpected word \"{word}\"";
        }
        return parse.Errors.Count > 0 ? parse.Errors[0].Message : null;
    }

    public static bool WantsHelp(ParseResult parse) => parse.Action is HelpAction;

    /// <summary>Writes the help of the command the words name (the library's help layout).</summary>
    public static void WriteHelp(ParseResult parse, TextWriter output)
    {
        if (parse.Action is HelpAction) parse.Invoke(new InvocationConfiguration { Output = output });
    }

    /// <summary>Prints "PROGRAM: message" on stderr and returns the bad-arguments exit code.</summary>
    public static int Refuse(TextWriter errors, string program, string message)
    {
        errors.WriteLine($"{program}: {message.ReplaceLineEndings(" ")}");
        return BadArguments;
    }

    private static string? Value(ArgumentResult result, string name)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (text.Length > 0 && !text.StartsWith("--", StringComparison.Ordinal)) return text;
        result.AddError($"{name} needs a value");
        return null;
    }
}
