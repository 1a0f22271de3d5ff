using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// An on-screen joystick that reports only a direction, always at full strength: the unit vector from
/// its centre to the pointer while pressed, else zero.
/// </summary>
public sealed class TouchJoystick : Component
{
    public Vector2 offset;

    /// <summary>The joystick's centre in screen pixels (y grows upwards, like the world).</summary>
    public Vector2 screenCenter;
    /// <summary>Radius in screen pixels of the area that takes a press.</summary>
    public float radius = 110f;

    private int activeFinger = -1;

    public void OnPointerDown(Vector2 pointer) => UpdateOffset(pointer);
    public void OnDrag(Vector2 pointer) => UpdateOffset(pointer);
    public void OnPointerUp() => offset = Vector2.Zero;

    private void UpdateOffset(Vector2 pointer)
    {
        var d = pointer - screenCenter;
        var length = d.Length();
        offset = length > 0.00001f ? d / length : Vector2.Zero;
    }

    /// <summary>Feeds pointer presses inside its area (screen pixels, origin top-left) to the handlers.</summary>
    protected override void Update()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var p = OnScreenControl.FromTouch(t.Position);
            if (activeFinger < 0 && t.Phase == TouchPhase.Began && OnScreenControl.Hits(p, screenCenter, radius))
            {
                activeFinger = t.FingerId;
                OnPointerDown(p);
            }
            else if (t.FingerId == activeFinger)
            {
                if (t.Phase == TouchPhase.Ended)
                {
                    activeFinger = -1;
                    OnPointerUp();
                }
                else if (t.Phase == TouchPhase.Moved)
                {
                    OnDrag(p);
                }
            }
        }
        if (activeFinger >= 0 && touches.Count == 0)
        {
            activeFinger = -1;
            OnPointerUp();
        }
    }
}
