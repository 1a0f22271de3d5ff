using Zindral.Net.Protocol;

namespace Zindral.Net;

/// <summary>
/// The network identity of one networked object: its identifier, template, owner, the remote calls
/// it answers and, optionally, its position smoother. Owned by a player, or by the room (a room
/// object, controlled by whoever is the master client).
/// </summary>
public sealed class NetworkView
{
    private readonly RoomClient _client;
    private readonly Dictionary<string, Registration> _handlers = new(StringComparer.Ordinal);

    internal NetworkView(RoomClient client, int viewId, string templateName, int ownerActorNumber)
    {
        _client = client;
        ViewId = viewId;
        TemplateName = templateName;
        OwnerActorNumber = ownerActorNumber;
    }

    public int ViewId { get; }
    public string TemplateName { get; }
    /// <summary>The owning player's actor number, 0 for a room object.</summary>
    public int OwnerActorNumber { get; }
    public bool IsRoomObject => OwnerActorNumber == 0;
    public int CreatorActorNumber => ViewId / ProtocolLimits.ViewIdsPerActor;

    /// <summary>The owning player; for a room object, the master client. Null when the owner left for good.</summary>
    public RoomPlayer? Owner => _client.CurrentRoom is not { } room
        ? null
        : IsRoomObject ? room.MasterClient : room.GetPlayer(OwnerActorNumber);

    /// <summary>This client controls the object: it owns it, or it is a room object and this client is the master client.</summary>
    public bool IsMine => IsRoomObject ? _client.IsMasterClient : _client.LocalActorNumber == OwnerActorNumber;

    /// <summary>What the object pool made for this view.</summary>
    public object? SceneObject { get; internal set; }

    public PositionSmoother? Smoother { get; private set; }

    /// <summary>Streams the target's position from the owner and smooths it on the other clients.</summary>
    public PositionSmoother AttachSmoother(IPositionTarget target)
    {
        Smoother = new PositionSmoother(this, target);
        return Smoother;
    }

    /// <summary>Registers the handler run when a remote call of this name arrives for this object, from anyone.</summary>
    public void OnRpc(string method, RpcHandler handler) => OnRpc(method, RpcSender.Anyone, handler);

    /// <summary>
    /// Registers the handler run when a remote call of this name arrives for this object from a
    /// sender the rule admits; a call from anybody else is dropped (and logged once per sender).
    /// </summary>
    public void OnRpc(string method, RpcSender from, RpcHandler handler) => _handlers[method] = new(handler, from, null);

    /// <summary>
    /// As <see cref="OnRpc(string, RpcSender, RpcHandler)"/>, with the receiver's own rule: the
    /// call runs only when <paramref name="admitsSender"/> holds for the sender's actor number.
    /// </summary>
    public void OnRpc(string method, Func<int, bool> admitsSender, RpcHandler handler) =>
        _handlers[method] = new(handler, RpcSender.Anyone, admitsSender);

    public void RemoveRpc(string method) => _handlers.Remove(method);

    /// <summary>
    /// Runs a call of this object on the chosen players' copies (reliable, in the room's order).
    /// False when it cannot be sent (not in a room, or the client's send queue is full).
    /// </summary>
    public bool Rpc(string method, RpcTarget target, params ReadOnlySpan<NetValue> args) =>
        _client.SendRpc(this, method, target, args);

    internal bool TryGetHandler(string method, out Registration registration) => _handlers.TryGetValue(method, out registration);

    /// <summary>Whether the rule admits this sender now: the owner is fixed, the master client is the room's current one.</summary>
    internal bool Admits(in Registration registration, int senderActorNumber)
    {
        if (registration.Custom is { } admits) return admits(senderActorNumber);
        return registration.From switch
        {
            RpcSender.Anyone => true,
            RpcSender.Owner when !IsRoomObject => senderActorNumber == OwnerActorNumber,
            _ => _client.CurrentRoom is { } room && senderActorNumber == room.MasterClientId,
        };
    }

    internal readonly record struct Registration(RpcHandler Handler, RpcSender From, Func<int, bool>? Custom);

    public override string ToString() => $"view {ViewId} '{TemplateName}' owner {OwnerActorNumber}";
}
