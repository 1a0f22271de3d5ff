using System.Numerics;

namespace Zindral.Engine;

/// <summary>A local position (world units) or scale at a clip time in seconds.</summary>
public readonly record struct Vector2Keyframe(float Time, Vector2 Value);
