using System.Numerics;

namespace Zindral.Game.Level;

/// <summary>A grid cell; the centre of cell (x, y) is the world point (x, y), rows grow upwards.</summary>
public readonly record struct CellPoint(int x, int y)
{
    /// <summary>The key of the cell that carries the level's backdrop choice.</summary>
    public static readonly CellPoint Background = new(-1, -1);

    public Vector3 getWorldPosition(float z) => new(x, y, z);

    /// <summary>Any key with a negative coordinate is treated as the background cell.</summary>
    public bool IsBackground => x < 0 || y < 0;
}
