using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App.Controls;

/// <summary>
/// The menu scene's page for the on-screen controls: it hides the other menus, shows the game's
/// controls on the screen with the editing overlay (the size slider and the save, reset and back
/// buttons) and returns to the settings when left. Keyboard and gamepad: Tab (or the right shoulder)
/// picks a control, the arrows or the pad move it, the back key leaves without saving.
/// </summary>
public sealed class ControlsEditorMenu : BaseMenu
{
    public const float KeyboardSpeed = 360f;
    public static readonly Color SelectedTint = new(1f, 0.84f, 0.47f);

    public BaseMenu? settingsMenu;
    /// <summary>The menus' canvas, hidden while the controls are edited.</summary>
    public SceneObject? menuCanvas;
    public Slider? sizeSlider;
    public NotificationMessage? notification;
    /// <summary>Makes the game's on-screen controls in this scene; null when they can't be shown.</summary>
    public Func<EditableControls?>? makeControls;

    private SceneObject? controls;
    private ControlsEditor? editor;
    private int selected;
    private Color selectedColor;
    private bool wasShoulder;

    public ControlsEditor? Editor => editor;

    public static ControlsEditorMenu Build(RectTransform root)
    {
        var menu = MenuWidgets.HiddenPanel<ControlsEditorMenu>(root, "ControlsEditorMenu", new Vector2(860f, 206f), UiSkinNames.Dialog);
        menu.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(860f, 206f));
        var board = menu.RectTransform;
        var hint = UiFactory.CreateLabel(board, "Hint", ControlsTexts.EditorHint, MenuWidgets.BodyFont);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(800f, 40f));
        UiFactory.CreateLabel(board, "SizeLabel", ControlsTexts.Size, MenuWidgets.BodyFont, TextAnchor.MiddleLeft)
            .RectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 68f), new Vector2(160f, 40f));
        var slider = UiFactory.CreateSlider(board, "SizeSlider", 0.2f, 2f);
        slider.RectTransform.Place(new Vector2(0f, 0f), new Vector2(210f, 74f), new Vector2(600f, 28f));
        slider.Value = 1f;
        slider.OnValueChanged.AddListener(menu.SizeChanged);
        menu.sizeSlider = slider;
        MenuWidgets.PlacedButton(board, "ResetButton", ControlsTexts.Reset, menu.ResetButtonEvent,
            new Vector2(0f, 1f), new Vector2(40f, -22f), width: 240f);
        menu.backButton = MenuWidgets.PlacedButton(board, "BackButton", MenuTexts.Back, menu.BackButtonEvent,
            new Vector2(0.5f, 1f), new Vector2(0f, -22f), width: 240f);
        MenuWidgets.PlacedButton(board, "SaveButton", ControlsTexts.Save, menu.SaveButtonEvent,
            new Vector2(1f, 1f), new Vector2(-40f, -22f), width: 240f, primary: true);
        return menu;
    }

    /// <summary>Opens the page: the settings button's handler.</summary>
    public void Open()
    {
        if (editor != null) return;
        if (makeControls?.Invoke() is not { } made)
        {
            notification?.ShowMessage(Localization.Get(MenuTexts.NotAvailableYet), NotificationMessage.MessageType.Negative);
            return;
        }
        settingsMenu?.HideImmediate();
        menuCanvas?.SetActive(false);
        controls = made.Root;
        editor = ControlsEditor.Attach(made.Root, made.Elements);
        editor.controlsEditorMenu = this;
        editor.sizeSlider = sizeSlider;
        editor.Init();
        selected = 0;
        Highlight(true);
    }

    public void SaveButtonEvent()
    {
        editor?.SaveAndExit();
        Leave();
    }

    public void ResetButtonEvent() => editor?.Reset();

    /// <summary>Leaves without saving: the saved layout stays.</summary>
    public void BackButtonEvent()
    {
        editor?.Exit();
        Leave();
    }

    protected override void Update()
    {
        base.Update(); // the back key
        if (editor is not { IsEditing: true }) return;
        var count = editor.editableElements.Count;
        if (count == 0) return;
        if (Input.GetKeyDown(Key.Tab) || Input.Current.GamepadButtons.Contains(GamepadButton.RightShoulder) && !wasShoulder)
        {
            Highlight(false);
            selected = (selected + 1) % count;
            Highlight(true);
        }
        wasShoulder = Input.Current.GamepadButtons.Contains(GamepadButton.RightShoulder);
        var move = new Vector2(Input.GetAxisRaw("Horizontal"), -Input.GetAxisRaw("Vertical"));
        if (move == Vector2.Zero) return;
        var screen = Camera.ScreenSize;
        var element = editor.editableElements[selected];
        var centre = Vector2.Clamp(element.Anchor * screen + element.Offset + move * KeyboardSpeed * Time.UnscaledDeltaTime, Vector2.Zero, screen);
        editor.SetPosition(selected, centre - element.Anchor * screen);
    }

    private void SizeChanged(float value) => editor?.SetScale(value);

    private void Highlight(bool on)
    {
        if (editor == null || selected >= editor.editableElements.Count) return;
        var picture = editor.editableElements[selected];
        if (on)
        {
            selectedColor = picture.Color;
            picture.Color = SelectedTint.WithAlpha(selectedColor.A);
        }
        else
        {
            picture.Color = selectedColor;
        }
    }

    private void Leave()
    {
        Highlight(false);
        if (controls != null) SceneObject.Destroy(controls);
        controls = null;
        editor = null;
        menuCanvas?.SetActive(true);
        settingsMenu?.Show();
    }
}
