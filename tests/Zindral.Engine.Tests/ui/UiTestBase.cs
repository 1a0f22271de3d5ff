using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Engine.Tests.UI;

/// <summary>A fresh engine with one scene and a 1280x720 screen; taps go through the real loop.</summary>
public abstract class UiTestBase : EngineTestBase
{
    protected UiTestBase()
    {
        Camera.ScreenSize = new Vector2(1280, 720);
        UiInput.Reset();
    }

    /// <summary>Presses for one frame and releases on the next, at a screen point.</summary>
    protected static void Tap(Vector2 screen)
    {
        EngineLoop.NextInput.PointerPosition = screen;
        EngineLoop.NextInput.PointerDown = true;
        EngineLoop.Step();
        EngineLoop.NextInput.PointerDown = false;
        EngineLoop.Step();
    }

    protected static void Tap(RectTransform element) => Tap(element.ScreenRect.Center);

    protected static void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        EngineLoop.NextInput.PointerPosition = from;
        EngineLoop.NextInput.PointerDown = true;
        EngineLoop.Step();
        for (var i = 1; i <= steps; i++)
        {
            EngineLoop.NextInput.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            EngineLoop.Step();
        }
        EngineLoop.NextInput.PointerDown = false;
        EngineLoop.Step();
    }
}
