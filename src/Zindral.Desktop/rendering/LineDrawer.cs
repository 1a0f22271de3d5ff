using System.Numerics;
using Zindral.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Zindral.Desktop;

/// <summary>
/// Draws line renderers as a strip of rectangles, one run per segment. Where the width or the colour
/// changes along the strip, a segment is cut into pieces short enough on the screen to show the
/// change smoothly. The sprite, if any, is stretched over the whole strip.
/// </summary>
internal sealed class LineDrawer : IComponentDrawer
{
    /// <summary>Screen pixels per piece of a segment whose width or colour changes.</summary>
    public const float PiecePixels = 12f;
    public const int MaximumPiecesPerSegment = 32;

    public bool Handles(Component component) => component is LineRenderer;

    public bool CanDraw(Component component) =>
        component is LineRenderer { PositionCount: >= 2 } line && (line.StartColor.A > 0f || line.EndColor.A > 0f);

    public int SortingOrder(Component component) => ((LineRenderer)component).SortingOrder;

    public bool TryGetBounds(Component component, out Vector2 min, out Vector2 max)
    {
        var line = (LineRenderer)component;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = 0; i < line.PositionCount; i++)
        {
            var p = line.GetWorldPosition(i);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var half = new Vector2(MathF.Max(line.StartWidth, line.EndWidth) / 2f);
        min -= half;
        max += half;
        return true;
    }

    public void Draw(Component component, in DrawContext context)
    {
        var line = (LineRenderer)component;
        var segments = line.Loop ? line.PositionCount : line.PositionCount - 1;
        var total = 0f;
        for (var i = 0; i < segments; i++) total += Vector2.Distance(Point(line, i), Point(line, i + 1));
        if (total <= 0f) return;

        var sprite = line.Sprite;
        var loaded = sprite == null ? context.Textures.White : context.Textures.Get(sprite.Texture);
        var missing = loaded == null;
        var texture = loaded ?? context.Textures.Placeholder;
        var source = sprite == null || missing ? new Rectangle(0, 0, 1, 1) : new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        var varies = line.StartWidth != line.EndWidth || line.StartColor != line.EndColor;

        var done = 0f;
        for (var i = 0; i < segments; i++)
        {
            var a = Point(line, i);
            var b = Point(line, i + 1);
            var length = Vector2.Distance(a, b);
            if (length <= 0f) continue;
            var pieces = varies ? Math.Clamp((int)MathF.Ceiling(length * context.View.PixelsPerUnit / PiecePixels), 1, MaximumPiecesPerSegment) : 1;
            var frame = Matrix3x2.CreateRotation(MathF.Atan2(b.Y - a.Y, b.X - a.X)) * Matrix3x2.CreateTranslation(a) * context.View.WorldToScreen;
            for (var k = 0; k < pieces; k++)
            {
                var from = length * k / pieces;
                var to = length * (k + 1) / pieces;
                var t = (done + (from + to) / 2f) / total;
                var half = line.WidthAt(t) / 2f;
                var color = missing ? TextureCache.PlaceholderColor : ColorConversion.Premultiplied(line.ColorAt(t));
                var part = sprite == null || missing ? source : Slice(source, (done + from) / total, (done + to) / total);
                // Segments overlap by half a width at the joints so that bends show no notch.
                var start = i > 0 || line.Loop ? from - (k == 0 ? half : 0f) : from;
                QuadDrawer.Draw(context.Batch, texture, part, frame, start, -half, to, half, color);
            }
            done += length;
        }
    }

    private static Vector2 Point(LineRenderer line, int index) => line.GetWorldPosition(index % line.PositionCount);

    /// <summary>The columns of a source rectangle between two fractions of its width.</summary>
    private static Rectangle Slice(Rectangle source, float from, float to)
    {
        var x0 = source.X + (int)MathF.Floor(source.Width * from);
        var x1 = Math.Max(x0 + 1, source.X + (int)MathF.Ceiling(source.Width * to));
        return new Rectangle(x0, source.Y, Math.Min(x1, source.Right) - x0, source.Height);
    }
}
