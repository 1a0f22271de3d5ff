using Zindral.Engine;

namespace Zindral.Game.App.Controls;

/// <summary>
/// The player's keyboard keys and gamepad buttons for the game's actions, kept in the preferences
/// and fed to the engine's named inputs (<see cref="Input.Bindings"/>) that the character input reads.
/// Each action has two key slots and one gamepad slot. A key or button serves one action at most,
/// and the menus' own keys (Esc, Enter, F11; the gamepad's Back and Start) are never given away.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>The actions of the player's input, in the order the controls page lists them.</summary>
    public static readonly IReadOnlyList<string> Actions =
        [InputBindings.Left, InputBindings.Right, InputBindings.Up, InputBindings.Down, "Jump", "Fire1", "Fire2", "Fire3",
         "Block", "ThrowOff", "ThrowMain", "Consume", "Hurt"];

    public const int KeySlots = 2;
    public const string PrefsPrefix = "binding_";
    /// <summary>The conflict named when a key or button belongs to the menus.</summary>
    public const string ReservedConflict = "Cancel";

    public static readonly IReadOnlyList<Key> ReservedKeys = [Key.Escape, Key.Enter, Key.F11];
    public static readonly IReadOnlyList<GamepadButton> ReservedButtons = [GamepadButton.Back, GamepadButton.Start];

    private readonly InputBindings target;

    public ControlBindings(InputBindings target) => this.target = target;

    /// <summary>The bindings of the running game.</summary>
    public static ControlBindings Game { get; } = new(Input.Bindings);

    /// <summary>The key in <paramref name="slot"/> of <paramref name="action"/>, or <see cref="Key.None"/>.</summary>
    public Key GetKey(string action, int slot)
    {
        var stored = Prefs.GetString(KeyPref(action, slot), "\0");
        if (stored != "\0") return Enum.TryParse<Key>(stored, out var key) ? key : Key.None;
        var defaults = DefaultKeys(action);
        return slot < defaults.Length ? defaults[slot] : Key.None;
    }

    /// <summary>The gamepad button of <paramref name="action"/>, or null when none.</summary>
    public GamepadButton? GetButton(string action)
    {
        var stored = Prefs.GetString(ButtonPref(action), "\0");
        if (stored != "\0") return Enum.TryParse<GamepadButton>(stored, out var button) ? button : null;
        var defaults = DefaultButtons(action);
        return defaults.Length > 0 ? defaults[0] : null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> into a slot of <paramref name="action"/>. Refused (false) when the
    /// key is reserved or serves another action, which <paramref name="conflict"/> then names.
    /// </summary>
    public bool TryBindKey(string action, int slot, Key key, out string? conflict)
    {
        conflict = null;
        if (ReservedKeys.Contains(key))
        {
            conflict = ReservedConflict;
            return false;
        }
        if (key != Key.None)
            foreach (var other in Actions)
            {
                if (other == action) continue;
                for (var s = 0; s < KeySlots; s++)
                    if (GetKey(other, s) == key)
                    {
                        conflict = other;
                        return false;
                    }
            }
        // The same key in both slots of one action is one key: the other slot gives it up.
        var otherSlot = 1 - slot;
        if (key != Key.None && GetKey(action, otherSlot) == key) Prefs.SetString(KeyPref(action, otherSlot), "");
        Prefs.SetString(KeyPref(action, slot), key == Key.None ? "" : key.ToString());
        Apply();
        return true;
    }

    /// <summary>Gives <paramref name="button"/> to <paramref name="action"/>; refused like <see cref="TryBindKey"/>.</summary>
    public bool TryBindButton(string action, GamepadButton button, out string? conflict)
    {
        conflict = null;
        if (ReservedButtons.Contains(button))
        {
            conflict = ReservedConflict;
            return false;
        }
        foreach (var other in Actions)
            if (other != action && GetButton(other) == button)
            {
                conflict = other;
                return false;
            }
        Prefs.SetString(ButtonPref(action), button.ToString());
        Apply();
        return true;
    }

    /// <summary>Leaves <paramref name="action"/> without a gamepad button, which frees it for another.</summary>
    public void ClearButton(string action)
    {
        Prefs.SetString(ButtonPref(action), "");
        Apply();
    }

    /// <summary>Takes every binding of every action back to the game's defaults.</summary>
    public void Reset()
    {
        foreach (var action in Actions)
        {
            for (var s = 0; s < KeySlots; s++) Prefs.DeleteKey(KeyPref(action, s));
            Prefs.DeleteKey(ButtonPref(action));
        }
        Apply();
    }

    /// <summary>Feeds the stored bindings to the engine's named inputs.</summary>
    public void Apply()
    {
        foreach (var action in Actions)
        {
            var keys = new List<Key>(KeySlots);
            for (var s = 0; s < KeySlots; s++)
                if (GetKey(action, s) is var key && key != Key.None) keys.Add(key);
            var button = GetButton(action);
            target.Set(action, keys.ToArray(), button is { } b ? [b] : []);
        }
    }

    private static Key[] DefaultKeys(string action) => InputBindings.Defaults.TryGetValue(action, out var d) ? d.Keys : [];
    private static GamepadButton[] DefaultButtons(string action) => InputBindings.Defaults.TryGetValue(action, out var d) ? d.Buttons : [];

    private static string KeyPref(string action, int slot) => PrefsPrefix + action + (slot == 0 ? "_key" : "_key" + (slot + 1));
    private static string ButtonPref(string action) => PrefsPrefix + action + "_pad";
}
