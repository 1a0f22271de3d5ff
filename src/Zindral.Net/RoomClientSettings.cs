namespace Zindral.Net;

/// <summary>Where the room service is and how the client talks to it; deployment configuration.</summary>
public sealed class RoomClientSettings
{
    public string Host { get; init; } = "127.0.0.1";
    public int Port { get; init; }

    /// <summary>The application key the service expects; part of the deployment's configuration.</summary>
    public string AppKey { get; init; } = "";

    /// <summary>
    /// The player's identity towards the service (16 bytes): only its holder takes back a place
    /// left inactive. Null draws a fresh one; a game keeps it between runs, so that a restarted
    /// app can rejoin its room.
    /// </summary>
    public byte[]? UserToken { get; init; }

    /// <summary>Nothing heard from the service for this long ends the connection (milliseconds).</summary>
    public int DisconnectTimeoutMs { get; init; } = 10_000;

    /// <summary>Keep-alive and latency probe period (milliseconds); well below the disconnect timeout.</summary>
    public int PingIntervalMs { get; init; } = 1_000;

    /// <summary>Connection attempts, <see cref="ConnectRetryDelayMs"/> apart, before a connect fails.</summary>
    public int MaxConnectAttempts { get; init; } = 10;
    public int ConnectRetryDelayMs { get; init; } = 500;

    /// <summary>Period of the transport's own send and resend pass (milliseconds); flushes happen every service call too.</summary>
    public int UpdateTimeMs { get; init; } = 15;

    /// <summary>
    /// No background threads: every service call also reads the socket and runs the transport. For
    /// tools that drive thousands of clients from a few threads; a game keeps the default, which
    /// also keeps the connection alive between service calls.
    /// </summary>
    public bool ManualNetworking { get; init; }

    /// <summary>Reports held while the message queue is paused (scene loading) before the client gives up.</summary>
    public int MaxInboxMessages { get; init; } = 100_000;

    /// <summary>Unacknowledged reliable messages the client queues before it refuses to send more.</summary>
    public int MaxQueuedReliable { get; init; } = 4_096;
}
