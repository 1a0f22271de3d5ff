using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>Runs the engine loop with no window, renderer or sound: frames of one fixed step each.</summary>
public static class HeadlessRunner
{
    public static int Run(CommandLineOptions options)
    {
        var frames = options.Frames ?? 1;
        for (var i = 0; i < frames; i++) EngineLoop.Tick(Time.FixedDeltaTime);
        var scene = SceneManager.ActiveScene;
        Log.Info($"headless run: {frames} frames, scene '{scene?.Name ?? "(none)"}', game time {Time.GameTime:0.00} s");
        return DesktopApp.ExitOk;
    }
}
