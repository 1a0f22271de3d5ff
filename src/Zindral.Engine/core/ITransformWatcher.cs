namespace Zindral.Engine;

/// <summary>A component told of each change of its object's own transform (not of its parents').</summary>
internal interface ITransformWatcher
{
    void OnTransformChanged();
}
