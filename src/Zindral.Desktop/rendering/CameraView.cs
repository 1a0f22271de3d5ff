using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>What one camera sees on a screen of a given size: the world-to-screen mapping and the visible world rectangle.</summary>
internal readonly struct CameraView
{
    public CameraView(Vector2 position, float orthographicSize, Vector2 screenSize)
    {
        ScreenSize = screenSize;
        var halfHeight = MathF.Max(orthographicSize, 1e-4f);
        PixelsPerUnit = screenSize.Y / (2f * halfHeight);
        var half = new Vector2(screenSize.X / PixelsPerUnit / 2f, halfHeight);
        Min = position - half;
        Max = position + half;
        // World y grows upwards, screen y downwards: same mapping as Camera.WorldToScreen.
        WorldToScreen = Matrix3x2.CreateTranslation(-position)
            * Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit)
            * Matrix3x2.CreateTranslation(screenSize / 2f);
    }

    public static CameraView Of(Camera camera, Vector2 screenSize) =>
        new(camera.Transform.Position, camera.OrthographicSize, screenSize);

    public Vector2 ScreenSize { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public Matrix3x2 WorldToScreen { get; }

    public bool Overlaps(Vector2 min, Vector2 max) =>
        min.X <= Max.X && max.X >= Min.X && min.Y <= Max.Y && max.Y >= Min.Y;
}
