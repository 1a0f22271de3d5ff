namespace Zindral.Engine;

/// <summary>What a clip can animate on a part.</summary>
internal enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,
    Sprite,
    Opacity,
}
