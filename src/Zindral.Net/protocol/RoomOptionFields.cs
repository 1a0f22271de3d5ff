namespace Zindral.Net.Protocol;

/// <summary>Which room options a <see cref="MessageCode.SetRoomOptions"/> request changes.</summary>
[Flags]
public enum RoomOptionFields : byte
{
    None = 0,
    IsOpen = 1,
    IsVisible = 2,
    MaxPlayers = 4,
    PlayerTtl = 8,
    EmptyRoomTtl = 16,
    All = IsOpen | IsVisible | MaxPlayers | PlayerTtl | EmptyRoomTtl,
}
