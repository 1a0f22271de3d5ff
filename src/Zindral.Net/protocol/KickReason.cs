namespace Zindral.Net.Protocol;

/// <summary>The byte the service sends with a refused connection or a disconnect it makes.</summary>
public enum KickReason : byte
{
    None = 0,
    InvalidAppKey = 1,
    ProtocolMismatch = 2,
    ServiceFull = 3,
    InvalidMessage = 4,
    RateLimitExceeded = 5,
    SendQueueOverflow = 6,
    ReplacedByNewConnection = 7,
    ServiceShutdown = 8,
}
