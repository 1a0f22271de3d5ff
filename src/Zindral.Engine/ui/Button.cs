namespace Zindral.Engine.UI;

/// <summary>A push button: a press and release over it runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    public CustomEvent OnClick { get; } = new();

    /// <summary>Clicks it from code, as a tap would when it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    internal override void PointerClick() => OnClick.Invoke();
}
