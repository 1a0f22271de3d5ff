/*
 * Checks the test host itself: scripted keys, buttons, taps and drags, the chosen frame time,
 * scheduled actions, and what disposal restores. The input tests script something on the host,
 * step it frame by frame, and compare what a component saw in its Update or what the engine
 * reports afterwards.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests.Testing;

public class EngineTestHostTests : HostedTest
{
    private sealed class InputRecorder : Component
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// Adds one string per frame, so the list index is the frame number since the last Clear
        /// and an idle frame shows as an empty string.
        /// </summary>
        protected internal override void Update()
        {
            var s = "";
            if (Input.GetKeyDown(Key.Space)) s += "down ";
            if (Input.GetKey(Key.Space)) s += "held ";
            if (Input.GetKeyUp(Key.Space)) s += "up ";
            if (Input.GetButton("Fire1")) s += "fire ";
            foreach (var t in Input.Touches) s += $"touch:{t.Phase}@{t.Position.X} ";
            Frames.Add(s.TrimEnd());
        }
    }

    [Fact]
    public void ScriptedKeysAndButtonsHoldForTheirFrames()
    {
        var rec = new SceneObject("rec").AddComponent<InputRecorder>();
        host.Step(); // Start
        rec.Frames.Clear();
        host.HoldKey(Key.Space, frames: 3);
        // Frames 1 to 3 hold the key and frame 4 reports its release. A delay of 4 frames
        // therefore puts the button in frame 5, clear of the key.
        host.HoldButton(GamepadButton.X, frames: 1, inFrames: 4);
        host.Step(6);
        Assert.Equal(["down held", "held", "held", "up", "fire", ""], rec.Frames);
    }

    [Fact]
    public void TapsAndDragsArriveAsTouchPhases()
    {
        var rec = new SceneObject("rec").AddComponent<InputRecorder>();
        host.Step();
        rec.Frames.Clear();
        host.Tap(new Vector2(100, 50), holdFrames: 2);
        host.Step(4);
        Assert.Equal(["touch:Began@100", "touch:Stationary@100", "touch:Ended@100", ""], rec.Frames);

        rec.Frames.Clear();
        // Two frames of movement cover 20 units in steps of 10. The release takes a fourth frame
        // at the end position.
        host.Drag(new Vector2(0, 0), new Vector2(20, 0), frames: 2);
        host.Step(4);
        Assert.Equal(["touch:Began@0", "touch:Moved@10", "touch:Moved@20", "touch:Ended@20"], rec.Frames);
    }

    [Fact]
    public void HeldAxisKeysEaseTheAxisOnTheChosenFrameTime()
    {
        host.FrameTime = 0.1f;
        var start = Time.RealTime;
        host.HoldKey(Key.Right);
        host.Step();
        // One 0.1 s frame gives 0.3, a rate of 3 per second. Three more would make 1.2, but the
        // axis stops at 1.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 4);
        host.Step(3);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.Equal(0.4f, Time.RealTime - start, 4);
    }

    [Fact]
    public void ScheduledActionsRunBeforeTheirFrame()
    {
        var frames = new List<int>();
        // A delay of 0 runs before the next frame, while the counter still equals start.
        host.Schedule(0, () => frames.Add(Time.FrameCount));
        host.Schedule(3, () => frames.Add(Time.FrameCount));
        var start = Time.FrameCount;
        host.Step(5);
        Assert.Equal([start, start + 3], frames);
    }

    [Fact]
    public void TheHostRecordsTheLogAndRestoresTheEngineWhenDisposed()
    {
        var before = Log.Sink;
        // Nested inside the inherited host, so disposing it must bring back the sink that was
        // active before it.
        var other = new EngineTestHost();
        Log.Warning("something odd");
        Prefs.SetInt("k", 3);
        Assert.True(other.Logged(LogLevel.Warning, "odd"));
        other.Dispose();
        Assert.Same(before, Log.Sink);
        Assert.Equal(0, Time.FrameCount);
    }
}
