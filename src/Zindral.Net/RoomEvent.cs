namespace Zindral.Net;

/// <summary>A room event as received: its code, its one byte of content and the sender's actor number.</summary>
public readonly record struct RoomEvent(byte Code, byte Content, int SenderActorNumber);
