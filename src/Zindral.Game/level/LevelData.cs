namespace Zindral.Game.Level;

/// <summary>
/// One level: the contents of every occupied cell, iterated in insertion order (removals keep the
/// order of the rest). Every device that reads the same file visits cells in the same order, which
/// the loader relies on to number networked objects identically.
/// </summary>
public sealed class LevelData : OrderedDictionary<CellPoint, ObjectData>
{
    public LevelData() { }

    public LevelData(int capacity) : base(capacity) { }

    /// <summary>The backdrop record of the background cell, or null when the level has none.</summary>
    public ObjectIDs? BackgroundRecord =>
        TryGetValue(CellPoint.Background, out var data) && data.identifiersList.Count > 0
            ? data.identifiersList[0]
            : null;
}
