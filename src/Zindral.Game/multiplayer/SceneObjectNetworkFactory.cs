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
        if (copy.GetComponent<Gameplay.Character>() is { } character) Replicate(copy, character, view);
        return copy;
    }

    /// <summary>
    /// A character's position streams from the client that controls it; every other client's copy
    /// follows the stream instead of local input and physics, and takes no damage of its own.
    /// </summary>
    private static void Replicate(SceneObject copy, Gameplay.Character character, NetworkView view)
    {
        var target = copy.GetComponent<NetworkPositionTarget>() ?? copy.AddComponent<NetworkPositionTarget>();
        view.AttachSmoother(target);
        if (view.IsMine) return;
        character.SetRemoteMode(true);
        if (copy.GetComponent<Gameplay.CharacterInput>() is { } input) input.Enabled = false;
        if (copy.GetComponent<Rigidbody2D>() is { } body) body.BodyType = RigidbodyType2D.Kinematic;
    }

    public void Destroy(NetworkView view)
    {
        if (view.SceneObject is SceneObject o) SceneObject.Destroy(o);
    }
}
