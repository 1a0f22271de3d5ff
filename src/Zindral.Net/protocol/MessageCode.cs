namespace Zindral.Net.Protocol;

/// <summary>
/// The first byte of every message. Requests go from a client to the service, reports from the
/// service to clients. Every message is reliable and ordered except the position streams.
/// </summary>
public enum MessageCode : byte
{
    // requests
    JoinLobby = 1,
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    JoinRandomRoom = 5,
    RejoinRoom = 6,
    LeaveRoom = 7,
    SetRoomProperties = 8,
    SetPlayerProperties = 9,
    SetRoomOptions = 10,
    SetMasterClient = 11,
    SetNickname = 12,
    Rpc = 13,
    RaiseEvent = 14,
    Instantiate = 15,
    Destroy = 16,
    DestroyAll = 17,
    SetScene = 18,
    PositionStream = 19,

    // reports
    Welcome = 64,
    LobbyJoined = 65,
    LobbyLeft = 66,
    RoomList = 67,
    RoomJoined = 68,
    OperationFailed = 69,
    RoomLeft = 70,
    PlayerEntered = 71,
    PlayerLeft = 72,
    MasterChanged = 73,
    RoomPropertiesChanged = 74,
    PlayerPropertiesChanged = 75,
    RoomOptionsChanged = 76,
    RpcReceived = 77,
    EventReceived = 78,
    Instantiated = 79,
    Destroyed = 80,
    DestroyedAll = 81,
    SceneChanged = 82,
    PositionStreamReceived = 83,
    NicknameChanged = 84,
}
