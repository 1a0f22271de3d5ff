using System.Numerics;
using Zindral.Engine;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>Makes the scene objects of networked objects by copying scene templates.</summary>
public sealed class SceneObjectNetworkFactory(RoomClient client) : INetworkObjectFactory
{
    public object Create(object template, NetworkView view, System.Numerics.Vector3 position, float rotation)
    {
        var copy = SceneObject.Instantiate((SceneObject)template, new Vector2(position.X, position.Y));
        copy.Transform.Z = position.Z;
        copy.Transform.Rotation = rotation;
        var link = copy.GetComponent<NetworkObject>() ?? copy.AddComponent<NetworkObject>();
        link.view = view;
        link.client = client;
        return copy;
    }

    public void Destroy(NetworkView view)
    {
        if (view.SceneObject is SceneObject o) SceneObject.Destroy(o);
    }
}
