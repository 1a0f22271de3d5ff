namespace Zindral.Tools;

public static class LevelCommands
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("zindral-tools level: not available yet");
        return ToolCommands.BadInput;
    }
}
