using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>
/// The pointer on the UI: finds what a screen point hits (the topmost canvas first, within a canvas
/// the last-drawn element first), and turns the engine's pointer into presses, clicks, drags, wheel
/// scrolls and keyboard focus. A canvas group that does not block raycasts, or whose opacity is 0,
/// lets touches pass through its whole subtree; inactive objects are never hit; scroll views clip.
/// A click is a press and a release over the same interactable control.
/// </summary>
public static class UiInput
{
    /// <summary>The drag threshold of a fresh engine, in screen pixels.</summary>
    public const float DefaultDragThreshold = 10f;

    /// <summary>Screen pixels the pointer must move before a press inside a scroll view becomes a drag (a scene may set it for its screen).</summary>
    public static float DragThreshold { get; set; } = DefaultDragThreshold;

    private static Selectable? hovered;
    private static Selectable? pressed;
    private static ScrollView? dragScroll;
    private static bool dragging;
    private static Vector2 pressPosition;
    private static Vector2 lastPosition;
    private static bool pointerWasDown;

    /// <summary>
    /// Where the pointer comes from: null reads the engine's <see cref="Input"/> (tests, headless
    /// runs); a host whose world input is gated by the UI supplies the raw device pointer.
    /// </summary>
    public static Func<UiPointer>? PointerSource { get; set; }

    /// <summary>The field that has the keyboard, if any.</summary>
    public static InputField? FocusedField { get; private set; }

    /// <summary>The pointer was over a UI element that catches touches on the last frame (the game ignores such touches).</summary>
    public static bool IsPointerOverUi { get; private set; }

    public static Selectable? Hovered => hovered;
    public static Selectable? Pressed => pressed;

