using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in reference pixels (a 1280x720
/// screen; the canvas scales it to the real one). Anchors and pivot are fractions from the parent's
/// top-left corner: anchors pick the parent's reference points, <see cref="SizeDelta"/> adds to the
/// span between them, <see cref="AnchoredPosition"/> moves the pivot from its anchored place. The
/// object's <see cref="Transform.LocalScale"/> zooms the element and its children about the pivot.
/// A layout group on the parent places its children itself.
/// </summary>
public sealed class RectTransform : Component
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Centre;
    public Vector2 AnchorMax { get; set; } = Centre;
    public Vector2 Pivot { get; set; } = Centre;
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Left out of the parent's layout group: placed by its own anchors.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>The zoom of this element, from the object's scale (negative parts count as 0).</summary>
    public Vector2 Zoom => Vector2.Max(Transform.LocalScale, Vector2.Zero);

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas at the root of this element's tree, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.SceneObject.GetComponent<Canvas>();
        }
    }

    /// <summary>Size in reference pixels as laid out now.</summary>
    public Vector2 Size => Resolve().Size;

    /// <summary>The element's own rectangle (origin 0, 0) on the screen, in screen pixels.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var (space, size) = Resolve();
            return space.ToScreen(new UiRect(0f, 0f, size.X, size.Y));
        }
    }

    /// <summary>How the element's own coordinates map to the screen now.</summary>
    public UiSpace ScreenSpace => Resolve().Space;

    // ---- setters for building layouts in code ----

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Centre;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>A fixed size at one reference point of the parent (also the pivot), moved by <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>A fixed size centred in the parent, moved by <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 position, Vector2 size) => Place(Centre, position, size);

    // ---- layout ----

    /// <summary>The space and size of this element, resolved from the root down.</summary>
    internal (UiSpace Space, Vector2 Size) Resolve()
    {
        var parent = ParentRect;
        if (parent == null) return (RootSpace(), RootSize());
        var (parentSpace, parentSize) = parent.Resolve();
        var rect = ComputeRectInParent(parentSize, parent.ActiveLayoutGroup);
        return (parentSpace.Child(rect, Pivot, Zoom), rect.Size);
    }

    /// <summary>The space of a root element (a canvas): its scale from reference to screen pixels.</summary>
    public UiSpace RootSpace()
    {
        var scale = GetComponent<Canvas>()?.ScaleFactor ?? Canvas.ScaleFactorFor(Camera.ScreenSize, Canvas.DefaultReferenceResolution);
        return new UiSpace(Vector2.Zero, new Vector2(scale, scale));
    }

    /// <summary>The size of a root element (a canvas) in reference pixels.</summary>
    public Vector2 RootSize() =>
        GetComponent<Canvas>()?.Size ?? Camera.ScreenSize / Canvas.ScaleFactorFor(Camera.ScreenSize, Canvas.DefaultReferenceResolution);

    /// <summary>
    /// The rectangle in the parent's coordinates, given the parent's size and its layout group
    /// (<see cref="ActiveLayoutGroup"/> of the parent): what a walk down the tree uses for each child.
    /// </summary>
    public UiRect ComputeRectInParent(Vector2 parentSize, LayoutGroup? parentGroup)
    {
        if (parentGroup != null && !IgnoreLayout) return parentGroup.SlotOf(this, parentSize);
        var min = AnchorMin * parentSize;
        var span = AnchorMax * parentSize - min;
        var size = FitToContent(span + SizeDelta);
        var pivotPoint = min + span * Pivot + AnchoredPosition;
        var topLeft = pivotPoint - size * Pivot;
        return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>The size a parent's layout group gives this element along its axis (its size delta, or its fitted content).</summary>
    internal Vector2 PreferredSize => FitToContent(SizeDelta);

    private Vector2 FitToContent(Vector2 size)
    {
        var own = ActiveLayoutGroup;
        return own is { FitContent: true } ? own.FitSize(size) : size;
    }

    /// <summary>The element's enabled layout group, which places its children.</summary>
    public LayoutGroup? ActiveLayoutGroup
    {
        get
        {
            var group = GetComponent<LayoutGroup>();
            return group is { Enabled: true } ? group : null;
        }
    }
}
