using System.Collections;

namespace Zindral.Engine;

/// <summary>
/// A piece of behaviour on a scene object. Lifecycle: Awake (created) → OnEnable → Start (before its
/// first frame) → FixedUpdate every fixed step, Update and LateUpdate every frame → OnDisable →
/// OnDestroy. Callbacks run only while the object is active in the hierarchy and the component enabled.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private List<Routine>? routines;

    /// <summary>A field-by-field copy with none of this component's routines or lifecycle state.</summary>
    internal Component CopyForClone()
    {
        var copy = (Component)MemberwiseClone();
        copy.awoken = copy.started = copy.enableCalled = copy.destroyed = copy.startQueued = false;
        copy.routines = null;
        return copy;
    }

    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool destroyed;
    internal bool startQueued;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed => destroyed;

    /// <summary>Turning a component off calls OnDisable and stops its frame callbacks; on again calls OnEnable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.NoteVisualChange();
            SceneObject?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject != null && SceneObject.IsLive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by <see cref="SceneObject.Instantiate"/>, before Awake; deep-copy own state here.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    // ---- frame-stepped routines and delayed calls ----

    /// <summary>
    /// Runs a routine: its body runs at once up to the first yield, then resumes on later frames.
    /// Yield null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitForFixedStep"/>, another routine or an IEnumerator.
    /// Routines stop when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var routine = new Routine(this, body);
        if (destroyed || SceneObject == null || !SceneObject.ActiveInHierarchy)
        {
            routine.Finish();
            return routine;
        }
        (routines ??= new List<Routine>()).Add(routine);
        SceneObject.Scene?.Routines.Add(routine);
        routine.Step();
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Finish();
        routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines) r.Finish();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    /// <summary>The object moved to another scene: its running routines are stepped there from now on.</summary>
    internal void MoveRoutinesTo(Scene scene)
    {
        if (routines == null) return;
        foreach (var r in routines)
            if (!r.IsDone && !scene.Routines.Contains(r)) scene.Routines.Add(r);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game (or real) time.</summary>
    public Routine Invoke(Action action, float delay, bool realTime = false) =>
        StartRoutine(DelayedCall(action, delay, realTime));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public Routine InvokeRepeating(Action action, float delay, float interval) =>
        StartRoutine(RepeatingCall(action, delay, interval, realTime: false));

    /// <summary>As <see cref="InvokeRepeating(Action, float, float)"/>, on real time when <paramref name="realTime"/> is set.</summary>
    public Routine InvokeRepeating(Action action, float delay, float interval, bool realTime) =>
        StartRoutine(RepeatingCall(action, delay, interval, realTime));

    private static IEnumerator DelayedCall(Action action, float delay, bool realTime)
    {
        yield return Wait(delay, realTime);
        action();
    }

    private static IEnumerator RepeatingCall(Action action, float delay, float interval, bool realTime)
    {
        yield return Wait(delay, realTime);
        // One wait object per call, reused: the repeating path allocates nothing.
        var wait = Wait(interval, realTime);
        while (true)
        {
            action();
            yield return wait;
        }
    }

    private static object Wait(float seconds, bool realTime) =>
        realTime ? new WaitForRealSeconds(seconds) : new WaitForSeconds(seconds);
}
