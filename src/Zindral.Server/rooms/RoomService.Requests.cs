/*
 * Takes in each client message, applies the size, delivery and rate rules, and sends it on by its
 * code. Lobby, room entry, leaving and nickname requests are handled here, while the rest go to
 * HandleInRoom under the room's Gate. CreateRoom, JoinRoom, JoinRandomRoom and RejoinRoom check
 * their conditions and then finish in EnterNewPlace or TakeBackPlace. A well-formed request that
 * can't be met gets a Fail reply, a malformed one throws ProtocolException, and one over the rate
 * gets the session kicked.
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
        if (data.Length == 0) throw new ProtocolException("empty message");
        if (data.Length > ProtocolLimits.MaxMessageBytes) throw new ProtocolException($"message of {data.Length} bytes");
        var code = (MessageCode)data[0];
        // Position streams have an allowance of their own, so they use up neither the message nor
        // the byte budget of other requests. They are also the only code accepted with another
        // delivery method.
        if (code == MessageCode.PositionStream)
        {
            // Streams are unreliable anyway: beyond the rate they are dropped, not punished.
            if (!session.Positions.TryTake(1, now))
            {
                // Counted with Interlocked because streams may be handled without the service's
                // lock, so several threads can get here at once.
                Interlocked.Increment(ref _droppedPositions);
                return;
            }
        }
        else if (method != DeliveryMethod.ReliableOrdered)
        {
            // The requests depend on their order, such as creating an object before calling it, so
            // another delivery method is refused.
            throw new ProtocolException($"{code} must be sent reliably and in order");
        }
        else if (!session.Messages.TryTake(1, now) || !session.Bytes.TryTake(data.Length, now))
        {
            // A message costs one from Messages and its length from Bytes: 200 bytes take 1 and
            // 200. If Messages is already used up, the byte budget isn't touched.
            Kick(session, KickReason.RateLimitExceeded);
            return;
        }

        var r = new WireReader(data);
        // Steps over the code byte already read from data[0], so the handlers start at their first
        // field.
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
                // Stored in the session even outside a room, as EnterNewPlace and TakeBackPlace
                // copy it to the actor later.
                session.Nickname = Nicknames.Clean(r.String(ProtocolLimits.MaxNicknameChars * 4));
                r.End();
                if (session.Actor is { } actor)
                {
                    // The actor's name and the actor list are shared with the room's other
                    // handlers, so both are used under its Gate.
                    lock (session.Room!.Gate)
                    {
                        actor.Nickname = session.Nickname;
                        BroadcastOthers(session.Room, actor,
                            _writer.Start(MessageCode.NicknameChanged).Int(actor.ActorNumber).String(actor.Nickname, ProtocolLimits.MaxNicknameChars * 4));
                    }
                }
                break;
            }
            default:
                if (session.Room is { } room && session.Actor is { } member)
                {
                    // The one place where the lock for the in-room handlers is taken; they rely on
                    // it and don't lock themselves.
                    lock (room.Gate) HandleInRoom(session, room, member, code, ref r);
                }
                else ValidateOutOfRoom(code);
                break;
        }
    }

    // A room message arriving just after its sender left the room is normal: drop it, but only
    // when it is a message of the protocol at all.
    private static void ValidateOutOfRoom(MessageCode code)
    {
        // Relies on the order of MessageCode: the in-room requests must stay together from
        // SetRoomProperties to PositionStream, or a late one would be taken for a protocol error.
        if (code is < MessageCode.SetRoomProperties or > MessageCode.PositionStream)
            throw new ProtocolException($"unknown request {(byte)code}");
    }

    /// <summary>
    /// The checks come before the first change, so a refused request leaves no room behind and
    /// doesn't count against the address.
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
        // For players -1 is allowed and means no time limit; an empty room has no such setting, so
        // any negative value is refused.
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
        // Measured against an empty table, because a new room has no properties yet.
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
        // For an address without rooms this leaves ownRooms at 0, so no separate case is needed
        // here or when the count is raised below.
        _roomsByAddress.TryGetValue(session.Address, out var ownRooms);
        if (ownRooms >= _options.MaxRoomsPerAddress)
        {
            Fail(session, MessageCode.CreateRoom, ErrorCode.ServiceFull, "too many rooms from this address");
            return;
        }
        // Limits that are too high are lowered here without an error; the creator sees the values
        // in force in the room state it is sent.
        options.MaxPlayers = ClampPlayers(options.MaxPlayers);
        options.PlayerTtl = ClampPlayerTtl(options.PlayerTtl);
        options.EmptyRoomTtl = Math.Min(options.EmptyRoomTtl, _options.MaxEmptyRoomTtlMs);
        var room = new ServerRoom(NewRoomName(), options, session.Address);
        _rooms.Add(room.Name, room);
        _roomsByAddress[session.Address] = ownRooms + 1;
        // The room has no master yet, so Occupy gives the role to its creator.
        EnterNewPlace(session, room, created: true);
    }

    /// <summary>
    /// 0 stands for the most the protocol allows, as does any larger number; other values are kept
    /// as they are.
    /// </summary>
    private static byte ClampPlayers(byte max) =>
        max == 0 || max > ProtocolLimits.MaxPlayersPerRoom ? (byte)ProtocolLimits.MaxPlayersPerRoom : max;

    /// <summary>
    /// Any negative value becomes -1, so -5 and -1 both mean no limit; 0 stays 0 and keeps no
    /// places.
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
            // Comes before the checks for a closed or full room, since the player's place is
            // already counted in Actors.
            TakeBackPlace(session, room, own);
            return;
        }
        if (!room.IsOpen)
        {
            Fail(session, MessageCode.JoinRoom, ErrorCode.RoomClosed, "the room is closed");
            return;
        }
        // Actors includes inactive places: with MaxPlayers 4, three active players and one
        // inactive make the room full. Actor numbers aren't reused, so a room that has handed out
        // the last one takes no new players even with places free.
        if (room.Actors.Count >= room.MaxPlayers || room.NextActorNumber > ProtocolLimits.MaxActorNumber)
        {
            Fail(session, MessageCode.JoinRoom, ErrorCode.RoomFull, "the room is full");
            return;
        }
        EnterNewPlace(session, room, created: false);
    }

    /// <summary>
    /// Takes the first room in the order of _rooms that is open, visible and has both a place and
    /// an actor number left.
    /// </summary>
    private void JoinRandomRoom(ClientSession session)
    {
        if (session.Room is not null)
        {
            Fail(session, MessageCode.JoinRandomRoom, ErrorCode.OperationNotAllowed, "already in a room");
            return;
        }
        foreach (var room in _rooms.Values)
        {
            if (room.IsOpen && room.IsVisible && room.Actors.Count < room.MaxPlayers && room.NextActorNumber <= ProtocolLimits.MaxActorNumber)
            {
                // Returning right after entering ends the walk over _rooms, so the session can't
                // be put into a second room.
                EnterNewPlace(session, room, created: false);
                return;
            }
        }
        Fail(session, MessageCode.JoinRandomRoom, ErrorCode.NoMatchFound, "no open room");
    }

    /// <summary>
    /// Unlike JoinRoom, this gives back an existing place but doesn't create one. Whether the room
    /// is closed or full plays no part.
    /// </summary>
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
        if (room.FindByToken(session.UserToken) is not { } own)
        {
            Fail(session, MessageCode.RejoinRoom, ErrorCode.NotAMember, "no place of this player in the room");
            return;
        }
        TakeBackPlace(session, room, own);
    }

    /// <summary>Whether a table stays within its caps once the changes are applied.</summary>
    private bool FitsTable(NetProperties current, NetProperties changes, int maxBytes)
    {
        // The sizes are taken from the table as it would be after the change, so overwriting a key
        // counts it once, not twice.
        var merged = Merged(current, changes);
        if (merged.Count > ProtocolLimits.MaxPropertiesPerMessage) return false;
        _scratch.Reset().Properties(merged);
        // The table was written to _scratch only to measure it on the wire; a size equal to the
        // cap still fits.
        return _scratch.Length <= maxBytes;
    }

    /// <summary>
    /// Merges into a copy, so the caller can test the result and still refuse the change without
    /// undoing anything.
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
        // Only listed keys that have a value count towards the cap, so large properties kept out
        // of the lobby don't matter here.
        _scratch.Reset().Properties(LobbyListed(lobbyKeys, properties));
        return _scratch.Length <= _options.MaxLobbyPropertyBytes;
    }
}
