namespace Zindral.Net.Protocol;

/// <summary>
/// Size caps shared by the client and the service. The service refuses a message beyond them; the
/// client refuses to send one.
/// </summary>
public static class ProtocolLimits
{
    /// <summary>Raised whenever a message changes meaning; both ends must agree.</summary>
    public const byte Version = 1;

    public const int MaxKeyBytes = 64;
    public const int MaxNameBytes = 64;
    public const int MaxNicknameChars = 32;
    public const int MaxStringBytes = 4096;
    public const int MaxArrayLength = 1024;
    public const int MaxRpcArguments = 16;
    public const int MaxPropertiesPerMessage = 64;
    public const int MaxLobbyKeys = 16;
    public const int MaxPlayersPerRoom = 16;
    public const int MaxPositionEntries = 48;

    /// <summary>The largest reliable message a client may send, in bytes.</summary>
    public const int MaxMessageBytes = 16 * 1024;

    /// <summary>The token a client proves its identity with when it rejoins a room.</summary>
    public const int UserTokenBytes = 16;

    /// <summary>View identifiers are creator actor number × this + a per-actor counter.</summary>
    public const int ViewIdsPerActor = 100_000;

    /// <summary>Actor numbers stay below this so that every view identifier fits in 32 bits.</summary>
    public const int MaxActorNumber = int.MaxValue / ViewIdsPerActor - 1;
}
