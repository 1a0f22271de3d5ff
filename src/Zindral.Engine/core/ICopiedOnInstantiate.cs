namespace Zindral.Engine;

/// <summary>
/// A value held by a component field that <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>
/// must copy rather than share (event lists: each copy has its own listeners).
/// </summary>
public interface ICopiedOnInstantiate
{
    /// <summary>
    /// A copy for the new object. <paramref name="remap"/> turns an object of the original hierarchy
    /// (scene object, transform, component) into its copy, and returns anything else unchanged.
    /// </summary>
    object CopyForInstance(Func<object, object> remap);
}
