/*
 * Turns the current state of the input devices into one frame's InputSnapshot. Fill overwrites the
 * keys, the pointer, the scroll and, through FillGamepad, the pad's buttons and left stick, so the
 * same snapshot can be reused. What must survive between calls is kept here: the two pointer gates
 * and the last wheel reading. Call it once per frame, since the scroll is the wheel's movement
 * since the previous call.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Reads MonoGame's keyboard, mouse and first gamepad into the engine's input snapshot each frame.
/// The mouse is the single touch; presses that the UI takes never reach the world (the menu layer
/// reads the mouse itself).
/// </summary>
public sealed class InputMapper
{
    /// <summary>MonoGame counts wheel movement in these units per notch.</summary>
    public const float WheelUnitsPerStep = 120f;

    private readonly Keys[] pressed = new Keys[64];
    private readonly PointerGate pointer = new();
    private readonly PointerGate secondaryPointer = new();
    private int lastWheel;
    private bool wheelKnown;

    public void Fill(InputSnapshot snapshot, bool pointerOverUi)
    {
        snapshot.Keys.Clear();
        var keyboard = Keyboard.GetState();
        // The buffer is reused from frame to frame, so the loop below stops at this frame's count,
        // which is capped to keep the index inside the array.
        var count = Math.Min(keyboard.GetPressedKeyCount(), pressed.Length);
        keyboard.GetPressedKeys(pressed);
        for (var i = 0; i < count; i++)
        {
            var key = KeyMap.ToEngine(pressed[i]);
            if (key != Key.None) snapshot.Keys.Add(key);
        }

        var mouse = Mouse.GetState();
        snapshot.PointerPosition = new System.Numerics.Vector2(mouse.X, mouse.Y);
        snapshot.PointerDown = pointer.Update(mouse.LeftButton == ButtonState.Pressed, pointerOverUi);
        // Middle and right are merged before the gate: letting go of one while the other is held
        // is not a release.
        snapshot.SecondaryPointerDown = secondaryPointer.Update(
            mouse.MiddleButton == ButtonState.Pressed || mouse.RightButton == ButtonState.Pressed, pointerOverUi);
        var wheel = mouse.ScrollWheelValue;
        // ScrollWheelValue is a running total, so the first call has nothing to compare with and
        // reports 0. After that, going from 120 to 360 gives 2 steps, and a move of 30 gives 0.25.
        var steps = wheelKnown ? (wheel - lastWheel) / WheelUnitsPerStep : 0f;
        snapshot.Scroll = pointerOverUi ? 0f : steps;
        // Stored even when the UI took the scroll; otherwise the world would get that whole
        // movement at once when the pointer leaves the UI.
        lastWheel = wheel;
        wheelKnown = true;

        FillGamepad(snapshot, GamePad.GetState(PlayerIndex.One));
    }

    private static void FillGamepad(InputSnapshot snapshot, GamePadState pad)
    {
        var buttons = snapshot.GamepadButtons;
        // Cleared before the connection check, so a pad unplugged with a button down does not
        // leave it held.
        buttons.Clear();
        if (!pad.IsConnected)
        {
            snapshot.LeftStick = System.Numerics.Vector2.Zero;
            return;
        }
        AddIf(buttons, pad.Buttons.A, GamepadButton.A);
        AddIf(buttons, pad.Buttons.B, GamepadButton.B);
        AddIf(buttons, pad.Buttons.X, GamepadButton.X);
        AddIf(buttons, pad.Buttons.Y, GamepadButton.Y);
        AddIf(buttons, pad.Buttons.LeftShoulder, GamepadButton.LeftShoulder);
        AddIf(buttons, pad.Buttons.RightShoulder, GamepadButton.RightShoulder);
        AddIf(buttons, pad.Buttons.Start, GamepadButton.Start);
        AddIf(buttons, pad.Buttons.Back, GamepadButton.Back);
        AddIf(buttons, pad.DPad.Left, GamepadButton.DPadLeft);
        AddIf(buttons, pad.DPad.Right, GamepadButton.DPadRight);
        AddIf(buttons, pad.DPad.Up, GamepadButton.DPadUp);
        AddIf(buttons, pad.DPad.Down, GamepadButton.DPadDown);
        // MonoGame's stick is already y-up, as the engine wants.
        var stick = pad.ThumbSticks.Left;
        snapshot.LeftStick = new System.Numerics.Vector2(stick.X, stick.Y);
    }

    private static void AddIf(HashSet<GamepadButton> buttons, ButtonState state, GamepadButton button)
    {
        if (state == ButtonState.Pressed) buttons.Add(button);
    }
}
