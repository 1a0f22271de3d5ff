namespace Zindral.Engine.UI;

/// <summary>
/// A single line of editable text. A tap focuses it; typing changes <see cref="Text"/> (every change
/// runs <see cref="OnValueChanged"/>, whose listeners may rewrite the text); Enter, a tap elsewhere
/// or focusing another field ends the edit and runs <see cref="OnEndEdit"/> with the final text.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = "";
    private int characterLimit;

    public CustomStringEvent OnValueChanged { get; } = new();
    public CustomStringEvent OnEndEdit { get; } = new();

    public string Text
    {
        get => text;
        set
        {
            var v = Limit(value);
            if (v == text) return;
            text = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            text = Limit(text);
        }
    }

    /// <summary>Shown but not editable.</summary>
    public bool ReadOnly { get; set; }
    /// <summary>Drawn masked, so a typed secret never shows on screen (or in a screenshot).</summary>
    public bool IsPassword { get; set; }
    /// <summary>Localization key of the hint shown while the text is empty.</summary>
    public string? PlaceholderKey { get; set; }
    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    public bool IsFocused => UiInput.FocusedField == this;
    /// <summary>True while the user may type into it.</summary>
    public bool IsEditable => !ReadOnly && IsInteractable();

    public void SetTextWithoutNotify(string value) => text = Limit(value);

    /// <summary>Gives it the keyboard (ending the edit of any other field).</summary>
    public void Focus()
    {
        if (IsEditable) UiInput.SetFocus(this);
    }

    /// <summary>Ends the edit if this field has the keyboard.</summary>
    public void EndEdit()
    {
        if (IsFocused) UiInput.SetFocus(null);
    }

    /// <summary>The user's whole new text (typing, deleting, pasting); ignored unless it is editable and focused.</summary>
    public void SetTextFromUser(string value)
    {
        if (!IsFocused || !IsEditable) return;
        Text = SingleLine(value);
    }

    /// <summary>The user types at the end of the text.</summary>
    public void Type(string typed) => SetTextFromUser(text + typed);

    internal void RaiseEndEdit() => OnEndEdit.Invoke(text);

    internal override void PointerClick() => Focus();

    private string Limit(string? value)
    {
        value ??= "";
        if (characterLimit <= 0 || value.Length <= characterLimit) return value;
        // Never cut a surrogate pair in half.
        var cut = characterLimit;
        if (char.IsHighSurrogate(value[cut - 1])) cut--;
        return value[..cut];
    }

    private static string SingleLine(string value)
    {
        var clean = true;
        foreach (var c in value)
            if (char.IsControl(c)) { clean = false; break; }
        if (clean) return value;
        var builder = new System.Text.StringBuilder(value.Length);
        foreach (var c in value)
            if (!char.IsControl(c)) builder.Append(c);
        return builder.ToString();
    }

    protected internal override void OnDisable() => EndEdit();
}
