using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.Editor;

/// <summary>
/// The editor's keys: 1, 2, 3 choose Draw, Erase, View; Ctrl+S saves; Ctrl+Z undoes, Ctrl+Shift+Z
/// or Ctrl+Y redoes; Esc opens the options panel, or closes what is open. Nothing while a text field
/// has the keyboard.
/// </summary>
public sealed class EditorShortcuts : Component
{
    public LevelEditor? levelEditor;

    protected override void Update()
    {
        var editor = levelEditor;
        if (editor == null || UiInput.FocusedField != null) return;
        var control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Escape))
        {
            Back(editor);
            return;
        }
        if (control)
        {
            if (Input.GetKeyDown(Key.S) && !editor.isUIOpened) editor.SaveLevelButtonEvent(false);
            else if (Input.GetKeyDown(Key.Z) && !editor.isUIOpened) { if (shift) editor.Redo(); else editor.Undo(); }
            else if (Input.GetKeyDown(Key.Y) && !editor.isUIOpened) editor.Redo();
            return;
        }
        if (editor.isUIOpened) return;
        if (Input.GetKeyDown(Key.D1)) editor.ToolButtonClickEvent((int)LevelEditor.EditorMode.Draw);
        else if (Input.GetKeyDown(Key.D2)) editor.ToolButtonClickEvent((int)LevelEditor.EditorMode.Erase);
        else if (Input.GetKeyDown(Key.D3)) editor.ToolButtonClickEvent((int)LevelEditor.EditorMode.View);
    }

    /// <summary>Esc: closes the open category or panel, else opens the options panel.</summary>
    private static void Back(LevelEditor editor)
    {
        if (editor.currentCategoryID >= 0) editor.HideObjectsCategory(editor.currentCategoryID);
        else if (editor.exitPanel?.IsActive() == true) editor.HideExitMenu();
        else if (editor.savePanel?.IsActive() == true) editor.HideSavePanelButtonEvent();
        else if (editor.optionsPanel?.IsActive() == true) editor.HideOptionsMenu();
        else if (editor.objectSettingsPanel?.IsActive() == true) editor.CloseObjectSettingsPanel();
        else if (editor.objectDescriptionTab?.IsActive() == true) editor.objectDescriptionTab.Hide();
        else editor.ShowOptionsMenu();
    }
}
