using System.Numerics;

namespace Zindral.Game.Gameplay;

/// <summary>A keyframe of a local position (world units) or scale at a clip time in seconds.</summary>
public readonly record struct Vector2Key(float Time, Vector2 Value);
