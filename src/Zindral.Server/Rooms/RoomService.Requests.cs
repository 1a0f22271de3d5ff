/*
 * Handles the messages a client sends to the room service and tells the players concerned what
 * changed. HandleMessage checks size, delivery and rate, serves lobby, room entry, leaving and
 * nickname requests, and passes the rest to HandleInRoom if the session holds a room and an actor.
 * A malformed message throws ProtocolException, while a well-formed request that cannot be met is
 * answered or quietly dropped. Handlers in a room read the whole body before changing its state.
 * Outgoing messages share _writer and size checks share _scratch, so each result is used before
 * the next is begun.
 */
using System.Diagnostics;
using LiteNetLib;
using Zindral.Net;
using Zindral.Net.Protocol;

namespace Zindral.Server.Rooms;

public sealed partial class RoomService
{
    private void HandleMessage(ClientSession session, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        long now = Stopwatch.GetTimestamp();
        // Must come first, since the code is read from data[0] below.
        if (data.Length == 0) throw new ProtocolException("empty message");
        if (data.Length > ProtocolLimits.MaxMessageBytes) throw new ProtocolException($"message of {data.Length} bytes");
        var code = (MessageCode)data[0];
        if (code == MessageCode.PositionStream)
        {
            // Streams are unreliable anyway: beyond the rate they are dropped, not punished.
            if (!session.Positions.TryTake(1, now))
            {
                // Positions draw on a budget of their own, so a busy stream does not use up the
                // allowance for requests. The delivery method is not checked for them.
                Interlocked.Increment(ref _droppedPositions);
                return;
            }
        }
        else if (method != DeliveryMethod.ReliableOrdered)
        {
            // Later requests build on earlier ones: a call that overtook the Instantiate of its
            // object would find no such object in RelayRpc and be lost.
            throw new ProtocolException($"{code} must be sent reliably and in order");
        }
        else if (!session.Messages.TryTake(1, now) || !session.Bytes.TryTake(data.Length, now))
        {
            // There are two budgets, one counting messages and one counting bytes. A message
            // refused by the first takes nothing from the second, and the message that overruns
            // either is not carried out.
            Kick(session, KickReason.RateLimitExceeded);
            return;
        }

        var r = new WireReader(data);
        // Steps over the code already taken from data[0], so that the handlers start at the first
        // byte of the body.
        r.Byte();
        switch (code)
        {
            case MessageCode.JoinLobby:
                r.End();
                JoinLobby(session);
                break;
            case MessageCode.LeaveLobby:
                r.End();
                LeaveLobby(session, notify: true);
                break;
            case MessageCode.CreateRoom: CreateRoom(session, ref r); break;
            case MessageCode.JoinRoom: JoinRoom(session, ref r); break;
            case MessageCode.JoinRandomRoom:
                r.End();
                JoinRandomRoom(session);
                break;
            case MessageCode.RejoinRoom: RejoinRoom(session, ref r); break;
            case MessageCode.LeaveRoom:
            {
                bool inactive = r.Bool();
                r.End();
                if (session.Room is null) Fail(session, code, ErrorCode.OperationNotAllowed, "not in a room");
                else LeaveRoom(session, inactive, notify: true);
                break;
            }
            case MessageCode.SetNickname:
            {
                // Works in and out of a room: the session keeps the cleaned name, and when it has
                // an actor, the actor's copy is updated as well and the others are told. The limit
                // allows four bytes for each character.
                session.Nickname = Nicknames.Clean(r.String(ProtocolLimits.MaxNicknameChars * 4));
                r.End();
                if (session.Actor is { } actor)
                {
                    actor.Nickname = session.Nickname;
                    BroadcastOthers(session.Room!, actor,
                        _writer.Start(MessageCode.NicknameChanged).Int(actor.ActorNumber).String(actor.Nickname, ProtocolLimits.MaxNicknameChars * 4));
                }
                break;
            }
            default:
                if (session.Room is { } room && session.Actor is { } member) HandleInRoom(session, room, member, code, ref r);
                else ValidateOutOfRoom(code);
                break;
        }
    }

