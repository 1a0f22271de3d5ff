using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>
/// A control the pointer can use. It reacts only while <see cref="IsInteractable"/>: its own switch,
/// its component enabled and every canvas group above it interactable. Touches reach it only where
/// the groups above block raycasts (see <see cref="UiInput"/>).
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Touches on the control's own rectangle stop here.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The pointer rests over it (for the look).</summary>
    public bool IsHighlighted { get; internal set; }
    /// <summary>Held down by the pointer (for the look).</summary>
    public bool IsPressed { get; internal set; }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiGroups.IsInteractable(SceneObject);

    /// <summary>Drags go to the control itself rather than to a scroll view around it.</summary>
    internal virtual bool TakesDrag => false;

    internal virtual void PointerDown(Vector2 screen) { }
    internal virtual void PointerDrag(Vector2 screen) { }
    /// <summary>Pressed and released over the control.</summary>
    internal virtual void PointerClick() { }
}
