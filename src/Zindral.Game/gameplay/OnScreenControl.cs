using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>Screen geometry shared by the on-screen joystick and buttons.</summary>
public static class OnScreenControl
{
    /// <summary>A touch (pixels, origin top-left) in the controls' frame (pixels, y growing upwards).</summary>
    public static Vector2 FromTouch(Vector2 touch) => new(touch.X, Camera.ScreenSize.Y - touch.Y);

    /// <summary>Whether a point lies on a round control.</summary>
    public static bool Hits(Vector2 point, Vector2 center, float radius) => Vector2.DistanceSquared(point, center) <= radius * radius;
}
