using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// An orthographic camera at its object's position. <see cref="OrthographicSize"/> is half the visible
/// height in world units; the width follows the screen's aspect ratio.
/// </summary>
public sealed class Camera : Component
{
    public static Camera? Main { get; private set; }

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.36f, 0.6f, 0.82f);
    /// <summary>Draws after cameras of lower depth (a HUD camera over the world).</summary>
    public int Depth { get; set; }
    /// <summary>Screen size in pixels, set by the host each frame (tests may set it).</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280, 720);

    public float Aspect => ScreenSize.Y <= 0 ? 1f : ScreenSize.X / ScreenSize.Y;
    public Vector2 ViewSize => new(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);

    protected internal override void OnEnable()
    {
        if (Main == null || !Main.IsActiveAndEnabled || Main.SceneObject.Scene != SceneManager.ActiveScene) Main = this;
    }

    protected internal override void OnDisable()
    {
        if (Main == this) Main = null;
    }

    /// <summary>Screen pixels (origin top-left) to a world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var view = ViewSize;
        var p = Transform.Position;
        return new Vector2(
            p.X + (screen.X / ScreenSize.X - 0.5f) * view.X,
            p.Y + (0.5f - screen.Y / ScreenSize.Y) * view.Y);
    }

    /// <summary>A world point to screen pixels (origin top-left).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var view = ViewSize;
        var p = Transform.Position;
        return new Vector2(
            ((world.X - p.X) / view.X + 0.5f) * ScreenSize.X,
            (0.5f - (world.Y - p.Y) / view.Y) * ScreenSize.Y);
    }

    /// <summary>The world rectangle the camera sees (min, max).</summary>
    public (Vector2 Min, Vector2 Max) VisibleBounds()
    {
        var half = ViewSize / 2f;
        var p = Transform.Position;
        return (p - half, p + half);
    }
}
