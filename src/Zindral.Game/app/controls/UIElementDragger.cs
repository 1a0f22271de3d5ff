using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App.Controls;

/// <summary>
/// Added to an on-screen control while the controls are edited: a press on the control starts a
/// drag, and while the pointer is held the control's pivot sits under it (kept on the screen).
/// </summary>
public sealed class UIElementDragger : Component
{
    public bool dragging;
    public HudSprite? rt;
    public ControlsEditor? editor;
    public int index;

    protected override void Start() => rt = GetComponent<HudSprite>();

    protected override void Update()
    {
        if (rt == null || editor == null) return;
        var screen = Camera.ScreenSize;
        var pointer = Input.PointerPosition;
        if (Input.PointerPressedThisFrame && rt.Contains(pointer, screen) && !OverPanel(pointer) && !AnotherIsDragging()) dragging = true;
        if (!Input.PointerDown) dragging = false;
        if (!dragging) return;
        var clamped = Vector2.Clamp(pointer, Vector2.Zero, screen);
        editor.SetPosition(index, clamped - rt.Anchor * screen); // the pivot under the pointer
    }

    /// <summary>A press on the editor's own panel (slider, buttons) is not a drag.</summary>
    private static bool OverPanel(Vector2 pointer) => UiInput.SelectableAt(pointer) != null;

    private bool AnotherIsDragging()
    {
        if (editor == null) return false;
        foreach (var element in editor.editableElements)
            if (element.GetComponent<UIElementDragger>() is { dragging: true } other && other != this) return true;
        return false;
    }
}
