using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.App.Controls;

/// <summary>
/// Adds the on-screen controls editor and the keys-and-buttons page to every menu scene, with the
/// two settings buttons that open them, registers their previews ("MenuScene.ControlsEditor",
/// "MenuScene.KeyBindings") and applies the player's key bindings.
/// </summary>
public static class ControlsMenu
{
    /// <summary>Extra height of the settings panel for the row of the two controls buttons.</summary>
    public const float SettingsExtraHeight = 56f;
    public const float EntryButtonHeight = 60f;

    private static Func<EditableControls?>? makeControls;

    /// <param name="controls">Makes the game's on-screen controls in the scene being built (null when they can't be).</param>
    public static void Install(Func<EditableControls?> controls)
    {
        if (makeControls == null) MenuScene.AddExtension(Build);
        makeControls = controls;
        PanelPreview.Register("ControlsEditor", static c =>
        {
            c.MainMenu.SettingButtonEvent();
            c.Scene.FindComponent<ControlsEditorMenu>()?.Open();
        });
        PanelPreview.Register("KeyBindings", static c =>
        {
            c.MainMenu.HideImmediate();
            if (c.Scene.FindComponent<ControlBindingsMenu>() is not { } bindings) return;
            bindings.Show();
            bindings.Listen("Jump", 1); // one slot waiting for its key
        });
        ControlBindings.Game.Apply();
    }

    public static void Build(MenuSceneContext context)
    {
        var editor = ControlsEditorMenu.Build(context.DialogCanvas.RectTransform);
        editor.settingsMenu = context.SettingsMenu;
        editor.menuCanvas = context.MenuCanvas.SceneObject;
        editor.notification = context.Notification;
        editor.makeControls = makeControls;

        var bindings = ControlBindingsMenu.Build(context.MenuCanvas.RectTransform);
        bindings.settingsMenu = context.SettingsMenu;
        bindings.notification = context.Notification;

        // The settings panel grows by one row, above its privacy and back buttons, for the two pages.
        var settings = context.SettingsMenu;
        var board = settings.RectTransform;
        board.SizeDelta += new Vector2(0f, SettingsExtraHeight);
        board.AnchoredPosition += new Vector2(0f, 4f); // between the title and the screen's lower edge
        var rowBottom = new Vector2(40f, -32f - MenuWidgets.ButtonHeight - 24f);
        var size = new Vector2(260f, EntryButtonHeight);
        MenuWidgets.PlacedButton(board, "TouchControlsButton", ControlsTexts.TouchControls, editor.Open,
            new Vector2(0f, 1f), rowBottom).RectTransform.SizeDelta = size;
        MenuWidgets.PlacedButton(board, "KeyBindingsButton", ControlsTexts.KeyBindings, () =>
            {
                settings.Hide();
                bindings.Show();
            },
            new Vector2(1f, 1f), rowBottom * new Vector2(-1f, 1f)).RectTransform.SizeDelta = size;
    }
}
