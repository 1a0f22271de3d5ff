namespace Zindral.Engine;

/// <summary>
/// The game's preferences: a static facade over the store the host installs.
/// A missing key reads as the caller's default.
/// </summary>
public static class Prefs
{
    public static IPreferencesStore Store { get; set; } = new MemoryPreferencesStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();

    /// <summary>End of a frame: a file-backed store writes what changed during it.</summary>
    internal static void EndOfFrame()
    {
        if (Store is FilePreferencesStore file) file.SaveAtEndOfFrame();
    }
}
