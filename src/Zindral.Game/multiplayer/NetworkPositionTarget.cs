using System.Numerics;
using Zindral.Engine;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>What a networked object's position stream reads (on its owner) and moves (on the other clients).</summary>
public sealed class NetworkPositionTarget : Component, IPositionTarget
{
    private Rigidbody2D? body;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    public Vector2 Position
    {
        get => body?.Position ?? Transform.Position;
        set
        {
            if (body != null) body.Position = value;
            else Transform.Position = value;
        }
    }

    public Vector2 Velocity => body?.Velocity ?? Vector2.Zero;
}
