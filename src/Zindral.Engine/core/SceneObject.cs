using System.Runtime.CompilerServices;

namespace Zindral.Engine;

/// <summary>
/// An object in a scene: a transform in a hierarchy, a tag, a layer, an active flag and components.
/// A template is an object outside every scene; <see cref="Instantiate"/> makes live deep copies of it.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components;
    private bool activeSelf = true;

    /// <summary>Creates an object in the scene being built, else the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(name, parent?.SceneObject.Scene ?? SceneManager.SceneForNewObjects, parent) { }

    private SceneObject(string name, Scene? scene, Transform? parent, int componentCapacity = 0)
    {
        Name = name;
        components = new List<Component>(componentCapacity);
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            IsTemplate = parent.SceneObject.IsTemplate;
            Transform.SetParent(parent, keepWorldPosition: false);
        }
        else
        {
            Scene = scene;
            IsTemplate = scene == null;
            scene?.AddRoot(this);
        }
    }

    /// <summary>A template: never updated, used only as the source of <see cref="Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, null);

    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            tag = value;
            Scene.NoteHierarchyChange();
        }
    }
    private string tag = Untagged;
    /// <summary>Physics and rendering layer, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            LayerChanges++;
        }
    }
    private int layer;

    /// <summary>Grows with every change of any object's layer: physics re-reads layers only after one.</summary>
    internal static int LayerChanges;
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsTemplate { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool destroyQueued;
    /// <summary>The scene whose root list holds this object, if any.</summary>
    internal Scene? rootOf;

    public ComponentList Components => new(components);

    /// <summary>Grows with each time the object becomes a root of its scene: roots in this order are the scene's root list in order.</summary>
    public long RootOrdinal { get; internal set; }
    /// <summary>The scene whose list of visual changes holds this root (it may move to another scene meanwhile).</summary>
    internal Scene? visualChangeQueuedIn;

    /// <summary>
    /// Tells the scene that what this object's root draws may have changed (a transform, a sprite, an
    /// activity, a component or a child), for the renderer's spatial index. Free while nobody reads them.
    /// </summary>
    public void NoteVisualChange()
    {
        var scene = Scene;
        if (scene == null || !scene.TracksVisualChanges) return;
        var root = this;
        for (var p = Transform.Parent; p != null; p = p.Parent) root = p.SceneObject;
        scene.NoteVisualChange(root);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    /// <summary>True when callbacks run: in a loaded scene, active in the hierarchy and not destroyed.</summary>
    public bool IsLive => !IsDestroyed && Scene is { IsLoaded: true } && ActiveInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.SceneObject = this;
        components.Add(component);
        NoteVisualChange();
        if (IsLive) BringToLife(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- activation ----

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        var wasLive = IsLive;
        activeSelf = active;
        if (active) Scene.NoteHierarchyChange();
        else Scene.NoteHierarchyRemoval();
        NoteVisualChange();
        if (IsLive != wasLive) RefreshHierarchy();
    }

    internal void OnParentChanged()
    {
        Scene.NoteHierarchyChange();
        NoteVisualChange();
        var parentScene = Transform.Parent?.SceneObject.Scene;
        if (Transform.Parent != null && parentScene != Scene)
        {
            Scene?.RemoveRoot(this);
            SetSceneRecursive(parentScene, Transform.Parent.SceneObject.IsTemplate);
        }
        else if (Transform.Parent == null)
        {
            Scene?.AddRoot(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        RefreshHierarchy();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetSceneRecursive(Scene? scene, bool template)
    {
        var old = Scene;
        Scene = scene;
        IsTemplate = template;
        if (old != scene && old != null && scene != null)
        {
            // Keep frame callbacks, pending Starts and routines running in the new scene.
            old.NoteLeaver();
            foreach (var c in components) scene.Adopt(c);
        }
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene, template);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("only root objects move between scenes");
        Scene?.RemoveRoot(this);
        SetSceneRecursive(scene, false);
        scene.AddRoot(this);
        RefreshHierarchy();
    }

    /// <summary>Brings every component of this subtree in line with whether it is live now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshHierarchy()
    {
        var live = IsLive;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (live) BringToLife(c);
            else if (c.enableCalled) CallDisable(c);
        }
        if (!live) foreach (var c in components) c.StopAllRoutines();
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshHierarchy();
    }

    internal void RefreshComponentState(Component c)
    {
        if (!IsLive) return;
        if (c.Enabled) BringToLife(c);
        else if (c.enableCalled) CallDisable(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BringToLife(Component c)
    {
        if (c.destroyed || !IsLive) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Safe(c, "Awake", static x => x.Awake());
            if (!IsLive || c.destroyed) return;
        }
        if (c.Enabled && !c.enableCalled)
        {
            c.enableCalled = true;
            Safe(c, "OnEnable", static x => x.OnEnable());
            if (!c.started && !c.startQueued) Scene!.QueueStart(c);
        }
    }

    private static void CallDisable(Component c)
    {
        c.enableCalled = false;
        Safe(c, "OnDisable", static x => x.OnDisable());
    }

    internal static void Safe(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{what} of {c.GetType().Name} on '{c.SceneObject?.Name}' failed: {e}");
        }
    }

    // ---- destruction ----

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.destroyQueued) return;
        if (obj.Scene == null || obj.IsTemplate) { obj.DestroyNow(); return; }
        obj.destroyQueued = true;
        obj.Scene.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        var scene = component.SceneObject?.Scene;
        if (scene == null) { component.SceneObject?.DestroyComponentNow(component); return; }
        scene.QueueDestroy(component);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (var i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.DestroyNow();
        foreach (var c in components) FinishComponent(c);
        IsDestroyed = true;
        Scene.NoteHierarchyRemoval();
        NoteVisualChange();
        if (Transform.Parent != null) Transform.SetParent(null, keepWorldPosition: false);
        Scene?.RemoveRoot(this);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        FinishComponent(c);
        components.Remove(c);
        NoteVisualChange();
    }

    private static void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.enableCalled) CallDisable(c);
        c.StopAllRoutines();
        c.destroyed = true;
        if (c.awoken) Safe(c, "OnDestroy", static x => x.OnDestroy());
    }

    // ---- copies ----

    /// <summary>A deep copy of <paramref name="source"/> (its components and children) in the current scene.</summary>
    public static SceneObject Instantiate(SceneObject source, Transform? parent = null) =>
        Instantiate(source, source.Transform.LocalPosition, parent);

    // Compiled optimised from the first call (as the methods below it that run per object): the first
    // level of a run makes its ten thousand objects long before tiered compilation would step in.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SceneObject Instantiate(SceneObject source, System.Numerics.Vector2 position, Transform? parent = null)
    {
        var map = RentMap();
        SceneObject copy;
        try
        {
            copy = CloneTree(source, map);
            foreach (var pair in map)
                if (pair.Key is Component original) ObjectCloner.FixReferences((Component)pair.Value, original, map);
        }
        finally
        {
            ReturnMap(map);
        }

        var scene = parent?.SceneObject.Scene ?? SceneManager.SceneForNewObjects;
        copy.Transform.LocalPosition = position;
        if (parent != null)
        {
            copy.Transform.SetParent(parent, keepWorldPosition: false);
        }
        else if (scene != null)
        {
            copy.SetSceneRecursive(scene, false);
            scene.AddRoot(copy);
            copy.RefreshHierarchy();
        }
        return copy;
    }

    // Copies of a level's ten thousand cells reuse their originals-to-copies maps; a copy's OnCloned may copy again, hence a stack.
    [ThreadStatic] private static Stack<Dictionary<object, object>>? mapPool;

    private static Dictionary<object, object> RentMap() =>
        mapPool is { Count: > 0 } pool ? pool.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

    private static void ReturnMap(Dictionary<object, object> map)
    {
        map.Clear();
        (mapPool ??= new Stack<Dictionary<object, object>>()).Push(map);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        // Fields, not the setters: a copy outside every scene changes no scene's tag search nor any world's layers.
        var copy = new SceneObject(source.Name, null, null, source.components.Count)
        {
            tag = source.tag,
            layer = source.layer,
            activeSelf = source.activeSelf,
        };
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c.destroyed) continue;
            var cc = ObjectCloner.CloneComponent(c);
            cc.SceneObject = copy;
            copy.components.Add(cc);
            map[c] = cc;
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var childCopy = CloneTree(source.Transform.GetChild(i).SceneObject, map);
            childCopy.Transform.SetParentForClone(copy.Transform);
        }
        return copy;
    }
}
