using Zindral.Engine;
using Zindral.Game.App;

namespace Zindral.Desktop;

/// <summary>Runs the engine loop with no window, renderer or sound: frames of one fixed step each, until done or the game quits.</summary>
public static class HeadlessRunner
{
    public static int Run(CommandLineOptions options)
    {
        var frames = options.Frames ?? 1;
        var quit = false;
        AppExit.Handler = () => quit = true;
        try
        {
            // A quit asked for by the game (the menu's exit button) ends the run after that frame.
            var run = 0;
            while (run < frames && !quit)
            {
                EngineLoop.Tick(Time.FixedDeltaTime);
                run++;
            }
            var scene = SceneManager.ActiveScene;
            Log.Info($"headless run: {run} frames{(quit ? " (quit)" : "")}, scene '{scene?.Name ?? "(none)"}', game time {Time.GameTime:0.00} s");
            return DesktopApp.ExitOk;
        }
        finally
        {
            AppExit.Handler = null;
        }
    }
}
