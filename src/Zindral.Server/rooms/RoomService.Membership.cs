/*
 * Manages places in rooms, the lifetime of rooms and the lobby's view of them. Entering runs
 * through EnterNewPlace or TakeBackPlace, which share Occupy and finish with SendRoomState.
 * LeaveRoom either drops the actor or keeps it inactive with a time stamp, and
 * ExpirePlayersAndRooms later clears places and rooms whose time has run out. Changes the lobby
 * should see go through MarkLobbyDirty, and FlushLobby turns the collected rooms into pages.
 * Messages are built in the shared _writer, so one must be sent before the next is started.
 */
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Zindral.Net;
using Zindral.Net.Protocol;

namespace Zindral.Server.Rooms;

public sealed partial class RoomService
{
    private const int LobbyEntriesPerMessage = 100;

    /// <summary>
    /// A lobby page ends once it holds this many bytes; with lobby properties capped, every page
    /// stays far below what the transport sends in one message.
    /// </summary>
    private const int LobbyPageBytes = 8 * 1024;

    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// How many live rooms were created from an address. CreateRoom raises the count and RemoveRoom
    /// lowers it, dropping the entry instead of storing zero.
    /// </summary>
    private readonly Dictionary<System.Net.IPAddress, int> _roomsByAddress = new();
    private readonly HashSet<ClientSession> _lobby = new();
    /// <summary>
    /// Rooms waiting for the next lobby flush. The LobbyDirty flag keeps a room from being added
    /// twice, so flag and list must change together.
    /// </summary>
    private readonly List<ServerRoom> _dirtyRooms = new();
    private readonly List<ServerRoom> _expired = new();
    /// <summary>Rooms with inactive players or no active one: the only ones the maintenance pass looks at.</summary>
    private readonly HashSet<ServerRoom> _expiring = new();
    /// <summary>
    /// A snapshot of _expiring for the maintenance pass to walk while it takes rooms out of the set
    /// itself.
    /// </summary>
    private readonly List<ServerRoom> _expiringScan = new();
    private long _nextLobbyFlushMs;

    /// <summary>
    /// Draws again on a clash, because _rooms is keyed by name and a duplicate would make its Add
    /// throw.
    /// </summary>
    private string NewRoomName()
    {
        string name;
        do name = RoomNames.New();
        while (_rooms.ContainsKey(name));
        return name;
    }

    /// <summary>
    /// The caller has already checked that the session is in no room and that the room can take
    /// another player. The actor is added before the state is sent, so the newcomer finds itself in
    /// its own player list.
    /// </summary>
    private void EnterNewPlace(ClientSession session, ServerRoom room, bool created)
    {
        lock (room.Gate)
        {
            var actor = new ServerActor(room.NextActorNumber++, room.FreePlayerNumber(), session.Nickname, session.UserToken);
            room.Add(actor);
            Occupy(session, room, actor);
            BroadcastOthers(room, actor, WritePlayerEntered(actor));
            SendRoomState(session, room, actor, created);
        }
    }

    /// <summary>
    /// Gives the returning player its old actor, and with it the same actor number, properties and
    /// NextViewSub; only the nickname is taken from the new session.
    /// </summary>
    private void TakeBackPlace(ClientSession session, ServerRoom room, ServerActor actor)
    {
        lock (room.Gate)
        {
            if (actor.Session is { } previous)
            {
                // The same player connected again before its old connection timed out.
                previous.Room = null;
                previous.Actor = null;
                actor.Session = null;
                // By now the old session points to no room or actor, so a late leave request from
                // it can't free the place its successor is taking.
                Kick(previous, KickReason.ReplacedByNewConnection);
            }
            actor.Nickname = session.Nickname;
            Occupy(session, room, actor);
            BroadcastOthers(room, actor, WritePlayerEntered(actor));
            SendRoomState(session, room, actor, created: false);
        }
    }

    /// <summary>
    /// Ties session and actor to each other; the caller holds room.Gate. It also stops the
    /// empty-room clock, where -1 means the room is in use.
    /// </summary>
    private void Occupy(ClientSession session, ServerRoom room, ServerActor actor)
    {
        LeaveLobby(session, notify: false);
        session.Room = room;
        session.Actor = actor;
        actor.Session = session;
        room.EmptySinceMs = -1;
        var master = room.Find(room.MasterActor);
        // The entering actor becomes master if the recorded one is missing or inactive. If it is
        // the recorded master itself, as when it replaces its own old connection, the number stays
        // the same and no MasterChanged goes out.
        if (master is not { IsActive: true } || master == actor)
        {
            bool changed = room.MasterActor != actor.ActorNumber;
            room.MasterActor = actor.ActorNumber;
            if (changed) BroadcastOthers(room, actor, _writer.Start(MessageCode.MasterChanged).Int(actor.ActorNumber));
        }
        MarkLobbyDirty(room);
    }