    // A room message arriving just after its sender left the room is normal: drop it, but only
    // when it is a message of the protocol at all.
    private static void ValidateOutOfRoom(MessageCode code)
    {
        // Relies on the numeric order of MessageCode: room messages lie from SetRoomProperties to
        // PositionStream. A new room message must get a number inside that range, or a late one
        // would count as a protocol error instead of being dropped.
        if (code is < MessageCode.SetRoomProperties or > MessageCode.PositionStream)
            throw new ProtocolException($"unknown request {(byte)code}");
    }

    /// <summary>
    /// Makes every check before it touches _rooms or the count per address, so a refused request
    /// leaves nothing behind. The options are read first, so a malformed body throws even when the
    /// request would be refused anyway.
    /// </summary>
    private void CreateRoom(ClientSession session, ref WireReader r)
    {
        var options = RoomOptions.Read(ref r);
        r.End();
        if (session.Room is not null)
        {
            Fail(session, MessageCode.CreateRoom, ErrorCode.OperationNotAllowed, "already in a room");
            return;
        }
        // Only values below the range are refused. Values that are too large are cut down further
        // on, and -1 is a valid PlayerTtl that ClampPlayerTtl keeps.
        if (options.PlayerTtl < -1 || options.EmptyRoomTtl < 0)
        {
            Fail(session, MessageCode.CreateRoom, ErrorCode.InvalidArguments, "time-to-live out of range");
            return;
        }
        foreach (var key in options.LobbyProperties)
        {
            if (key.Length == 0)
            {
                Fail(session, MessageCode.CreateRoom, ErrorCode.InvalidArguments, "empty lobby property name");
                return;
            }
        }
        // Measured as changes to an empty table, so that initial properties obey the same caps as
        // later SetRoomProperties requests.
        if (!FitsTable(new NetProperties(), options.CustomProperties, _options.MaxRoomPropertyBytes))
        {
            Fail(session, MessageCode.CreateRoom, ErrorCode.InvalidArguments, "room properties too large");
            return;
        }
        if (!LobbyEntryFits(options.LobbyProperties, options.CustomProperties))
        {
            Fail(session, MessageCode.CreateRoom, ErrorCode.InvalidArguments, "lobby properties too large");
            return;
        }
        if (_rooms.Count >= _options.MaxRooms)
        {
            Fail(session, MessageCode.CreateRoom, ErrorCode.ServiceFull, "the service holds no more rooms");
            return;
        }
        // An address without an entry leaves ownRooms at 0, which passes the test unless the cap
        // is 0 and becomes a count of 1 below.
        _roomsByAddress.TryGetValue(session.Address, out var ownRooms);
        if (ownRooms >= _options.MaxRoomsPerAddress)
        {
            Fail(session, MessageCode.CreateRoom, ErrorCode.ServiceFull, "too many rooms from this address");
            return;
        }
        options.MaxPlayers = ClampPlayers(options.MaxPlayers);
        options.PlayerTtl = ClampPlayerTtl(options.PlayerTtl);
        options.EmptyRoomTtl = Math.Min(options.EmptyRoomTtl, _options.MaxEmptyRoomTtlMs);
        // The room carries its creator's address, the key under which it is counted in
        // _roomsByAddress.
        var room = new ServerRoom(NewRoomName(), options, session.Address);
        _rooms.Add(room.Name, room);
        _roomsByAddress[session.Address] = ownRooms + 1;
        EnterNewPlace(session, room, created: true);
    }

    /// <summary>
    /// Treats 0 as "as many as allowed". If the cap were 16, both 0 and 20 would give 16, while 8
    /// would stay 8.
    /// </summary>
    private static byte ClampPlayers(byte max) =>
        max == 0 || max > ProtocolLimits.MaxPlayersPerRoom ? (byte)ProtocolLimits.MaxPlayersPerRoom : max;

