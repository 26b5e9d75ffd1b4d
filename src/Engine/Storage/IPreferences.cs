namespace Engine.Storage;

/// <summary>
/// The engine's key-value preference store: ints, floats and strings by key. Changes are kept in memory and
/// written by <see cref="Save"/> (and when the host ends) as one file, replaced atomically, so a crash during
/// a save leaves either the old or the new file.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the store to disk when it changed since the last save.</summary>
    void Save();
}
