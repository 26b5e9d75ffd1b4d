namespace Engine.Storage;

/// <summary>A preference store that lives only as long as the process; for tests and tools.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceTable table = new();

    /// <summary>Calls of <see cref="Save"/>, whether or not anything had changed.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Changes made since the last save.</summary>
    public bool HasUnsavedChanges => table.Changed;

    public bool HasKey(string key) => table.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => table.Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => table.Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => table.Set(key, PreferenceValue.Of(value));

    public void DeleteKey(string key) => table.DeleteKey(key);

    public void DeleteAll() => table.DeleteAll();

    public void Save()
    {
        SaveCount++;
        table.MarkSaved();
    }
}
