namespace Zindral.Engine;

/// <summary>
/// Game time (scaled, stands still at <see cref="TimeScale"/> 0) and real time (never scaled).
/// Advanced by <see cref="EngineLoop"/>. The clocks accumulate in double precision so that hours of
/// play do not swallow small frame steps; the float views are what game code reads.
/// </summary>
public static class Time
{
    /// <summary>Longest frame step fed to game time, so a stall does not explode the simulation.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>
    /// Waits and tweens end when they are this close to their end time: a sum of float frame steps
    /// (ten steps of 0.02) lands a hair short of the product, and must still count as arrived.
    /// </summary>
    public const double Tolerance = 1e-5;

    private static double gameTime;
    private static double realTime;
    private static double fixedTime;

    /// <summary>Seconds of game time of the current frame (fixed step inside FixedUpdate).</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Seconds of real time of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of one physics step: 0.02 (50 Hz).</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Multiplier of game time; 0 pauses gameplay while menus and fades go on.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Game seconds since start-up.</summary>
    public static float GameTime
    {
        get => (float)gameTime;
        internal set => gameTime = value;
    }

    /// <summary>Game seconds at the start of the current fixed step.</summary>
    public static float FixedTime
    {
        get => (float)fixedTime;
        internal set => fixedTime = value;
    }

    /// <summary>Real seconds since start-up.</summary>
    public static float RealTime
    {
        get => (float)realTime;
        internal set => realTime = value;
    }

    /// <summary>Game seconds since start-up, full precision.</summary>
    public static double GameTimeAsDouble => gameTime;
    /// <summary>Real seconds since start-up, full precision.</summary>
    public static double RealTimeAsDouble => realTime;

    /// <summary>Frames run since start-up.</summary>
    public static int FrameCount { get; internal set; }
    /// <summary>True while fixed steps run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void AdvanceReal(float seconds) => realTime += seconds;
    internal static void AdvanceFixed(float seconds) => fixedTime += seconds;
    internal static void SetGameTime(double seconds) => gameTime = seconds;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        gameTime = realTime = fixedTime = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        TimeScale = 1f;
        InFixedStep = false;
    }
}
