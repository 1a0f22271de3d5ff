namespace Zindral.Engine.UI;

/// <summary>
/// Text in a rectangle: either a localization key, looked up in the current language each time it
/// is shown, or plain text that is shown as it is.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private string? key;

    public Label() => RaycastTarget = false;

    /// <summary>Plain text; setting it forgets the key.</summary>
    public string Text
    {
        get => key != null ? UiText.Translate(key) : text;
        set
        {
            text = value ?? "";
            key = null;
        }
    }

    /// <summary>A localization key; setting it replaces plain text.</summary>
    public string? Key
    {
        get => key;
        set => key = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Height of the text in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
}
