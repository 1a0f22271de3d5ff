using System.Numerics;

namespace Zindral.Net;

/// <summary>
/// Makes and removes the scene objects of networked objects; the game implements it over its
/// engine (or uses <see cref="NetworkTemplatePool"/>).
/// </summary>
public interface INetworkObjectPool
{
    /// <summary>
    /// Creates the scene object of <paramref name="view"/> from the template named
    /// <see cref="NetworkView.TemplateName"/> and hands the view to it; null when there is no such template.
    /// </summary>
    object? Instantiate(NetworkView view, Vector3 position, float rotation);

    /// <summary>Removes the scene object of a view that was destroyed over the network.</summary>
    void Destroy(NetworkView view);
}
