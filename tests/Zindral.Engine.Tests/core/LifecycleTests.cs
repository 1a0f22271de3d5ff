/*
 * Pins down when the engine calls a component's lifecycle methods, and how templates, scene
 * switches and parent transforms behave. Recorder appends the name of a callback to a list as it
 * arrives, so a test compares whole sequences and notices extra or missing calls as well as wrong
 * order. Holder carries references and a list to show what a copy shares with its source.
 * Creating, activating and copying objects take place between calls to EngineLoop.Step, which runs
 * the frames.
 */
using Zindral.Engine;

namespace Zindral.Engine.Tests;

public class LifecycleTests : EngineTestBase
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private sealed class Holder : Component
    {
        /// <summary>
        /// Static, so it outlives the object that set it. The check that a template never woke
        /// expects it to be null still, which holds because no other test in this class creates a
        /// Holder.
        /// </summary>
        public static Holder? Instance;
        public SceneObject? Child;
        public List<int> Values = new();
        protected internal override void Awake() => Instance = this;
    }

    [Fact]
    public void ComponentRunsWholeLifecycleInOrder()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent on an active object, while Start waits for
        // the first frame.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        EngineLoop.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        // Clearing leaves only the final frame in the list: the object still gets its full set of
        // frame callbacks, and OnDisable and OnDestroy follow after LateUpdate.
        r.Calls.Clear();
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed); // destroyed at the end of the frame
        EngineLoop.Step();
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void InactiveObjectWaitsForActivationBeforeAwake()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        // The child itself is active; its parent alone holds it back, so activity has to be judged
        // over the whole chain of parents.
        var child = new SceneObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        EngineLoop.Step();
        Assert.Empty(r.Calls);

        parent.SetActive(true);
        EngineLoop.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);

        r.Calls.Clear();
        parent.SetActive(false);
        EngineLoop.Step();
        Assert.Equal(["OnDisable"], r.Calls);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameCallbacks()
    {
        var r = new SceneObject("o").AddComponent<Recorder>();
        // Disabled before its first frame, the component never reaches Start either.
        r.Enabled = false;
        EngineLoop.Step();
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], r.Calls);
    }

    [Fact]
    public void InstantiateMakesDeepCopyWithReferencesIntoTheCopy()
    {
        var template = SceneObject.CreateTemplate("t");
        template.Tag = "Enemy";
        var child = new SceneObject("MainItem", template.Transform);
        var h = template.AddComponent<Holder>();
        h.Child = child;
        h.Values.Add(1);
        Assert.Null(Holder.Instance); // templates never run

        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        var ha = a.GetComponent<Holder>()!;
        // Added after both copies exist, so a list shared with the template or with the other copy
        // would show the 2 in the checks below.
        ha.Values.Add(2);

        Assert.Same(b.GetComponent<Holder>(), Holder.Instance); // the last one created
        Assert.Equal("Enemy", a.Tag);
        // The reference to the template's child must be redirected to the child of the same copy,
        // not left pointing into the template.
        Assert.Same(a.Transform.Find("MainItem")!.SceneObject, ha.Child);
        Assert.Equal([1], h.Values);
        Assert.Equal([1], b.GetComponent<Holder>()!.Values);
        Assert.Same(SceneManager.ActiveScene, a.Scene);
    }

    [Fact]
    public void SceneSwitchDestroysOldObjectsButKeepsPersistentOnes()
    {
        var old = new SceneObject("old").AddComponent<Recorder>();
        var kept = new SceneObject("kept");
        var keptRecorder = kept.AddComponent<Recorder>();
        SceneManager.DontDestroyOnLoad(kept);
        SceneManager.Register("Other", s => new SceneObject("fresh"));

        var op = SceneManager.LoadSceneAsync("Other");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            progress.Add(op.Progress);
            EngineLoop.Step();
        }
        Assert.Contains("OnDestroy", old.Calls);
        Assert.DoesNotContain("OnDestroy", keptRecorder.Calls);
        Assert.Equal("Other", SceneManager.ActiveScene!.Name);
        Assert.NotNull(SceneManager.ActiveScene.Find("fresh"));
        Assert.Equal(1f, op.Progress);
        // The list equals its own sorted version only if progress never falls; repeated values are
        // allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
    }

    [Fact]
    public void TransformComposesThroughParents()
    {
        var p = new SceneObject("p");
        p.Transform.LocalPosition = new(10, 0);
        p.Transform.LocalRotation = 90;
        var c = new SceneObject("c", p.Transform);
        c.Transform.LocalPosition = new(1, 0);
        // The parent's quarter turn swings the child's local (1, 0) to (0, 1), and adding the
        // parent's (10, 0) gives (10, 1).
        Assert.Equal(10f, c.Transform.Position.X, 4);
        Assert.Equal(1f, c.Transform.Position.Y, 4);

        // Setting a world position has to go back through the parent's turn and offset, which
        // makes the local position (0, 10).
        c.Transform.Position = new(0, 0);
        Assert.Equal(0f, c.Transform.Position.X, 4);
    }
}
