namespace Zindral.Engine.UI;

/// <summary>A push button: a press and release over it runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Clicks it from code, as a tap would when it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    internal override void PointerClick() => OnClick.Invoke();

    protected internal override void OnCloned(Component source) => OnClick = ((Button)source).OnClick.Copy();
}
