namespace Zindral.Engine;

/// <summary>Gamepad buttons in the usual layout (A bottom, B right, X left, Y top).</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, Start, Back, DPadLeft, DPadRight, DPadUp, DPadDown,
}
