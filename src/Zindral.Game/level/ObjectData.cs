namespace Zindral.Game.Level;

/// <summary>The contents of one cell: the placed objects in the order they were placed.</summary>
public sealed class ObjectData
{
    public List<ObjectIDs> identifiersList;

    public ObjectData() => identifiersList = new List<ObjectIDs>();

    public ObjectData(ObjectIDs parameters) => identifiersList = new List<ObjectIDs>(1) { parameters };

    /// <summary>Contents holding <paramref name="records"/> itself (not a copy).</summary>
    internal ObjectData(List<ObjectIDs> records) => identifiersList = records;
}
