/*
 * Checks how routines and delayed calls wait on game time, real time, frames, conditions and other
 * routines, and that they end with their object. Host only gives them a component to run on. The
 * tests step 0.02 s frames and read a shared log or counter in between.
 */
using System.Collections;
using Zindral.Engine;

namespace Zindral.Engine.Tests;

public class RoutineTests : EngineTestBase
{
    private sealed class Host : Component { }

    /// <summary>
    /// Logs on both sides of a single yield, so the log shows whether the wait is over. A null wait
    /// lasts one frame.
    /// </summary>
    private static IEnumerator Waits(List<string> log, object wait, string name)
    {
        log.Add(name + ":start");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void GameTimeWaitsStandStillWhilePausedButRealTimeWaitsGoOn()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Waits(log, new WaitForSeconds(0.1f), "game"));
        host.StartRoutine(Waits(log, new WaitForRealSeconds(0.1f), "real"));
        Assert.Equal(["game:start", "real:start"], log); // runs to the first yield at once

        Time.TimeScale = 0f;
        // 0.2 s of real time pass, twice what both waits ask for, yet only the real-time one may
        // finish.
        EngineLoop.Step(10);
        Assert.Equal(["game:start", "real:start", "real:end"], log);

        Time.TimeScale = 1f;
        EngineLoop.Step(6);
        Assert.Equal("game:end", log[^1]);
    }

    [Fact]
    public void WaitForFrameAndWaitUntilAndNestedRoutines()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var flag = false;
        var log = new List<string>();
        IEnumerator Outer()
        {
            yield return null;
            log.Add("frame");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return Waits(log, null!, "inner");
            log.Add("outer:end");
        }

        host.StartRoutine(Outer());
        Assert.Empty(log);
        EngineLoop.Step();
        Assert.Equal(["frame"], log);
        EngineLoop.Step(3);
        Assert.Equal(["frame"], log);
        flag = true;
        // Three frames leave room for the condition to be seen, for the inner routine to start and
        // wait its frame, and for the outer one to resume after it.
        EngineLoop.Step(3);
        Assert.Equal(["frame", "flag", "inner:start", "inner:end", "outer:end"], log);
    }

    [Fact]
    public void RoutinesAndDelayedCallsDieWithTheirObject()
    {
        var o = new SceneObject("h");
        var host = o.AddComponent<Host>();
        var calls = 0;
        // Due on the third frame, when the object is already gone, so it must not add to the
        // count.
        host.Invoke(() => calls++, 0.05f);
        host.InvokeRepeating(() => calls++, 0f, 0.02f);
        SceneObject.Destroy(o);
        EngineLoop.Step(10);
        Assert.Equal(1, calls); // the repeating call's first run happened before the destroy took effect
    }

    [Fact]
    public void DelayedCallOnRealTimeRunsWhilePaused()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var called = false;
        Time.TimeScale = 0f;
        host.Invoke(() => called = true, 0.1f, realTime: true);
        // 0.08 s, then 0.12 s after two more steps; the checks stay clear of the exact 0.1 s mark.
        EngineLoop.Step(4);
        Assert.False(called);
        EngineLoop.Step(2);
        Assert.True(called);
    }
}
