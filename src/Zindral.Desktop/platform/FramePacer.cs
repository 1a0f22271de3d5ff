using System.Diagnostics;

namespace Zindral.Desktop;

/// <summary>
/// Holds the window to a frame rate: a frame done early sleeps out the rest of its time, so an idle
/// menu does not spin the processor where vsync is not honoured (a virtual display, some drivers).
/// A late frame starts the next one's time from now instead of rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    public const int FramesPerSecond = 60;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly long frameTicks;
    private long deadline;

    public FramePacer(int framesPerSecond = FramesPerSecond)
    {
        frameTicks = Stopwatch.Frequency / framesPerSecond;
        deadline = frameTicks;
    }

    /// <summary>Sleeps until this frame's time is up, then starts the next frame's time.</summary>
    public void WaitForNextFrame()
    {
        var now = clock.ElapsedTicks;
        var wait = deadline - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
        deadline = NextDeadline(deadline, clock.ElapsedTicks, frameTicks);
    }

    /// <summary>One frame after the last deadline, or one frame from now when that is already past.</summary>
    internal static long NextDeadline(long deadline, long now, long frame) =>
        deadline + frame > now ? deadline + frame : now + frame;
}
