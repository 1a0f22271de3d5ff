using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>
/// Places the active children of its element one after another along an axis, each at its own size
/// along the axis (its size delta), spaced and padded, aligned by <see cref="ChildAlignment"/>. With
/// <see cref="StretchChildren"/> they fill the element across the axis; with <see cref="FitContent"/>
/// the element's own length along the axis follows its children (a scroll view's content).
/// </summary>
public abstract class LayoutGroup : Component
{
    public UiPadding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool StretchChildren { get; set; } = true;
    public bool FitContent { get; set; }

    /// <summary>0 = horizontal (x), 1 = vertical (y).</summary>
    private protected abstract int Axis { get; }

    /// <summary>The child's rectangle in this element's coordinates.</summary>
    internal UiRect SlotOf(RectTransform child, Vector2 ownSize)
    {
        var axis = Axis;
        var cross = 1 - axis;
        var padStart = Get(new Vector2(Padding.Left, Padding.Top), axis);
        var crossPadStart = Get(new Vector2(Padding.Left, Padding.Top), cross);
        var crossPadEnd = Get(new Vector2(Padding.Right, Padding.Bottom), cross);

        var along = 0f;
        var before = 0f;
        var found = false;
        var count = 0;
        Vector2 preferred = default;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var rt = LaidOutChild(children[i]);
            if (rt == null) continue;
            var size = rt.PreferredSize;
            if (count > 0) along += Spacing;
            if (rt == child)
            {
                found = true;
                before = along;
                preferred = size;
            }
            along += Get(size, axis);
            count++;
        }
        if (!found) return child.ComputeRectInParent(ownSize, null);

        var alignAlong = axis == 1 ? RowFraction(ChildAlignment) : ColumnFraction(ChildAlignment);
        var alignCross = axis == 1 ? ColumnFraction(ChildAlignment) : RowFraction(ChildAlignment);
        var padEnd = Get(new Vector2(Padding.Right, Padding.Bottom), axis);
        var freeAlong = Get(ownSize, axis) - padStart - padEnd - along;
        var start = padStart + MathF.Max(0f, freeAlong) * alignAlong + before;

        var crossRoom = Get(ownSize, cross) - crossPadStart - crossPadEnd;
        var crossSize = StretchChildren ? crossRoom : Get(preferred, cross);
        var crossStart = crossPadStart + (crossRoom - crossSize) * alignCross;

        var length = Get(preferred, axis);
        return axis == 1
            ? new UiRect(crossStart, start, crossSize, length)
            : new UiRect(start, crossStart, length, crossSize);
    }

    /// <summary>The element's size with its length along the axis fitted to the children.</summary>
    internal Vector2 FitSize(Vector2 size)
    {
        var axis = Axis;
        var total = Get(new Vector2(Padding.Left, Padding.Top), axis) + Get(new Vector2(Padding.Right, Padding.Bottom), axis);
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var rt = LaidOutChild(children[i]);
            if (rt == null) continue;
            if (count > 0) total += Spacing;
            total += Get(rt.PreferredSize, axis);
            count++;
        }
        return axis == 1 ? new Vector2(size.X, total) : new Vector2(total, size.Y);
    }

    private static RectTransform? LaidOutChild(Transform child)
    {
        if (!child.SceneObject.ActiveSelf) return null;
        var rt = child.SceneObject.GetComponent<RectTransform>();
        return rt == null || rt.IgnoreLayout ? null : rt;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static float ColumnFraction(TextAnchor a) => (int)a % 3 * 0.5f;
    private static float RowFraction(TextAnchor a) => (int)a / 3 * 0.5f;
}
