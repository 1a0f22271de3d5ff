namespace Zindral.Engine;

/// <summary>
/// What a scene's builder hands to the scene's components: its settings, content, sound, file
/// transfer... one object per type. Found from the scene, as the physics world is
/// (<c>SceneServices.Of(scene)</c>), so that a component asks its own scene rather than the active
/// one, and scenes built side by side (tests) each keep their own.
/// </summary>
public sealed class SceneServices : ISceneSystem
{
    private readonly Dictionary<Type, object> services = new();

    public static SceneServices Of(Scene scene) => scene.GetOrAddSystem(static _ => new SceneServices());

    /// <summary>The services of the scene <paramref name="component"/> lives in, or null outside any scene.</summary>
    public static SceneServices? Of(Component component) => component.SceneObject.Scene is { } scene ? Of(scene) : null;

    public int Order => int.MaxValue;

    /// <summary>Makes <paramref name="service"/> the scene's <typeparamref name="T"/> (replacing the one before).</summary>
    public SceneServices Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
        return this;
    }

    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>The scene's <typeparamref name="T"/>; one its builder didn't fill is made by <paramref name="fallback"/> once and kept.</summary>
    public T Get<T>(Func<T> fallback) where T : class
    {
        if (Find<T>() is { } found) return found;
        var made = fallback();
        Set(made);
        return made;
    }

    /// <summary>Forgets the scene's <typeparamref name="T"/> when it is still <paramref name="service"/>.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (Find<T>() == service) services.Remove(typeof(T));
    }

    public void FixedStep() { }
    public void Update() { }
    public void LateUpdate() { }
    public void Dispose() => services.Clear();
}
