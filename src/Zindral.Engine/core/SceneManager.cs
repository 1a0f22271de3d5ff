namespace Zindral.Engine;

/// <summary>
/// The app's scenes by name and build index (index 0 opens first). A load replaces the current scene
/// at the end of the frame; objects marked <see cref="DontDestroyOnLoad"/> live on.
/// </summary>
public static class SceneManager
{
    /// <summary>Builds a scene step by step, yielding progress between 0 and 1.</summary>
    public delegate IEnumerable<float> StagedBuilder(Scene scene);

    private static readonly List<(string Name, StagedBuilder Build)> registry = new();
    private static SceneLoadOperation? pending;
    private static Scene? building;

    /// <summary>The scene whose objects run; null before the first load.</summary>
    public static Scene? ActiveScene { get; private set; }

    /// <summary>Objects that survive scene changes live here.</summary>
    public static Scene Persistent { get; private set; } = NewPersistent();

    public static int SceneCount => registry.Count;

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    public static Scene? SceneForNewObjects => building ?? ActiveScene;

    public static void Register(string name, Action<Scene> build) =>
        RegisterStaged(name, scene => Once(build, scene));

    public static void RegisterStaged(string name, StagedBuilder build)
    {
        var index = registry.FindIndex(r => r.Name == name);
        if (index >= 0) registry[index] = (name, build);
        else registry.Add((name, build));
    }

    public static int GetBuildIndex(string name) => registry.FindIndex(r => r.Name == name);
    public static string GetSceneName(int buildIndex) => registry[buildIndex].Name;
    public static bool Exists(string name) => GetBuildIndex(name) >= 0;

    /// <summary>Loads a scene; it replaces the current one at the end of this frame.</summary>
    public static void LoadScene(string name) => Begin(name, synchronous: true);
    public static void LoadScene(int buildIndex) => LoadScene(registry[buildIndex].Name);

    /// <summary>Loads a scene over several frames, reporting progress.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Begin(name, synchronous: false);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(registry[buildIndex].Name);

    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
        if (root.Scene != Persistent) root.MoveToScene(Persistent);
    }

    private static SceneLoadOperation Begin(string name, bool synchronous)
    {
        var index = GetBuildIndex(name);
        if (index < 0) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        var op = new SceneLoadOperation(name)
        {
            Scene = new Scene(name, index),
        };
        op.Build = Progressive(registry[index].Build, op.Scene).GetEnumerator();
        if (pending != null) Log.Warning($"scene load of '{pending.SceneName}' replaced by '{name}'");
        pending = op;
        if (synchronous) BuildAll(op);
        return op;
    }

    /// <summary>Advances a pending load: one build stage per frame, then activation at frame end.</summary>
    internal static void EndOfFrame()
    {
        var op = pending;
        if (op == null) return;
        if (op.Build != null)
        {
            building = op.Scene;
            try
            {
                if (op.Build.MoveNext()) op.Progress = Math.Clamp(op.Build.Current, 0f, 1f) * 0.9f;
                else { op.Build = null; op.Progress = 0.9f; }
            }
            catch (Exception e)
            {
                Log.Error($"building scene '{op.SceneName}' failed: {e}");
                op.Build = null;
                op.Progress = 0.9f;
            }
            finally
            {
                building = null;
            }
            return;
        }
        if (!op.AllowSceneActivation) return;
        pending = null;
        Activate(op);
    }

    private static void BuildAll(SceneLoadOperation op)
    {
        building = op.Scene;
        try
        {
            while (op.Build!.MoveNext()) { }
        }
        catch (Exception e)
        {
            Log.Error($"building scene '{op.SceneName}' failed: {e}");
        }
        finally
        {
            building = null;
        }
        op.Build = null;
        op.Progress = 0.9f;
    }

    private static void Activate(SceneLoadOperation op)
    {
        var old = ActiveScene;
        if (old != null)
        {
            old.Unload();
            SceneUnloaded?.Invoke(old);
        }
        ActiveScene = op.Scene!;
        ActiveScene.Activate();
        op.Complete();
        SceneLoaded?.Invoke(ActiveScene);
    }

    private static IEnumerable<float> Progressive(StagedBuilder build, Scene scene)
    {
        foreach (var p in build(scene)) yield return p;
    }

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    private static Scene NewPersistent()
    {
        var s = new Scene("DontDestroyOnLoad", -1);
        s.Activate();
        return s;
    }

    /// <summary>Forgets every scene and registration (tests, a fresh start).</summary>
    public static void Reset()
    {
        pending = null;
        building = null;
        ActiveScene?.Unload();
        ActiveScene = null;
        Persistent.Unload();
        Persistent = NewPersistent();
        registry.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
