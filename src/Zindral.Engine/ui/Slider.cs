using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a filled bar; dragging
/// along it sets the value when it is interactable. Also serves as a progress bar
/// (not interactable, no handle). Every change runs <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public CustomFloatEvent OnValueChanged { get; } = new();

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }
    /// <summary>Draw the knob (off for progress bars).</summary>
    public bool ShowHandle { get; set; } = true;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set
        {
            var v = Clean(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction 0 to 1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    public void SetValueWithoutNotify(float newValue) => value = Clean(newValue);

    private float Clean(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal override bool TakesDrag => true;

    internal override void PointerDown(Vector2 screen) => SetFromPointer(screen);
    internal override void PointerDrag(Vector2 screen) => SetFromPointer(screen);

    private void SetFromPointer(Vector2 screen)
    {
        var rect = RectTransform.ScreenRect;
        if (rect.Width <= 0f) return;
        NormalizedValue = (screen.X - rect.X) / rect.Width;
    }
}
