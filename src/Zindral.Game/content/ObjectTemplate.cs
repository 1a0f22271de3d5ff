using Zindral.Game.Level;

namespace Zindral.Game.Content;

/// <summary>
/// One entry of the object catalog as configured in assets: what a placed object is, how it looks
/// and what the editor may tune. The level loader builds scene objects from it.
/// </summary>
public sealed class ObjectTemplate
{
    public string name = "";
    public string tag = "";
    /// <summary>Sprite name for single-sprite objects; empty for rigged characters.</summary>
    public string sprite = "";
    /// <summary>Rig name for characters built from part sprites; empty otherwise.</summary>
    public string rig = "";
    public CustomizableEditorObject? customizable;
    public EditorObjectMetaData? metaData;
}
