namespace Volkaris.Engine.Platform;

/// <summary>Key-value preferences of strings and integers; changes reach the disk on <see cref="Save"/>.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string GetString(string key, string fallback = "");
    void SetString(string key, string value);
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);

    /// <summary>Writes the current entries to persistent storage at once.</summary>
    void Save();
}
