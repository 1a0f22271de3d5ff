namespace Zindral.Engine;

/// <summary>An event list whose listeners receive a float.</summary>
public sealed class CustomFloatEvent : CustomEvent<float>
{
}
