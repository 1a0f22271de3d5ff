/*
 * Carries out what a client may ask for while it holds a place in a room. HandleInRoom gets the
 * request from HandleMessage with the room's Gate held and the reader just past the code byte, and
 * passes it to the method for that code. A method reads its fields and calls r.End() before it
 * changes the room, so a malformed message alters nothing. It then checks the rules, updates the
 * ServerRoom and broadcasts the result. Some refusals are answered with Fail, others are dropped
 * silently, and values outside the protocol throw ProtocolException.
 */
using LiteNetLib;
using Zindral.Net;
using Zindral.Net.Protocol;

namespace Zindral.Server.Rooms;

/// <summary>
/// The requests of a client in a room, one method per message, each under the room's lock. The
/// relayed ones (calls, events, position streams) may come without the service's lock, so they
/// write with the room's own writer and touch nothing outside the room.
/// </summary>
public sealed partial class RoomService
{
    private void HandleInRoom(ClientSession session, ServerRoom room, ServerActor actor, MessageCode code, ref WireReader r)
    {
        switch (code)
        {
            case MessageCode.SetRoomProperties: SetRoomProperties(session, room, actor, ref r); break;
            case MessageCode.SetPlayerProperties: SetPlayerProperties(session, room, actor, ref r); break;
            case MessageCode.SetRoomOptions: SetRoomOptions(room, ref r); break;
            case MessageCode.SetMasterClient: SetMasterClient(session, room, actor, ref r); break;
            case MessageCode.Rpc: RelayRpc(room, actor, ref r); break;
            case MessageCode.RaiseEvent: RaiseEvent(room, actor, ref r); break;
            case MessageCode.Instantiate: Instantiate(session, room, actor, ref r); break;
            case MessageCode.Destroy: Destroy(room, actor, ref r); break;
            case MessageCode.DestroyAll: DestroyAll(room, actor, ref r); break;
            case MessageCode.SetScene: SetScene(room, actor, ref r); break;
            case MessageCode.PositionStream: RelayPositions(room, actor, ref r); break;
            // Codes that neither HandleMessage nor this switch knows end here as a protocol error,
            // not as a Fail reply.
            default: throw new ProtocolException($"unknown request {(byte)code}");
        }
    }

    /// <summary>
    /// Both size checks work on a merged copy, so a refusal leaves room.Properties as it was. On
    /// success the sender gets the broadcast too, with its own actor number as the author of the
    /// change.
    /// </summary>
    private void SetRoomProperties(ClientSession session, ServerRoom room, ServerActor actor, ref WireReader r)
    {
        var changes = r.Properties();
        r.End();
        if (!FitsTable(room.Properties, changes, _options.MaxRoomPropertyBytes))
        {
            Fail(session, MessageCode.SetRoomProperties, ErrorCode.InvalidArguments, "room properties too large");
            return;
        }
        // The lobby cap is checked on the merged table because unchanged listed keys count as
        // well: with a cap of 100 bytes, 80 bytes kept and 30 added would be refused, though the
        // change alone fits.
        if (!LobbyEntryFits(room.LobbyKeys, Merged(room.Properties, changes)))
        {
            Fail(session, MessageCode.SetRoomProperties, ErrorCode.InvalidArguments, "lobby properties too large");
            return;
        }
        room.Properties.Merge(changes);
        BroadcastAll(room, _writer.Start(MessageCode.RoomPropertiesChanged).Int(actor.ActorNumber).Properties(changes));
        // The lobby shows only the keys in LobbyKeys, so other changes cause no lobby update. One
        // hit is enough, since the whole entry is written anew at the next flush.
        foreach (var key in room.LobbyKeys)
        {
            if (!changes.ContainsKey(key)) continue;
            MarkLobbyDirty(room);
            break;
        }
    }

    /// <summary>
    /// The first number in the message names the player whose table changes, which need not be the
    /// sender. The broadcast therefore carries two numbers: who made the change, then whose
    /// properties they are.
    /// </summary>
    private void SetPlayerProperties(ClientSession session, ServerRoom room, ServerActor actor, ref WireReader r)
    {
        var target = room.Find(r.Int());
        var changes = r.Properties();
        r.End();
        // The null test must stay first: it keeps FitsTable from reading the table of a missing
        // player, and the error text is chosen by the same test.
        if (target is null || !FitsTable(target.Properties, changes, _options.MaxPlayerPropertyBytes))
        {
            Fail(session, MessageCode.SetPlayerProperties, ErrorCode.InvalidArguments, target is null ? "no such player" : "player properties too large");
            return;
        }
        target.Properties.Merge(changes);
        BroadcastAll(room, _writer.Start(MessageCode.PlayerPropertiesChanged).Int(actor.ActorNumber).Int(target.ActorNumber).Properties(changes));
    }

