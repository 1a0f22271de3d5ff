using Zindral.Game.Level;

namespace Zindral.Tools.Level;

/// <summary>
/// Saves two levels over one target in turn until the process is killed. The save-interruption
/// test kills it at random moments and then checks that the target is one whole file.
/// </summary>
internal static class SaveLoop
{
    public static void Run(string target, LevelData first, LevelData second, TextWriter stdout)
    {
        stdout.WriteLine("saving");
        stdout.Flush();
        for (var i = 0; ; i++) LevelFile.Write(i % 2 == 0 ? first : second, target);
    }
}
