/*
 * Assembles the command tree and runs one command line against it. Run builds the groups, parses,
 * and then answers with help, a refusal or the chosen command's own exit code, in that order.
 */
using System.CommandLine;
using Zindral.Cli;

namespace Zindral.Tools;

/// <summary>
/// The command tree of zindral-tools: the level, assets and catalog groups. Bad arguments end with
/// "zindral-tools GROUP: message" and the group's usage line on stderr, and exit code 2; --help
/// prints the help of the command it follows.
/// </summary>
public static class ToolCommands
{
    public const int Ok = 0;
    public const int BadInput = CommandSyntax.BadArguments;

    private const string Program = "zindral-tools";
    private const string Usage = "usage: zindral-tools <level|assets|catalog> ...";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Each group is paired with its usage line so that a refusal can print the right one.
        var groups = new (Command Command, string Usage)[]
        {
            (LevelCommands.Create(stdout, stderr), LevelCommands.Usage),
            (AssetsCommands.Create(stdout, stderr), AssetsCommands.Usage),
            (CatalogCommands.Create(stdout, stderr), CatalogCommands.Usage),
        };
        var root = CommandSyntax.Root(Program, "level file tools, asset generation and the object catalog");
        foreach (var group in groups) root.Subcommands.Add(group.Command);

        var parse = CommandSyntax.Parse(root, args);
        // Help comes before errors, so "level dump --help" works although FILE is missing.
        if (CommandSyntax.WantsHelp(parse))
        {
            CommandSyntax.WriteHelp(parse, stdout);
            return Ok;
        }
        if (CommandSyntax.FirstError(parse) is { } problem)
        {
            // When no group was reached, Find returns a tuple of nulls, and the lines below fall
            // back to the program's own name and usage.
            var group = Array.Find(groups, g => Reaches(parse, g.Command));
            var program = group.Command == null ? Program : $"{Program} {group.Command.Name}";
            CommandSyntax.Refuse(stderr, program, problem);
            stderr.WriteLine(group.Usage ?? Usage);
            return BadInput;
        }
        return parse.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
    }

    private static bool Reaches(ParseResult parse, Command group)
    {
        // Climbs from the innermost command to the root: for "level dump" it tests dump, then
        // level.
        for (var result = parse.CommandResult; result != null; result = result.Parent as System.CommandLine.Parsing.CommandResult)
            if (result.Command == group) return true;
        return false;
    }
}
