using System.Numerics;

namespace Zindral.Engine;

/// <summary>The raw state of every input device at one moment, filled by the host or a test script.</summary>
public sealed class InputSnapshot
{
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<GamepadButton> GamepadButtons = new();
    /// <summary>Left stick, -1..1 each axis, y up.</summary>
    public Vector2 LeftStick;
    /// <summary>Pointer in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;
    /// <summary>The mouse's middle or right button is held (the world's own drags, such as panning a view).</summary>
    public bool SecondaryPointerDown;
    /// <summary>Mouse wheel steps since the previous snapshot (positive away from the user).</summary>
    public float Scroll;
    /// <summary>Extra touches beyond the pointer (tests and touch screens), screen pixels.</summary>
    public readonly List<Vector2> ExtraTouches = new();

    public void CopyFrom(InputSnapshot other)
    {
        Keys.Clear();
        Keys.UnionWith(other.Keys);
        GamepadButtons.Clear();
        GamepadButtons.UnionWith(other.GamepadButtons);
        LeftStick = other.LeftStick;
        PointerPosition = other.PointerPosition;
        PointerDown = other.PointerDown;
        SecondaryPointerDown = other.SecondaryPointerDown;
        Scroll = other.Scroll;
        ExtraTouches.Clear();
        ExtraTouches.AddRange(other.ExtraTouches);
    }
}
