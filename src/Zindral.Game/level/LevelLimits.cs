namespace Zindral.Game.Level;

/// <summary>
/// What a level file may hold: cells within a range that the physics can place exactly, and twice
/// the cells of the largest level the game plays (a full 200 × 50 level is 10 000 cells), so that
/// a hostile file is refused at once instead of freezing the game while it loads.
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest distance of a cell coordinate from 0, either way.</summary>
    public const int MaxCellCoordinate = 100_000;
    public const int MaxCells = 20_000;
    public const int MaxRecords = 80_000;

    /// <summary>Throws <see cref="LevelFileException"/> for a cell outside the range.</summary>
    public static void CheckCell(CellPoint cell)
    {
        if (Math.Abs((long)cell.x) > MaxCellCoordinate || Math.Abs((long)cell.y) > MaxCellCoordinate)
            throw new LevelFileException($"cell ({cell.x}, {cell.y}) is outside the range ±{MaxCellCoordinate}");
    }

    /// <summary>Throws <see cref="LevelFileException"/> once a level holds more cells or records than allowed.</summary>
    public static void CheckSize(int cells, long records)
    {
        if (cells > MaxCells) throw new LevelFileException($"the level has more than {MaxCells} cells");
        if (records > MaxRecords) throw new LevelFileException($"the level has more than {MaxRecords} objects");
    }
}
