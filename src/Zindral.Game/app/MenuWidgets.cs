using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>
/// The building blocks of the menus, so every panel shares one look: sizes in reference pixels of
/// the 1280x720 layout, captions as localization keys.
/// </summary>
public static class MenuWidgets
{
    public const float ButtonHeight = 72f;
    public const float ButtonWidth = 380f;
    public const float ButtonFont = 30f;
    public const float TitleFont = 44f;
    public const float BodyFont = 26f;
    public const float RowHeight = 60f;
    public const float Gap = 16f;

    /// <summary>A hidden panel (opacity 0, no touches) of type T with a board of the skin behind it.</summary>
    public static T HiddenPanel<T>(RectTransform parent, string name, Vector2 size, string skin = UiSkinNames.Panel)
        where T : BaseMenu, new()
    {
        var board = UiFactory.CreateImage(parent, name, skin);
        board.RectTransform.Place(Vector2.Zero, size);
        Hide(board.SceneObject.AddComponent<CanvasGroup>());
        return board.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// A hidden modal dialog: a screen-filling shade (which takes every touch while shown) of type T
    /// with a centred board named "Dialog", returned as <paramref name="dialog"/>.
    /// </summary>
    public static T HiddenDialog<T>(RectTransform parent, string name, Vector2 size, out RectTransform dialog)
        where T : BaseMenu, new()
    {
        var shade = UiFactory.CreateImage(parent, name, UiSkinNames.Shade);
        Hide(shade.SceneObject.AddComponent<CanvasGroup>());
        var board = UiFactory.CreateImage(shade.RectTransform, "Dialog", UiSkinNames.Dialog);
        dialog = board.RectTransform.Place(Vector2.Zero, size);
        return shade.SceneObject.AddComponent<T>();
    }

    /// <summary>A title across the top of a board.</summary>
    public static Label Title(RectTransform board, string key, float top = 28f)
    {
        var label = UiFactory.CreateLabel(board, "Title", key, TitleFont);
        label.Bold = true;
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(board.SizeDelta.X - 64f, 56f));
        return label;
    }

    /// <summary>A button that plays the menu click and then runs <paramref name="onClick"/>.</summary>
    public static Button Button(RectTransform parent, string name, string key, Action onClick, bool primary = false, bool click = true)
    {
        var button = UiFactory.CreateButton(parent, name, key, primary ? UiSkinNames.ButtonPrimary : UiSkinNames.Button, ButtonFont);
        button.RectTransform.SizeDelta = new Vector2(ButtonWidth, ButtonHeight);
        if (click) button.OnClick.AddListener(static () => MenuSoundController.Instance?.PlayClickSound());
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button placed at an anchor of its parent (also its pivot).</summary>
    public static Button PlacedButton(RectTransform parent, string name, string key, Action onClick, Vector2 anchor, Vector2 position,
        float width = ButtonWidth, bool primary = false, bool click = true)
    {
        var button = Button(parent, name, key, onClick, primary, click);
        button.RectTransform.Place(anchor, position, new Vector2(width, ButtonHeight));
        return button;
    }

    /// <summary>A settings row: the caption on the left and a switch on the right; a tap on the caption flips the switch too.</summary>
    public static Toggle ToggleRow(RectTransform parent, string name, string key, Action onChanged)
    {
        var row = UiFactory.CreateRect(parent, name);
        row.SizeDelta = new Vector2(0f, RowHeight);
        var caption = UiFactory.CreateLabel(row, "Label", key, BodyFont + 2f, TextAnchor.MiddleLeft);
        caption.RectTransform.Stretch(8f, 0f, 140f, 0f);
        var toggle = UiFactory.CreateToggle(row, "Toggle");
        toggle.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(104f, 52f));
        toggle.OnValueChanged.AddListener(_ => onChanged());
        caption.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            if (toggle.IsInteractable()) toggle.IsOn = !toggle.IsOn;
        });
        return toggle;
    }

    /// <summary>A column that stacks its children with a gap, centred in <paramref name="parent"/>.</summary>
    public static RectTransform Column(RectTransform parent, string name, Vector2 position, Vector2 size, float spacing = Gap)
    {
        var column = UiFactory.CreateRect(parent, name).Place(position, size);
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        return column;
    }

    private static void Hide(CanvasGroup group)
    {
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
    }
}
