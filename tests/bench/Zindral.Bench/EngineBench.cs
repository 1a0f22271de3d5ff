/*
 * Measures what the engine loop costs per frame and sets it beside plain loops doing comparable
 * work. MeasureFrames builds a fresh test host for each scene, lets it settle, then times rounds
 * of frames and counts allocated bytes. MeasurePlainCalls and MeasurePlainLerps hand their loops
 * to Median, which times them in the same rounds. Run subtracts the empty frame before comparing,
 * so it has to be measured first.
 */
using System.Diagnostics;
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Bench;

/// <summary>
/// Per-frame cost of the engine loop with 10 000 idle components and with 1 000 running tweens,
/// each beside a baseline measured in the same run: an empty frame, and a plain loop doing the same
/// work without the engine (a virtual call per component, a lerp per tween). Also the bytes
/// allocated per frame, which should be 0.
/// </summary>
public sealed class EngineBench : IBench
{
    private const int Components = 10_000;
    private const int TweenCount = 1_000;
    private const int Frames = 2_000;
    /// <summary>
    /// Odd, so that the median is a real middle value, index 2 of 5.
    /// </summary>
    private const int Rounds = 5;

    public string Name => "engine";

    private sealed class Idle : Component
    {
        /// <summary>
        /// The empty override gives the loop an Update to call while the body itself costs nothing.
        /// </summary>
        protected override void Update() { }
    }

    private abstract class PlainBase
    {
        public abstract void Tick();
    }

    private sealed class Plain : PlainBase
    {
        /// <summary>
        /// The counter gives each call a visible effect, so the JIT can't drop the work.
        /// </summary>
        public int Calls;
        public override void Tick() => Calls++;
    }

    public void Run(TextWriter output)
    {
        var empty = MeasureFrames(static () => { });
        output.WriteLine($"empty frame:                     {Format(empty)}");

        var idle = MeasureFrames(static () =>
        {
            for (var i = 0; i < Components; i++) new SceneObject("idle").AddComponent<Idle>();
        });
        var plainCalls = MeasurePlainCalls();
        output.WriteLine($"{Components} idle components:        {Format(idle)}  (x{idle.Ns / empty.Ns:0.0} an empty frame)");
        // The empty frame is taken off first: 30 µs idle, 2 µs empty and 14 µs plain give x2.0.
        output.WriteLine($"  plain loop of {Components} virtual calls: {plainCalls:0} ns  (engine/plain x{(idle.Ns - empty.Ns) / plainCalls:0.0})");

        var tweens = MeasureFrames(static () =>
        {
            Tweens.SetCapacity(TweenCount);
            // Endless ping-pong loops keep all the tweens running however many frames are
            // measured.
            for (var i = 0; i < TweenCount; i++)
                new SceneObject("t").Transform.MoveTo(new Vector2(i, 1), 10f).SetLoops(-1, LoopType.PingPong);
        });
        var plainLerps = MeasurePlainLerps();
        output.WriteLine($"{TweenCount} running tweens:          {Format(tweens)}  (x{tweens.Ns / empty.Ns:0.0} an empty frame)");
        output.WriteLine($"  plain loop of {TweenCount} eased moves:  {plainLerps:0} ns  (engine/plain x{(tweens.Ns - empty.Ns) / plainLerps:0.0})");
    }

    private static string Format((double Ns, double Bytes) m) => $"{m.Ns / 1000.0,8:0.0} µs per frame, {m.Bytes:0} bytes allocated per frame";

    /// <summary>Median per-frame time over several rounds of frames in a scene filled by <paramref name="fill"/>.</summary>
    private static (double Ns, double Bytes) MeasureFrames(Action fill)
    {
        using var host = new EngineTestHost();
        fill();
        EngineLoop.Step(50); // Starts, JIT, list growth
        var times = new double[Rounds];
        double bytes = 0;
        for (var r = 0; r < Rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            EngineLoop.Step(Frames);
            watch.Stop();
            // Overwritten each round, so the result pairs the last round's bytes with the median
            // time. The counter covers the current thread alone.
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
            times[r] = watch.Elapsed.TotalNanoseconds / Frames;
        }
        Array.Sort(times);
        return (times[Rounds / 2], bytes);
    }

    private static double MeasurePlainCalls()
    {
        var items = new PlainBase[Components];
        for (var i = 0; i < items.Length; i++) items[i] = new Plain();
        return Median(() =>
        {
            for (var f = 0; f < Frames; f++)
                foreach (var p in items) p.Tick();
        });
    }

    private static double MeasurePlainLerps()
    {
        var from = new Vector2[TweenCount];
        var to = new Vector2[TweenCount];
        var at = new Vector2[TweenCount];
        for (var i = 0; i < TweenCount; i++) to[i] = new Vector2(i, 1);
        var elapsed = 0f;
        return Median(() =>
        {
            for (var f = 0; f < Frames; f++)
            {
                elapsed += 0.02f;
                // Wraps the time into a 10 second run and eases out: 12.5 s gives t = 0.25 and e =
                // 0.25 * 1.75 = 0.4375.
                var t = elapsed % 10f / 10f;
                var e = t * (2f - t);
                for (var i = 0; i < TweenCount; i++) at[i] = from[i] + (to[i] - from[i]) * e;
            }
        });
    }

    /// <summary>
    /// The delegate must make exactly Frames passes, because the time is divided by that number to
    /// give nanoseconds per frame.
    /// </summary>
    private static double Median(Action frames)
    {
        frames(); // warm up
        var times = new double[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            frames();
            times[r] = watch.Elapsed.TotalNanoseconds / Frames;
        }
        Array.Sort(times);
        return times[Rounds / 2];
    }
}
