/*
 * Gives a circle collider its geometry in two frames: world space for exact tests and the body's
 * frame for the physics shape. Both go through ScaledRadius, so they follow one scaling rule, and
 * UpdateShape rewrites an existing shape with the same values CreateShape would give it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Zindral.Engine;

/// <summary>A circle of <see cref="Radius"/> (scaled by the larger of the object's scales) around <see cref="Collider2D.Offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private const float MinimumRadius = 0.0005f;

    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            world?.ColliderShapeChanged(this);
        }
    }

    internal override ShapeGeometry GetWorldGeometry()
    {
        var m = Transform.LocalToWorld;
        return ShapeGeometry.Circle(Vector2.Transform(Offset, m), ScaledRadius(m));
    }

    internal override Shape CreateShape(in Matrix3x2 toBody) =>
        new CircleShape(ScaledRadius(toBody), 1f) { Position = Vector2.Transform(Offset, toBody).ToAether() };

    internal override void UpdateShape(Shape shape, in Matrix3x2 toBody)
    {
        var circle = (CircleShape)shape;
        circle.Radius = ScaledRadius(toBody);
        circle.Position = Vector2.Transform(Offset, toBody).ToAether();
    }

    /// <summary>
    /// The row lengths are the two axis scales, whatever the rotation. Radius 0.5 under scales 2
    /// and 3 gives 1.5; a negative radius counts by its size, and zero ends at MinimumRadius.
    /// </summary>
    private float ScaledRadius(in Matrix3x2 m)
    {
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        return MathF.Max(MathF.Abs(radius) * MathF.Max(sx, sy), MinimumRadius);
    }
}
