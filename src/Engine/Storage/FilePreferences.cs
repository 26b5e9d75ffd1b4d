using System.Text.Json;
using Engine.Platform;

namespace Engine.Storage;

/// <summary>
/// The preference store kept as one UTF-8 JSON file in a folder (the format is described on the file itself:
/// a format name, a version and typed entries). The file is read once when the store is made, and
/// <see cref="Save"/> replaces it atomically with <see cref="AtomicFile"/>. A file that cannot be read or
/// understood is not lost: it is renamed to "&lt;name&gt;.damaged-&lt;n&gt;", a warning names it, and the
/// store starts empty. Main thread only.
/// </summary>
public sealed class FilePreferences : PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private readonly IEngineLog? log;

    /// <param name="folder">The folder of the file; made by the first save if missing.</param>
    /// <param name="log">Told about a damaged file.</param>
    /// <param name="fileName">The file's name within the folder.</param>
    public FilePreferences(string folder, IEngineLog? log = null, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName != Path.GetFileName(fileName) || fileName is "." or "..")
        {
            throw new ArgumentException($"\"{fileName}\" is not a plain file name", nameof(fileName));
        }

        this.log = log;
        FilePath = Path.GetFullPath(Path.Combine(folder, fileName));
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where the damaged file found at start-up was kept, or null.</summary>
    public string? DamagedFileKeptAs { get; private set; }

    /// <summary>
    /// Writes the file when something changed. A failed write raises an <see cref="IOException"/> naming the
    /// file; the changes stay unsaved, so a later save tries again.
    /// </summary>
    public override void Save()
    {
        if (!Table.Changed)
        {
            return;
        }

        byte[] bytes = PreferenceFileFormat.Write(Table.Entries);
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the preferences could not be saved to \"{FilePath}\": {ex.Message}", ex);
        }

        Table.MarkSaved();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside($"cannot be read ({ex.Message})");
            return;
        }

        try
        {
            Table.Load(PreferenceFileFormat.Read(bytes));
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or ArgumentException
                                       or InvalidOperationException or FormatException)
        {
            KeepAside($"is damaged ({ex.Message})");
        }
    }

    private void KeepAside(string problem)
    {
        for (int n = 1; n < 10_000; n++)
        {
            string aside = $"{FilePath}.damaged-{n}";
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(FilePath, aside);
                DamagedFileKeptAs = aside;
                log?.Warning($"the preference file \"{FilePath}\" {problem}; it was kept as \"{aside}\" " +
                             "and the preferences start empty");
                return;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another process took the name first.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"the preference file \"{FilePath}\" {problem} and could not be moved aside " +
                             $"({ex.Message}); the preferences start empty and the next save replaces it");
                return;
            }
        }

        log?.Warning($"the preference file \"{FilePath}\" {problem}; too many damaged copies are kept already, " +
                     "the preferences start empty and the next save replaces it");
    }
}
