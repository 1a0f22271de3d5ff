namespace Zindral.Engine;

/// <summary>A persistent key-value store of 32-bit integers, floats and strings.</summary>
public interface IPreferencesStore
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes pending changes to durable storage.</summary>
    void Save();
}
