namespace Zindral.Game.Level;

/// <summary>
/// One placed object: indices into the object catalog and the optional custom parameters.
/// Reference identity only; records are never changed once made and may be shared between cells.
/// </summary>
public sealed class ObjectIDs
{
    public int categoryID;
    public int prefabID;
    public int themeID;
    public float[]? customParameters;

    public ObjectIDs() { }

    public ObjectIDs(int categoryID, int prefabID, int themeID)
        : this(categoryID, prefabID, themeID, null) { }

    public ObjectIDs(int categoryID, int prefabID, int themeID, float[]? customParameters)
    {
        this.categoryID = categoryID;
        this.prefabID = prefabID;
        this.themeID = themeID;
        this.customParameters = customParameters;
    }

    /// <summary>A deep copy: the copy owns its own parameter array.</summary>
    public ObjectIDs(ObjectIDs other)
        : this(other.categoryID, other.prefabID, other.themeID, (float[]?)other.customParameters?.Clone()) { }

    /// <summary>Same catalog entry (category, theme, prefab); parameters are ignored.</summary>
    public bool SameTemplateAs(ObjectIDs other) =>
        categoryID == other.categoryID && themeID == other.themeID && prefabID == other.prefabID;

    public override string ToString() => $"({categoryID}, {themeID}, {prefabID})";
}
