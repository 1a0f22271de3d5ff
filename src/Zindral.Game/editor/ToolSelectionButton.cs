using Zindral.Engine;

namespace Zindral.Game.Editor;

/// <summary>A tool button (Draw, Erase, View): its selection mark shows while its tool is chosen.</summary>
public sealed class ToolSelectionButton : Component
{
    public SceneObject? selectionIcon;

    public bool IsSelected => selectionIcon?.ActiveSelf == true;

    public void Select() => selectionIcon?.SetActive(true);

    public void Deselect() => selectionIcon?.SetActive(false);
}
