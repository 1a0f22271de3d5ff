using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The on-screen controls of the game scene: a joystick in the lower left corner, the jump and the
/// attack button in the lower right, drawn over the game with the UI art.
/// </summary>
public sealed class TouchControls
{
    public const float JoystickSize = 220f;
    public const float JumpButtonSize = 140f;
    public const float AttackButtonSize = 120f;
    public const int HudOrder = 100;
    /// <summary>See-through, so that a character behind a control stays visible.</summary>
    public const float BaseOpacity = 0.45f;
    public const float MarkOpacity = 0.65f;

    private TouchControls(SceneObject root, TouchJoystick joystick, ControlButton jump, ControlButton attack)
    {
        Root = root;
        Joystick = joystick;
        JumpButton = jump;
        AttackButton = attack;
    }

    public SceneObject Root { get; }
    public TouchJoystick Joystick { get; }
    public ControlButton JumpButton { get; }
    public ControlButton AttackButton { get; }

    /// <summary>The controls' pictures in the order the controls editor keeps their layout: joystick, jump, attack.</summary>
    public HudSprite[] Pictures => [Joystick.GetComponent<HudSprite>()!, JumpButton.GetComponent<HudSprite>()!, AttackButton.GetComponent<HudSprite>()!];

    /// <summary>The controls for the menu's controls editor, from the shipped content; null (logged) when it can't be read.</summary>
    public static App.Controls.EditableControls? ForEditor(ShippedContent shipped)
    {
        try
        {
            var controls = Create(shipped.Get());
            return new App.Controls.EditableControls(controls.Root, controls.Pictures);
        }
        catch (ContentException e)
        {
            Log.Error($"the on-screen controls can't be shown: {e.Message}");
            return null;
        }
    }

    /// <summary>Creates the controls in the scene being built.</summary>
    public static TouchControls Create(GameContent content)
    {
        var root = new SceneObject("MobileControls");
        var stick = Picture(root, "MoveJoystick", content.Sprite("joystick_base"), new Vector2(0f, 1f), new Vector2(40f + JoystickSize / 2f, -40f - JoystickSize / 2f), JoystickSize, BaseOpacity);
        var joystick = stick.AddComponent<TouchJoystick>();
        stick.AddComponent<HudControlPlacement>();
        var knob = Picture(stick, "Knob", content.Sprite("joystick_knob"), new Vector2(0f, 1f), stick.GetComponent<HudSprite>()!.Offset, JoystickSize * 0.45f, MarkOpacity);
        knob.GetComponent<HudSprite>()!.SortingOrder = HudOrder + 1;
        var lean = knob.AddComponent<JoystickKnob>();
        lean.joystick = joystick;
        lean.reach = JoystickSize * 0.3f;

        var jump = Button(root, "JumpButton", content, "icon_jump", new Vector2(-40f - JumpButtonSize / 2f, -40f - JumpButtonSize / 2f), JumpButtonSize);
        var attack = Button(root, "AttackButton", content, "icon_attack",
            new Vector2(-80f - JumpButtonSize - AttackButtonSize / 2f, -30f - AttackButtonSize / 2f), AttackButtonSize);
        return new TouchControls(root, joystick, jump, attack);
    }

    private static ControlButton Button(SceneObject root, string name, GameContent content, string icon, Vector2 offset, float size)
    {
        var o = Picture(root, name, content.Sprite("button_round"), new Vector2(1f, 1f), offset, size, BaseOpacity);
        var button = o.AddComponent<ControlButton>();
        o.AddComponent<HudControlPlacement>();
        var mark = Picture(o, "Icon", content.Sprite(icon), new Vector2(1f, 1f), offset, size * 0.45f, MarkOpacity);
        mark.GetComponent<HudSprite>()!.SortingOrder = HudOrder + 1;
        return button;
    }

    private static SceneObject Picture(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, float size, float opacity)
    {
        var o = new SceneObject(name, parent.Transform);
        var hud = o.AddComponent<HudSprite>();
        hud.Sprite = sprite;
        hud.Anchor = anchor;
        hud.Offset = offset;
        hud.Size = new Vector2(size, size);
        hud.Pivot = new Vector2(0.5f, 0.5f);
        hud.SortingOrder = HudOrder;
        hud.Color = Color.White.WithAlpha(opacity);
        return o;
    }
}
