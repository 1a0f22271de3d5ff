using System.Numerics;

namespace Zindral.Engine.Testing;

/// <summary>
/// Runs the real engine loop without a window, for tests: a fresh engine with a scene built by the
/// test, frames stepped on a clock the test controls, and input scripted frame by frame (keys and
/// buttons held for a number of frames, pointer taps and drags). Also installs in-memory preferences,
/// an in-memory clipboard and a reachable network, and records the log. Dispose it at the end of the
/// test: the engine is reset and the previous log sink and preferences store come back.
/// </summary>
public sealed class EngineTestHost : IDisposable
{
    public const string DefaultSceneName = "TestScene";

    private readonly List<(int From, int Until, Action<InputSnapshot> Apply)> script = new();
    private readonly List<(int At, Action Action)> scheduled = new();
    private readonly HashSet<Key> heldKeys = new();
    private readonly HashSet<GamepadButton> heldButtons = new();
    private readonly List<LogLine> log = new();
    private readonly Action<LogLevel, string> previousSink;
    private readonly IPreferencesStore previousStore;
    private Vector2 stick;
    private Vector2 pointer;
    private bool pointerDown;
    private bool disposed;

    /// <param name="build">Fills the first scene; null leaves it empty.</param>
    /// <param name="sceneName">The name of that scene (build index 0).</param>
    public EngineTestHost(Action<Scene>? build = null, string sceneName = DefaultSceneName)
    {
        previousSink = Log.Sink;
        previousStore = Prefs.Store;
        EngineLoop.Reset();
        Device.Reset();
        Localization.Reset();
        Device.NetworkReachableOverride = true;
        Prefs.Store = new MemoryPreferencesStore();
        Log.Sink = (level, message) => log.Add(new LogLine(level, message));
        SceneManager.Register(sceneName, build ?? (static _ => { }));
        SceneManager.LoadScene(sceneName);
        Step();
    }

    /// <summary>Real seconds of each frame (0.02 unless set: one fixed step per frame).</summary>
    public float FrameTime { get; set; } = 0.02f;

    /// <summary>Game time's multiplier (<see cref="Time.TimeScale"/>): 0 pauses the game, not real time.</summary>
    public float TimeScale
    {
        get => Time.TimeScale;
        set => Time.TimeScale = value;
    }

    /// <summary>Frames this host has run.</summary>
    public int Frame { get; private set; }

    public Scene Scene => SceneManager.ActiveScene ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Everything logged since the host started.</summary>
    public IReadOnlyList<LogLine> LogLines => log;

    public bool Logged(LogLevel level, string containing)
    {
        foreach (var l in log)
            if (l.Level == level && l.Message.Contains(containing, StringComparison.Ordinal)) return true;
        return false;
    }

    public int CountLogged(LogLevel level)
    {
        var n = 0;
        foreach (var l in log)
            if (l.Level == level) n++;
        return n;
    }

    // ---- scenes ----

    public void RegisterScene(string name, Action<Scene> build) => SceneManager.Register(name, build);

    /// <summary>Loads a scene asynchronously and steps until it has replaced the current one.</summary>
    public SceneLoadOperation LoadScene(string name, int maxFrames = 600)
    {
        var op = SceneManager.LoadSceneAsync(name);
        if (!StepUntil(() => op.IsDone, maxFrames)) throw new TimeoutException($"scene '{name}' did not load in {maxFrames} frames");
        return op;
    }