    /// <summary>
    /// The actor's session is cleared first, so BroadcastAll passes over the leaver and
    /// ChooseMaster can't be left with its old connection. With notify set, the leaver gets
    /// RoomLeft instead.
    /// </summary>
    private void LeaveRoom(ClientSession session, bool becomeInactive, bool notify)
    {
        var room = session.Room!;
        lock (room.Gate)
        {
            var actor = session.Actor!;
            session.Room = null;
            session.Actor = null;
            actor.Session = null;
            // A PlayerTtl of 0 gives up the place even if the client asked to keep it. With -1 the
            // place has no time limit of its own, since the maintenance pass only expires players
            // when PlayerTtl is above 0.
            bool keepPlace = becomeInactive && room.PlayerTtl != 0;
            if (keepPlace) actor.InactiveSinceMs = NowMs;
            else room.Remove(actor);
            // Puts the room before the maintenance pass, which takes it out again if it turns out
            // to have nothing to expire.
            _expiring.Add(room);
            BroadcastAll(room, _writer.Start(MessageCode.PlayerLeft).Int(actor.ActorNumber).Bool(keepPlace));
            if (room.MasterActor == actor.ActorNumber) ChooseMaster(room);
            if (notify) Send(session, _writer.Start(MessageCode.RoomLeft));
            if (room.ActiveCount == 0)
            {
                // Starts the clock for an empty room. Inactive places don't count as active, so a
                // room with only those is empty too and goes when EmptyRoomTtl runs out.
                room.EmptySinceMs = NowMs;
                if (room.EmptyRoomTtl == 0) RemoveRoom(room);
            }
            MarkLobbyDirty(room);
        }
    }

    /// <summary>
    /// A MasterActor of 0 means no active player is left. Nobody is told then, and Occupy gives the
    /// role to the next player who enters.
    /// </summary>
    private void ChooseMaster(ServerRoom room)
    {
        room.MasterActor = room.FirstActiveActor();
        if (room.MasterActor != 0) BroadcastAll(room, _writer.Start(MessageCode.MasterChanged).Int(room.MasterActor));
    }

    private void RemoveRoom(ServerRoom room)
    {
        // Makes a second call harmless; without it the count for the creator's address would be
        // lowered twice for one room.
        if (room.Removed) return;
        room.Removed = true;
        _rooms.Remove(room.Name);
        if (_roomsByAddress.TryGetValue(room.CreatorAddress, out var count))
        {
            if (count <= 1) _roomsByAddress.Remove(room.CreatorAddress);
            else _roomsByAddress[room.CreatorAddress] = count - 1;
        }
        // The room is gone from _rooms, but the dirty list still holds it, which lets the next
        // flush report its removal.
        MarkLobbyDirty(room);
        _log.LogDebug("room {Room} removed", room.Name);
    }

    private void ExpirePlayersAndRooms(long now)
    {
        _expired.Clear();
        _expiringScan.Clear();
        _expiringScan.AddRange(_expiring);
        foreach (var room in _expiringScan)
        {
            // Nothing can expire here: the room is already removed, or it is in use and all its
            // players are active.
            if (room.Removed || (room.EmptySinceMs < 0 && room.ActiveCount == room.Actors.Count))
            {
                _expiring.Remove(room);
                continue;
            }
            if (room.PlayerTtl > 0)
            {
                lock (room.Gate)
                {
                    // Runs backwards because room.Remove shortens the list; going forwards, the
                    // actor after a removed one would be skipped.
                    for (int i = room.Actors.Count - 1; i >= 0; i--)
                    {
                        var actor = room.Actors[i];
                        // With a PlayerTtl of 60000 and an actor inactive since 10000, the place
                        // is kept at 69999 and removed at 70000.
                        if (actor.IsActive || now - actor.InactiveSinceMs < room.PlayerTtl) continue;
                        room.Remove(actor);
                        BroadcastAll(room, _writer.Start(MessageCode.PlayerLeft).Int(actor.ActorNumber).Bool(false));
                        MarkLobbyDirty(room);
                    }
                }
            }
            if (room.EmptySinceMs >= 0 && now - room.EmptySinceMs >= room.EmptyRoomTtl) _expired.Add(room);
        }
        foreach (var room in _expired)
        {
            RemoveRoom(room);
            _expiring.Remove(room);
        }
    }

