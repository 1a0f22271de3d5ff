using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Online;

/// <summary>The look of the two level lists: a board with a title, a scrolling column of rows and a paging bar.</summary>
internal static class LevelListLayout
{
    public const float RowHeight = 64f;
    public const float RowGap = 4f;
    public const float ThumbWidth = 90f;
    public const float SmallButtonHeight = 52f;
    public const float SmallFont = 24f;
    public static readonly Vector2 BoardSize = new(1220f, 640f);

    /// <summary>A hidden list board; its rows go under the returned scroll view's content.</summary>
    public static T Board<T>(RectTransform root, string name, string titleKey, out RectTransform rows) where T : BaseMenu, new()
    {
        var menu = MenuWidgets.HiddenPanel<T>(root, name, BoardSize);
        menu.RectTransform.AnchoredPosition = new Vector2(0f, -32f); // over the title, above the user name

        MenuWidgets.Title(menu.RectTransform, titleKey, top: 10f);
        var view = UiFactory.CreateScrollView(menu.RectTransform, "Rows", RowGap);
        view.RectTransform.Stretch(24f, 70f, 24f, 86f);
        rows = view.Content!;
        return menu;
    }

    /// <summary>The paging bar along the bottom: previous, page number, next.</summary>
    public static (Button prev, Label page, Button next) Pager(RectTransform board, Action prev, Action next)
    {
        var prevButton = SmallButton(board, "PrevButton", "<", prev);
        prevButton.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(96f, 64f));
        var page = UiFactory.CreateLabel(board, "PageLabel", null, MenuWidgets.BodyFont);
        page.Text = "1";
        page.RectTransform.Place(new Vector2(0f, 1f), new Vector2(128f, -24f), new Vector2(72f, 64f));
        var nextButton = SmallButton(board, "NextButton", ">", next);
        nextButton.RectTransform.Place(new Vector2(0f, 1f), new Vector2(208f, -24f), new Vector2(96f, 64f));
        return (prevButton, page, nextButton);
    }

    /// <summary>Makes the list's row slots from its template, once, hidden; <paramref name="own"/> tells each its list.</summary>
    public static void MakeRows<T>(List<T> tabs, RectTransform? root, Func<RectTransform, T>? template, int count, Action<T> own) where T : Component
    {
        if (tabs.Count > 0 || root == null || template == null) return;
        for (var i = 0; i < count; i++)
        {
            var row = template(root);
            own(row);
            row.SceneObject.SetActive(false);
            tabs.Add(row);
        }
    }

    /// <summary>A row board under the list's content, laid out left to right by the caller.</summary>
    public static RectTransform Row(RectTransform rows, string name)
    {
        var row = UiFactory.CreateImage(rows, name, UiSkinNames.Shade).RectTransform;
        row.SizeDelta = new Vector2(0f, RowHeight);
        return row;
    }

    public static Image Thumbnail(RectTransform row)
    {
        var image = UiFactory.CreateImage(row, "Thumbnail", UiSkinNames.Shade);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(ThumbWidth, ThumbWidth * 0.6f)); // the picture's 5:3
        return image;
    }

    /// <summary>A caption of the row, at <paramref name="x"/> from its left edge.</summary>
    public static Label Text(RectTransform row, string name, float x, float width, float font = MenuWidgets.BodyFont, float y = 0f, float height = RowHeight)
    {
        var label = UiFactory.CreateLabel(row, name, null, font, TextAnchor.MiddleLeft);
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, y), new Vector2(width, height));
        return label;
    }

    /// <summary>A button of a row (or a bar): a smaller face and font than the menus' own.</summary>
    public static Button SmallButton(RectTransform parent, string name, string key, Action onClick, bool primary = false)
    {
        var button = MenuWidgets.Button(parent, name, key, onClick, primary);
        if (button.SceneObject.Transform.Children.Count > 0 && button.SceneObject.Transform.Children[0].SceneObject.GetComponent<Label>() is { } label)
            label.FontSize = SmallFont;
        button.RectTransform.SizeDelta = new Vector2(140f, SmallButtonHeight);
        return button;
    }

    /// <summary>Row buttons right-aligned, the last one at the row's right edge; returns them in the order given.</summary>
    public static Button[] RightButtons(RectTransform row, params (string name, string key, Action onClick, float width)[] buttons)
    {
        var made = new Button[buttons.Length];
        var x = -10f;
        for (var i = buttons.Length - 1; i >= 0; i--)
        {
            var (name, key, onClick, width) = buttons[i];
            var button = SmallButton(row, name, key, onClick);
            button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(x, 0f), new Vector2(width, SmallButtonHeight));
            x -= width + 8f;
            made[i] = button;
        }
        return made;
    }
}