    // ---- stepping ----

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Steps frames of <see cref="FrameTime"/> until this many real seconds have passed (rounded up).</summary>
    public void StepSeconds(float realSeconds)
    {
        var frames = (int)MathF.Ceiling(realSeconds / FrameTime - 1e-4f);
        Step(Math.Max(0, frames));
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>
    /// Steps while also letting real time pass (for work on other threads: HTTP requests), until the
    /// condition holds or <paramref name="timeout"/> of wall-clock time is over.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            RunFrame();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Runs <paramref name="action"/> just before the frame <paramref name="inFrames"/> frames from now (0: the next).</summary>
    public void Schedule(int inFrames, Action action) => scheduled.Add((Frame + Math.Max(0, inFrames), action));

    private void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        for (var i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].At != Frame) continue;
            var action = scheduled[i].Action;
            scheduled.RemoveAt(i--);
            action();
        }
        ComposeInput();
        EngineLoop.Tick(FrameTime);
        Frame++;
        for (var i = script.Count - 1; i >= 0; i--)
            if (script[i].Until <= Frame) script.RemoveAt(i);
    }

    // ---- input ----

    /// <summary>Holds a key from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => heldKeys.Add(key);
    public void ReleaseKey(Key key) => heldKeys.Remove(key);

    /// <summary>Holds a key for <paramref name="frames"/> frames, starting <paramref name="inFrames"/> frames from now.</summary>
    public void HoldKey(Key key, int frames, int inFrames = 0) => Add(inFrames, frames, s => s.Keys.Add(key));

    /// <summary>Presses a key for exactly one frame.</summary>
    public void PressKey(Key key) => HoldKey(key, 1);

    public void HoldButton(GamepadButton button) => heldButtons.Add(button);
    public void ReleaseButton(GamepadButton button) => heldButtons.Remove(button);
    public void HoldButton(GamepadButton button, int frames, int inFrames = 0) => Add(inFrames, frames, s => s.GamepadButtons.Add(button));

    /// <summary>The left stick from the next frame on (-1..1 per axis, y up).</summary>
    public void SetStick(Vector2 value) => stick = value;

    /// <summary>Puts the pointer (touch 0) down at a screen position (pixels, origin top-left) until <see cref="PointerUp"/>.</summary>
    public void PointerDown(Vector2 screen)
    {
        pointer = screen;
        pointerDown = true;
    }

    /// <summary>Moves the pointer, pressed or not.</summary>
    public void PointerMove(Vector2 screen) => pointer = screen;

    public void PointerUp() => pointerDown = false;

    /// <summary>A tap: the pointer down at <paramref name="screen"/> for <paramref name="holdFrames"/> frames, then up.</summary>
    public void Tap(Vector2 screen, int holdFrames = 1, int inFrames = 0)
    {
        Add(inFrames, holdFrames, s =>
        {
            s.PointerDown = true;
            s.PointerPosition = screen;
        });
        // The release frame sees the pointer where it was let go.
        Add(inFrames + holdFrames, 1, s => s.PointerPosition = screen);
    }

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> over <paramref name="frames"/> frames, then a release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int inFrames = 0)
    {
        frames = Math.Max(1, frames);
        for (var i = 0; i <= frames; i++)
        {
            var at = Vector2.Lerp(from, to, (float)i / frames);
            Add(inFrames + i, 1, s =>
            {
                s.PointerDown = true;
                s.PointerPosition = at;
            });
        }
        Add(inFrames + frames + 1, 1, s => s.PointerPosition = to);
    }

    private void Add(int inFrames, int frames, Action<InputSnapshot> apply)
    {
        var from = Frame + Math.Max(0, inFrames);
        script.Add((from, from + Math.Max(1, frames), apply));
    }

    private void ComposeInput()
    {
        var next = EngineLoop.NextInput;
        next.Keys.Clear();
        next.Keys.UnionWith(heldKeys);
        next.GamepadButtons.Clear();
        next.GamepadButtons.UnionWith(heldButtons);
        next.LeftStick = stick;
        next.PointerDown = pointerDown;
        next.PointerPosition = pointer;
        next.Scroll = 0f;
        next.ExtraTouches.Clear();
        foreach (var s in script)
            if (s.From <= Frame && Frame < s.Until) s.Apply(next);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        EngineLoop.Reset();
        Device.Reset();
        Localization.Reset();
        Log.Sink = previousSink;
        Prefs.Store = previousStore;
    }
}
