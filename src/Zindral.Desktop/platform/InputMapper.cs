using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Reads MonoGame's keyboard, mouse and first gamepad into the engine's input snapshot each frame.
/// The mouse is the single touch; presses that the UI takes never reach the world (the menu layer
/// reads the mouse through <see cref="MouseButtonDown"/>). The middle and right buttons are the
/// secondary pointer (the editor's). Key and mouse button edges are queued as
/// the devices report them (<see cref="RecordKey"/>, <see cref="RecordMouseButton"/>), so a tap
/// shorter than a frame still reaches the engine.
/// </summary>
public sealed class InputMapper
{
    /// <summary>MonoGame counts wheel movement in these units per notch.</summary>
    public const float WheelUnitsPerStep = 120f;

    private const int MouseControl = 0;
    private const int SecondaryControl = 1;
    /// <summary>SDL's numbers of the mouse buttons: left, middle, right.</summary>
    private const int SdlLeft = 1, SdlMiddle = 2, SdlRight = 3;
    private static readonly Key[] allKeys = Enum.GetValues<Key>();

    private readonly Keys[] pressed = new Keys[64];
    private readonly bool[] keysDown = new bool[allKeys.Length + 2];
    // Control 0 is the left mouse button, 1 the middle and right ones together, 2 + k the engine
    // key k. Edges arrive from SDL's event pump, which may run off the main thread on some systems.
    private readonly EdgeQueue edges = new(allKeys.Length + 2);
    private readonly Lock edgesLock = new();
    private readonly PointerGate pointer = new();
    private readonly PointerGate secondaryPointer = new();
    private bool secondaryDown;
    private int lastWheel;
    private bool wheelKnown;
    private int pointerX, pointerY;
    private bool pointerHeard;

    /// <summary>The left button for this frame, before the world's gate (what the menus see).</summary>
    public bool MouseButtonDown { get; private set; }

    /// <summary>The pointer in window pixels for this frame.</summary>
    public System.Numerics.Vector2 PointerPosition { get; private set; }

    public void RecordKey(Keys key, bool down)
    {
        var engineKey = KeyMap.ToEngine(key);
        if (engineKey == Key.None) return;
        lock (edgesLock) edges.Record(KeyControl((int)engineKey), down);
    }

    /// <summary>A mouse button (SDL's number: 1 left, 2 middle, 3 right) went down or up.</summary>
    public void RecordMouseButton(int sdlButton, bool down)
    {
        var control = sdlButton switch
        {
            SdlLeft => MouseControl,
            SdlMiddle or SdlRight => SecondaryControl,
            _ => -1,
        };
        if (control < 0) return;
        lock (edgesLock) edges.Record(control, down);
    }

    private static int KeyControl(int key) => 2 + key;

    /// <summary>Where the pointer went, in window pixels (the device's own reading stalls during a drag).</summary>
    public void RecordPointer(int x, int y)
    {
        lock (edgesLock)
        {
            pointerX = x;
            pointerY = y;
            pointerHeard = true;
        }
    }

    public void Fill(InputSnapshot snapshot, bool pointerOverUi)
    {
        snapshot.Keys.Clear();
        Array.Clear(keysDown);
        var keyboard = Keyboard.GetState();
        var count = Math.Min(keyboard.GetPressedKeyCount(), pressed.Length);
        keyboard.GetPressedKeys(pressed);
        for (var i = 0; i < count; i++) keysDown[KeyControl((int)KeyMap.ToEngine(pressed[i]))] = true;

        var mouse = Mouse.GetState();
        lock (edgesLock)
        {
            for (var k = 1; k < allKeys.Length; k++)
                if (edges.Next(KeyControl(k), keysDown[KeyControl(k)])) snapshot.Keys.Add((Key)k);
            MouseButtonDown = edges.Next(MouseControl, mouse.LeftButton == ButtonState.Pressed);
            secondaryDown = edges.Next(SecondaryControl,
                mouse.MiddleButton == ButtonState.Pressed || mouse.RightButton == ButtonState.Pressed);
            PointerPosition = pointerHeard ? new(pointerX, pointerY) : new(mouse.X, mouse.Y);
        }
        snapshot.PointerPosition = PointerPosition;
        snapshot.PointerDown = pointer.Update(MouseButtonDown, pointerOverUi);
        snapshot.SecondaryPointerDown = secondaryPointer.Update(secondaryDown, pointerOverUi);
        var wheel = mouse.ScrollWheelValue;
        var steps = wheelKnown ? (wheel - lastWheel) / WheelUnitsPerStep : 0f;
        snapshot.Scroll = pointerOverUi ? 0f : steps;
        lastWheel = wheel;
        wheelKnown = true;

        FillGamepad(snapshot, GamePad.GetState(PlayerIndex.One));
    }

    private static void FillGamepad(InputSnapshot snapshot, GamePadState pad)
    {
        var buttons = snapshot.GamepadButtons;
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
