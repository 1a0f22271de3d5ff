namespace Zindral.Game.Level;

/// <summary>What the editor shows for a template: its picture and description key.</summary>
public sealed class EditorObjectMetaData
{
    /// <summary>Sprite name of the picture shown for a template that has no sprite of its own.</summary>
    public string editorSprite = "";
    public string descriptionKey = "";
}
