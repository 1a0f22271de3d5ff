namespace Zindral.Engine;

/// <summary>An event list whose listeners receive a string.</summary>
public sealed class CustomStringEvent : CustomEvent<string>
{
}
