/*
 * Drains the client's inbox of service messages, updates the room, players and networked objects
 * from them, and raises the public events. Dispatch takes one queued item at a time and hands its
 * bytes to Handle, which reads the leading code byte and routes connection, lobby and join reports
 * itself, passing the rest to HandleInRoom only while a room is held. Fields are read in wire
 * order, so reordering reads changes the meaning of a message. Handlers mostly update state first
 * and raise events last, because game callbacks run synchronously inside the loop and may call
 * back into the client.
 */
using LiteNetLib;
using Zindral.Net.Protocol;

namespace Zindral.Net;

public sealed partial class RoomClient
{
    /// <summary>
    /// Reused for each join snapshot: OnRoomJoined refills it with the view ids the room still has,
    /// and KeepViewsOf consumes it straight away.
    /// </summary>
    private readonly HashSet<int> _liveViewIds = new();
    private readonly List<RoomInfo> _roomListScratch = new();

    /// <summary>
    /// DispatchPaused is tested again before each item, so a callback that sets it stops the loop
    /// after the current message and the remaining items stay queued in order. Only
    /// ProtocolException is caught; an exception thrown by a game callback leaves this method,
    /// though the reader is still recycled.
    /// </summary>
    private void Dispatch()
    {
        while (!DispatchPaused && _inbox.TryDequeue(out var item))
        {
            // An item without a reader is a disconnect notice. It travels through the same queue,
            // so messages queued ahead of it are handled first.
            if (item.Reader is not { } reader)
            {
                HandleDisconnected(item.Cause);
                continue;
            }
            // Counted before decoding, so a malformed message adds to the total as well.
            _received = _received.Add(reader.AvailableBytes);
            try
            {
                // The span points into the reader's own buffer, which is given back in the finally
                // block; nothing called from here may keep it beyond the call.
                Handle(new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes));
            }
            catch (ProtocolException e)
            {
                // The service never sends this; a broken report is dropped, not fatal.
                Log?.Error($"room client dropped a malformed report: {e.Message}");
            }
            finally
            {
                reader.Recycle();
            }
        }
    }

    private void Handle(ReadOnlySpan<byte> message)
    {
        var r = new WireReader(message);
        var code = (MessageCode)r.Byte();
        switch (code)
        {
            case MessageCode.Welcome: HandleWelcome(); break;
            case MessageCode.LobbyJoined:
                InLobby = true;
                JoinedLobby?.Invoke();
                break;
            case MessageCode.LobbyLeft:
                InLobby = false;
                LeftLobby?.Invoke();
                break;
            case MessageCode.RoomList: OnRoomList(ref r); break;
            case MessageCode.RoomJoined: OnRoomJoined(ref r); break;
            case MessageCode.OperationFailed: OnOperationFailed(ref r); break;
            case MessageCode.RoomLeft: OnRoomLeft(); break;
            default:
                // Leaving counts too, since room reports can still arrive between LeaveRoom and
                // RoomLeft. Outside those two states an unrecognised code is ignored without an
                // error, whereas HandleInRoom throws for it.
                if (_room is not null && _state is ClientState.Joined or ClientState.Leaving)
                    HandleInRoom(code, ref r);
                break;
        }
    }

    private void HandleInRoom(MessageCode code, ref WireReader r)
    {
        // Handle has already checked _room for null. The local keeps pointing at the same room for
        // the rest of the method, even if a callback changes the field.
        var room = _room!;
        switch (code)
        {
            case MessageCode.PlayerEntered: OnPlayerEntered(room, ref r); break;
            case MessageCode.PlayerLeft: OnPlayerLeft(room, ref r); break;
            case MessageCode.MasterChanged:
            {
                room.MasterClientId = r.Int();
                r.End();
                // The event is skipped when the new id matches no player known here, but the id
                // stays stored.
                if (room.MasterClient is { } master) MasterClientSwitched?.Invoke(master);
                break;
            }
            case MessageCode.RoomPropertiesChanged:
            {
                r.Int(); // writer
                var changes = r.Properties(_names);
                r.End();
                room.CustomProperties.Merge(changes);
                RoomPropertiesChanged?.Invoke(changes);
                break;
            }
            case MessageCode.PlayerPropertiesChanged:
            {
                r.Int(); // writer
                var target = room.GetPlayer(r.Int());
                var changes = r.Properties(_names);
                r.End();
                // The lookup result is tested only after the whole message is read, so an unknown
                // player still gets its payload checked before the change is dropped.
                if (target is null) break;
                target.CustomProperties.Merge(changes);
                PlayerPropertiesChanged?.Invoke(target, changes);
                break;
            }
            case MessageCode.RoomOptionsChanged:
                // C# evaluates arguments left to right, so this order is the order of the fields
                // on the wire.
                room.SetOptions(r.Byte(), r.Bool(), r.Bool(), r.Int(), r.Int());
                r.End();
                break;
            case MessageCode.NicknameChanged:
            {
                var player = room.GetPlayer(r.Int());
                string name = r.String(ProtocolLimits.MaxNicknameChars * 4);
                r.End();
                if (player is not null) player.NickName = name;
                break;
            }
            case MessageCode.RpcReceived: RunRpc(ref r); break;
            case MessageCode.EventReceived:
            {
                int sender = r.Int();
                byte eventCode = r.Byte();
                byte content = r.Byte();
                r.End();
                EventReceived?.Invoke(new RoomEvent(eventCode, content, sender));
                break;
            }
            case MessageCode.Instantiated: OnInstantiated(ref r); break;
            case MessageCode.Destroyed: OnDestroyed(ref r); break;
            case MessageCode.DestroyedAll:
                r.End();
                RemoveAllViews();
                break;
            case MessageCode.SceneChanged:
                room.SceneName = r.String(ProtocolLimits.MaxNameBytes);
                r.End();
                FollowRoomScene();
                break;
            case MessageCode.PositionStreamReceived: OnPositionStream(ref r); break;
            default: throw new ProtocolException($"unknown report {(byte)code}");
        }
    }

    private void OnRoomList(ref WireReader r)
    {
        r.Bool(); // full list or changes: both are reported the same way
        int count = r.UShort();
        _roomListScratch.Clear();
        for (int i = 0; i < count; i++)
        {
            string name = r.String(ProtocolLimits.MaxNameBytes);
            int players = r.Byte();
            byte max = r.Byte();
            bool open = r.Bool();
            bool visible = r.Bool();
            bool removed = r.Bool();
            var props = r.Properties(_names);
            _roomListScratch.Add(new RoomInfo(name, players, max, open, visible, removed, props));
        }
        r.End();
        // A list that arrives after the lobby was left is read in full, then dropped.
        if (!InLobby) return;
        // Listeners get their own array, because the scratch list is cleared and refilled by the
        // next report.
        RoomListUpdated?.Invoke(_roomListScratch.ToArray());
    }

    /// <summary>
    /// Builds the room from the snapshot in a local variable and assigns _room and _state only once
    /// reading has finished and the local player was found. A snapshot that throws halfway
    /// therefore never becomes the current room.
    /// </summary>
    private void OnRoomJoined(ref WireReader r)
    {
        bool created = r.Bool();
        var room = new Room(this, r.String(ProtocolLimits.MaxNameBytes));
        room.SetOptions(r.Byte(), r.Bool(), r.Bool(), r.Int(), r.Int());
        int lobbyKeys = r.Byte();
        if (lobbyKeys > ProtocolLimits.MaxLobbyKeys) throw new ProtocolException($"{lobbyKeys} lobby keys");
        var keys = new string[lobbyKeys];
        for (int i = 0; i < lobbyKeys; i++) keys[i] = r.String(ProtocolLimits.MaxKeyBytes);
        room.LobbyProperties = keys;
        room.CustomProperties.Merge(r.Properties(_names));
        room.MasterClientId = r.Int();
        int localActor = r.Int();
        // InstantiateCore adds this counter to the actor's id range, so continuing from the
        // service's value keeps a rejoining client from reusing ids. A value of 7 gives the next
        // object sub-id 7 and then moves to 8; a value of 0 is raised to 1.
        _nextViewSub = Math.Max(1, r.Int());
        room.SceneName = r.String(ProtocolLimits.MaxNameBytes);
        int players = r.Byte();
        if (players > ProtocolLimits.MaxPlayersPerRoom) throw new ProtocolException($"{players} players");
        RoomPlayer? local = null;
        for (int i = 0; i < players; i++)
        {
            var player = ReadPlayer(ref r, localActor);
            room.AddOrReplace(player);
            if (player.IsLocal) local = player;
        }
        int objects = r.UShort();
        _liveViewIds.Clear();
        for (int i = 0; i < objects; i++) _liveViewIds.Add(r.Int());
        r.End();
        if (local is null) throw new ProtocolException("room snapshot without the local player");

        _rejoinAfterReconnect = false;
        _refusedSenders.Clear();
        _room = room;
        _localPlayer = local;
        _state = ClientState.Joined;
        _lastRoomName = room.Name;
        // Needs the complete live set. With views 5 and 6 here and live ids 5 and 9, returning to
        // the same room keeps 5 and removes 6; 9 is not created by this step. For a different room
        // name both 5 and 6 go.
        KeepViewsOf(room.Name, _liveViewIds);
        Log?.Info($"in room {room.Name} as actor {localActor}");
        // Entering a room ends lobby membership on this side, so LeftLobby is raised before the
        // room events.
        if (InLobby)
        {
            InLobby = false;
            LeftLobby?.Invoke();
        }
        if (created) CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        FollowRoomScene();
    }

    private RoomPlayer ReadPlayer(ref WireReader r, int localActor)
    {
        int actor = r.Int();
        // The limit is in bytes while nicknames are limited in characters; a UTF-8 character takes
        // at most four bytes.
        string nick = r.String(ProtocolLimits.MaxNicknameChars * 4);
        bool inactive = r.Bool();
        int number = r.Byte();
        var props = r.Properties(_names);
        return new RoomPlayer(this, actor, nick, actor == localActor, inactive, number, props);
    }

    private void OnPlayerEntered(Room room, ref WireReader r)
    {
        var fresh = ReadPlayer(ref r, LocalActorNumber);
        r.End();
        // A returning player keeps its object, so that references the game holds stay valid.
        var player = room.GetPlayer(fresh.ActorNumber);
        if (player is null)
        {
            room.AddOrReplace(fresh);
            player = fresh;
        }
        else
        {
            player.IsInactive = false;
            player.NickName = fresh.NickName;
            // Merging alone would keep keys that the player no longer has, so the old set is
            // emptied first.
            player.CustomProperties.Clear();
            player.CustomProperties.Merge(fresh.CustomProperties);
        }
        PlayerEnteredRoom?.Invoke(player);
    }

    private void OnPlayerLeft(Room room, ref WireReader r)
    {
        var player = room.GetPlayer(r.Int());
        bool inactive = r.Bool();
        r.End();
        if (player is null) return;
        player.IsInactive = inactive;
        // An inactive player stays in the room so that OnPlayerEntered can find and revive the
        // same object. PlayerLeftRoom is raised either way.
        if (!inactive) room.Remove(player);
        PlayerLeftRoom?.Invoke(player);
    }

    private void OnOperationFailed(ref WireReader r)
    {
        var op = (MessageCode)r.Byte();
        var error = (ErrorCode)r.Short();
        string message = r.String();
        r.End();
        Log?.Warning($"room service refused {op}: {error} {message}");
        // Reset before the failure events, because the matchmaking methods demand
        // ConnectedAndReady and a callback may want to try another room at once. Refusals of other
        // operations leave the state alone.
        if (_state == ClientState.Joining && op is MessageCode.CreateRoom or MessageCode.JoinRoom or MessageCode.JoinRandomRoom or MessageCode.RejoinRoom)
            _state = ClientState.ConnectedAndReady;
        switch (op)
        {
            case MessageCode.CreateRoom: CreateRoomFailed?.Invoke(error, message); break;
            case MessageCode.JoinRoom: JoinRoomFailed?.Invoke(error, message); break;
            case MessageCode.JoinRandomRoom: JoinRandomFailed?.Invoke(error, message); break;
            case MessageCode.RejoinRoom:
                JoinRoomFailed?.Invoke(error, message);
                if (_rejoinAfterReconnect)
                {
                    // The place is gone: a further reconnect-and-rejoin would only be refused again.
                    _lastRoomName = null;
                    _rejoinRefused = true;
                    Disconnect();
                }
                break;
            default: ErrorReceived?.Invoke(error, message); break;
        }
    }

    private void OnRoomLeft()
    {
        // Without a room there is nothing to leave, so a repeated report raises no second
        // LeftRoom.
        if (_room is null) return;
        _room = null;
        _localPlayer = null;
        _lastRoomName = null;
        // Joined is accepted as well as Leaving, which covers a report that no LeaveRoom call
        // preceded. Any other state is kept.
        if (_state is ClientState.Leaving or ClientState.Joined) _state = ClientState.ConnectedAndReady;
        RemoveAllViews();
        // With no remembered name, KeepViewsOf treats the next room as a different one, even when
        // its name is the same.
        _viewsRoomName = null;
        LeftRoom?.Invoke();
    }
}
