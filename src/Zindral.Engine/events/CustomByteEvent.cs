namespace Zindral.Engine;

/// <summary>An event list whose listeners receive a byte.</summary>
public sealed class CustomByteEvent : CustomEvent<byte>
{
}
