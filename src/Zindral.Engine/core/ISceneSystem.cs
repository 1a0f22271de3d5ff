namespace Zindral.Engine;

/// <summary>A per-scene service stepped by the loop: physics after FixedUpdate, others after Update.</summary>
public interface ISceneSystem : IDisposable
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }
    void FixedStep();
    void Update();
    void LateUpdate();

    /// <summary>
    /// Disposed before the scene's objects are destroyed on unload, so that they leave it in one go
    /// rather than one by one (nothing runs in the scene after its unload begins).
    /// </summary>
    bool DisposedBeforeObjects => false;
}
