namespace Orvandel.Engine.Platform;

/// <summary>The typed key-value store the game keeps its profile, run and settings in.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes pending changes through to storage (a no-op for stores that write at once).</summary>
    void Save();
}
