using Zindral.Net.Protocol;

namespace Zindral.Net;

public sealed partial class RoomClient
{
    /// <summary>Joins the default lobby; its room list follows in <see cref="RoomListUpdated"/>.</summary>
    public bool JoinLobby() =>
        _state == ClientState.ConnectedAndReady && !InLobby && Send(_writer.Start(MessageCode.JoinLobby));

    public bool LeaveLobby() => InLobby && Send(_writer.Start(MessageCode.LeaveLobby));

    /// <summary>
    /// Creates a room with a name the service chooses (unique; it is the room's key everywhere) and
    /// joins it as its master client. Answered by <see cref="CreatedRoom"/> and <see cref="JoinedRoom"/>,
    /// or <see cref="CreateRoomFailed"/>.
    /// </summary>
    public bool CreateRoom(RoomOptions options)
    {
        if (_state != ClientState.ConnectedAndReady) return false;
        _writer.Start(MessageCode.CreateRoom);
        options.Write(_writer);
        return StartJoining();
    }

    /// <summary>Joins a room by name; refused when it is missing, closed or full (<see cref="JoinRoomFailed"/>).</summary>
    public bool JoinRoom(string name)
    {
        if (_state != ClientState.ConnectedAndReady || !FitsName(name)) return false;
        _writer.Start(MessageCode.JoinRoom).String(name, ProtocolLimits.MaxNameBytes);
        return StartJoining();
    }

    /// <summary>Joins any open, visible room with a free place; <see cref="JoinRandomFailed"/> when there is none.</summary>
    public bool JoinRandomRoom()
    {
        if (_state != ClientState.ConnectedAndReady) return false;
        _writer.Start(MessageCode.JoinRandomRoom);
        return StartJoining();
    }

    /// <summary>Takes back the place this client left inactive in a room, within the room's player time-to-live.</summary>
    public bool RejoinRoom(string name)
    {
        if (_state != ClientState.ConnectedAndReady || !FitsName(name)) return false;
        _writer.Start(MessageCode.RejoinRoom).String(name, ProtocolLimits.MaxNameBytes);
        return StartJoining();
    }

    /// <summary>
    /// Leaves the room: as an inactive player who may come back within the player time-to-live, or
    /// for good. Answered by <see cref="LeftRoom"/>. The room's networked objects are removed from
    /// this client's scene.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (_state != ClientState.Joined) return false;
        if (!Send(_writer.Start(MessageCode.LeaveRoom).Bool(becomeInactive))) return false;
        _state = ClientState.Leaving;
        return true;
    }

    /// <summary>Hands the master role to another active player; only the master client may.</summary>
    public bool SetMasterClient(RoomPlayer player)
    {
        if (!InRoom || !IsMasterClient || player.IsInactive || player.ActorNumber == LocalActorNumber) return false;
        return Send(_writer.Start(MessageCode.SetMasterClient).Int(player.ActorNumber));
    }

    private bool StartJoining()
    {
        if (!Send(_writer)) return false;
        _state = ClientState.Joining;
        return true;
    }

    private bool FitsName(string name) =>
        !string.IsNullOrEmpty(name) && System.Text.Encoding.UTF8.GetByteCount(name) <= ProtocolLimits.MaxNameBytes;

    internal bool SendRoomProperties(NetProperties changes)
    {
        if (!InRoom || changes.Count == 0) return false;
        _writer.Start(MessageCode.SetRoomProperties).Properties(changes);
        return Send(_writer);
    }

    internal bool SendPlayerProperties(int actorNumber, NetProperties changes)
    {
        if (!InRoom || changes.Count == 0) return false;
        _writer.Start(MessageCode.SetPlayerProperties).Int(actorNumber).Properties(changes);
        return Send(_writer);
    }

    internal bool SendRoomOptions(Room room, RoomOptionFields fields)
    {
        if (!InRoom || room != _room) return false;
        _writer.Start(MessageCode.SetRoomOptions).Byte((byte)fields)
            .Byte(room.MaxPlayers).Bool(room.IsOpen).Bool(room.IsVisible).Int(room.PlayerTtl).Int(room.EmptyRoomTtl);
        return Send(_writer);
    }

    /// <summary>
    /// Raises a room event with a code and one byte of content, reliably and in the room's order.
    /// </summary>
    public bool RaiseEvent(byte code, byte content, EventTarget target)
    {
        if (!InRoom) return false;
        return Send(_writer.Start(MessageCode.RaiseEvent).Byte((byte)target).Byte(code).Byte(content));
    }
}
