namespace Zindral.Game.Level;

/// <summary>Present on a template whose placed objects can be tuned in the editor.</summary>
public sealed class CustomizableEditorObject
{
    public string title = "";
    public List<CustomizableValue> customValues = new();
}
