using System.Diagnostics;
using System.Numerics;
using LiteNetLib;
using Zindral.Net.Protocol;

namespace Zindral.Net;

public sealed partial class RoomClient
{
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly List<NetworkView> _viewList = new();
    private readonly NetValue[] _rpcArgs = new NetValue[ProtocolLimits.MaxRpcArguments];
    /// <summary>Calls dropped for their sender in this room, by name and sender, each logged once.</summary>
    private readonly HashSet<(string Method, int Sender)> _refusedSenders = new();
    private string? _viewsRoomName;
    private int _nextViewSub = 1;
    private long _nextStreamTimestamp;

    /// <summary>Makes the scene objects of networked objects; set by the game before it joins a room.</summary>
    public INetworkObjectPool? ObjectPool { get; set; }

    /// <summary>Position samples per second that this client streams for the objects it controls.</summary>
    public int SerializationRate { get; set; } = 10;

    public IReadOnlyList<NetworkView> Views => _viewList;

    public NetworkView? GetView(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>
    /// Creates a networked object owned by the local player from a registered template, here at
    /// once and, through the room, on every other client, including players who join later.
    /// Null when not in a room or when the pool has no such template.
    /// </summary>
    public NetworkView? Instantiate(string templateName, Vector3 position, float rotation = 0f) =>
        InstantiateCore(templateName, position, rotation, roomObject: false);

    /// <summary>Creates a networked object owned by the room; only the master client may.</summary>
    public NetworkView? InstantiateRoomObject(string templateName, Vector3 position, float rotation = 0f) =>
        IsMasterClient ? InstantiateCore(templateName, position, rotation, roomObject: true) : null;

    private NetworkView? InstantiateCore(string templateName, Vector3 position, float rotation, bool roomObject)
    {
        if (!InRoom || !FitsName(templateName)) return null;
        if (ObjectPool is null)
        {
            Log?.Error($"cannot create '{templateName}': no object pool is set");
            return null;
        }
        if (_nextViewSub >= ProtocolLimits.ViewIdsPerActor)
        {
            Log?.Error($"cannot create '{templateName}': this player used up its view identifiers in the room");
            return null;
        }
        int viewId = LocalActorNumber * ProtocolLimits.ViewIdsPerActor + _nextViewSub;
        var view = CreateLocalView(viewId, templateName, roomObject ? 0 : LocalActorNumber, position, rotation);
        if (view is null) return null;
        _nextViewSub++;
        _writer.Start(MessageCode.Instantiate).Int(viewId).String(templateName, ProtocolLimits.MaxNameBytes)
            .Bool(roomObject).Vector3(position).Float(rotation);
        Send(_writer);
        return view;
    }

    private NetworkView? CreateLocalView(int viewId, string templateName, int owner, Vector3 position, float rotation)
    {
        if (ObjectPool is null || _views.ContainsKey(viewId)) return null;
        var view = new NetworkView(this, viewId, templateName, owner);
        // Registered before the pool runs, so that the new object's components can find their view.
        _views[viewId] = view;
        _viewList.Add(view);
        _viewsRoomName = _room?.Name;
        object? created;
        try
        {
            created = ObjectPool.Instantiate(view, position, rotation);
        }
        catch (Exception e)
        {
            Log?.Error($"creating '{templateName}' for view {viewId} failed: {e.Message}");
            created = null;
        }
        if (created is null)
        {
            ForgetView(view);
            Log?.Warning($"no template '{templateName}' for view {viewId}");
            return null;
        }
        view.SceneObject = created;
        return view;
    }

    /// <summary>
    /// Destroys a networked object here and on every client (and for later joiners). Allowed to its
    /// owner and to the master client.
    /// </summary>
    public bool Destroy(NetworkView view)
    {
        if (!InRoom || !_views.ContainsKey(view.ViewId)) return false;
        if (!view.IsMine && !IsMasterClient) return false;
        RemoveView(view);
        return Send(_writer.Start(MessageCode.Destroy).Int(view.ViewId));
    }

    /// <summary>Destroys every networked object of the room for every player; master client only.</summary>
    public bool DestroyAll()
    {
        if (!InRoom || !IsMasterClient) return false;
        RemoveAllViews();
        return Send(_writer.Start(MessageCode.DestroyAll));
    }

    /// <summary>
    /// Forgets a view whose scene object the engine already removed (its scene was unloaded),
    /// without telling anybody.
    /// </summary>
    public void ForgetView(NetworkView view)
    {
        if (_views.Remove(view.ViewId)) _viewList.Remove(view);
    }

    private void RemoveView(NetworkView view)
    {
        ForgetView(view);
        try
        {
            ObjectPool?.Destroy(view);
        }
        catch (Exception e)
        {
            Log?.Error($"removing view {view.ViewId} failed: {e.Message}");
        }
    }

    private void RemoveAllViews()
    {
        for (int i = _viewList.Count - 1; i >= 0; i--)
            if (i < _viewList.Count) RemoveView(_viewList[i]);
    }

    /// <summary>
    /// On entering a room: views of another room go; on a rejoin, views the room no longer has go
    /// and the others stay, so that no object is duplicated.
    /// </summary>
    private void KeepViewsOf(string roomName, HashSet<int> liveViewIds)
    {
        bool sameRoom = _viewsRoomName == roomName;
        for (int i = _viewList.Count - 1; i >= 0; i--)
        {
            if (i >= _viewList.Count) continue;
            var view = _viewList[i];
            if (!sameRoom || !liveViewIds.Contains(view.ViewId)) RemoveView(view);
        }
        _viewsRoomName = roomName;
    }

    internal bool SendRpc(NetworkView view, string method, RpcTarget target, ReadOnlySpan<NetValue> args)
    {
        if (!InRoom) return false;
        if (args.Length > ProtocolLimits.MaxRpcArguments)
            throw new ArgumentException($"more than {ProtocolLimits.MaxRpcArguments} arguments", nameof(args));
        if (!FitsName(method)) throw new ArgumentException($"call name '{method}' is empty or too long", nameof(method));
        _writer.Start(MessageCode.Rpc).Byte((byte)target).Int(view.ViewId).String(method, ProtocolLimits.MaxNameBytes)
            .Byte((byte)args.Length);
        foreach (ref readonly var a in args) _writer.Value(a);
        return Send(_writer);
    }

    private void RunRpc(ref WireReader r)
    {
        int sender = r.Int();
        int viewId = r.Int();
        string method = r.String(_names, ProtocolLimits.MaxNameBytes);
        int count = r.Byte();
        if (count > ProtocolLimits.MaxRpcArguments) throw new ProtocolException($"{count} call arguments");
        for (int i = 0; i < count; i++) _rpcArgs[i] = r.Value();
        r.End();
        if (!_views.TryGetValue(viewId, out var view))
        {
            Log?.Warning($"call {method} for view {viewId}, which does not exist here");
            return;
        }
        if (!view.TryGetHandler(method, out var registration))
        {
            Log?.Warning($"call {method} for view {viewId}, which has no such call");
            return;
        }
        if (!view.Admits(registration, sender))
        {
            WarnRefusedSender(view, method, registration, sender);
            return;
        }
        try
        {
            registration.Handler(new RpcCall(view, sender, _room?.GetPlayer(sender), new ReadOnlySpan<NetValue>(_rpcArgs, 0, count)));
        }
        finally
        {
            Array.Clear(_rpcArgs, 0, count);
        }
    }

    /// <summary>Once per call name and sender in a room: a forged or stale call may come every frame.</summary>
    private void WarnRefusedSender(NetworkView view, string method, in NetworkView.Registration registration, int sender)
    {
        if (!_refusedSenders.Add((method, sender))) return;
        var rightful = registration switch
        {
            { Custom: not null } => "a sender its receiver admits",
            { From: RpcSender.Owner } => "its owner",
            _ => "the master client",
        };
        Log?.Warning($"call {method} for {view} from actor {sender} dropped: only {rightful} sends it");
    }

    private void OnInstantiated(ref WireReader r)
    {
        int viewId = r.Int();
        string template = r.String(_names, ProtocolLimits.MaxNameBytes);
        int owner = r.Int();
        var position = r.FiniteVector3();
        float rotation = r.FiniteFloat();
        r.End();
        if (_views.ContainsKey(viewId)) return;
        if (ObjectPool is null)
        {
            Log?.Error($"cannot create '{template}' for view {viewId}: no object pool is set");
            return;
        }
        CreateLocalView(viewId, template, owner, position, rotation);
    }

    private void OnDestroyed(ref WireReader r)
    {
        int viewId = r.Int();
        r.End();
        if (_views.TryGetValue(viewId, out var view)) RemoveView(view);
    }

    // One unreliable datagram per service tick for all the objects this client controls.
    private void StreamPositions(long now)
    {
        if (SerializationRate <= 0 || now < _nextStreamTimestamp) return;
        _nextStreamTimestamp = now + Stopwatch.Frequency / SerializationRate;
        int count = 0;
        int countAt = 0;
        foreach (var view in _viewList)
        {
            if (view.Smoother is not { } smoother || !view.IsMine) continue;
            if (count == 0)
            {
                _writer.Start(MessageCode.PositionStream).Int(ServerTimeMs);
                countAt = _writer.Length;
                _writer.Byte(0);
            }
            var target = smoother.Target;
            _writer.Int(view.ViewId).Vector2(target.Position).Vector2(target.Velocity).Byte(smoother.TeleportCount);
            count++;
            if (count == ProtocolLimits.MaxPositionEntries)
            {
                _writer.Buffer[countAt] = (byte)count;
                Send(_writer, DeliveryMethod.Unreliable);
                count = 0;
            }
        }
        if (count > 0)
        {
            _writer.Buffer[countAt] = (byte)count;
            Send(_writer, DeliveryMethod.Unreliable);
        }
    }

    private void OnPositionStream(ref WireReader r)
    {
        r.Int(); // sender
        int stamp = r.Int();
        int count = r.Byte();
        if (count > ProtocolLimits.MaxPositionEntries) throw new ProtocolException($"{count} positions");
        float age = unchecked(ServerTimeMs - stamp) / 1000f;
        for (int i = 0; i < count; i++)
        {
            int viewId = r.Int();
            var position = r.FiniteVector2();
            var velocity = r.FiniteVector2();
            byte teleport = r.Byte();
            if (_views.TryGetValue(viewId, out var view) && view.Smoother is { } smoother && !view.IsMine)
                smoother.Receive(stamp, position, velocity, teleport, age);
        }
        r.End();
    }

    private void StepSmoothers(float dt)
    {
        foreach (var view in _viewList)
            if (view.Smoother is { } smoother && !view.IsMine) smoother.Step(dt);
    }
}
