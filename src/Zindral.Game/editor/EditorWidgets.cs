/*
 * Builds the widgets of the editor's object palette and of its settings panel on top of
 * `UiFactory`. `CategoryPanel` makes the two rows that serve as parents for `ThemeButton` and
 * `ObjectButton`, while `CategoryButton` and `SettingsRow` go under whatever parent the caller
 * gives. The methods fix size and layout and hand the new widget back. Click handling is left to
 * the caller; only the slider of a settings row is wired here.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Editor;

/// <summary>
/// The editor's UI templates: category, theme and object buttons of the palette, a category's panel
/// and a settings row, all in reference pixels of the 1280x720 layout.
/// </summary>
public sealed class EditorWidgets
{
    public const float CategoryButtonWidth = 134f;
    public const float CategoryButtonHeight = 56f;
    public const float ObjectButtonSize = 104f;
    public const float ThemeButtonWidth = 150f;
    public const float ThemeRowHeight = 46f;
    /// <summary>
    /// Room for both rows of `CategoryPanel`: the object row starts at 16 + 46 + 8 = 70 and ends at
    /// 70 + 104 = 174, which leaves 22 below it.
    /// </summary>
    public const float PanelHeight = 196f;

    /// <summary>A category's panel: the row of theme buttons above the row of object buttons.</summary>
    public sealed record CategoryView(RectTransform Root, RectTransform Themes, RectTransform Objects);

    /// <summary>
    /// May be null: the widgets are still built then, but category buttons get no icon.
    /// </summary>
    private readonly GameContent? content;
    private readonly IReadOnlyList<string> categoryIcons;

    public EditorWidgets(GameContent? content)
    {
        this.content = content;
        categoryIcons = content?.Catalog.CategoryIcons ?? [];
    }

    public Sprite? Sprite(string name) => content?.Sprite(name);

    public Button CategoryButton(RectTransform parent, string nameKey, int index)
    {
        var button = UiFactory.CreateButton(parent, "Category" + index, null, UiSkinNames.Button);
        button.RectTransform.SizeDelta = new Vector2(CategoryButtonWidth, CategoryButtonHeight);
        // An index past the icon list, or a name that yields no sprite, leaves the button with its
        // label alone.
        if (index < categoryIcons.Count && Sprite(categoryIcons[index]) is { } icon)
        {
            var image = UiFactory.CreateImage(button.RectTransform, "Icon", sprite: icon);
            image.PreserveAspect = true;
            // The icon lies over the button, so it must not catch the pointer in the button's
            // place.
            image.RaycastTarget = false;
            image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(36f, 36f));
        }
        var label = UiFactory.CreateLabel(button.RectTransform, "Label", nameKey, 19f, TextAnchor.MiddleLeft);
        // The left inset of 48 clears the icon, which spans 8 to 44; it stays the same when there
        // is no icon.
        label.RectTransform.Stretch(48f, 2f, 4f, 2f);
        return button;
    }

    public CategoryView CategoryPanel(RectTransform parent, int index)
    {
        var board = UiFactory.CreateImage(parent, "CategoryView" + index, UiSkinNames.Panel);
        board.RectTransform.Stretch();
        var themes = Row(board.RectTransform, "Themes", 10f, ThemeRowHeight, 8f);
        var objects = Row(board.RectTransform, "Objects", 16f + ThemeRowHeight + 8f, ObjectButtonSize, 10f);
        return new CategoryView(board.RectTransform, themes, objects);
    }

    public ThemeButton ThemeButton(RectTransform row, string nameKey, int category, int theme)
    {
        var button = UiFactory.CreateButton(row, "Theme" + theme, nameKey, UiSkinNames.Button, 20f);
        button.RectTransform.SizeDelta = new Vector2(ThemeButtonWidth, ThemeRowHeight);
        var themeButton = button.SceneObject.AddComponent<ThemeButton>();
        themeButton.themeID = theme;
        themeButton.image = button.GetComponent<Image>();
        return themeButton;
    }

    public ObjectSelectionButton ObjectButton(RectTransform row, string name)
    {
        var button = UiFactory.CreateButton(row, name, null, UiSkinNames.Button);
        button.RectTransform.SizeDelta = new Vector2(ObjectButtonSize, ObjectButtonSize);
        // Created without a sprite; the picture is set later through `iconImage`.
        var icon = UiFactory.CreateImage(button.RectTransform, "Icon");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(14f, 14f, 14f, 14f);
        var selection = button.SceneObject.AddComponent<ObjectSelectionButton>();
        selection.iconImage = icon;
        return selection;
    }

    /// <summary>One row of the settings panel: the label over the slider.</summary>
    public static ObjectSettingsTab SettingsRow(RectTransform parent)
    {
        var row = UiFactory.CreateRect(parent, "SettingRow");
        row.SizeDelta = new Vector2(0f, 84f);
        var tab = row.SceneObject.AddComponent<ObjectSettingsTab>();
        tab.settingName = UiFactory.CreateLabel(row, "Label", null, 20f, TextAnchor.MiddleLeft);
        tab.settingName.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(200f, 84f));
        tab.slider = UiFactory.CreateSlider(row, "Slider");
        // The label takes 200 from the left edge and the slider 300 from the right, so a row
        // narrower than 500 would make them overlap.
        tab.slider.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300f, 40f));
        // The new value is dropped here, so the tab has to read it from its slider.
        tab.slider.OnValueChanged.AddListener(_ => tab.OnValueChange());
        return tab;
    }

    private static RectTransform Row(RectTransform parent, string name, float top, float height, float spacing)
    {
        var row = UiFactory.CreateRect(parent, name);
        // A width of 1060 holds nine object buttons (9 x 104 + 8 x 10 = 1016) or six theme buttons
        // (6 x 150 + 5 x 8 = 940).
        row.Place(new Vector2(0f, 0f), new Vector2(12f, top), new Vector2(1060f, height));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        // Keeps the children at the `SizeDelta` their button methods gave them.
        layout.StretchChildren = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        return row;
    }
}
