using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>
/// On every object drawn in the editor: the deep copy of the record it was placed with (what the
/// eraser reads to know what it erases) and the cell it stands in.
/// </summary>
public sealed class PlacedObject : Component
{
    public EditorObjectSettings settings = null!;
    public CellPoint cell;
    /// <summary>Position in <see cref="EditorObjects"/>' list (swap removal).</summary>
    internal int index = -1;
}
