using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Zindral.Engine;

/// <summary>
/// A rectangle of <see cref="Size"/> (scaled by the object's scale) around <see cref="Collider2D.Offset"/>.
/// A static unit block of the level grid sets <see cref="MergeWithNeighbours"/>: the world then merges
/// runs of such blocks of the same layer and surface for contacts, while each block stays its own
/// collider for queries, contacts, erasing and breaking.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private const float MinimumSize = 0.001f;

    private NVector2 size = NVector2.One;
    private bool mergeWithNeighbours;

    public NVector2 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            world?.ColliderShapeChanged(this);
        }
    }

    /// <summary>
    /// Merge with adjacent blocks when this is a solid static 1×1 box on a grid cell (no body, not a
    /// trigger, not one-way); otherwise the flag has no effect.
    /// </summary>
    public bool MergeWithNeighbours
    {
        get => mergeWithNeighbours;
        set
        {
            if (mergeWithNeighbours == value) return;
            mergeWithNeighbours = value;
            world?.Reattach(this);
        }
    }

    internal override ShapeGeometry GetWorldGeometry() =>
        ShapeGeometry.Box(Offset, SafeSize, Transform.LocalToWorld);

    internal override Shape CreateShape(in Matrix3x2 toBody)
    {
        var g = ShapeGeometry.Box(Offset, SafeSize, toBody);
        var vertices = new Vertices(4) { g.V0.ToAether(), g.V1.ToAether(), g.V2.ToAether(), g.V3.ToAether() };
        return new PolygonShape(vertices, 1f);
    }

    internal override void UpdateShape(Shape shape, in Matrix3x2 toBody)
    {
        var polygon = (PolygonShape)shape;
        var g = ShapeGeometry.Box(Offset, SafeSize, toBody);
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        for (var i = 0; i < 4; i++)
        {
            vertices[i] = g.Corner(i).ToAether();
            var edge = g.Corner((i + 1) & 3) - g.Corner(i);
            var n = NVector2.Normalize(new NVector2(edge.Y, -edge.X));
            normals[i] = new AVector2(n.X, n.Y);
        }
    }

    private NVector2 SafeSize => new(MathF.Max(MathF.Abs(size.X), MinimumSize), MathF.Max(MathF.Abs(size.Y), MinimumSize));
}
