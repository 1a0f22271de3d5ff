namespace Zindral.Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while the scene is built, then to 1 when it
/// replaces the current scene (held back while <see cref="AllowSceneActivation"/> is false).
/// </summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal Scene? Scene;
    internal IEnumerator<float>? Build;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
