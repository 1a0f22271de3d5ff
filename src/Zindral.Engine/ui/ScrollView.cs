using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>
/// A window onto a larger <see cref="Content"/> (a child element anchored to the view's top-left):
/// a drag or the mouse wheel over it moves the content, clamped to its edges. Children show and
/// take touches only inside the view's rectangle.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Reference pixels moved per wheel step.</summary>
    public const float WheelStep = 60f;

    private Vector2 offset;

    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>An empty part of the view takes touches (and drags) too.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>How far the content is scrolled, in reference pixels from its top-left.</summary>
    public Vector2 ScrollOffset
    {
        get => offset;
        set
        {
            offset = Clamp(value);
            Apply();
        }
    }

    /// <summary>How far the content can scroll each way.</summary>
    public Vector2 MaxScroll
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var room = Content.Size - RectTransform.Size;
            return new Vector2(Horizontal ? MathF.Max(0f, room.X) : 0f, Vertical ? MathF.Max(0f, room.Y) : 0f);
        }
    }

    /// <summary>Vertical position, 0 at the top to 1 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var max = MaxScroll.Y;
            return max > 0f ? offset.Y / max : 0f;
        }
        set => ScrollOffset = new Vector2(offset.X, Math.Clamp(value, 0f, 1f) * MaxScroll.Y);
    }

    /// <summary>Moves the content by a distance in reference pixels (positive shows what lies further down or right).</summary>
    public void ScrollBy(Vector2 delta) => ScrollOffset = offset + delta;

    protected internal override void LateUpdate()
    {
        // The content may have shrunk (rows removed): keep it inside the view.
        var clamped = Clamp(offset);
        if (clamped != offset) ScrollOffset = clamped;
    }

    private Vector2 Clamp(Vector2 value) => Vector2.Clamp(value, Vector2.Zero, MaxScroll);

    private void Apply()
    {
        if (Content == null) return;
        Content.AnchoredPosition = -offset;
    }
}