    /// <summary>The element that a touch at this screen point reaches, or null.</summary>
    public static RectTransform? Raycast(Vector2 screen)
    {
        var canvases = Canvas.ActiveCanvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var rt = canvas.GetComponent<RectTransform>();
            if (rt == null) continue;
            var hit = HitNode(rt, rt.RootSpace(), rt.RootSize(), UiGroupState.Open, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The control a touch at this point would use, or null.</summary>
    public static Selectable? SelectableAt(Vector2 screen)
    {
        var hit = Raycast(screen);
        return hit == null ? null : FindUp<Selectable>(hit.SceneObject);
    }

    /// <summary>Forgets presses, hover and focus (a fresh engine).</summary>
    public static void Reset()
    {
        hovered = pressed = null;
        dragScroll = null;
        dragging = false;
        pointerWasDown = false;
        FocusedField = null;
        IsPointerOverUi = false;
        DragThreshold = DefaultDragThreshold;
    }

    internal static void SetFocus(InputField? field)
    {
        if (FocusedField == field) return;
        var old = FocusedField;
        FocusedField = field;
        if (old != null && !old.IsDestroyed) old.RaiseEndEdit();
    }

    internal static void Process()
    {
        DropDead();
        var pointer = PointerSource?.Invoke() ?? new UiPointer(Input.PointerPosition, Input.PointerDown, Input.Scroll);
        var position = pointer.Position;
        var hit = Raycast(position);
        IsPointerOverUi = hit != null;
        var over = hit == null ? null : FindUp<Selectable>(hit.SceneObject);
        SetHovered(over);

        var wasDown = pointerWasDown;
        pointerWasDown = pointer.Down;
        if (pointer.Down && !wasDown) Press(position, hit, over);
        else if (pointer.Down) Drag(position);
        if (!pointer.Down && wasDown) Release(over);

        if (pointer.Wheel != 0f && hit != null) Wheel(FindUp<ScrollView>(hit.SceneObject), pointer.Wheel);

        // Enter ends the edit; so does the field's panel hiding or locking.
        if (FocusedField != null && (Input.GetKeyDown(Key.Enter) || !FocusedField.IsEditable || !UiGroups.BlocksRaycasts(FocusedField.SceneObject)))
            SetFocus(null);
    }

    private static void Press(Vector2 position, RectTransform? hit, Selectable? over)
    {
        pressPosition = lastPosition = position;
        dragging = false;
        pressed = over != null && over.IsInteractable() ? over : null;
        dragScroll = hit == null || pressed is { TakesDrag: true } ? null : FindUp<ScrollView>(hit.SceneObject);
        if (FocusedField != null && pressed != FocusedField) SetFocus(null);
        if (pressed == null) return;
        pressed.IsPressed = true;
        pressed.PointerDown(position);
    }

    private static void Drag(Vector2 position)
    {
        if (pressed is { TakesDrag: true })
        {
            if (pressed.IsInteractable()) pressed.PointerDrag(position);
        }
        else if (dragScroll != null)
        {
            if (!dragging && Vector2.Distance(position, pressPosition) >= DragThreshold)
            {
                dragging = true;
                if (pressed != null) pressed.IsPressed = false;
                pressed = null; // a drag is not a click
            }
            if (dragging)
            {
                var scale = dragScroll.RectTransform.ScreenSpace.Scale;
                if (scale.X > 0f && scale.Y > 0f) dragScroll.ScrollBy(-(position - lastPosition) / scale);
            }
        }
        lastPosition = position;
    }

    private static void Release(Selectable? over)
    {
        var target = pressed;
        pressed = null;
        dragScroll = null;
        dragging = false;
        if (target == null) return;
        target.IsPressed = false;
        if (over == target && target.IsInteractable()) target.PointerClick();
    }

    private static void Wheel(ScrollView? view, float steps)
    {
        if (view == null || !view.IsActiveAndEnabled) return;
        var distance = -steps * ScrollView.WheelStep;
        view.ScrollBy(view.Vertical ? new Vector2(0f, distance) : new Vector2(distance, 0f));
    }

    private static void SetHovered(Selectable? over)
    {
        if (hovered == over) return;
        if (hovered != null) hovered.IsHighlighted = false;
        hovered = over;
        if (over != null) over.IsHighlighted = true;
    }

    private static void DropDead()
    {
        if (hovered is { IsActiveAndEnabled: false }) { hovered.IsHighlighted = false; hovered = null; }
        if (pressed is { IsActiveAndEnabled: false }) { pressed.IsPressed = false; pressed = null; }
        if (dragScroll is { IsActiveAndEnabled: false }) dragScroll = null;
        if (FocusedField is { IsActiveAndEnabled: false }) FocusedField = null;
    }

    private static RectTransform? HitNode(RectTransform rt, UiSpace space, Vector2 size, UiGroupState parent, Vector2 screen)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveSelf) return null;
        var state = parent.Enter(obj.GetComponent<CanvasGroup>());
        if (!state.BlocksRaycasts || state.Alpha <= 0f) return null;

        var inside = space.TryToLocal(screen, out var local) && new UiRect(0f, 0f, size.X, size.Y).Contains(local);
        if (!inside && obj.GetComponent<ScrollView>() is { Enabled: true }) return null; // clipped

        var group = rt.ActiveLayoutGroup;
        var children = rt.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject.GetComponent<RectTransform>();
            if (child == null) continue;
            var rect = child.ComputeRectInParent(size, group);
            var hit = HitNode(child, space.Child(rect, child.Pivot, child.Zoom), rect.Size, state, screen);
            if (hit != null) return hit;
        }
        return inside && CatchesTouches(obj) ? rt : null;
    }

    private static bool CatchesTouches(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { RaycastTarget: true, Enabled: true }:
                case Selectable { RaycastTarget: true, Enabled: true }:
                case ScrollView { RaycastTarget: true, Enabled: true }:
                    return true;
            }
        }
        return false;
    }

    private static T? FindUp<T>(SceneObject obj) where T : Component
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is { Enabled: true }) return c;
        }
        return null;
    }
}
