using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// Input as the game reads it: keys, named buttons ("Jump", "Fire1", "Fire2", "Fire3", "Cancel") and
/// smoothed named axes ("Horizontal", "Vertical"), the pointer as touch 0, and virtual (on-screen)
/// controls that feed the same axes and buttons. The host fills <see cref="EngineLoop.NextInput"/> before
/// each frame; the loop copies it into <see cref="Current"/>.
/// </summary>
public static class Input
{
    /// <summary>Axis units per second towards the pressed direction, and back to rest.</summary>
    public const float AxisSensitivity = 3f;
    public const float AxisGravity = 3f;

    private static readonly InputSnapshot previous = new();
    private static readonly Dictionary<string, float> axes = new();
    private static readonly Dictionary<string, float> virtualAxes = new();
    private static readonly HashSet<string> virtualButtons = new();
    private static readonly HashSet<string> previousVirtualButtons = new();
    private static readonly List<Touch> touches = new();
    private static Vector2 lastPointer;
    private static bool pointerWasDown;

    /// <summary>The keys and gamepad buttons behind the named buttons and axes; a game may rebind them.</summary>
    public static InputBindings Bindings { get; } = new();

    /// <summary>The raw state of the current frame (read it; hosts write <see cref="EngineLoop.NextInput"/>).</summary>
    public static InputSnapshot Current { get; } = new();

    public static IReadOnlyList<Touch> Touches => touches;
    public static int TouchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];
    public static Vector2 PointerPosition => Current.PointerPosition;
    public static bool PointerDown => Current.PointerDown;
    public static bool PointerPressedThisFrame => Current.PointerDown && !previous.PointerDown;
    public static bool PointerReleasedThisFrame => !Current.PointerDown && previous.PointerDown;
    public static float Scroll => Current.Scroll;
    /// <summary>The middle or right mouse button is held.</summary>
    public static bool SecondaryPointerDown => Current.SecondaryPointerDown;

    public static bool GetKey(Key key) => Current.Keys.Contains(key);
    public static bool GetKeyDown(Key key) => Current.Keys.Contains(key) && !previous.Keys.Contains(key);
    public static bool GetKeyUp(Key key) => !Current.Keys.Contains(key) && previous.Keys.Contains(key);

    public static bool GetGamepadButton(GamepadButton button) => Current.GamepadButtons.Contains(button);
    public static bool GetGamepadButtonDown(GamepadButton button) =>
        Current.GamepadButtons.Contains(button) && !previous.GamepadButtons.Contains(button);

    /// <summary>
    /// Frames of input taken since the process started. Never reset (unlike the engine's frame
    /// count), so "once a frame" guards in static code hold across engine resets.
    /// </summary>
    public static long FrameStamp { get; private set; }

    public static bool GetButton(string button) => ButtonHeld(Current, button) || virtualButtons.Contains(button);
    public static bool GetButtonDown(string button) =>
        (ButtonHeld(Current, button) && !ButtonHeld(previous, button))
        || (virtualButtons.Contains(button) && !previousVirtualButtons.Contains(button));
    public static bool GetButtonUp(string button) =>
        (!ButtonHeld(Current, button) && ButtonHeld(previous, button))
        || (!virtualButtons.Contains(button) && previousVirtualButtons.Contains(button));

    /// <summary>Smoothed axis value, -1..1 (keys ease in and out; sticks and virtual controls are direct).</summary>
    public static float GetAxis(string axis)
    {
        if (virtualAxes.TryGetValue(axis, out var v) && v != 0f) return v;
        var stick = StickAxis(Current, axis);
        if (MathF.Abs(stick) > 0.2f) return stick;
        return axes.TryGetValue(axis, out var a) ? a : 0f;
    }

    /// <summary>Unsmoothed axis: -1, 0 or 1 from keys, else the stick or virtual control.</summary>
    public static float GetAxisRaw(string axis)
    {
        if (virtualAxes.TryGetValue(axis, out var v) && v != 0f) return v;
        var keys = KeyAxis(Current, axis);
        if (keys != 0f) return keys;
        var stick = StickAxis(Current, axis);
        return MathF.Abs(stick) > 0.2f ? stick : 0f;
    }

    /// <summary>An on-screen control sets an axis (0 releases it).</summary>
    public static void SetVirtualAxis(string axis, float value) => virtualAxes[axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>An on-screen button is held (true) or released (false).</summary>
    public static void SetVirtualButton(string button, bool held)
    {
        if (held) virtualButtons.Add(button);
        else virtualButtons.Remove(button);
    }

    /// <summary>Moves to the next frame: edges are computed against the previous frame's state.</summary>
    internal static void NextFrame(InputSnapshot next, float realDelta)
    {
        FrameStamp++;
        previous.CopyFrom(Current);
        previousVirtualButtons.Clear();
        previousVirtualButtons.UnionWith(virtualButtons);
        Current.CopyFrom(next);
        UpdateAxis("Horizontal", realDelta);
        UpdateAxis("Vertical", realDelta);
        UpdateTouches();
    }

    /// <summary>Clears all state (tests).</summary>
    public static void Reset()
    {
        previous.CopyFrom(new InputSnapshot());
        Current.CopyFrom(new InputSnapshot());
        axes.Clear();
        virtualAxes.Clear();
        virtualButtons.Clear();
        previousVirtualButtons.Clear();
        touches.Clear();
        pointerWasDown = false;
        Bindings.ResetToDefaults();
    }

    private static void UpdateAxis(string axis, float dt)
    {
        var target = KeyAxis(Current, axis);
        axes.TryGetValue(axis, out var value);
        if (target != 0f)
        {
            // Reversing snaps through zero, as players expect from a digital key.
            if (MathF.Sign(value) != MathF.Sign(target) && value != 0f) value = 0f;
            value = MoveTowards(value, target, AxisSensitivity * dt);
        }
        else
        {
            value = MoveTowards(value, 0f, AxisGravity * dt);
        }
        axes[axis] = value;
    }

    private static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;

    private static float KeyAxis(InputSnapshot s, string axis) => axis switch
    {
        "Horizontal" => (Bindings.IsHeld(s, InputBindings.Right) ? 1f : 0f) - (Bindings.IsHeld(s, InputBindings.Left) ? 1f : 0f),
        "Vertical" => (Bindings.IsHeld(s, InputBindings.Up) ? 1f : 0f) - (Bindings.IsHeld(s, InputBindings.Down) ? 1f : 0f),
        _ => 0f,
    };

    private static float StickAxis(InputSnapshot s, string axis) => axis switch
    {
        "Horizontal" => s.LeftStick.X,
        "Vertical" => s.LeftStick.Y,
        _ => 0f,
    };

    private static bool ButtonHeld(InputSnapshot s, string button) => Bindings.IsHeld(s, button);

    private static void UpdateTouches()
    {
        touches.Clear();
        var pos = Current.PointerPosition;
        if (Current.PointerDown)
            touches.Add(new Touch(0, pos, pointerWasDown ? pos - lastPointer : Vector2.Zero,
                !pointerWasDown ? TouchPhase.Began : pos == lastPointer ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (pointerWasDown)
            touches.Add(new Touch(0, pos, pos - lastPointer, TouchPhase.Ended));
        for (var i = 0; i < Current.ExtraTouches.Count; i++)
            touches.Add(new Touch(i + 1, Current.ExtraTouches[i], Vector2.Zero, TouchPhase.Stationary));
        pointerWasDown = Current.PointerDown;
        lastPointer = pos;
    }
}