    /// <summary>
    /// Turns any negative value into -1, which is exempt from the cap. With a cap of 60000, -5
    /// gives -1, 0 stays 0 and 90000 gives 60000.
    /// </summary>
    private int ClampPlayerTtl(int ttl) => ttl < 0 ? -1 : Math.Min(ttl, _options.MaxPlayerTtlMs);

    private void JoinRoom(ClientSession session, ref WireReader r)
    {
        string name = r.String(ProtocolLimits.MaxNameBytes);
        r.End();
        if (session.Room is not null)
        {
            Fail(session, MessageCode.JoinRoom, ErrorCode.OperationNotAllowed, "already in a room");
            return;
        }
        if (!_rooms.TryGetValue(name, out var room))
        {
            Fail(session, MessageCode.JoinRoom, ErrorCode.RoomNotFound, "no such room");
            return;
        }
        // A player who left this room inactive takes its own place back, even in a closed room.
        if (room.FindByToken(session.UserToken) is { } own)
        {
            // Comes before the full check as well as the open one, so a returning player is not
            // turned away from a room that has filled up.
            TakeBackPlace(session, room, own);
            return;
        }
        if (!room.IsOpen)
        {
            Fail(session, MessageCode.JoinRoom, ErrorCode.RoomClosed, "the room is closed");
            return;
        }
        // A room also counts as full when its actor numbers run out, even with places free: the
        // numbers only have room up to MaxActorNumber, and view ids are computed from them.
        if (room.Actors.Count >= room.MaxPlayers || room.NextActorNumber > ProtocolLimits.MaxActorNumber)
        {
            Fail(session, MessageCode.JoinRoom, ErrorCode.RoomFull, "the room is full");
            return;
        }
        EnterNewPlace(session, room, created: false);
    }

    private void JoinRandomRoom(ClientSession session)
    {
        if (session.Room is not null)
        {
            Fail(session, MessageCode.JoinRandomRoom, ErrorCode.OperationNotAllowed, "already in a room");
            return;
        }
        // Takes the first suitable room in the dictionary's own order, with no random draw. The
        // conditions match those of JoinRoom, plus visibility, so a hidden room can be entered
        // only by name.
        foreach (var room in _rooms.Values)
        {
            if (room.IsOpen && room.IsVisible && room.Actors.Count < room.MaxPlayers && room.NextActorNumber <= ProtocolLimits.MaxActorNumber)
            {
                EnterNewPlace(session, room, created: false);
                return;
            }
        }
        Fail(session, MessageCode.JoinRandomRoom, ErrorCode.NoMatchFound, "no open room");
    }

    private void RejoinRoom(ClientSession session, ref WireReader r)
    {
        string name = r.String(ProtocolLimits.MaxNameBytes);
        r.End();
        if (session.Room is not null)
        {
            Fail(session, MessageCode.RejoinRoom, ErrorCode.OperationNotAllowed, "already in a room");
            return;
        }
        if (!_rooms.TryGetValue(name, out var room))
        {
            Fail(session, MessageCode.RejoinRoom, ErrorCode.RoomNotFound, "no such room");
            return;
        }
        // Unlike JoinRoom, this never gives out a new place: without one already held under the
        // user's token, the request fails.
        if (room.FindByToken(session.UserToken) is not { } own)
        {
            Fail(session, MessageCode.RejoinRoom, ErrorCode.NotAMember, "no place of this player in the room");
            return;
        }
        TakeBackPlace(session, room, own);
    }

