namespace Engine.Storage;

/// <summary>Where the engine keeps and finds files.</summary>
public interface IFolders
{
    /// <summary>Per-user data that lasts (XDG data home on Linux, roaming application data on Windows).</summary>
    string PersistentDataPath { get; }

    /// <summary>The per-user application data folder of the platform (the roaming folder on Windows).</summary>
    string ApplicationDataPath { get; }

    /// <summary>Per-user cache that the platform may clear.</summary>
    string TemporaryCachePath { get; }

    /// <summary>The read-only packaged resources beside the executable.</summary>
    string PackagedResourcesPath { get; }
}