    /// <summary>
    /// The pattern on target refuses a missing player and an inactive one alike, so the role can't
    /// pass to someone who has no connection to use it.
    /// </summary>
    private void SetMasterClient(ClientSession session, ServerRoom room, ServerActor actor, ref WireReader r)
    {
        var target = room.Find(r.Int());
        r.End();
        if (room.MasterActor != actor.ActorNumber)
            Fail(session, MessageCode.SetMasterClient, ErrorCode.NotMasterClient, "only the master client hands over its role");
        else if (target is not { IsActive: true } || target == actor)
            Fail(session, MessageCode.SetMasterClient, ErrorCode.InvalidArguments, "no such active player");
        else
        {
            room.MasterActor = target.ActorNumber;
            BroadcastAll(room, _writer.Start(MessageCode.MasterChanged).Int(target.ActorNumber));
        }
    }

    /// <summary>
    /// The event code and content byte are passed on without being interpreted; only the target is
    /// decoded. An unknown target throws after the message is written but before anything is sent.
    /// </summary>
    private void RaiseEvent(ServerRoom room, ServerActor actor, ref WireReader r)
    {
        var target = (EventTarget)r.Byte();
        byte eventCode = r.Byte();
        byte content = r.Byte();
        r.End();
        var w = room.Writer.Start(MessageCode.EventReceived).Int(actor.ActorNumber).Byte(eventCode).Byte(content);
        switch (target)
        {
            case EventTarget.All: BroadcastAll(room, w); break;
            case EventTarget.Others: BroadcastOthers(room, actor, w); break;
            case EventTarget.MasterClient: SendToMaster(room, w); break;
            default: throw new ProtocolException($"event target {(byte)target}");
        }
    }

    /// <summary>
    /// An unknown view id is ignored without a reply, as happens when two players destroy the same
    /// object and the second request finds it gone. The controller of the object or the master may
    /// destroy it; for others the request has no effect.
    /// </summary>
    private void Destroy(ServerRoom room, ServerActor actor, ref WireReader r)
    {
        int viewId = r.Int();
        r.End();
        if (!room.Objects.TryGetValue(viewId, out var obj)) return;
        if (!room.Controls(actor, obj) && room.MasterActor != actor.ActorNumber) return;
        // Objects serves lookups by id and ObjectOrder the replay to entering clients. Both must
        // lose the object together, or SendRoomState would bring it back for newcomers.
        room.Objects.Remove(viewId);
        room.ObjectOrder.Remove(obj);
        BroadcastOthers(room, actor, _writer.Start(MessageCode.Destroyed).Int(viewId));
    }

    /// <summary>
    /// Clears the objects but not the actors' NextViewSub, so view ids used before are still
    /// refused by Instantiate afterwards.
    /// </summary>
    private void DestroyAll(ServerRoom room, ServerActor actor, ref WireReader r)
    {
        r.End();
        if (room.MasterActor != actor.ActorNumber) return;
        room.Objects.Clear();
        room.ObjectOrder.Clear();
        BroadcastOthers(room, actor, _writer.Start(MessageCode.DestroyedAll));
    }

    private void SetScene(ServerRoom room, ServerActor actor, ref WireReader r)
    {
        string scene = r.String(ProtocolLimits.MaxNameBytes);
        r.End();
        if (room.MasterActor != actor.ActorNumber) return;
        // Kept in the room so that SendRoomState can tell players who enter later which scene to
        // load.
        room.SceneName = scene;
        BroadcastOthers(room, actor, _writer.Start(MessageCode.SceneChanged).String(scene, ProtocolLimits.MaxNameBytes));
    }

    /// <summary>
    /// All five values are on the wire whatever the mask says, so they are all read, but only those
    /// whose bit is set are applied. With just the IsOpen bit, a max byte of 0 is read and ignored.
    /// </summary>
    private void SetRoomOptions(ServerRoom room, ref WireReader r)
    {
        var fields = (RoomOptionFields)r.Byte();
        byte max = r.Byte();
        bool open = r.Bool();
        bool visible = r.Bool();
        int playerTtl = r.Int();
        int emptyTtl = r.Int();
        r.End();
        // Unknown bits are refused before the first assignment, so a bad mask can't leave the
        // options half changed.
        if ((fields & ~RoomOptionFields.All) != 0) throw new ProtocolException($"room option fields {(byte)fields}");
        if (fields.HasFlag(RoomOptionFields.MaxPlayers)) room.MaxPlayers = ClampPlayers(max);
        if (fields.HasFlag(RoomOptionFields.IsOpen)) room.IsOpen = open;
        if (fields.HasFlag(RoomOptionFields.IsVisible)) room.IsVisible = visible;
        if (fields.HasFlag(RoomOptionFields.PlayerTtl)) room.PlayerTtl = ClampPlayerTtl(playerTtl);
        if (fields.HasFlag(RoomOptionFields.EmptyRoomTtl)) room.EmptyRoomTtl = Math.Clamp(emptyTtl, 0, _options.MaxEmptyRoomTtlMs);
        // Sends the values now in force, after clamping, and to the sender as well, which may
        // differ from what it asked for.
        BroadcastAll(room, _writer.Start(MessageCode.RoomOptionsChanged).Byte(room.MaxPlayers).Bool(room.IsOpen)
            .Bool(room.IsVisible).Int(room.PlayerTtl).Int(room.EmptyRoomTtl));
        MarkLobbyDirty(room);
    }

