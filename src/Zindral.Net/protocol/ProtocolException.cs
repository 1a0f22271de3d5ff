namespace Zindral.Net.Protocol;

/// <summary>A message that does not follow the room protocol: truncated, oversized or of an unknown kind.</summary>
public sealed class ProtocolException(string message) : Exception(message);
