using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Editor;

/// <summary>
/// The editor's on-screen joystick: a knob inside a round base. While a finger holds it the knob
/// follows the finger within <see cref="radius"/>; let go, it glides back to the centre. Its
/// <see cref="offset"/> (y up) always lies within the unit disc. The finger that holds it never draws.
/// </summary>
public sealed class EditorJoystick : Component
{
    /// <summary>How far the knob travels from the centre, in screen pixels.</summary>
    public float radius = 40f;
    /// <summary>Share of the knob's offset it returns per second once released.</summary>
    public float autoReturnSpeed = 4f;
    public HudSprite? area;
    public HudSprite? thumb;

    /// <summary>The finger on the joystick, -1 when none.</summary>
    public int pointerID = -1;
    public Vector2 offset;

    private Vector2 thumbPosition;
    private Vector2 thumbRest;

    protected override void Start()
    {
        if (thumb != null) thumbRest = thumb.Offset;
    }

    /// <summary>True when a touch at this screen point would take hold of the joystick.</summary>
    public bool Covers(Vector2 screen) => IsActiveAndEnabled && area != null && area.Contains(screen, Camera.ScreenSize);

    protected override void Update()
    {
        var touches = Input.Touches;
        var held = false;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (pointerID < 0 && t.Phase == TouchPhase.Began && Covers(t.Position)) pointerID = t.FingerId;
            if (t.FingerId != pointerID) continue;
            if (t.Phase == TouchPhase.Ended) break;
            held = true;
            var d = t.Position - Centre();
            var length = d.Length();
            thumbPosition = length > radius ? d / length * radius : d;
        }
        if (!held)
        {
            pointerID = -1;
            thumbPosition -= thumbPosition * Math.Min(1f, autoReturnSpeed * Time.UnscaledDeltaTime);
        }
        var o = new Vector2(thumbPosition.X, -thumbPosition.Y) / radius;
        var l = o.Length();
        offset = l > 1f ? o / l : o;
        if (thumb != null) thumb.Offset = thumbRest + thumbPosition;
    }

    private Vector2 Centre() => area!.TopLeft(Camera.ScreenSize) + area.PixelSize / 2f;
}
