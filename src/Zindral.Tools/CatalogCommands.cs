namespace Zindral.Tools;

public static class CatalogCommands
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("zindral-tools catalog: not available yet");
        return ToolCommands.BadInput;
    }
}
