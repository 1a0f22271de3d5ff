namespace Zindral.Engine;

/// <summary>
/// Which keys and gamepad buttons hold each named input: the buttons ("Jump", "Fire1", "Block", ...) and the
/// four directions that make the "Horizontal" and "Vertical" axes ("Left", "Right", "Up", "Down").
/// The defaults are the game's standard controls; a game may rebind any name with <see cref="Set"/>.
/// </summary>
public sealed class InputBindings
{
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Up = "Up";
    public const string Down = "Down";

    private static readonly (Key[] Keys, GamepadButton[] Buttons) unbound = ([], []);

    private readonly Dictionary<string, (Key[] Keys, GamepadButton[] Buttons)> table = new(StringComparer.Ordinal);

    public InputBindings() => ResetToDefaults();

    /// <summary>Every name bound by default, with its keys and gamepad buttons.</summary>
    public static IReadOnlyDictionary<string, (Key[] Keys, GamepadButton[] Buttons)> Defaults { get; } =
        new Dictionary<string, (Key[] Keys, GamepadButton[] Buttons)>(StringComparer.Ordinal)
        {
            [Left] = ([Key.Left, Key.A], [GamepadButton.DPadLeft]),
            [Right] = ([Key.Right, Key.D], [GamepadButton.DPadRight]),
            [Up] = ([Key.Up, Key.W], [GamepadButton.DPadUp]),
            [Down] = ([Key.Down, Key.S], [GamepadButton.DPadDown]),
            ["Jump"] = ([Key.Space], [GamepadButton.A]),
            ["Fire1"] = ([Key.J, Key.LeftControl], [GamepadButton.X]),
            ["Fire2"] = ([Key.K, Key.LeftAlt], [GamepadButton.B]),
            ["Fire3"] = ([Key.L, Key.LeftShift], [GamepadButton.Y]),
            ["Block"] = ([Key.B], [GamepadButton.RightShoulder]),
            ["ThrowOff"] = ([Key.Z], []),
            ["ThrowMain"] = ([Key.X], [GamepadButton.LeftShoulder]),
            ["Consume"] = ([Key.C], []),
            ["Hurt"] = ([Key.H], []),
            ["Cancel"] = ([Key.Escape], [GamepadButton.Back]),
            ["Submit"] = ([Key.Enter], [GamepadButton.Start]),
        };

    /// <summary>Binds <paramref name="name"/> to exactly these keys and buttons (empty arrays unbind it).</summary>
    public void Set(string name, Key[] keys, GamepadButton[] buttons)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        table[name] = ((Key[])keys.Clone(), (GamepadButton[])buttons.Clone());
    }

    public IReadOnlyList<Key> KeysOf(string name) => Lookup(name).Keys;
    public IReadOnlyList<GamepadButton> ButtonsOf(string name) => Lookup(name).Buttons;

    public void ResetToDefaults()
    {
        table.Clear();
        foreach (var (name, binding) in Defaults) Set(name, binding.Keys, binding.Buttons);
    }

    /// <summary>True when a key or gamepad button bound to <paramref name="name"/> is held in <paramref name="s"/>.</summary>
    public bool IsHeld(InputSnapshot s, string name)
    {
        var (keys, buttons) = Lookup(name);
        for (var i = 0; i < keys.Length; i++)
            if (s.Keys.Contains(keys[i])) return true;
        for (var i = 0; i < buttons.Length; i++)
            if (s.GamepadButtons.Contains(buttons[i])) return true;
        return false;
    }

    private (Key[] Keys, GamepadButton[] Buttons) Lookup(string name) => table.TryGetValue(name, out var b) ? b : unbound;
}
