namespace Zindral.Engine.UI;

/// <summary>
/// The per-scene hook that runs the UI's pointer handling once a frame, after the components'
/// Update and routines: the active scene's system does it, the persistent scene's only when the
/// active scene has no UI.
/// </summary>
internal sealed class UiSystem : ISceneSystem
{
    public int Order => 1000;

    public void FixedStep() { }

    public void Update()
    {
        var active = SceneManager.ActiveScene;
        var owner = active?.GetSystem<UiSystem>() ?? SceneManager.Persistent.GetSystem<UiSystem>();
        if (owner == this) UiInput.Process();
    }

    public void LateUpdate() { }

    public void Dispose() { }
}
