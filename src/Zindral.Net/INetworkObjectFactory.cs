using System.Numerics;

namespace Zindral.Net;

/// <summary>The engine side of <see cref="NetworkTemplatePool"/>: copies a template and removes a copy.</summary>
public interface INetworkObjectFactory
{
    object Create(object template, NetworkView view, Vector3 position, float rotation);
    void Destroy(NetworkView view);
}
