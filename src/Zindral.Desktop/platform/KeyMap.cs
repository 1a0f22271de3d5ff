/*
 * Translates key codes through a 256-entry table that Build fills once, when the type is first
 * used, so ToEngine is a range check and an array read. Entries Build does not set keep the enum's
 * zero value.
 */
using Microsoft.Xna.Framework.Input;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>MonoGame key codes to the engine's keys (keys the game does not know map to <see cref="Key.None"/>).</summary>
public static class KeyMap
{
    private static readonly Key[] table = Build();

    /// <summary>
    /// The range check keeps a code outside 0 to 255 from indexing past the table.
    /// </summary>
    public static Key ToEngine(Keys key) => (int)key is >= 0 and < 256 ? table[(int)key] : Key.None;

    private static Key[] Build()
    {
        var t = new Key[256];
        // Relies on both enums numbering the letters consecutively: i = 2 pairs Keys.C with Key.C.
        // The digit and function key loops rest on the same rule.
        for (var i = 0; i < 26; i++) t[(int)Keys.A + i] = Key.A + i;
        for (var i = 0; i < 10; i++)
        {
            t[(int)Keys.D0 + i] = Key.D0 + i;
            // Number pad digits share the top row's engine keys, so callers cannot tell them
            // apart.
            t[(int)Keys.NumPad0 + i] = Key.D0 + i;
        }
        for (var i = 0; i < 12; i++) t[(int)Keys.F1 + i] = Key.F1 + i;
        t[(int)Keys.Left] = Key.Left;
        t[(int)Keys.Right] = Key.Right;
        t[(int)Keys.Up] = Key.Up;
        t[(int)Keys.Down] = Key.Down;
        t[(int)Keys.Space] = Key.Space;
        t[(int)Keys.Enter] = Key.Enter;
        t[(int)Keys.Escape] = Key.Escape;
        t[(int)Keys.Tab] = Key.Tab;
        t[(int)Keys.Back] = Key.Backspace;
        t[(int)Keys.Delete] = Key.Delete;
        t[(int)Keys.LeftShift] = Key.LeftShift;
        t[(int)Keys.RightShift] = Key.RightShift;
        t[(int)Keys.LeftControl] = Key.LeftControl;
        t[(int)Keys.RightControl] = Key.RightControl;
        t[(int)Keys.LeftAlt] = Key.LeftAlt;
        t[(int)Keys.RightAlt] = Key.RightAlt;
        t[(int)Keys.PageUp] = Key.PageUp;
        t[(int)Keys.PageDown] = Key.PageDown;
        t[(int)Keys.Home] = Key.Home;
        t[(int)Keys.End] = Key.End;
        t[(int)Keys.OemPlus] = Key.Plus;
        t[(int)Keys.Add] = Key.Plus;
        t[(int)Keys.OemMinus] = Key.Minus;
        t[(int)Keys.Subtract] = Key.Minus;
        return t;
    }
}
