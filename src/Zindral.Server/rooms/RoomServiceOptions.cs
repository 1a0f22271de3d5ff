using Microsoft.Extensions.Configuration;

namespace Zindral.Server.Rooms;

/// <summary>
/// Settings of the room service, bound from the "Rooms" configuration section (appsettings.json,
/// environment variables such as Rooms__AppKey). The defaults suit a development machine.
/// </summary>
public sealed class RoomServiceOptions
{
    public const string SectionName = "Rooms";

    /// <summary>The application key clients must present: the deployment's own value, from configuration (Rooms__AppKey); there is no built-in one.</summary>
    public string AppKey { get; set; } = "";

    /// <summary>The IPv4 address to listen on; loopback unless configured otherwise.</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>UDP port; 0 picks a free one.</summary>
    public int Port { get; set; } = 5057;

    public int DisconnectTimeoutMs { get; set; } = 10_000;
    public int PingIntervalMs { get; set; } = 1_000;

    /// <summary>Period of the transport's send pass in milliseconds: the longest a relayed message waits.</summary>
    public int UpdateTimeMs { get; set; } = 1;

    /// <summary>
    /// Relayed calls, events and position streams wake the transport's send pass at once instead of
    /// waiting for its next one: a quarter of the latency, for a send thread that runs as often as
    /// messages come (at most back to back).
    /// </summary>
    public bool SendRelayedAtOnce { get; set; } = true;

    public int MaxSessions { get; set; } = 5_000;
    public int MaxRooms { get; set; } = 10_000;

    /// <summary>Connections of one remote address, pending or not: a few players behind one router, not a flood.</summary>
    public int MaxSessionsPerAddress { get; set; } = 32;
    /// <summary>Rooms that connections from one address created and that still exist.</summary>
    public int MaxRoomsPerAddress { get; set; } = 16;
    /// <summary>
    /// Accepted connections whose client has not yet acknowledged the welcome (or sent anything).
    /// When they are this many the oldest is dropped for the newest, so a flood of unanswered
    /// handshakes cannot lock out clients that answer.
    /// </summary>
    public int MaxPendingHandshakes { get; set; } = 256;
    public int PendingHandshakeTimeoutMs { get; set; } = 5_000;
    /// <summary>What a room's lobby-listed properties may take on the wire, so that every lobby entry stays small.</summary>
    public int MaxLobbyPropertyBytes { get; set; } = 1_024;
    public int MaxObjectsPerRoom { get; set; } = 1_024;
    public int MaxRoomPropertyBytes { get; set; } = 8 * 1024;
    public int MaxPlayerPropertyBytes { get; set; } = 2 * 1024;
    public int MaxPlayerTtlMs { get; set; } = 24 * 3600 * 1000;
    public int MaxEmptyRoomTtlMs { get; set; } = 5 * 60 * 1000;

    /// <summary>Reliable messages a client may send per second, and the burst it may save up.</summary>
    public int MessagesPerSecond { get; set; } = 600;
    public int MessageBurst { get; set; } = 1_200;
    public int BytesPerSecond { get; set; } = 256 * 1024;
    public int ByteBurst { get; set; } = 512 * 1024;

    /// <summary>Position stream datagrams per second; the excess is dropped, not punished.</summary>
    public int PositionsPerSecond { get; set; } = 120;
    public int PositionBurst { get; set; } = 240;

    /// <summary>Reliable messages waiting for one client before the service gives up on it.</summary>
    public int MaxQueuedReliablePerClient { get; set; } = 4_096;

    public int LobbyUpdateIntervalMs { get; set; } = 100;
    public int MaintenanceIntervalMs { get; set; } = 50;

    public static RoomServiceOptions FromConfiguration(IConfiguration configuration)
    {
        var options = new RoomServiceOptions();
        configuration.GetSection(SectionName).Bind(options);
        return options;
    }
}