    /// <summary>
    /// Does nothing for a session that is in a room or already in the lobby, so a repeated request
    /// doesn't send the list again.
    /// </summary>
    private void JoinLobby(ClientSession session)
    {
        if (session.Room is not null || !_lobby.Add(session)) return;
        session.InLobby = true;
        Send(session, _writer.Start(MessageCode.LobbyJoined));
        // The full list, in pages that stay small on the wire.
        var listed = new List<ServerRoom>();
        foreach (var room in _rooms.Values)
            if (room.IsListable) listed.Add(room);
        var page = new LobbyPage(_writer);
        page.Start(first: true);
        foreach (var room in listed)
        {
            // Records that clients may know this room, so FlushLobby reports its removal once it
            // can no longer be listed.
            room.Listed = true;
            WriteLobbyEntry(_writer, room, removed: !room.IsVisible);
            if (page.Added()) SendPage(session, ref page);
        }
        // Sends the last, partly filled page. An empty list still gives one page, because First
        // stays true until a page has gone out. If the byte limit isn't reached, 100 rooms make
        // one page and 101 make two.
        if (page.Count > 0 || page.First) Send(session, page.Finish());
    }

    /// <summary>
    /// The page is a struct, so it is passed by ref; on a copy, the reset of Count and First would
    /// be lost to the caller.
    /// </summary>
    private void SendPage(ClientSession session, ref LobbyPage page)
    {
        Send(session, page.Finish());
        page.Start(first: false);
    }

    private void LeaveLobby(ClientSession session, bool notify)
    {
        if (!_lobby.Remove(session)) return;
        session.InLobby = false;
        if (notify) Send(session, _writer.Start(MessageCode.LobbyLeft));
    }

    private void MarkLobbyDirty(ServerRoom room)
    {
        if (room.LobbyDirty) return;
        room.LobbyDirty = true;
        _dirtyRooms.Add(room);
    }

    /// <summary>Tells the lobby about new, changed and removed rooms, batched a few times a second.</summary>
    private void FlushLobby(long now)
    {
        // With no dirty rooms the next flush time isn't moved, so a change after a quiet spell
        // goes out at the next call.
        if (now < _nextLobbyFlushMs || _dirtyRooms.Count == 0) return;
        _nextLobbyFlushMs = now + _options.LobbyUpdateIntervalMs;
        // The page stays open in _scratch during the loop. FitsTable and LobbyEntryFits reset that
        // writer, so they must not be called from here.
        var page = new LobbyPage(_scratch);
        page.Start(first: false);
        foreach (var room in _dirtyRooms)
        {
            room.LobbyDirty = false;
            if (room.IsListable)
            {
                room.Listed = true;
                WriteLobbyEntry(_scratch, room, removed: !room.IsVisible);
            }
            else if (room.Listed)
            {
                // Reported as removed once; with Listed now false, later changes to the room are
                // skipped until it can be listed again.
                room.Listed = false;
                WriteLobbyEntry(_scratch, room, removed: true);
            }
            else continue;
            if (page.Added()) BroadcastLobbyPage(ref page);
        }
        if (page.Count > 0) BroadcastLobbyPage(ref page);
        _dirtyRooms.Clear();
    }

    /// <summary>
    /// Sends the same finished buffer to the whole lobby, and only then starts the next page in it.
    /// </summary>
    private void BroadcastLobbyPage(ref LobbyPage page)
    {
        var w = page.Finish();
        foreach (var member in _lobby) Send(member, w);
        page.Start(first: false);
    }

    /// <summary>One room-list message being filled: full once it holds enough entries or bytes.</summary>
    private struct LobbyPage(WireWriter writer)
    {
        private int _countAt;

        public int Count { get; private set; }
        public bool First { get; private set; }

        public void Start(bool first)
        {
            First = first;
            Count = 0;
            writer.Start(MessageCode.RoomList).Bool(first);
            // Remembers where the count belongs before a zero is written there as a placeholder,
            // since the number of entries is known only when the page ends.
            _countAt = writer.Length;
            writer.UShort(0);
        }

