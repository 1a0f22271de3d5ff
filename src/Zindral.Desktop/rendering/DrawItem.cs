using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>One thing to draw this frame, with what ordering and culling need, gathered once per frame.</summary>
internal struct DrawItem
{
    public Component Component;
    public DrawItemKind Kind;
    /// <summary>Index of the extension drawer, for <see cref="DrawItemKind.Extension"/>.</summary>
    public int Drawer;
    public int SortingOrder;
    /// <summary>The transform's depth: larger is further back, drawn first among equal sorting orders.</summary>
    public float Z;
    /// <summary>Order of discovery: keeps equal items in hierarchy order.</summary>
    public int Sequence;
    /// <summary>Local to world, with the renderer's flips applied (sprites).</summary>
    public Matrix3x2 World;
    /// <summary>World bounds for culling, when <see cref="HasBounds"/>.</summary>
    public Vector2 Min, Max;
    public bool HasBounds;
}
