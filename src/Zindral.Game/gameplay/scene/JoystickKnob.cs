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
    private HudSprite? stick;
    private Vector2 rest;
    private float stickWidth;

    protected override void Awake()
    {
        picture = GetComponent<HudSprite>();
        // The rest place and the reach count from the base picture, which the player may move and resize.
        stick = Transform.Parent?.SceneObject.GetComponent<HudSprite>();
        stickWidth = stick?.PixelSize.X ?? 0f;
        rest = (picture?.Offset ?? Vector2.Zero) - (stick?.Offset ?? Vector2.Zero);
    }

    protected override void Update()
    {
        if (picture == null || joystick == null) return;
        var d = joystick.offset;
        var scale = stick != null && stickWidth > 0f ? stick.PixelSize.X / stickWidth : 1f;
        // The joystick's direction has y up; pictures are placed with y down.
        picture.Offset = (stick?.Offset ?? Vector2.Zero) + (rest + new Vector2(d.X, -d.Y) * reach) * scale;
    }
}
