using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Storage;

namespace DuvizUrurary.IO;

/// <summary>The packaged test data of debug builds, and the one-time moves between preferences and files.</summary>
public partial class RecordStore
{
    /// <summary>The title of the test-data question.</summary>
    public const string TestDataTitle = "確認";

    /// <summary>The text of the test-data question.</summary>
    public const string TestDataQuestion = "テストデータを使いますか？";

    /// <summary>
    /// In a debug build outside the editor, the first time an empty store 0 is opened: when the packaged test data
    /// is there, asks whether to use it (without waiting for the answer) and imports it on "yes".
    /// </summary>
    private void OfferTestData()
    {
        if (!Config.DEBUG || rsId_ != 0 || Config.ENGINE_EDITOR || testDataDialog_ || GetNumRecords() != 0)
        {
            return;
        }
        testDataDialog_ = true;
        byte[]? data = Storage.Read(Storage.MEDIA_RESOURCE, false, TEST_DATA_FILE);
        if (data is null || data.Length < TestMark.Length || !data.AsSpan(0, TestMark.Length).SequenceEqual(TestMark))
        {
            return;
        }
        var dialog = new Dialog(Dialog.DIALOG_YESNO, TestDataTitle);
        dialog.SetText(TestDataQuestion);
        dialog.Show(answer =>
        {
            if (answer == Dialog.BUTTON_YES && Config.DEBUG)
            {
                ImportTestData(data);
            }
        });
    }

    /// <summary>
    /// Writes the entries of the test data ("TEST", a count, then names and stored record files) into the
    /// record-store media folder, or into the preferences in preference mode. The whole file is read and its names
    /// checked before anything is written; a damaged file imports nothing and is reported in the log.
    /// </summary>
    internal static void ImportTestData(byte[] data)
    {
        var entries = new List<(string Name, byte[] Bytes)>();
        string? folder = usePreference_ ? null : Storage.GetFolder(Storage.MEDIA_RECORDSTORE);
        try
        {
            var stream = new ByteArrayInputStream(data);
            stream.Skip(TestMark.Length);
            int count = StreamUtil.ReadInt(stream);
            if (count < 0)
            {
                throw new IllegalFileException($"{TEST_DATA_FILE}: entry count {count}");
            }
            for (int i = 0; i < count; i++)
            {
                string name = StreamUtil.ReadString(stream) ?? throw new IllegalFileException($"{TEST_DATA_FILE}: entry {i} has no name");
                byte[] bytes = StreamUtil.Read(stream, true) ?? [];
                if (folder is not null)
                {
                    // Refuses names that would leave the record-store folder.
                    Storage.ResolveUnder(folder, name);
                }
                entries.Add((name, bytes));
            }
            if (folder is not null)
            {
                CheckFolderLayout(folder, entries);
            }
        }
        catch (Exception e) when (e is IOException or NotPermitException)
        {
            Log.Info(TEST_DATA_FILE + " is damaged; nothing was imported", e);
            return;
        }

        foreach ((string name, byte[] bytes) in entries)
        {
            if (folder is null)
            {
                ZorviPlugin.PutPreference(name, bytes);
                continue;
            }
            Storage.FilePath p = Storage.ResolveUnder(folder, name);
            if (!p.IsFolder)
            {
                AtomicFile.WriteAllBytes(p.Full, bytes);
            }
        }
    }

    /// <summary>
    /// Refuses test data whose files cannot all be written: a file where another entry needs a folder (an entry "x"
    /// beside "x/y"), or where the disk already holds a folder, or a folder where the disk holds a file. Checked
    /// before the first write, so that such data imports nothing rather than part of itself.
    /// </summary>
    private static void CheckFolderLayout(string folder, List<(string Name, byte[] Bytes)> entries)
    {
        // Names are compared as the file system will: without case where it ignores case.
        StringComparer names = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparer.OrdinalIgnoreCase
            : StringComparer.Ordinal;
        var files = new Dictionary<string, string>(names);
        var folders = new Dictionary<string, string>(names);
        foreach ((string name, _) in entries)
        {
            Storage.FilePath p = Storage.ResolveUnder(folder, name);
            if (p.IsFolder)
            {
                continue;
            }
            files.TryAdd(p.Full, name);
            for (string? f = p.Parent; f is not null && f.Length > p.Base.Length; f = Path.GetDirectoryName(f))
            {
                if (!folders.TryAdd(f, name))
                {
                    break;
                }
            }
        }
        foreach ((string path, string name) in files)
        {
            if (folders.TryGetValue(path, out string? inside))
            {
                throw new IllegalFileException(
                    $"{TEST_DATA_FILE}: the entry \"{name}\" is a file where \"{inside}\" needs a folder");
            }
            if (Directory.Exists(path))
            {
                throw new IllegalFileException($"{TEST_DATA_FILE}: the entry \"{name}\" names an existing folder");
            }
        }
        foreach ((string path, string name) in folders)
        {
            if (File.Exists(path))
            {
                throw new IllegalFileException(
                    $"{TEST_DATA_FILE}: the entry \"{name}\" needs a folder where a file exists");
            }
        }
    }

    /// <summary>
    /// In preference mode, moves every record file of the root (a name that reads as a whole number: store times
    /// 1000 plus record) into the preferences, unless the preference exists already; each file is deleted. A
    /// failing entry is logged and the next follows.
    /// </summary>
    public static void FileToPreferences()
    {
        if (!usePreference_)
        {
            return;
        }
        Storage root = Root();
        var files = new List<(string Name, int Value, byte[]? Bytes)>();
        foreach (string name in root.GetFiles() ?? [])
        {
            if (!TryRecordNumber(name, out int v))
            {
                continue;
            }
            try
            {
                files.Add((name, v, root.Read(name)));
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("FileToPreferences: " + name, e);
            }
        }
        string[] keys = PreferenceNames();
        foreach ((string name, int v, byte[]? bytes) in files)
        {
            try
            {
                string key = GetFileName(v / 1000, v % 1000);
                if (!keys.Contains(key) && bytes is { Length: > 0 })
                {
                    ZorviPlugin.PutPreference(key, bytes);
                }
                root.Delete(name);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("FileToPreferences: " + name, e);
            }
        }
    }

    /// <summary>
    /// Outside preference mode, moves every record kept in the preferences into files of the root, unless the file
    /// exists already; each preference is removed. A failing entry is logged and the next follows.
    /// </summary>
    public static void PreferencesToFile()
    {
        if (usePreference_)
        {
            return;
        }
        Storage root = Root();
        foreach (string key in PreferenceNames())
        {
            if (!TryRecordNumber(key, out int v))
            {
                continue;
            }
            try
            {
                byte[]? bytes = ZorviPlugin.GetPreference(key);
                string name = GetFileName(v / 1000, v % 1000);
                if (!root.Exists(name) && bytes is { Length: > 0 })
                {
                    root.Write(name, bytes);
                }
                ZorviPlugin.RemovePreference(key);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("PreferencesToFile: " + key, e);
            }
        }
    }

    private static bool TryRecordNumber(string name, out int value)
    {
        value = 0;
        return name.Length > 0 && name.All(char.IsAsciiDigit)
            && int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out value)
            && value / 1000 <= STORE_MAX;
    }
}
