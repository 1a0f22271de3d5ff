namespace Zindral.Engine;

/// <summary>
/// The game loop, driven by a host (the desktop window or a test) with the real seconds of each frame.
/// Per frame: input, finished HTTP requests, fixed steps (Start, FixedUpdate, physics, fixed routines)
/// as game time allows, then tweens, Start, Update, routines, systems, LateUpdate, and at the end
/// destroy requests, scene loads and changed preferences.
/// </summary>
public static class EngineLoop
{
    /// <summary>Fixed steps allowed per frame before game time is dropped (a stalled host catches up slowly).</summary>
    public const int MaximumFixedStepsPerFrame = 8;

    private static float fixedAccumulator;

    /// <summary>The input the coming frame sees; hosts and test scripts fill it before <see cref="Tick"/>.</summary>
    public static InputSnapshot NextInput { get; } = new();

    /// <summary>Called at the start of each frame with the real frame time (input sampling).</summary>
    public static event Action<float>? FrameStarting;
    /// <summary>Called after the frame's game logic, before rendering.</summary>
    public static event Action? FrameEnded;

    public static void Tick(float realSeconds)
    {
        if (realSeconds < 0f) realSeconds = 0f;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = realSeconds;
        Time.AdvanceReal(realSeconds);
        var gameDelta = Math.Min(realSeconds, Time.MaximumDeltaTime) * Math.Max(Time.TimeScale, 0f);

        FrameStarting?.Invoke(realSeconds);
        Input.NextFrame(NextInput, realSeconds);
        HttpRequest.PollAll();

        fixedAccumulator += gameDelta;
        var steps = 0;
        var fixedDt = Time.FixedDeltaTime;
        var frameStartGameTime = Time.GameTimeAsDouble;
        while (fixedAccumulator >= fixedDt - 1e-6f && steps < MaximumFixedStepsPerFrame)
        {
            fixedAccumulator -= fixedDt;
            Time.InFixedStep = true;
            Time.DeltaTime = fixedDt;
            Time.AdvanceFixed(fixedDt);
            ForEachScene(static s => s.RunFixedStep());
            Time.InFixedStep = false;
            steps++;
        }
        if (steps == MaximumFixedStepsPerFrame && fixedAccumulator > fixedDt) fixedAccumulator = 0f;

        Time.DeltaTime = gameDelta;
        Time.SetGameTime(frameStartGameTime + gameDelta);
        Tweens.Update(gameDelta, realSeconds); // before Update: a routine waiting for a tween resumes on the frame it ends
        ForEachScene(static s => s.RunUpdate());
        ForEachScene(static s => s.RunLateUpdate());
        ForEachScene(static s => s.FlushDestroyed());
        SceneManager.EndOfFrame();
        Prefs.EndOfFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Runs frames of exactly one fixed step each (the usual test cadence).</summary>
    public static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Tick(Time.FixedDeltaTime);
    }

    /// <summary>Forgets all time and scene state: a fresh engine for the next test or run.</summary>
    public static void Reset()
    {
        HttpRequest.AbortAll();
        Tweens.Reset();
        SceneManager.Reset();
        Time.Reset();
        Physics2D.ResetToDefaults();
        fixedAccumulator = 0f;
        NextInput.CopyFrom(new InputSnapshot());
        Input.Reset();
        FrameStarting = null;
        FrameEnded = null;
        AppLifecycle.Reset();
    }

    private static void ForEachScene(Action<Scene> run)
    {
        var active = SceneManager.ActiveScene;
        if (active != null) run(active);
        run(SceneManager.Persistent);
    }
}
