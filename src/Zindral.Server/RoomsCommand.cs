namespace Zindral.Server;

public static class RoomsCommand
{
    public static Task<int> RunAsync(string[] args)
    {
        Console.Error.WriteLine("not available yet");
        return Task.FromResult(ServerCommands.BadInput);
    }
}
