
namespace Zindral.Game.Level;

/// <summary>The object catalog: categories of themes of object templates, addressed by position.</summary>
public sealed class ObjectContainer
{
    /// <summary>Category of terrain blocks.</summary>
    public const int BlocksCategory = 1;
    /// <summary>Category whose records choose the backdrop and live in the background cell.</summary>
    public const int BackgroundCategory = 4;

    public List<ObjectCategory> objectCategories = new();

    public sealed class ObjectCategory
    {
        public string name = "";
        public List<ThemePrefabs> themes = new();
    }

    public sealed class ThemePrefabs
    {
        public string name = "";
        public List<ObjectTemplate> prefabs = new();
    }

    /// <summary>The template a record names, or null when any index lies outside this catalog.</summary>
    public ObjectTemplate? Find(ObjectIDs ids)
    {
        if (ids.categoryID < 0 || ids.categoryID >= objectCategories.Count) return null;
        var themes = objectCategories[ids.categoryID].themes;
        if (ids.themeID < 0 || ids.themeID >= themes.Count) return null;
        var prefabs = themes[ids.themeID].prefabs;
        if (ids.prefabID < 0 || ids.prefabID >= prefabs.Count) return null;
        return prefabs[ids.prefabID];
    }

    /// <summary>
    /// True when a record's category or theme lies beyond this catalog: the level was made with a
    /// larger catalog. Negative indices count as out of date too, so no caller indexes with them.
    /// </summary>
    public static bool isVersionOutOfDate(ObjectContainer container, int categoryID, int themeID)
    {
        var categories = container.objectCategories;
        if (categoryID < 0 || categoryID >= categories.Count) return true;
        return themeID < 0 || themeID >= categories[categoryID].themes.Count;
    }
}
