namespace Zindral.Net;

/// <summary>Why the connection to the room service ended.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>The application asked for it.</summary>
    DisconnectByClientLogic,
    /// <summary>The service could not be reached.</summary>
    ConnectionFailed,
    /// <summary>Nothing was heard from the service for longer than the disconnect timeout.</summary>
    Timeout,
    DisconnectByServer,
    InvalidAppKey,
    ProtocolMismatch,
    ServiceFull,
    /// <summary>The service received a message from this client that breaks the protocol.</summary>
    InvalidMessage,
    /// <summary>This client sent more than the service accepts per second.</summary>
    RateLimitExceeded,
    /// <summary>This client did not keep up with what the service sends it.</summary>
    SendQueueOverflow,
    /// <summary>The same player connected again and took over the room place.</summary>
    ReplacedByNewConnection,
    ServiceShutdown,
    /// <summary>The client was not serviced for longer than its background keep-alive time.</summary>
    KeepAliveExpired,
    /// <summary>A reconnect-and-rejoin reached the service, which refused the rejoin.</summary>
    RejoinRefused,
    /// <summary>More reports piled up unserviced than the client holds.</summary>
    InboxOverflow,
    NetworkError,
}
