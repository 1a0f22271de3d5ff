using System.Numerics;

namespace Zindral.Net;

/// <summary>The built-in pool: a table from template name to template, filled by the game.</summary>
public sealed class NetworkTemplatePool(INetworkObjectFactory factory) : INetworkObjectPool
{
    public Dictionary<string, object> Templates { get; } = new(StringComparer.Ordinal);

    public object? Instantiate(NetworkView view, Vector3 position, float rotation) =>
        Templates.TryGetValue(view.TemplateName, out var template)
            ? factory.Create(template, view, position, rotation)
            : null;

    public void Destroy(NetworkView view) => factory.Destroy(view);
}
