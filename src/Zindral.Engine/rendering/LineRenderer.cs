using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// A strip through a list of points (lasers, lightning), its width and colour running from the first
/// point to the last. Points are world positions, or local to the object when
/// <see cref="UseWorldSpace"/> is off. Switching the component off hides it.
/// </summary>
public sealed class LineRenderer : Component, IHasOpacity
{
    private Vector2[] points = new Vector2[2];
    private int count = 2;

    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Stretched along the strip; null draws plain colour.</summary>
    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>The alpha of both ends (fades).</summary>
    public float Opacity
    {
        get => StartColor.A;
        set
        {
            StartColor = StartColor.WithAlpha(value);
            EndColor = EndColor.WithAlpha(value);
        }
    }

    /// <summary>How many points the line has; new points start at the origin.</summary>
    public int PositionCount
    {
        get => count;
        set
        {
            var n = Math.Max(value, 0);
            if (n > points.Length) Array.Resize(ref points, Math.Max(n, points.Length * 2));
            for (var i = count; i < n; i++) points[i] = Vector2.Zero;
            count = n;
        }
    }

    /// <summary>The points as set (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector2> Positions => points.AsSpan(0, count);

    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    public void SetPosition(int index, Vector2 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>A point in world units, whatever the space the points are kept in.</summary>
    public Vector2 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Width and colour at a fraction of the way from the first point (0) to the last (1).</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, Math.Clamp(t, 0f, 1f));
}