        /// <summary>Counts the entry just written; true when the page is full.</summary>
        public bool Added() => ++Count >= LobbyEntriesPerMessage || writer.Length >= LobbyPageBytes;

        public readonly WireWriter Finish()
        {
            // Writes the count over the placeholder, low byte first: 100 entries become the bytes
            // 100 and 0.
            writer.Buffer[_countAt] = (byte)Count;
            writer.Buffer[_countAt + 1] = (byte)(Count >> 8);
            return writer;
        }
    }

    private static void WriteLobbyEntry(WireWriter w, ServerRoom room, bool removed)
    {
        w.String(room.Name, ProtocolLimits.MaxNameBytes).Byte((byte)room.Actors.Count).Byte(room.MaxPlayers)
            .Bool(room.IsOpen).Bool(room.IsVisible).Bool(removed);
        w.Properties(LobbyListed(room.LobbyKeys, room.Properties));
    }

    /// <summary>
    /// Picks the listed keys that have a value; a key named for the lobby but not set is left out.
    /// </summary>
    private static NetProperties LobbyListed(IReadOnlyList<string> lobbyKeys, NetProperties properties)
    {
        var listed = new NetProperties();
        foreach (var key in lobbyKeys)
            if (properties.TryGetValue(key, out var value)) listed[key] = value;
        return listed;
    }

    private WireWriter WritePlayerEntered(ServerActor actor)
    {
        _writer.Start(MessageCode.PlayerEntered);
        WritePlayer(_writer, actor);
        return _writer;
    }

    /// <summary>
    /// The flag after the nickname is true for an inactive player. The string limit allows four
    /// bytes per character, enough for the longest UTF-8 form.
    /// </summary>
    private static void WritePlayer(WireWriter w, ServerActor actor) =>
        w.Int(actor.ActorNumber).String(actor.Nickname, ProtocolLimits.MaxNicknameChars * 4).Bool(!actor.IsActive)
            .Byte((byte)actor.PlayerNumber).Properties(actor.Properties);

    /// <summary>The room as the entering client needs it, then every networked object it keeps.</summary>
    private void SendRoomState(ClientSession session, ServerRoom room, ServerActor actor, bool created)
    {
        var w = _writer.Start(MessageCode.RoomJoined).Bool(created).String(room.Name, ProtocolLimits.MaxNameBytes)
            .Byte(room.MaxPlayers).Bool(room.IsOpen).Bool(room.IsVisible).Int(room.PlayerTtl).Int(room.EmptyRoomTtl)
            .Byte((byte)room.LobbyKeys.Count);
        foreach (var key in room.LobbyKeys) w.String(key, ProtocolLimits.MaxKeyBytes);
        // NextViewSub tells a returning player where to go on numbering, as Instantiate refuses
        // lower offsets.
        w.Properties(room.Properties).Int(room.MasterActor).Int(actor.ActorNumber).Int(actor.NextViewSub)
            .String(room.SceneName, ProtocolLimits.MaxNameBytes).Byte((byte)room.Actors.Count);
        foreach (var a in room.Actors) WritePlayer(w, a);
        w.UShort((ushort)room.ObjectOrder.Count);
        foreach (var obj in room.ObjectOrder) w.Int(obj.ViewId);
        // Must go out before the loop below, because WriteInstantiated starts a new message in the
        // same writer.
        Send(session, w);
        // Sent one by one after the state, so that a client that must load the room's scene first
        // holds them until its new scene can receive them.
        foreach (var obj in room.ObjectOrder) Send(session, WriteInstantiated(obj));
    }

    private WireWriter WriteInstantiated(CachedObject obj) =>
        _writer.Start(MessageCode.Instantiated).Int(obj.ViewId).String(obj.Template, ProtocolLimits.MaxNameBytes)
            .Int(obj.OwnerActorNumber).Vector3(obj.Position).Float(obj.Rotation);

    /// <summary>
    /// Inactive actors have no session and are skipped. Callers hold room.Gate, which keeps the
    /// actor list steady during the loop.
    /// </summary>
    private void BroadcastAll(ServerRoom room, WireWriter w)
    {
        var actors = room.Actors;
        for (int i = 0; i < actors.Count; i++)
            if (actors[i].Session is { } s) Send(s, w);
    }

    private void BroadcastOthers(ServerRoom room, ServerActor except, WireWriter w, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var actors = room.Actors;
        for (int i = 0; i < actors.Count; i++)
            if (actors[i] != except && actors[i].Session is { } s) Send(s, w, method);
    }
}
