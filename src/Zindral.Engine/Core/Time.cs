namespace Zindral.Engine;

/// <summary>
/// Game time (scaled, stands still at <see cref="TimeScale"/> 0) and real time (never scaled).
/// Advanced by <see cref="EngineLoop"/>.
/// </summary>
public static class Time
{
    /// <summary>Longest frame step fed to game time, so a stall does not explode the simulation.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Seconds of game time of the current frame (fixed step inside FixedUpdate).</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Seconds of real time of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of one physics step: 0.02 (50 Hz).</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Multiplier of game time; 0 pauses gameplay while menus and fades go on.</summary>
    public static float TimeScale { get; set; } = 1f;
    /// <summary>Game seconds since start-up.</summary>
    public static float GameTime { get; internal set; }
    /// <summary>Game seconds at the start of the current fixed step.</summary>
    public static float FixedTime { get; internal set; }
    /// <summary>Real seconds since start-up.</summary>
    public static float RealTime { get; internal set; }
    /// <summary>Frames run since start-up.</summary>
    public static int FrameCount { get; internal set; }
    /// <summary>True while fixed steps run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = GameTime = FixedTime = RealTime = 0f;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        TimeScale = 1f;
        InFixedStep = false;
    }
}
