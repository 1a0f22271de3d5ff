using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>Builds UI elements in code: each is a scene object with a <see cref="RectTransform"/> and its control.</summary>
public static class UiFactory
{
    /// <summary>A canvas at the root of the scene being built (or the active one).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, filling it.</summary>
    public static RectTransform CreateRect(RectTransform parent, string name)
    {
        var obj = new SceneObject(name, parent.Transform);
        return obj.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>An element with one component of type T, filling its parent.</summary>
    public static T Create<T>(RectTransform parent, string name) where T : Component, new() =>
        CreateRect(parent, name).SceneObject.AddComponent<T>();

    public static Label CreateLabel(RectTransform parent, string name, string? key, float fontSize = 28f,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Create<Label>(parent, name);
        label.Key = key;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    public static Image CreateImage(RectTransform parent, string name, string? skinName = null, Sprite? sprite = null)
    {
        var image = Create<Image>(parent, name);
        image.SkinName = skinName;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A button with a face of the skin and a caption child named "Label" (no caption when <paramref name="captionKey"/> is null).</summary>
    public static Button CreateButton(RectTransform parent, string name, string? captionKey,
        string skinName = UiSkinNames.Button, float fontSize = 30f)
    {
        var rt = CreateRect(parent, name);
        rt.SceneObject.AddComponent<Image>().SkinName = skinName;
        var button = rt.SceneObject.AddComponent<Button>();
        if (captionKey != null) CreateLabel(rt, "Label", captionKey, fontSize).RectTransform.Stretch(12f, 4f, 12f, 4f);
        return button;
    }

    public static Toggle CreateToggle(RectTransform parent, string name, bool isOn = false)
    {
        var toggle = Create<Toggle>(parent, name);
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Slider CreateSlider(RectTransform parent, string name, float min = 0f, float max = 1f)
    {
        var slider = Create<Slider>(parent, name);
        slider.MinValue = min;
        slider.MaxValue = max;
        return slider;
    }

    public static InputField CreateInputField(RectTransform parent, string name, string? placeholderKey = null, int characterLimit = 0)
    {
        var field = Create<InputField>(parent, name);
        field.PlaceholderKey = placeholderKey;
        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>
    /// A vertical scroll view with a content element named "Content" that stacks its children and
    /// grows with them; add rows under <see cref="ScrollView.Content"/>.
    /// </summary>
    public static ScrollView CreateScrollView(RectTransform parent, string name, float spacing = 8f)
    {
        var view = Create<ScrollView>(parent, name);
        var content = CreateRect(view.RectTransform, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.FitContent = true;
        view.Content = content;
        return view;
    }
}