    /// <summary>
    /// Walks the call only to check its layout and find its end; the name and arguments are then
    /// copied on as raw bytes without being decoded.
    /// </summary>
    private void RelayRpc(ServerRoom room, ServerActor actor, ref WireReader r)
    {
        var target = (RpcTarget)r.Byte();
        // Marks the place after the target byte, so the copied body starts at the view id and
        // leaves out the code and target, which receivers don't get.
        int bodyStart = r.Position;
        int viewId = r.Int();
        r.StringBytes(ProtocolLimits.MaxNameBytes);
        int count = r.Byte();
        if (count > ProtocolLimits.MaxRpcArguments) throw new ProtocolException($"{count} call arguments");
        for (int i = 0; i < count; i++) r.SkipValue();
        r.End();
        // A call for an object that is gone (destroyed a moment ago) is dropped.
        if (!room.Objects.ContainsKey(viewId)) return;
        var w = room.Writer.Start(MessageCode.RpcReceived).Int(actor.ActorNumber);
        w.Bytes(r.Consumed[bodyStart..]);
        switch (target)
        {
            case RpcTarget.Others: BroadcastOthers(room, actor, w); break;
            case RpcTarget.All: BroadcastAll(room, w); break;
            case RpcTarget.MasterClient: SendToMaster(room, w); break;
            default: throw new ProtocolException($"call target {(byte)target}");
        }
    }

    /// <summary>
    /// Sends nothing if the room has no master with a live session. If the caller is itself the
    /// master, it gets its own message back.
    /// </summary>
    private void SendToMaster(ServerRoom room, WireWriter w)
    {
        if (room.Find(room.MasterActor)?.Session is { } master) Send(master, w);
    }

    /// <summary>
    /// The client picks the view id itself, so the server checks that it lies in the actor's own
    /// block and hasn't been used.
    /// </summary>
    private void Instantiate(ClientSession session, ServerRoom room, ServerActor actor, ref WireReader r)
    {
        int viewId = r.Int();
        string template = r.String(ProtocolLimits.MaxNameBytes);
        bool roomObject = r.Bool();
        var position = r.FiniteVector3();
        float rotation = r.FiniteFloat();
        r.End();
        // The offset inside the actor's block. If ViewIdsPerActor were 1000, actor 3 asking for
        // 3005 would get 5, while 4005, from the block of actor 4, would give 1005 and fail the
        // range check below.
        int sub = viewId - actor.ActorNumber * ProtocolLimits.ViewIdsPerActor;
        bool valid = sub >= actor.NextViewSub && sub < ProtocolLimits.ViewIdsPerActor && template.Length > 0
            && !room.Objects.ContainsKey(viewId) && room.Objects.Count < _options.MaxObjectsPerRoom
            && (!roomObject || room.MasterActor == actor.ActorNumber);
        if (!valid)
        {
            // The creator already made the object: tell it to drop the copy nobody else will have.
            Send(session, _writer.Start(MessageCode.Destroyed).Int(viewId));
            return;
        }
        // Moves past the id just used. Offsets may be skipped but can't be used later: after 7 the
        // next must be 8 or more.
        actor.NextViewSub = sub + 1;
        // Owner 0 marks a room object, which belongs to no actor; the check above lets only the
        // master create one.
        var obj = new CachedObject(viewId, template, roomObject ? 0 : actor.ActorNumber, position, rotation);
        room.Objects.Add(viewId, obj);
        room.ObjectOrder.Add(obj);
        BroadcastOthers(room, actor, WriteInstantiated(obj));
    }

    /// <summary>
    /// Checks the whole batch before relaying it. One entry that fails the control test drops the
    /// full message, valid entries included.
    /// </summary>
    private void RelayPositions(ServerRoom room, ServerActor actor, ref WireReader r)
    {
        int bodyStart = r.Position;
        r.Int(); // sender's clock
        int count = r.Byte();
        if (count > ProtocolLimits.MaxPositionEntries) throw new ProtocolException($"{count} positions");
        for (int i = 0; i < count; i++)
        {
            int viewId = r.Int();
            r.FiniteVector2();
            r.FiniteVector2();
            r.Byte();
            // Only the object's controller streams it; anything else is a stale or forged sample.
            if (!room.Objects.TryGetValue(viewId, out var obj) || !room.Controls(actor, obj)) return;
        }
        r.End();
        var w = room.Writer.Start(MessageCode.PositionStreamReceived).Int(actor.ActorNumber);
        // Copies the sender's clock, the count and the entries unchanged.
        w.Bytes(r.Consumed[bodyStart..]);
        BroadcastOthers(room, actor, w, DeliveryMethod.Unreliable);
    }
}
