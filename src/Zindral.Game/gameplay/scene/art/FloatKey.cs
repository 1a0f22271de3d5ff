namespace Zindral.Game.Gameplay;

/// <summary>A keyframe of a number (rotation in degrees, opacity 0..1) at a clip time in seconds.</summary>
public readonly record struct FloatKey(float Time, float Value);
