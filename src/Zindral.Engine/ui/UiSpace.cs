using System.Numerics;

namespace Zindral.Engine.UI;

/// <summary>
/// Maps an element's own coordinates (reference pixels from its top-left corner, unscaled) to screen
/// pixels: screen = Offset + local * Scale. Scale holds the canvas scale times every zoom on the way.
/// </summary>
public readonly record struct UiSpace(Vector2 Offset, Vector2 Scale)
{
    public static readonly UiSpace Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 ToScreen(Vector2 local) => Offset + local * Scale;

    /// <summary>The screen rectangle of a local rectangle (scales are never negative in the UI).</summary>
    public UiRect ToScreen(UiRect local)
    {
        var p = ToScreen(local.Position);
        return new UiRect(p.X, p.Y, local.Width * Scale.X, local.Height * Scale.Y);
    }

    /// <summary>False when a zoom of 0 collapses the element: nothing can be hit there.</summary>
    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        if (Scale.X <= 0f || Scale.Y <= 0f)
        {
            local = default;
            return false;
        }
        local = (screen - Offset) / Scale;
        return true;
    }

    /// <summary>The space of a child whose rectangle in this space is <paramref name="rect"/>, zoomed by <paramref name="zoom"/> about its pivot.</summary>
    public UiSpace Child(UiRect rect, Vector2 pivot, Vector2 zoom)
    {
        var pivotOffset = new Vector2(rect.Width * pivot.X, rect.Height * pivot.Y);
        var pivotPoint = rect.Position + pivotOffset;
        return new UiSpace(Offset + Scale * (pivotPoint - pivotOffset * zoom), Scale * zoom);
    }
}
