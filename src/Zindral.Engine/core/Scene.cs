using System.Runtime.CompilerServices;

namespace Zindral.Engine;

/// <summary>
/// A loaded set of scene objects with its own update lists, routines and systems (physics, audio...).
/// Built by the builder registered under its name in <see cref="SceneManager"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private bool unloading;
    private List<Component> startQueue;
    private readonly List<Component> updating = new();
    private readonly List<Component> fixedUpdating = new();
    private readonly List<Component> lateUpdating = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private readonly List<ISceneSystem> systems = new();
    internal readonly List<Routine> Routines = new();

    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        startQueue = Interlocked.Exchange(ref spareStartQueue, null) ?? new();
    }

    // A full level queues twenty thousand Starts at once: the next scene takes over the emptied queue
    // of the last unloaded one instead of growing its own again (large arrays cost full collections).
    private static List<Component>? spareStartQueue;

    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>True once activated: its objects receive callbacks.</summary>
    public bool IsLoaded { get; private set; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Makes room for <paramref name="count"/> more roots at once (a level about to be spawned), instead of growing step by step.</summary>
    public void ReserveRoots(int count) => roots.EnsureCapacity(roots.Count + count);

    public override string ToString() => Name;

    // ---- systems: per-scene services stepped by the loop (physics world, audio mixer, ...) ----

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The scene's system of this type, created on first use.</summary>
    public T GetOrAddSystem<T>(Func<Scene, T> create) where T : class, ISceneSystem
    {
        var existing = GetSystem<T>();
        if (existing != null) return existing;
        var created = create(this);
        systems.Add(created);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return created;
    }

    // ---- queries ----

    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name && !r.IsDestroyed) return r;
            var t = r.Transform.FindDeep(name);
            if (t != null && !t.SceneObject.IsDestroyed) return t.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Bumped by every change that can add to what <see cref="FindWithTag"/> finds (tags, activation,
    /// parents, new roots), so that a hundred enemies looking for the player in their Start walk the
    /// scene once.
    /// </summary>
    internal static int HierarchyVersion;
    /// <summary>
    /// Bumped by changes that can only take objects out of the results (deactivation, destruction,
    /// leaving the roots): the last results are filtered instead of walking the scene again, since each
    /// character's Start hides its bubble emitter.
    /// </summary>
    internal static int RemovalVersion;
    private readonly List<SceneObject> taggedCache = new();
    private string? taggedCacheTag;
    private int taggedCacheVersion = -1;
    private int taggedCacheRemovals = -1;

    internal static void NoteHierarchyChange() => HierarchyVersion++;
    internal static void NoteHierarchyRemoval() => RemovalVersion++;

    public void FindWithTag(string tag, List<SceneObject> results)
    {
        if (taggedCacheTag != tag || taggedCacheVersion != HierarchyVersion)
        {
            taggedCache.Clear();
            foreach (var r in roots) CollectTag(r, tag, taggedCache);
            taggedCacheTag = tag;
            taggedCacheVersion = HierarchyVersion;
        }
        else if (taggedCacheRemovals != RemovalVersion)
        {
            var kept = 0;
            for (var i = 0; i < taggedCache.Count; i++)
                if (taggedCache[i] is var o && !o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag && o.Scene == this) taggedCache[kept++] = o;
            taggedCache.RemoveRange(kept, taggedCache.Count - kept);
        }
        taggedCacheRemovals = RemovalVersion;
        results.AddRange(taggedCache);
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (o.Tag == tag) results.Add(o);
        for (var i = 0; i < o.Transform.ChildCount; i++) CollectTag(o.Transform.GetChild(i).SceneObject, tag, results);
    }

    /// <summary>Every live component of type T in the scene (active objects, enabled or not).</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in roots) r.GetComponentsInChildren(results, includeInactive);
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- changes the renderer follows ----

    private readonly List<SceneObject> visualChanges = new();
    private object? visualChangesReader;
    private long rootOrdinals;

    /// <summary>True once something reads <see cref="TakeVisualChanges"/>: only then are changes recorded.</summary>
    internal bool TracksVisualChanges => visualChangesReader != null;

    internal void NoteVisualChange(SceneObject root)
    {
        if (root.visualChangeQueuedIn == this) return;
        root.visualChangeQueuedIn = this;
        visualChanges.Add(root);
    }

    /// <summary>
    /// Hands over the roots (or former roots) whose drawing may have changed since the last call and
    /// forgets them. False when another reader took them last (or none did): the caller has missed
    /// changes and starts again from <see cref="RootObjects"/>.
    /// </summary>
    public bool TakeVisualChanges(object reader, List<SceneObject> changed)
    {
        var same = ReferenceEquals(reader, visualChangesReader);
        visualChangesReader = reader;
        foreach (var root in visualChanges)
        {
            if (root.visualChangeQueuedIn == this) root.visualChangeQueuedIn = null;
            if (same) changed.Add(root);
        }
        visualChanges.Clear();
        return same;
    }

    // ---- bookkeeping used by scene objects ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AddRoot(SceneObject o)
    {
        NoteHierarchyChange();
        // Membership is a field of the object: a set would hash ten thousand fresh objects per level.
        if (o.rootOf == this) return;
        o.rootOf = this;
        roots.Add(o);
        o.RootOrdinal = ++rootOrdinals;
        if (TracksVisualChanges) NoteVisualChange(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        NoteHierarchyRemoval();
        if (o.rootOf != this) return;
        o.rootOf = null;
        if (TracksVisualChanges) NoteVisualChange(o);
        // An unload clears the whole list at its end.
        if (!unloading) roots.Remove(o);
    }

    internal void QueueStart(Component c)
    {
        c.startQueued = true;
        startQueue.Add(c);
    }

    internal void QueueDestroy(SceneObject o) => destroyObjects.Add(o);
    internal void QueueDestroy(Component c) => destroyComponents.Add(c);

    // ---- the loop ----

    internal void Activate()
    {
        IsLoaded = true;
        for (var i = 0; i < roots.Count; i++) roots[i].RefreshHierarchy();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RunStarts()
    {
        // Starts may create objects whose Start must also run before their first frame.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.started || c.destroyed) continue;
            if (c.SceneObject.Scene != this) { Adopted(c); continue; } // moved to another scene meanwhile
            if (!c.IsActiveAndEnabled) continue; // re-queued by OnEnable later
            c.started = true;
            SceneObject.Safe(c, "Start", static x => x.Start());
            RegisterFrameCallbacks(c);
        }
        startQueue.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RegisterFrameCallbacks(Component c)
    {
        var scene = c.SceneObject.Scene;
        if (scene == null) return;
        var callbacks = FrameCallbacksOf(c.GetType());
        if ((callbacks & FrameCallbacks.Update) != 0 && !scene.updating.Contains(c)) scene.updating.Add(c);
        if ((callbacks & FrameCallbacks.FixedUpdate) != 0 && !scene.fixedUpdating.Contains(c)) scene.fixedUpdating.Add(c);
        if ((callbacks & FrameCallbacks.LateUpdate) != 0 && !scene.lateUpdating.Contains(c)) scene.lateUpdating.Add(c);
    }

    [Flags]
    private enum FrameCallbacks { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    // One entry per component type: a level's ten thousand objects share a few dozen types.
    private static readonly Dictionary<Type, FrameCallbacks> frameCallbacksByType = new();

    private static FrameCallbacks FrameCallbacksOf(Type type)
    {
        if (frameCallbacksByType.TryGetValue(type, out var callbacks)) return callbacks;
        callbacks = (Overrides(type, nameof(Component.Update)) ? FrameCallbacks.Update : 0)
            | (Overrides(type, nameof(Component.FixedUpdate)) ? FrameCallbacks.FixedUpdate : 0)
            | (Overrides(type, nameof(Component.LateUpdate)) ? FrameCallbacks.LateUpdate : 0);
        frameCallbacksByType[type] = callbacks;
        return callbacks;
    }

    /// <summary>
    /// Takes over a component whose object moved into this scene (kept across loads, re-parented):
    /// its frame callbacks, its pending Start and its routines now run here. The old scene skips it
    /// from now on and drops it from its lists at its next end of frame.
    /// </summary>
    internal void Adopt(Component c)
    {
        if (c.destroyed) return;
        if (c.started) RegisterFrameCallbacks(c);
        else if (c.startQueued && !startQueue.Contains(c)) startQueue.Add(c);
        c.MoveRoutinesTo(this);
    }

    /// <summary>A queued Start found its object in another scene: make sure that scene starts it.</summary>
    private static void Adopted(Component c)
    {
        var scene = c.SceneObject.Scene;
        if (scene == null || c.destroyed || !c.IsActiveAndEnabled) return;
        scene.QueueStart(c);
    }

    internal void RunFixedStep()
    {
        RunStarts();
        for (var i = 0; i < fixedUpdating.Count; i++)
        {
            var c = fixedUpdating[i];
            if (c.SceneObject.Scene == this && c.IsActiveAndEnabled) SceneObject.Safe(c, "FixedUpdate", static x => x.FixedUpdate());
        }
        for (var i = 0; i < systems.Count; i++) systems[i].FixedStep();
        TickRoutines(fixedStep: true);
    }

    internal void RunUpdate()
    {
        RunStarts();
        for (var i = 0; i < updating.Count; i++)
        {
            var c = updating[i];
            if (c.SceneObject.Scene == this && c.IsActiveAndEnabled) SceneObject.Safe(c, "Update", static x => x.Update());
        }
        TickRoutines(fixedStep: false);
        for (var i = 0; i < systems.Count; i++) systems[i].Update();
    }

    internal void RunLateUpdate()
    {
        for (var i = 0; i < lateUpdating.Count; i++)
        {
            var c = lateUpdating[i];
            if (c.SceneObject.Scene == this && c.IsActiveAndEnabled) SceneObject.Safe(c, "LateUpdate", static x => x.LateUpdate());
        }
        for (var i = 0; i < systems.Count; i++) systems[i].LateUpdate();
    }

    private void TickRoutines(bool fixedStep)
    {
        // Routines started during this pass are appended and skipped by their own frame guard.
        var count = Routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (r.Owner.SceneObject?.Scene == this) r.Tick(fixedStep);
        }
        // Drop finished routines and those whose object moved to another scene (that scene runs them now).
        var kept = 0;
        for (var i = 0; i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (r.IsDone || r.Owner.SceneObject?.Scene != this) continue;
            Routines[kept++] = r;
        }
        if (kept < Routines.Count) Routines.RemoveRange(kept, Routines.Count - kept);
    }

    /// <summary>End of frame: carries out destroy requests and drops the dead from the update lists.</summary>
    internal void FlushDestroyed()
    {
        if (hasLeavers)
        {
            hasLeavers = false;
            DropLeavers(updating);
            DropLeavers(fixedUpdating);
            DropLeavers(lateUpdating);
        }
        if (destroyObjects.Count == 0 && destroyComponents.Count == 0) return;
        // Destroy callbacks may request more destruction; run until quiet.
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            var objects = destroyObjects.ToArray();
            var comps = destroyComponents.ToArray();
            destroyObjects.Clear();
            destroyComponents.Clear();
            foreach (var o in objects) o.DestroyNow();
            foreach (var c in comps) c.SceneObject?.DestroyComponentNow(c);
        }
        updating.RemoveAll(static c => c.destroyed);
        fixedUpdating.RemoveAll(static c => c.destroyed);
        lateUpdating.RemoveAll(static c => c.destroyed);
        startQueue.RemoveAll(static c => c.destroyed);
    }

    private bool hasLeavers;

    /// <summary>An object of this scene moved to another one; its list entries go at the end of the frame.</summary>
    internal void NoteLeaver() => hasLeavers = true;

    private void DropLeavers(List<Component> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || c.SceneObject.Scene != this) continue;
            list[kept++] = c;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    internal void Unload()
    {
        unloading = true;
        foreach (var s in systems)
            if (s.DisposedBeforeObjects) s.Dispose();
        foreach (var r in roots.ToArray()) r.DestroyNow();
        foreach (var r in roots) if (r.rootOf == this) r.rootOf = null;
        roots.Clear();
        unloading = false;
        updating.Clear();
        fixedUpdating.Clear();
        lateUpdating.Clear();
        startQueue.Clear();
        Routines.Clear();
        foreach (var s in systems) s.Dispose();
        systems.Clear();
        IsLoaded = false;
        IsUnloaded = true;
        spareStartQueue = startQueue;
        startQueue = new();
    }

    private static bool Overrides(Type type, string method)
    {
        // The parameterless callback only: a subclass may well have an unrelated Update(float) overload.
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            binder: null, types: Type.EmptyTypes, modifiers: null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
