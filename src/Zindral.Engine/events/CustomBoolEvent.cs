namespace Zindral.Engine;

/// <summary>An event list whose listeners receive a bool.</summary>
public sealed class CustomBoolEvent : CustomEvent<bool>
{
}