    private void HandleInRoom(ClientSession session, ServerRoom room, ServerActor actor, MessageCode code, ref WireReader r)
    {
        switch (code)
        {
            case MessageCode.SetRoomProperties:
            {
                var changes = r.Properties();
                r.End();
                // Both checks look at the table as it would be after the change, and nothing is
                // applied until both pass. A small change can therefore be refused because the
                // room is already near its cap.
                if (!FitsTable(room.Properties, changes, _options.MaxRoomPropertyBytes))
                {
                    Fail(session, code, ErrorCode.InvalidArguments, "room properties too large");
                    return;
                }
                if (!LobbyEntryFits(room.LobbyKeys, Merged(room.Properties, changes)))
                {
                    Fail(session, code, ErrorCode.InvalidArguments, "lobby properties too large");
                    return;
                }
                room.Properties.Merge(changes);
                // Goes to the sender too, and carries only the changes, not the whole table.
                BroadcastAll(room, _writer.Start(MessageCode.RoomPropertiesChanged).Int(actor.ActorNumber).Properties(changes));
                // The lobby shows only the properties named in LobbyKeys, so other changes leave
                // its entry alone. One match is enough to mark the room, hence the break.
                foreach (var key in room.LobbyKeys)
                {
                    if (!changes.ContainsKey(key)) continue;
                    MarkLobbyDirty(room);
                    break;
                }
                break;
            }
            case MessageCode.SetPlayerProperties:
            {
                // The target may be any player in the room, not just the sender, so the broadcast
                // names both the actor who made the change and the one it applies to.
                var target = room.Find(r.Int());
                var changes = r.Properties();
                r.End();
                if (target is null || !FitsTable(target.Properties, changes, _options.MaxPlayerPropertyBytes))
                {
                    Fail(session, code, ErrorCode.InvalidArguments, target is null ? "no such player" : "player properties too large");
                    return;
                }
                target.Properties.Merge(changes);
                BroadcastAll(room, _writer.Start(MessageCode.PlayerPropertiesChanged).Int(actor.ActorNumber).Int(target.ActorNumber).Properties(changes));
                break;
            }
            case MessageCode.SetRoomOptions: SetRoomOptions(room, ref r); break;
            case MessageCode.SetMasterClient:
            {
                var target = room.Find(r.Int());
                r.End();
                // Only the current master may hand over, and only to another player who is active,
                // so the role does not pass to someone who is away.
                if (room.MasterActor != actor.ActorNumber)
                    Fail(session, code, ErrorCode.NotMasterClient, "only the master client hands over its role");
                else if (target is not { IsActive: true } || target == actor)
                    Fail(session, code, ErrorCode.InvalidArguments, "no such active player");
                else
                {
                    room.MasterActor = target.ActorNumber;
                    BroadcastAll(room, _writer.Start(MessageCode.MasterChanged).Int(target.ActorNumber));
                }
                break;
            }
            case MessageCode.Rpc: RelayRpc(room, actor, ref r); break;
            case MessageCode.RaiseEvent:
            {
                var target = (EventTarget)r.Byte();
                byte eventCode = r.Byte();
                byte content = r.Byte();
                r.End();
                var w = _writer.Start(MessageCode.EventReceived).Int(actor.ActorNumber).Byte(eventCode).Byte(content);
                // An unknown target throws here, after the message is built but before anything is
                // sent.
                switch (target)
                {
                    case EventTarget.All: BroadcastAll(room, w); break;
                    case EventTarget.Others: BroadcastOthers(room, actor, w); break;
                    case EventTarget.MasterClient: SendToMaster(room, w); break;
                    default: throw new ProtocolException($"event target {(byte)target}");
                }
                break;
            }
            case MessageCode.Instantiate: Instantiate(session, room, actor, ref r); break;
            case MessageCode.Destroy:
            {
                int viewId = r.Int();
                r.End();
                // An object already gone is no error: two clients may ask to destroy the same one,
                // and the second request arrives late.
                if (!room.Objects.TryGetValue(viewId, out var obj)) return;
                // The object's controller may destroy it, and so may the master client; a request
                // from anyone else is ignored without a reply.
                if (!room.Controls(actor, obj) && room.MasterActor != actor.ActorNumber) return;
                room.Objects.Remove(viewId);
                // Objects finds an object by id and ObjectOrder keeps the order of creation. Both
                // hold the same objects, so Instantiate, Destroy and DestroyAll change them
                // together.
                room.ObjectOrder.Remove(obj);
                BroadcastOthers(room, actor, _writer.Start(MessageCode.Destroyed).Int(viewId));
                break;
            }
            case MessageCode.DestroyAll:
                r.End();
                if (room.MasterActor != actor.ActorNumber) return;
                room.Objects.Clear();
                room.ObjectOrder.Clear();
                BroadcastOthers(room, actor, _writer.Start(MessageCode.DestroyedAll));
                break;
            case MessageCode.SetScene:
            {
                string scene = r.String(ProtocolLimits.MaxNameBytes);
                r.End();
                if (room.MasterActor != actor.ActorNumber) return;
                room.SceneName = scene;
                BroadcastOthers(room, actor, _writer.Start(MessageCode.SceneChanged).String(scene, ProtocolLimits.MaxNameBytes));
                break;
            }
            case MessageCode.PositionStream: RelayPositions(room, actor, ref r); break;
            default: throw new ProtocolException($"unknown request {(byte)code}");
        }
    }

