using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>What one root object of a scene draws, as the spatial index keeps it between frames.</summary>
internal sealed class RootEntry
{
    public RootEntry(SceneObject root) => Root = root;

    public SceneObject Root { get; }
    /// <summary>Holds a camera, a text, a HUD sprite or an extension's component: walked every frame, never culled.</summary>
    public bool Always;
    /// <summary>Its world and HUD items in hierarchy order, with world matrices and bounds.</summary>
    public readonly List<DrawItem> World = new();
    public readonly List<DrawItem> Hud = new();
    /// <summary>The box around every world item, when there is one.</summary>
    public Vector2 Min, Max;
    public bool HasBounds;
    /// <summary>The grid cells it is filed under (inclusive), when <see cref="Filed"/>.</summary>
    public int CellX0, CellY0, CellX1, CellY1;
    public bool Filed;
    /// <summary>Too big for the grid: checked against the views every frame.</summary>
    public bool Large;
    /// <summary>The frame it was last picked as a candidate (so that several cells pick it once).</summary>
    public int PickedFrame;
}
