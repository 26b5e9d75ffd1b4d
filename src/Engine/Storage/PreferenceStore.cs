namespace Engine.Storage;

/// <summary>
/// What every preference store shares: the typed values by key, held in memory, and whether they changed since
/// the last save. A store adds only how it saves (and loads) them.
/// </summary>
public abstract class PreferenceStore : IPreferences
{
    // Only the stores of this assembly derive from it: the table is theirs to load and mark saved.
    private protected PreferenceStore()
    {
    }

    /// <summary>Changes made since the store was filled or last saved.</summary>
    public bool HasUnsavedChanges => Table.Changed;

    private protected PreferenceTable Table { get; } = new();

    public bool HasKey(string key) => Table.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => Table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Table.Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Table.Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Table.Set(key, PreferenceValue.Of(value));

    public void DeleteKey(string key) => Table.DeleteKey(key);

    public void DeleteAll() => Table.DeleteAll();

    public abstract void Save();
}
