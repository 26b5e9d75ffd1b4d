namespace Engine.Storage;

/// <summary>A preference store that lives only as long as the process; for tests and tools.</summary>
public sealed class MemoryPreferences : PreferenceStore
{
    /// <summary>Calls of <see cref="Save"/>, whether or not anything had changed.</summary>
    public int SaveCount { get; private set; }

    public override void Save()
    {
        SaveCount++;
        Table.MarkSaved();
    }
}
