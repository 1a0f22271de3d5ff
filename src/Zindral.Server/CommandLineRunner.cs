using System.CommandLine;

namespace Zindral.Server;

/// <summary>
/// Parses a command line against a command tree and runs the chosen command. Bad arguments are
/// reported one per line as "NAME: error: ...", with a pointer to --help, and exit with 2; --help
/// prints the command's usage and exits with 0.
/// </summary>
public static class CommandLineRunner
{
    public const int BadArguments = 2;

    public static async Task<int> RunAsync(RootCommand root, string[] args, string programName)
    {
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var error in parse.Errors) await Console.Error.WriteLineAsync($"{programName}: error: {error.Message}");
            var path = parse.CommandResult.Command == root ? programName : $"{programName} {CommandPath(parse.CommandResult)}";
            await Console.Error.WriteLineAsync($"run '{path} --help' for usage");
            return BadArguments;
        }
        // The commands handle interruption themselves (a clean stop of every door).
        return await parse.InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null, EnableDefaultExceptionHandler = false });
    }

    private static string CommandPath(System.CommandLine.Parsing.CommandResult result)
    {
        var names = new List<string>();
        for (var r = result; r?.Parent is System.CommandLine.Parsing.CommandResult parent; r = parent) names.Insert(0, r.Command.Name);
        return string.Join(' ', names);
    }
}
