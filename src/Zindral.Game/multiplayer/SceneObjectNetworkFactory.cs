using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>Makes the scene objects of networked objects by copying scene templates.</summary>
public sealed class SceneObjectNetworkFactory(RoomClient client) : INetworkObjectFactory
{
    private readonly List<IReplicated> replicated = new();

    public object Create(object template, NetworkView view, System.Numerics.Vector3 position, float rotation)
    {
        var copy = SceneObject.Instantiate((SceneObject)template, new Vector2(position.X, position.Y));
        copy.Transform.Z = position.Z;
        copy.Transform.Rotation = rotation;
        var link = copy.GetComponent<NetworkObject>() ?? copy.AddComponent<NetworkObject>();
        link.view = view;
        link.client = client;
        if (copy.GetComponent<Character>() is { } character) Replicate(copy, character, view);
        // Bound before any remote call for the new object can run.
        var roster = MatchRoster.For(client);
        replicated.Clear();
        copy.GetComponents(replicated);
        foreach (var r in replicated) r.Bind(view, roster);
        return copy;
    }

    /// <summary>
    /// A player's position streams from its owner, and its input is the replicating one. An enemy
    /// with the networked brain replicates itself; any other character's copy follows the position
    /// stream instead of local physics and takes no damage of its own.
    /// </summary>
    private static void Replicate(SceneObject copy, Character character, NetworkView view)
    {
        if (copy.GetComponent<MultiplayerEnemyAI>() != null) return;
        var target = copy.GetComponent<NetworkPositionTarget>() ?? copy.AddComponent<NetworkPositionTarget>();
        view.AttachSmoother(target);
        if (character.isPlayer || copy.Tag == Level.ObjectTags.Player)
        {
            ReplaceInput(copy);
            if (copy.GetComponent<NicknameUI>() == null) NicknameUI.AddTo(copy);
            return;
        }
        if (view.IsMine) return;
        character.SetRemoteMode(true);
        if (copy.GetComponent<CharacterInput>() is { } input) input.Enabled = false;
        if (copy.GetComponent<Rigidbody2D>() is { } body) body.BodyType = RigidbodyType2D.Kinematic;
    }

    /// <summary>The template's plain input gives way to the replicating one, with its settings.</summary>
    private static void ReplaceInput(SceneObject copy)
    {
        var plain = copy.GetComponent<CharacterInput>();
        if (plain is CharacterInputMultiplayer) return;
        var networked = new CharacterInputMultiplayer();
        if (plain != null)
        {
            networked.CopySettings(plain);
            plain.Enabled = false;
            SceneObject.Destroy(plain);
        }
        copy.AddComponent(networked);
    }

    public void Destroy(NetworkView view)
    {
        if (view.SceneObject is SceneObject o) SceneObject.Destroy(o);
    }
}
