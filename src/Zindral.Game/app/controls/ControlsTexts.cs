/*
 * Holds text keys as compile-time constants, which the controls editor and the settings buttons
 * pass to the widget builders in place of display text; a value changed here must change in the
 * localization data too.
 */
namespace Zindral.Game.App.Controls;

/// <summary>The localization keys of the controls pages.</summary>
public static class ControlsTexts
{
    public const string TouchControls = "MENU_TOUCH_CONTROLS";
    public const string KeyBindings = "MENU_KEY_BINDINGS";
    public const string EditorHint = "CONTROLS_EDITOR_HINT";
    public const string Size = "CONTROLS_SIZE";
    /// <summary>
    /// Labels the editor's save button; its back button takes its key from MenuTexts instead.
    /// </summary>
    public const string Save = "MENU_SAVE";
    public const string Reset = "MENU_RESET";
    public const string Action = "CONTROLS_ACTION";
    public const string Key = "CONTROLS_KEY";
    public const string AltKey = "CONTROLS_ALT_KEY";
    public const string Gamepad = "CONTROLS_GAMEPAD";
    public const string PressKey = "CONTROLS_PRESS_KEY";
    public const string PressButton = "CONTROLS_PRESS_BUTTON";
    public const string Unbound = "CONTROLS_UNBOUND";
    /// <summary>"{0} is already used by: {1}".</summary>
    public const string Taken = "CONTROLS_TAKEN";
    /// <summary>"{0} belongs to the menus".</summary>
    public const string Reserved = "CONTROLS_RESERVED";
    public const string BindingsHint = "CONTROLS_BINDINGS_HINT";
    /// <summary>
    /// Ends in an underscore, unlike the other values: the start of a key, not a whole one.
    /// </summary>
    public const string ActionPrefix = "CONTROL_";
}
