namespace Zindral.Net;

/// <summary>
/// One remote call being run. <see cref="Args"/> is only valid during the handler: copy what you
/// keep.
/// </summary>
public readonly ref struct RpcCall(NetworkView view, int senderActorNumber, RoomPlayer? sender, ReadOnlySpan<NetValue> args)
{
    public NetworkView View { get; } = view;
    public int SenderActorNumber { get; } = senderActorNumber;
    /// <summary>The sending player, or null when it no longer holds a place in the room.</summary>
    public RoomPlayer? Sender { get; } = sender;
    public ReadOnlySpan<NetValue> Args { get; } = args;
}
