using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Reads MonoGame's keyboard, mouse and first gamepad into the engine's input snapshot each frame.
/// The mouse is the single touch; presses that the UI takes never reach the world (the menu layer
/// reads the mouse through <see cref="MouseButtonDown"/>). Key and mouse button edges are queued as
/// the devices report them (<see cref="RecordKey"/>, <see cref="RecordMouseButton"/>), so a tap
/// shorter than a frame still reaches the engine.
/// </summary>
public sealed class InputMapper
{
    /// <summary>MonoGame counts wheel movement in these units per notch.</summary>
    public const float WheelUnitsPerStep = 120f;

    private const int MouseControl = 0;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly Keys[] pressed = new Keys[64];
    private readonly bool[] keysDown = new bool[AllKeys.Length + 1];
    // Control 0 is the left mouse button, control 1 + k the engine key k. Edges arrive from SDL's
    // event pump, which may run off the main thread on some systems.
    private readonly EdgeQueue edges = new(AllKeys.Length + 1);
    private readonly Lock edgesLock = new();
    private readonly PointerGate pointer = new();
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
        lock (edgesLock) edges.Record(1 + (int)engineKey, down);
    }

    public void RecordMouseButton(bool down)
    {
        lock (edgesLock) edges.Record(MouseControl, down);
    }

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
        for (var i = 0; i < count; i++) keysDown[1 + (int)KeyMap.ToEngine(pressed[i])] = true;

        var mouse = Mouse.GetState();
        lock (edgesLock)
        {
            for (var k = 1; k < AllKeys.Length; k++)
                if (edges.Next(1 + k, keysDown[1 + k])) snapshot.Keys.Add((Key)k);
            MouseButtonDown = edges.Next(MouseControl, mouse.LeftButton == ButtonState.Pressed);
            PointerPosition = pointerHeard ? new(pointerX, pointerY) : new(mouse.X, mouse.Y);
        }
        snapshot.PointerPosition = PointerPosition;
        snapshot.PointerDown = pointer.Update(MouseButtonDown, pointerOverUi);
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
