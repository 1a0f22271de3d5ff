namespace Zindral.Game.Gameplay;

/// <summary>A named call the clip makes when its time passes <see cref="Time"/> (for example "OnCastComplete").</summary>
public readonly record struct ClipEvent(float Time, string Name);
