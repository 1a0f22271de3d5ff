using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>The object settings panel: one slider row per tunable value of the selected template.</summary>
public sealed class ObjectSettingsMenu : BaseMenu
{
    public Label? headerText;
    public RectTransform? sliderRoot;
    public List<ObjectSettingsTab> settingTabs = new();
    /// <summary>Makes one row under <see cref="sliderRoot"/> (the row template).</summary>
    public Func<RectTransform, ObjectSettingsTab>? rowTemplate;

    public void Init(string header, IReadOnlyList<CustomizableValue> valuesList)
    {
        if (headerText != null) headerText.Text = Localization.Get(header.ToUpperInvariant());
        if (settingTabs.Count > 0 && sliderRoot != null)
        {
            settingTabs.Clear();
            for (var i = sliderRoot.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = sliderRoot.Transform.GetChild(i).SceneObject;
                child.SetActive(false);
                SceneObject.Destroy(child);
            }
        }
        if (sliderRoot == null || rowTemplate == null) return;
        foreach (var value in valuesList)
        {
            var row = rowTemplate(sliderRoot);
            row.SetValues(value.name, value.defaultValue, value.minValue, value.maxValue, value.wholeNumbers);
            settingTabs.Add(row);
        }
    }

    /// <summary>True when any row differs from its default.</summary>
    public bool IsValueChanged()
    {
        foreach (var tab in settingTabs)
            if (tab.IsValueChanged()) return true;
        return false;
    }

    /// <summary>The values of all rows in order when any differs from its default, else none.</summary>
    public float[]? Parameters()
    {
        if (!IsValueChanged()) return null;
        var values = new float[settingTabs.Count];
        for (var i = 0; i < values.Length; i++) values[i] = settingTabs[i].getValue();
        return values;
    }
}
