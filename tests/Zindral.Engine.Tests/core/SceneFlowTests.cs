/*
 * Checks how scenes load and replace each other, and how component callbacks, routines and delayed
 * calls run from frame to frame. A test builds objects in the host's current scene, moves time on
 * by hand with host.Step, then reads back what happened. The private components record the
 * engine's calls in counters, a flag or a log, and two of the tests load a scene built in stages
 * by FourStages. An object dies with its scene unless it was handed to DontDestroyOnLoad, and the
 * expected frame counts take one step as 0.02 s.
 */
using System.Collections;
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests;

public class SceneFlowTests : HostedTest
{
    private sealed class Controller : Component
    {
        /// <summary>
        /// Static, so it outlives a scene change. The newest Awake overwrites it and OnDestroy
        /// leaves it alone, so after a load it must point to the new scene's component.
        /// </summary>
        public static Controller? Instance;
        public bool Destroyed;
        protected internal override void Awake() => Instance = this;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    private sealed class Counter : Component
    {
        public int Updates, FixedUpdates, LateUpdates;
        protected internal override void Update() => Updates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
        protected internal override void LateUpdate() => LateUpdates++;
        // An unrelated overload must not confuse the search for the frame callback.
        public void Update(float unused) => Updates += (int)unused;
    }

    private sealed class KeepsItself : Component
    {
        public int Updates;
        /// <summary>
        /// Moves the object to the persistent scene while AddComponent is still running, before the
        /// component has had its first frame.
        /// </summary>
        protected internal override void Awake() => SceneManager.DontDestroyOnLoad(SceneObject);
        protected internal override void Update() => Updates++;
    }

    private sealed class SelfDestroyer : Component
    {
        /// <summary>
        /// Has to be set before the first step, because Update writes to it. Awake would be too
        /// early to use it, as AddComponent has not returned by then.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void Update()
        {
            Log.Add("update");
            SceneObject.Destroy(SceneObject);
        }
        protected internal override void LateUpdate() => Log.Add("late");
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    /// <summary>
    /// Builds one object per resume and reports 0.25, 0.5, 0.75 and 1. The objects are not attached
    /// to the scene argument; they land in the scene being loaded, where the test later finds
    /// part4.
    /// </summary>
    private static IEnumerable<float> FourStages(Scene scene)
    {
        for (var i = 1; i <= 4; i++)
        {
            new SceneObject("part" + i);
            yield return i / 4f;
        }
    }

    [Fact]
    public void AsyncLoadReportsRisingProgressAndWaitsForActivation()
    {
        SceneManager.RegisterStaged("Level", FourStages);
        var op = SceneManager.LoadSceneAsync("Level");
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        // Ten steps are more than the four stages need, so the later ones show the load holding
        // still while activation is forbidden.
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            seen.Add(op.Progress);
        }
        // Building accounts for the first 0.9 of the progress and activation for the rest. The
        // first stage reports 0.25, which gives 0.25 * 0.9 = 0.225, and the finished build stops
        // at 0.9.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        // Equal neighbours are allowed, so this asks that progress never falls, not that it grows
        // on each step.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(0.225f, seen[0], 4);
        Assert.Equal(EngineTestHost.DefaultSceneName, host.Scene.Name); // still the old scene

        var completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", host.Scene.Name);
        Assert.NotNull(host.Scene.Find("part4"));
        Assert.Equal(1, host.Scene.BuildIndex);
    }

    [Fact]
    public void EachSceneRegistersItsOwnInstanceAndTheOldOneDiesWithItsScene()
    {
        var first = new SceneObject("c").AddComponent<Controller>();
        // Holds without a step, so Awake has to run inside AddComponent.
        Assert.Same(first, Controller.Instance);
        host.RegisterScene("Other", _ => new SceneObject("c").AddComponent<Controller>());

        host.LoadScene("Other");
        Assert.NotSame(first, Controller.Instance);
        Assert.True(first.Destroyed);
        // The builder's object must belong to the scene being loaded, not to the one it replaces.
        Assert.Same(host.Scene, Controller.Instance!.SceneObject.Scene);
    }

