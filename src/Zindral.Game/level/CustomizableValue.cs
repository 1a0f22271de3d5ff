namespace Zindral.Game.Level;

/// <summary>One number of a template that the editor lets the player tune.</summary>
public sealed class CustomizableValue
{
    public string name = "";
    public float defaultValue;
    public float minValue;
    public float maxValue;
    public float currentValue;
    public bool wholeNumbers;

    public CustomizableValue() { }

    public CustomizableValue(CustomizableValue other)
    {
        name = other.name;
        defaultValue = other.defaultValue;
        minValue = other.minValue;
        maxValue = other.maxValue;
        currentValue = other.currentValue;
        wholeNumbers = other.wholeNumbers;
    }
}
