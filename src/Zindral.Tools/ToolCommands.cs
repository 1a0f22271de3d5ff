namespace Zindral.Tools;

/// <summary>Routes the first word of the command line to the command group that owns it.</summary>
public static class ToolCommands
{
    public const int Ok = 0;
    public const int BadInput = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0)
        {
            stderr.WriteLine("usage: zindral-tools <level|assets|catalog> ...");
            return BadInput;
        }

        var rest = args[1..];
        switch (args[0])
        {
            case "level": return LevelCommands.Run(rest, stdout, stderr);
            case "assets": return AssetsCommands.Run(rest, stdout, stderr);
            case "catalog": return CatalogCommands.Run(rest, stdout, stderr);
            default:
                stderr.WriteLine($"unknown command group: {args[0]}");
                return BadInput;
        }
    }
}
