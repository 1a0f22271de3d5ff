namespace Zindral.Engine.UI;

/// <summary>An on/off switch: a tap flips <see cref="IsOn"/>, and every change runs <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public CustomBoolEvent OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without running the listeners (initialising from the preferences).</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    internal override void PointerClick() => IsOn = !IsOn;
}