    [Fact]
    public void FindWithTagFollowsHidingShowingRetaggingAndDestroyingBetweenCalls()
    {
        var first = new SceneObject("first") { Tag = "Player" };
        var holder = new SceneObject("holder");
        var second = new SceneObject("second", holder.Transform) { Tag = "Player" };
        var other = new SceneObject("other");
        // Names come back in the order the search gives them, which the assertions take to be
        // hierarchy order.
        string[] Found()
        {
            var found = new List<SceneObject>();
            host.Scene.FindWithTag("Player", found);
            return found.Select(o => o.Name).ToArray();
        }

        Assert.Equal(["first", "second"], Found());
        holder.SetActive(false);
        // The second object is itself still active; it drops out because its parent is hidden.
        Assert.Equal(["first"], Found());
        holder.SetActive(true);
        Assert.Equal(["first", "second"], Found());
        SceneObject.Destroy(first);
        host.Step();
        Assert.Equal(["second"], Found());
        other.Tag = "Player";
        // The second object comes first although it is a child, because its parent stands before
        // the other root.
        Assert.Equal(["second", "other"], Found());
        // Without a parent it becomes the last root, so it now follows the other object, and
        // hiding its former parent no longer hides it.
        second.Transform.SetParent(null);
        holder.SetActive(false);
        Assert.Equal(["other", "second"], Found());
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var log = new List<string>();
        var o = new SceneObject("o");
        o.AddComponent<SelfDestroyer>().Log = log;
        var keptComponent = o.AddComponent<Counter>();
        var doomed = o.AddComponent<Counter>();
        SceneObject.Destroy(doomed);
        Assert.Same(keptComponent, o.GetComponent<Counter>());

        host.Step();
        Assert.Equal(["update", "late", "destroyed"], log); // LateUpdate of the same frame still ran
        Assert.True(o.IsDestroyed);
        Assert.True(doomed.IsDestroyed);
        // The component still got its update in the frame in which its object was marked for
        // destruction.
        Assert.Equal(1, keptComponent.Updates);
        Assert.Null(host.Scene.Find("o"));
    }

    [Fact]
    public void KeptObjectsGoOnUpdatingAndRunningRoutinesInTheNextScene()
    {
        var kept = new SceneObject("kept");
        var counter = kept.AddComponent<Counter>();
        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        host.Step(); // Start ran: the callbacks are registered with the first scene
        counter.StartRoutine(Tick());
        SceneManager.DontDestroyOnLoad(kept);
        host.RegisterScene("Next", _ => { });
        host.LoadScene("Next");

        // Counts are taken after the load, so the frames that the load itself used do not matter.
        var (updates, fixedUpdates, lateUpdates, routineTicks) = (counter.Updates, counter.FixedUpdates, counter.LateUpdates, ticks);
        host.Step(5);
        Assert.Equal(updates + 5, counter.Updates); // once per frame, not twice, not never
        Assert.Equal(fixedUpdates + 5, counter.FixedUpdates);
        Assert.Equal(lateUpdates + 5, counter.LateUpdates);
        Assert.Equal(routineTicks + 5, ticks);
    }

    [Fact]
    public void AnObjectThatKeepsItselfWhenCreatedRunsOnceAFrameInEveryScene()
    {
        var keeper = new SceneObject("ads").AddComponent<KeepsItself>();
        host.Step(3);
        Assert.Equal(3, keeper.Updates);
        host.RegisterScene("Next", _ => { });
        host.LoadScene("Next");
        var before = keeper.Updates;
        host.Step(3);
        // Being registered with two scenes at once would add 6 here instead of 3.
        Assert.Equal(before + 3, keeper.Updates);
        Assert.Same(SceneManager.Persistent, keeper.SceneObject.Scene);
    }

    [Fact]
    public void ARoutineOnAKeptObjectCanWaitForASceneLoad()
    {
        var kept = new SceneObject("loader");
        var counter = kept.AddComponent<Counter>();
        // The routine's owner must outlive the old scene, or the routine would end with it before
        // the load is over.
        SceneManager.DontDestroyOnLoad(kept);
        SceneManager.RegisterStaged("Level", FourStages);
        string? loadedName = null;
        IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync("Level");
            loadedName = SceneManager.ActiveScene!.Name;
        }
        counter.StartRoutine(Load());
        // The limit of 20 steps makes a routine that never resumes fail the test instead of
        // hanging it.
        Assert.True(host.StepUntil(() => loadedName != null, 20));
        Assert.Equal("Level", loadedName);
    }

    [Theory]
    [InlineData(0.2f, 10)]
    [InlineData(0.1f, 5)]
    [InlineData(1f, 50)]
    [InlineData(0.02f, 1)]
    public void GameTimeWaitsEndOnTheFrameThatReachesThem(float seconds, int frames)
    {
        var host2 = new SceneObject("h").AddComponent<Counter>();
        var done = false;
        host2.Invoke(() => done = true, seconds);
        // At 0.02 s a frame, 0.2 s is due on frame 10, so nine steps must not be enough. For 0.02
        // s this is a step of zero frames. The 1 s case shows that rounding over 50 frames shifts
        // the end neither way.
        host.Step(frames - 1);
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void RealTimeRepeatingCallsGoOnWhilePausedAndStopWithTheirObject()
    {
        var o = new SceneObject("h");
        var c = o.AddComponent<Counter>();
        var calls = 0;
        host.TimeScale = 0f;
        c.InvokeRepeating(() => calls++, 0.1f, 0.1f, realTime: true);
        host.Step(10); // 0.2 s of real time
        // The first call is due at 0.1 s and the next at 0.2 s, although game time stands still.
        Assert.Equal(2, calls);
        o.SetActive(false);
        host.Step(10);
        // Another 0.2 s would have made four calls if hiding the object had not stopped them.
        Assert.Equal(2, calls);
    }
}
