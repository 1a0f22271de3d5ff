using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>
/// The root of a tree of UI elements, laid out in reference pixels and scaled to fit the screen
/// (<see cref="Camera.ScreenSize"/>) whole: a 1920x1080 screen shows the 1280x720 layout at 1.5
/// times, a taller or wider one gains room along the longer side. Higher sorting orders draw on top
/// and are hit first.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    private static readonly List<Canvas> active = new();
    private static int nextSequence;
    private int sortingOrder;
    private int sequence;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            if (active.Contains(this)) SortActive();
        }
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor => ScaleFactorFor(Camera.ScreenSize, ReferenceResolution);

    /// <summary>The canvas size in reference pixels.</summary>
    public Vector2 Size => Camera.ScreenSize / ScaleFactor;

    /// <summary>The enabled canvases of every loaded scene, lowest sorting order first (drawing order).</summary>
    public static IReadOnlyList<Canvas> ActiveCanvases => active;

    public static float ScaleFactorFor(Vector2 screen, Vector2 reference)
    {
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        return MathF.Max(MathF.Min(screen.X / reference.X, screen.Y / reference.Y), 1e-3f);
    }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
        SceneObject.Scene?.GetOrAddSystem(static _ => new UiSystem());
    }

    protected internal override void OnEnable()
    {
        sequence = nextSequence++;
        active.Add(this);
        SortActive();
    }

    protected internal override void OnDisable() => active.Remove(this);

    private static void SortActive() => active.Sort(static (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.sequence.CompareTo(b.sequence));
}
