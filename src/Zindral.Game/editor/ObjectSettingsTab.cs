using System.Globalization;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.Editor;

/// <summary>One slider row of the object settings panel: the setting's name and value above its slider.</summary>
public sealed class ObjectSettingsTab : Component
{
    public Label? settingName;
    public Slider? slider;
    public string nameString = "";
    public bool wholeNumbers;
    public float defaultValue;

    public void SetValues(string name, float defaultValue, float min, float max, bool wholeNumbers)
    {
        this.wholeNumbers = wholeNumbers;
        this.defaultValue = defaultValue;
        if (slider != null)
        {
            slider.WholeNumbers = wholeNumbers;
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.SetValueWithoutNotify(defaultValue);
        }
        nameString = Localization.Get(EditorTexts.ParamsPrefix + name.ToUpperInvariant());
        OnValueChange();
    }

    /// <summary>Rewrites the label with the slider's value.</summary>
    public void OnValueChange()
    {
        if (settingName != null) settingName.Text = getFormatName(nameString);
    }

    /// <summary>The name, a line break, then the value with one decimal ("F1").</summary>
    public string getFormatName(string n) => n + ":\n" + getValue().ToString("F1", CultureInfo.InvariantCulture);

    public float getValue() => slider?.Value ?? defaultValue;

    public bool IsValueChanged() => getValue() != defaultValue;
}
