namespace Zindral.Tools;

public static class AssetsCommands
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("zindral-tools assets: not available yet");
        return ToolCommands.BadInput;
    }
}
