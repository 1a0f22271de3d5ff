/*
 * Creates the editor's canvases and controls and hands the editor what it needs to drive them.
 * BuildUi is the entry point: it fills the editor canvas with the palette bar, readout, tool
 * column and notice, then a second canvas with the save, options and exit dialogs, and finally
 * puts the settings and description panels back on the first canvas. Each builder wires button
 * clicks to LevelEditor methods or panel methods and stores its panels or controls in the editor's
 * fields. Creation order matters where controls overlap, and some object names matter too, because
 * EditorScriptRunner finds buttons by name.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Editor;

/// <summary>The editor's UI: palette bar and panels across the top, tools and actions down the right, readout and notices, the dialogs.</summary>
public static partial class EditorSceneBuilder
{
    public const int EditorCanvasOrder = 0;
    /// <summary>
    /// Higher than EditorCanvasOrder, so the save, options and exit dialogs lie over the palette,
    /// the column and the two object panels.
    /// </summary>
    public const int DialogCanvasOrder = 20;
    /// <summary>
    /// Also used by BuildJoystick, which centres the joystick under the column: -8 - 164 / 2 puts
    /// its middle 90 units from the right edge.
    /// </summary>
    public const float ColumnWidth = 164f;
    public const float ToolHeight = 58f;

    /// <summary>
    /// Anchors are fractions of the parent with y running downwards, so (1, 1) is the lower-right
    /// corner and a negative offset there moves a control up and to the left.
    /// </summary>
    private static readonly Vector2 topLeft = Vector2.Zero;
    private static readonly Vector2 topRight = new(1f, 0f);

    private static void BuildUi(LevelEditor editor, LevelEditorCamera camera, EditorWidgets widgets)
    {
        var canvas = UiFactory.CreateCanvas("EditorCanvas", EditorCanvasOrder).RectTransform;
        editor.widgets = widgets;

        // Left without buttons here; the editor receives the bar as categoriesPanel.
        // StretchChildren is turned off so that the buttons keep their own widths.
        var bar = UiFactory.CreateRect(canvas, "Categories").Place(topLeft, new Vector2(8f, 8f), new Vector2(1090f, EditorWidgets.CategoryButtonHeight));
        var barLayout = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        barLayout.Spacing = 2f;
        barLayout.StretchChildren = false;
        editor.categoriesPanel = bar;
        // The readout first: an open palette category covers it.
        BuildReadout(canvas, editor, camera);
        // Starts at the same point as the readout, (8, 70), and is created after it, which is what
        // lets an open category cover it.
        editor.objectListRoot = UiFactory.CreateRect(canvas, "CategoryViews")
            .Place(topLeft, new Vector2(8f, 70f), new Vector2(1090f, EditorWidgets.PanelHeight));

        BuildColumn(canvas, editor, widgets);

        var notice = UiFactory.CreateLabel(canvas, "Notice", null, 34f);
        notice.Bold = true;
        notice.Color = new Color(1f, 0.92f, 0.55f);
        notice.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-80f, 40f), new Vector2(940f, 80f));
        // The notice starts invisible through its opacity, not by being inactive, so the editor
        // can show it by raising the opacity.
        notice.Opacity = 0f;
        editor.notificationText = notice;

        var dialogs = UiFactory.CreateCanvas("EditorDialogs", DialogCanvasOrder).RectTransform;
        BuildSavePanel(dialogs, editor);
        BuildOptionsPanel(dialogs, editor);
        BuildExitPanel(dialogs, editor);
        // These two panels go on the editor canvas, after the column and the notice, so the
        // dialogs on the higher canvas still cover them.
        BuildSettingsPanel(canvas, editor);
        BuildDescription(canvas, editor, widgets);
    }

    /// <summary>Tools, the current object with its settings and description, then play, save and the options.</summary>
    private static void BuildColumn(RectTransform canvas, LevelEditor editor, EditorWidgets widgets)
    {
        // The height has to hold the whole column. With everything showing, the ten children take
        // 3 * 58 + 104 + 2 * 52 + 24 + 64 + 2 * 60 = 590 units and nine gaps of 6 add 54, so 644
        // of the 704 are used. Check this sum when adding a button.
        var column = UiFactory.CreateRect(canvas, "Tools").Place(topRight, new Vector2(-8f, 8f), new Vector2(ColumnWidth, 704f));
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        // The whole column takes touches, so a press between its buttons draws nothing hidden behind it.
        column.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        // The position in both arrays is the tool's number: 0 draw, 1 erase, 2 view. The same
        // number goes to ToolButtonClickEvent and indexes toolButtons, and EditorScriptRunner
        // translates tool names to it, so a new order must be changed in each of these places.
        string[] captions = [EditorTexts.Draw, EditorTexts.Erase, EditorTexts.View];
        string[] icons = ["icon_edit", "icon_trash", "icon_search"];
        for (var mode = 0; mode < 3; mode++)
        {
            // A copy for the click handler: a for loop has one shared variable, so a lambda
            // capturing mode itself would pass 3 from all three buttons.
            var id = mode;
            var button = ColumnButton(column, "Tool" + captions[mode], captions[mode], () => editor.ToolButtonClickEvent(id), ToolHeight);
            AddIcon(button.RectTransform, widgets.Sprite(icons[mode]));
            var tool = button.SceneObject.AddComponent<ToolSelectionButton>();
            var mark = UiFactory.CreateImage(button.RectTransform, "Selected");
            mark.Color = LevelEditor.SelectedButtonColor;
            // The mark lies on top of the button and must not take the press meant for it.
            mark.RaycastTarget = false;
            mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(8f, ToolHeight - 16f));
            // The mark is assigned before Deselect is called, so the button already knows its mark
            // when it is put in the unselected state.
            tool.selectionIcon = mark.SceneObject;
            tool.Deselect();
            editor.toolButtons[mode] = tool;
        }

        var box = UiFactory.CreateImage(column, "CurrentObject", UiSkinNames.Panel);
        box.RectTransform.SizeDelta = new Vector2(0f, 104f);
        var icon = UiFactory.CreateImage(box.RectTransform, "Icon");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(18f, 12f, 18f, 12f);
        editor.currentObjectIcon = icon;
        // Hidden from the start, as no object has been chosen yet; the editor gets only the icon
        // inside the box.
        box.SceneObject.SetActive(false);

        var settings = ColumnButton(column, "SettingsButton", EditorTexts.ObjectSettings, editor.ShowObjectSettingsPanel, 52f);
        // Whether this button is active also tells others if the selected object has settings:
        // EditorScriptRunner refuses a "setting" step while it is inactive.
        settings.SceneObject.SetActive(false);
        editor.objectSettingsButton = settings;
        // The null key gives a button without a caption, so its icon is centred instead of
        // standing at the left.
        var info = ColumnButton(column, "DescriptionButton", null, editor.ShowObjectDescription, 52f);
        AddIcon(info.RectTransform, widgets.Sprite("icon_info"), centred: true);
        var hint = UiFactory.CreateLabel(info.RectTransform, "HelpIndicator", EditorTexts.HelpHint, 24f, TextAnchor.MiddleRight);
        hint.Bold = true;
        hint.Color = new Color(1f, 0.92f, 0.55f);
        hint.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-8f, 0f), new Vector2(300f, 52f));
        // Anchored to the button's left edge but with the pivot at its own right edge, the hint
        // hangs outside the column: it spans from 308 to 8 units left of the button.
        hint.RectTransform.Pivot = new Vector2(1f, 0.5f);
        hint.SceneObject.AddComponent<ObjectScaleAnimation>();
        hint.SceneObject.SetActive(false);
        editor.objectHelpIndicator = hint.SceneObject;

        // An empty rectangle that takes a place in the layout, setting play, save and options
        // apart from the object controls.
        var gap = UiFactory.CreateRect(column, "Gap");
        gap.SizeDelta = new Vector2(0f, 24f);
        AddIcon(ColumnButton(column, "PlayButton", EditorTexts.Play, editor.PlayButtonEvent, 64f, primary: true).RectTransform, widgets.Sprite("icon_play"));
        // EditorScriptRunner looks up "PlayButton" and "SaveButton" by name across the scene. The
        // options dialog therefore uses other names for its own save and play buttons, and
        // renaming these two would break scripts.
        ColumnButton(column, "SaveButton", EditorTexts.Save, () => editor.SaveLevelButtonEvent(false), 60f);
        AddIcon(ColumnButton(column, "OptionsButton", EditorTexts.Pause, editor.ShowOptionsMenu, 60f).RectTransform, widgets.Sprite("icon_settings"));
    }

    private static Button ColumnButton(RectTransform column, string name, string? key, Action onClick, float height, bool primary = false)
    {
        var button = UiFactory.CreateButton(column, name, key, primary ? UiSkinNames.ButtonPrimary : UiSkinNames.Button, 24f);
        // Only the height is given; the width is left to the column's layout.
        button.RectTransform.SizeDelta = new Vector2(0f, height);
        // The left inset of 40 keeps the caption clear of the icon, which AddIcon places from 14
        // to 38. A button without a label is left as it is.
        if (button.RectTransform.Transform.Find("Label") is { } label) label.SceneObject.GetComponent<RectTransform>()!.Stretch(40f, 4f, 8f, 4f);
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static void AddIcon(RectTransform button, Sprite? sprite, bool centred = false)
    {
        // Without a sprite the button stays usable, only without its icon.
        if (sprite == null) return;
        var image = UiFactory.CreateImage(button, "Icon", sprite: sprite);
        image.PreserveAspect = true;
        // Presses go through the icon to the button below it.
        image.RaycastTarget = false;
        if (centred) image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32f, 32f));
        else image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(24f, 24f));
    }

    private static void BuildReadout(RectTransform canvas, LevelEditor editor, LevelEditorCamera camera)
    {
        var board = UiFactory.CreateImage(canvas, "Readout", UiSkinNames.Panel);
        // The readout only shows text, so a press on the board is left to what lies behind it.
        board.RaycastTarget = false;
        board.RectTransform.Place(topLeft, new Vector2(8f, 70f), new Vector2(420f, 40f));
        var label = UiFactory.CreateLabel(board.RectTransform, "Text", null, 22f, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch(14f, 0f, 8f, 0f);
        var hud = board.SceneObject.AddComponent<HUDCameraPosition>();
        hud.editorCamera = camera;
        hud.hudText = label;
        hud.levelEditor = editor;
    }

    private static void BuildSavePanel(RectTransform dialogs, LevelEditor editor)
    {
        var panel = MenuWidgets.HiddenDialog<BaseMenu>(dialogs, "SavePanel", new Vector2(640f, 320f), out var board);
        MenuWidgets.Title(board, EditorTexts.LevelName);
        var field = UiFactory.CreateInputField(board, "LevelName", EditorTexts.LevelName, 40);
        field.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(520f, 68f));
        // The confirm handler receives no text, so the typed name reaches the editor here, as it
        // changes, or through levelSaveInput.
        field.OnValueChanged.AddListener(editor.ChangeLevelName);
        editor.levelSaveInput = field;
        // EditorScriptRunner finds "ConfirmButton" and "CancelButton" by name inside this panel.
        // Both are 260 wide with 40 at the sides, which leaves 40 between them on the 640-wide
        // board.
        MenuWidgets.PlacedButton(board, "ConfirmButton", EditorTexts.Save, editor.ConfirmLevelNameButtonEvent,
            new Vector2(1f, 1f), new Vector2(-40f, -32f), width: 260f, primary: true);
        MenuWidgets.PlacedButton(board, "CancelButton", MenuTexts.Cancel, editor.HideSavePanelButtonEvent,
            new Vector2(0f, 1f), new Vector2(40f, -32f), width: 260f);
        editor.savePanel = panel;
    }

    private static void BuildOptionsPanel(RectTransform dialogs, LevelEditor editor)
    {
        var panel = MenuWidgets.HiddenDialog<BaseMenu>(dialogs, "OptionsPanel", new Vector2(480f, 470f), out var board);
        MenuWidgets.Title(board, EditorTexts.Pause);
        // Sized for exactly four buttons and the three gaps between them; a fifth button needs
        // both counts and the dialog's height raised.
        var column = MenuWidgets.Column(board, "Buttons", new Vector2(0f, 36f), new Vector2(MenuWidgets.ButtonWidth, 4 * MenuWidgets.ButtonHeight + 3 * MenuWidgets.Gap));
        MenuWidgets.Button(column, "ResumeButton", EditorTexts.Resume, editor.HideOptionsMenu, primary: true);
        MenuWidgets.Button(column, "OptionsSaveButton", EditorTexts.Save, () => editor.SaveLevelButtonEvent(false));
        MenuWidgets.Button(column, "OptionsPlayButton", EditorTexts.Play, editor.PlayButtonEvent);
        MenuWidgets.Button(column, "ExitButton", EditorTexts.MainMenu, editor.ShowExitMenu);
        editor.optionsPanel = panel;
    }

    private static void BuildExitPanel(RectTransform dialogs, LevelEditor editor)
    {
        var panel = MenuWidgets.HiddenDialog<BaseMenu>(dialogs, "ExitPanel", new Vector2(640f, 300f), out var board);
        // The bottom inset of 120 keeps the question above the two buttons.
        UiFactory.CreateLabel(board, "Question", EditorTexts.ExitQuestion, MenuWidgets.BodyFont + 4f).RectTransform.Stretch(40f, 32f, 40f, 120f);
        MenuWidgets.PlacedButton(board, "YesButton", MenuTexts.Yes, editor.ConfirmExit, new Vector2(1f, 1f), new Vector2(-40f, -32f), width: 260f, primary: true);
        MenuWidgets.PlacedButton(board, "NoButton", MenuTexts.No, editor.HideExitMenu, new Vector2(0f, 1f), new Vector2(40f, -32f), width: 260f);
        editor.exitPanel = panel;
    }

    private static void BuildSettingsPanel(RectTransform canvas, LevelEditor editor)
    {
        var panel = MenuWidgets.HiddenPanel<ObjectSettingsMenu>(canvas, "ObjectSettingsPanel", new Vector2(560f, 540f));
        // Placed to the left of the screen's centre, away from the tool column, as the notice and
        // the description are.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-80f, 60f), new Vector2(560f, 540f));
        var board = panel.RectTransform;
        panel.headerText = MenuWidgets.Title(board, EditorTexts.ObjectSettings, top: 20f);
        // Room for four rows of 84 with gaps of 6, 354 units in all. Starting at 90, the rows end
        // at 444 and leave 96 of the panel's 540 for the buttons.
        var rows = UiFactory.CreateRect(board, "Rows").Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(500f, 4 * 84f + 3 * 6f));
        rows.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 6f;
        panel.sliderRoot = rows;
        // No rows are made here: the panel gets the place for them and the function that makes
        // one.
        panel.rowTemplate = EditorWidgets.SettingsRow;
        MenuWidgets.PlacedButton(board, "ResetButton", EditorTexts.Reset, editor.ResetObjectSettings, new Vector2(0f, 1f), new Vector2(30f, -24f), width: 240f);
        // EditorScriptRunner closes the panel through this button's name.
        MenuWidgets.PlacedButton(board, "CloseButton", MenuTexts.Ok, editor.CloseObjectSettingsPanel, new Vector2(1f, 1f), new Vector2(-30f, -24f), width: 240f, primary: true);
        editor.objectSettingsPanel = panel;
    }

    private static void BuildDescription(RectTransform canvas, LevelEditor editor, EditorWidgets widgets)
    {
        var panel = MenuWidgets.HiddenPanel<ObjectDescriptionTab>(canvas, "DescriptionPanel", new Vector2(720f, 240f));
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-80f, -70f), new Vector2(720f, 240f));
        var board = panel.RectTransform;
        var icon = UiFactory.CreateImage(board, "Icon");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(140f, 140f));
        panel.icon = icon;
        var text = UiFactory.CreateLabel(board, "Text", null, 24f, TextAnchor.MiddleLeft);
        // The text starts at 196, past the icon's end at 30 + 140 = 170, and its right inset of 80
        // clears the close button, which takes the last 66.
        text.RectTransform.Stretch(196f, 24f, 80f, 24f);
        panel.descriptionText = text;
        var close = UiFactory.CreateButton(board, "CloseButton", null, UiSkinNames.Button);
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(52f, 52f));
        AddIcon(close.RectTransform, widgets.Sprite("icon_close"), centred: true);
        // Closes through the panel's own Hide; the editor is not called.
        close.OnClick.AddListener(panel.Hide);
        editor.objectDescriptionTab = panel;
    }
}
