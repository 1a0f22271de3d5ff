namespace Zindral.Server;

/// <summary>Routes the first word of the command line to the command that owns it.</summary>
public static class ServerCommands
{
    public const int Ok = 0;
    public const int BadInput = 2;

    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: zindral-server <serve|migrate|catalog|rooms|bench> ...");
            return BadInput;
        }

        var rest = args[1..];
        switch (args[0])
        {
            case "serve": return await ServeCommand.RunAsync(rest);
            case "migrate": return await MigrateCommand.RunAsync(rest);
            case "catalog": return await CatalogCommand.RunAsync(rest);
            case "rooms": return await RoomsCommand.RunAsync(rest);
            case "bench": return await BenchCommand.RunAsync(rest);
            default:
                Console.Error.WriteLine($"unknown command: {args[0]}");
                return BadInput;
        }
    }
}
