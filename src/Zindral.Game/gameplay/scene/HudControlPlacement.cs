using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Keeps the touch area of an on-screen control on the picture that shows it: the picture hangs from
/// a corner of the screen, so its centre moves when the window changes size.
/// </summary>
public sealed class HudControlPlacement : Component
{
    private HudSprite? picture;
    private TouchJoystick? joystick;
    private ControlButton? button;

    protected override void Awake()
    {
        picture = GetComponent<HudSprite>();
        joystick = GetComponent<TouchJoystick>();
        button = GetComponent<ControlButton>();
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (picture == null) return;
        var screen = Camera.ScreenSize;
        var size = picture.PixelSize;
        var centre = picture.TopLeft(screen) + size / 2f;
        // Pictures count y down from the top; the controls count it up from the bottom.
        var upwards = new Vector2(centre.X, screen.Y - centre.Y);
        var radius = MathF.Min(size.X, size.Y) / 2f;
        if (joystick != null)
        {
            joystick.screenCenter = upwards;
            joystick.radius = radius;
        }
        if (button != null)
        {
            button.screenCenter = upwards;
            button.radius = radius;
        }
    }
}
