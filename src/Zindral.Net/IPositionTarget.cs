using System.Numerics;

namespace Zindral.Net;

/// <summary>The object a <see cref="PositionSmoother"/> reads (on its owner) or moves (on other clients).</summary>
public interface IPositionTarget
{
    Vector2 Position { get; set; }
    Vector2 Velocity { get; }
}
