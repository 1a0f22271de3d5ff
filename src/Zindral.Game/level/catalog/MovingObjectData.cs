using System.Numerics;

namespace Zindral.Game.Level;

/// <summary>A platform that moves to its position + <see cref="moveOffset"/> over <see cref="time"/> seconds and back, forever.</summary>
public sealed class MovingObjectData
{
    public Vector3 moveOffset;
    public float time = 5;
}
