using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>Shows the joystick's direction: the knob picture leans from the base's centre towards it.</summary>
public sealed class JoystickKnob : Component
{
    public TouchJoystick? joystick;
    /// <summary>Pixels from the centre at full lean.</summary>
    public float reach = 50f;

    private HudSprite? picture;
    private Vector2 rest;

    protected override void Awake()
    {
        picture = GetComponent<HudSprite>();
        rest = picture?.Offset ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (picture == null || joystick == null) return;
        var d = joystick.offset;
        // The joystick's direction has y up; pictures are placed with y down.
        picture.Offset = rest + new Vector2(d.X, -d.Y) * reach;
    }
}
