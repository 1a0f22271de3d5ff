using System.Numerics;
using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>
/// Draws a rig in a pose: its rest layout, or a clip sampled at a time. Forward kinematics over the
/// part hierarchy (position, rotation, scale per part), parts drawn by sorting order. Used for the
/// characters' editor pictures and the contact sheet.
/// </summary>
public static class RigPoser
{
    private readonly record struct Xf(Vector2 Pos, float Rot, Vector2 Scale);

    /// <summary>Draws into <paramref name="target"/> with the rig's origin at pixel (ox, oy).</summary>
    public static void Draw(Canvas target, double ox, double oy, RigDefinition rig, Func<string, SpriteImage?> sprites,
        AnimationClipData? clip = null, float time = 0, float pixelsPerUnit = 32)
    {
        var world = new Dictionary<string, Xf>();
        var opacity = new Dictionary<string, float>();
        var spriteOf = new Dictionary<string, string>();
        var root = Xf0();
        if (clip != null && clip.Curves.TryGetValue("", out var rootCurves)) root = Local(root, rootCurves, time);
        foreach (var part in rig.Parts)
        {
            var rest = new Xf(part.Offset, part.Rotation, Vector2.One);
            var local = rest;
            var alpha = 1f;
            var sprite = part.Sprite;
            if (clip != null && clip.Curves.TryGetValue(part.Name, out var curves))
            {
                local = Local(rest, curves, time);
                alpha = PartCurves.Sample(curves.Opacity, time, 1f);
                sprite = PartCurves.Sample(curves.Sprite, time, sprite);
            }
            var parent = part.Parent.Length == 0 ? root : world[part.Parent];
            world[part.Name] = Combine(parent, local);
            opacity[part.Name] = alpha * (part.Parent.Length == 0 ? 1 : opacity[part.Parent]);
            spriteOf[part.Name] = sprite;
        }
        foreach (var part in rig.Parts.OrderBy(p => p.SortingOrder))
        {
            var name = spriteOf[part.Name];
            if (name.Length == 0) continue;
            var img = sprites(name);
            if (img == null) continue;
            var xf = world[part.Name];
            target.DrawTransformed(img.Image, img.PivotX * img.Image.Width, (1 - img.PivotY) * img.Image.Height,
                ox + xf.Pos.X * pixelsPerUnit, oy - xf.Pos.Y * pixelsPerUnit, xf.Rot, xf.Scale.X, xf.Scale.Y, opacity[part.Name]);
        }
    }

    /// <summary>The rig drawn at rest, trimmed to its pixels; the origin's pixel within the result is returned too.</summary>
    public static (Canvas Image, int OriginX, int OriginY) RenderTrimmed(RigDefinition rig, Func<string, SpriteImage?> sprites, AnimationClipData? clip = null, float time = 0)
    {
        var c = new Canvas(160, 160);
        Draw(c, 80, 90, rig, sprites, clip, time);
        var b = c.OpaqueBounds() ?? (80, 90, 1, 1);
        return (c.Crop(b.X, b.Y, b.W, b.H), 80 - b.X, 90 - b.Y);
    }

    private static Xf Xf0() => new(Vector2.Zero, 0, Vector2.One);

    private static Xf Local(Xf rest, PartCurves curves, float t) => new(
        PartCurves.Sample(curves.Position, t, rest.Pos),
        PartCurves.Sample(curves.Rotation, t, rest.Rot),
        PartCurves.Sample(curves.Scale, t, rest.Scale));

    private static Xf Combine(Xf parent, Xf local)
    {
        var a = (float)DetMath.Radians(parent.Rot);
        var cos = (float)DetMath.Cos(a);
        var sin = (float)DetMath.Sin(a);
        var p = local.Pos * parent.Scale;
        var rotated = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        var flip = MathF.Sign(parent.Scale.X * parent.Scale.Y) < 0 ? -1 : 1;
        return new Xf(parent.Pos + rotated, parent.Rot + local.Rot * flip, parent.Scale * local.Scale);
    }
}
