namespace Zindral.Engine;

/// <summary>A number at a clip time in seconds (a rotation in degrees, an opacity 0..1).</summary>
public readonly record struct Keyframe(float Time, float Value);