    /// <summary>
    /// The message always carries all five values, and the flags say which of them to apply. With
    /// only IsOpen set, for example, the other four are read and then ignored.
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
        // Refuses unknown bits before the first assignment, so a bad message changes no option.
        if ((fields & ~RoomOptionFields.All) != 0) throw new ProtocolException($"room option fields {(byte)fields}");
        if (fields.HasFlag(RoomOptionFields.MaxPlayers)) room.MaxPlayers = ClampPlayers(max);
        if (fields.HasFlag(RoomOptionFields.IsOpen)) room.IsOpen = open;
        if (fields.HasFlag(RoomOptionFields.IsVisible)) room.IsVisible = visible;
        if (fields.HasFlag(RoomOptionFields.PlayerTtl)) room.PlayerTtl = ClampPlayerTtl(playerTtl);
        // A negative value becomes 0 here, whereas CreateRoom refuses it.
        if (fields.HasFlag(RoomOptionFields.EmptyRoomTtl)) room.EmptyRoomTtl = Math.Clamp(emptyTtl, 0, _options.MaxEmptyRoomTtlMs);
        // Sends all the options as they now stand, after clamping, so clients see the values in
        // force and not those asked for.
        BroadcastAll(room, _writer.Start(MessageCode.RoomOptionsChanged).Byte(room.MaxPlayers).Bool(room.IsOpen)
            .Bool(room.IsVisible).Int(room.PlayerTtl).Int(room.EmptyRoomTtl));
        MarkLobbyDirty(room);
    }

    private void RelayRpc(ServerRoom room, ServerActor actor, ref WireReader r)
    {
        var target = (RpcTarget)r.Byte();
        // Marks the body after the target byte. From here on, the view id, the name and the
        // arguments are passed on byte for byte.
        int bodyStart = r.Position;
        int viewId = r.Int();
        r.StringBytes(ProtocolLimits.MaxNameBytes);
        int count = r.Byte();
        if (count > ProtocolLimits.MaxRpcArguments) throw new ProtocolException($"{count} call arguments");
        // Walks over the arguments without using them, so that the reader reaches the end of the
        // body and the slice relayed below covers them all.
        for (int i = 0; i < count; i++) r.SkipValue();
        r.End();
        // A call for an object that is gone (destroyed a moment ago) is dropped.
        if (!room.Objects.ContainsKey(viewId)) return;
        var w = _writer.Start(MessageCode.RpcReceived).Int(actor.ActorNumber);
        w.Bytes(r.Consumed[bodyStart..]);
        switch (target)
        {
            case RpcTarget.Others: BroadcastOthers(room, actor, w); break;
            case RpcTarget.All: BroadcastAll(room, w); break;
            case RpcTarget.MasterClient: SendToMaster(room, w); break;
            default: throw new ProtocolException($"call target {(byte)target}");
        }
    }

    private void SendToMaster(ServerRoom room, WireWriter w)
    {
        // Sends nothing when the master actor cannot be found or has no session at the moment.
        if (room.Find(room.MasterActor)?.Session is { } master) Send(master, w);
    }

    private void Instantiate(ClientSession session, ServerRoom room, ServerActor actor, ref WireReader r)
    {
        int viewId = r.Int();
        string template = r.String(ProtocolLimits.MaxNameBytes);
        bool roomObject = r.Bool();
        var position = r.FiniteVector3();
        float rotation = r.FiniteFloat();
        r.End();
        // Each actor owns a block of view ids, and sub is the position within the sender's block.
        // If a block held 1000 ids, actor 3 sending 3005 would get 5, while 4005 would give 1005
        // and be refused as another actor's id.
        int sub = viewId - actor.ActorNumber * ProtocolLimits.ViewIdsPerActor;
        // The id must lie in the sender's block and not below NextViewSub, so ids only go up and
        // one used before is refused even after its object was destroyed. Only the master client
        // may create a room object.
        bool valid = sub >= actor.NextViewSub && sub < ProtocolLimits.ViewIdsPerActor && template.Length > 0
            && !room.Objects.ContainsKey(viewId) && room.Objects.Count < _options.MaxObjectsPerRoom
            && (!roomObject || room.MasterActor == actor.ActorNumber);
        if (!valid)
        {
            // The creator already made the object: tell it to drop the copy nobody else will have.
            Send(session, _writer.Start(MessageCode.Destroyed).Int(viewId));
            return;
        }
        // Gaps are allowed: after sub 5 the next may be 6 or 9, but not 4.
        actor.NextViewSub = sub + 1;
        // Owner 0 marks an object that belongs to the room and not to the player who created it.
        var obj = new CachedObject(viewId, template, roomObject ? 0 : actor.ActorNumber, position, rotation);
        room.Objects.Add(viewId, obj);
        room.ObjectOrder.Add(obj);
        BroadcastOthers(room, actor, WriteInstantiated(obj));
    }

    /// <summary>
    /// Passes a batch of positions on unchanged once each entry has been checked. A single entry
    /// for an object that is missing or not controlled by the sender drops the whole batch, because
    /// the body is relayed as one slice.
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
        var w = _writer.Start(MessageCode.PositionStreamReceived).Int(actor.ActorNumber);
        w.Bytes(r.Consumed[bodyStart..]);
        // Sent unreliably, since a lost sample is soon replaced by a newer one.
        BroadcastOthers(room, actor, w, DeliveryMethod.Unreliable);
    }

    /// <summary>Whether a table stays within its caps once the changes are applied.</summary>
    private bool FitsTable(NetProperties current, NetProperties changes, int maxBytes)
    {
        // Measures the merged table and not the sum of both, so a change that overwrites a key
        // counts once. Both the number of entries and the encoded size in bytes must fit.
        var merged = Merged(current, changes);
        if (merged.Count > ProtocolLimits.MaxPropertiesPerMessage) return false;
        _scratch.Reset().Properties(merged);
        return _scratch.Length <= maxBytes;
    }

    /// <summary>
    /// Works on a copy, because the callers may still refuse the change and the live table must
    /// then stay as it was.
    /// </summary>
    private static NetProperties Merged(NetProperties current, NetProperties changes)
    {
        var merged = new NetProperties(current);
        merged.Merge(changes);
        return merged;
    }

    /// <summary>Whether the properties the lobby lists of a room stay within their cap, so that every lobby entry is small.</summary>
    private bool LobbyEntryFits(IReadOnlyList<string> lobbyKeys, NetProperties properties)
    {
        // Encodes only the properties selected by lobbyKeys, so large values that the lobby does
        // not list have no effect here.
        _scratch.Reset().Properties(LobbyListed(lobbyKeys, properties));
        return _scratch.Length <= _options.MaxLobbyPropertyBytes;
    }
}
