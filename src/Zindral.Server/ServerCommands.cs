using System.CommandLine;

namespace Zindral.Server;

/// <summary>The commands of zindral-server: the file server, the catalog migrations, the room service and the benchmarks.</summary>
public static class ServerCommands
{
    public const int Ok = 0;
    public const int BadInput = CommandLineRunner.BadArguments;

    public static Task<int> RunAsync(string[] args)
    {
        var root = new RootCommand("zindral-server: the level file server (HTTP and FTP over one directory), the catalog migrations and the real-time room service")
        {
            ServeCommand.Create(),
            MigrateCommand.Create(),
            RoomsCommand.Create(),
            BenchCommand.Create(),
        };
        return CommandLineRunner.RunAsync(root, args, "zindral-server");
    }
}
