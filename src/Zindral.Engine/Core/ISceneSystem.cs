namespace Zindral.Engine;

/// <summary>A per-scene service stepped by the loop: physics after FixedUpdate, others after Update.</summary>
public interface ISceneSystem : IDisposable
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }
    void FixedStep();
    void Update();
    void LateUpdate();
}
