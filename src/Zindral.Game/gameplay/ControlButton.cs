using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>An on-screen press button; a click is consumed by the next reader (several clicks in a frame count once).</summary>
public sealed class ControlButton : Component
{
    public bool pressed;

    /// <summary>The button's centre and radius in screen pixels (y grows upwards).</summary>
    public Vector2 screenCenter;
    public float radius = 70f;

    public void OnClick() => pressed = true;

    protected override void Update()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Began) continue;
            if (OnScreenControl.Hits(OnScreenControl.FromTouch(t.Position), screenCenter, radius)) OnClick();
        }
    }
}
