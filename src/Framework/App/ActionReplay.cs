using System.Globalization;
using System.Text;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Storage;

namespace DuvizUrurary.App;

/// <summary>
/// The developer input replay: records the mouse input of one run frame by frame, with the save files as they stand
/// at the end, into a replay file; a later run loads such a file, puts its save files in place of the current ones
/// and feeds the recorded mouse input back instead of the real mouse.
/// </summary>
/// <remarks>
/// It exists only in a developer build (<see cref="Config.ENGINE_EDITOR"/>): everywhere else <see cref="Mode"/> is
/// <see cref="Modes.None"/> and nothing is read or written, whatever the developer switches say, since a preference a
/// player can edit must never replace the saves or stop the storage from writing. The save files set aside while a
/// replay runs are kept in a backup folder on disk, so that a run that never quits still gets them back at the next
/// start. Main thread only.
/// </remarks>
public static class ActionReplay
{
    public enum Modes
    {
        None = 0,
        Record = 1,
        Play = 2,
    }

    /// <summary>"on" records the next run.</summary>
    public const string RecordKey = "DEVCMD_REPLAY_RECORD";

    /// <summary>The name of the replay file to play, without extension.</summary>
    public const string PlayKey = "DEVCMD_REPLAY_PLAY";

    /// <summary>"on" lets the replayed frames decide the screenshot captures.</summary>
    public const string CaptureKey = "DEVCMD_REPLAY_CAPTURE";

    /// <summary>The replay folder inside the data folder.</summary>
    public const string ReplayFolder = "Replay";

    /// <summary>The folder inside the replay folder where the save files wait while a replay runs.</summary>
    public const string BackupFolder = "backup";

    /// <summary>The first int32 from which a file has the older layout (that int32 being its frame count).</summary>
    public const int OldLayoutFrom = 11;

    /// <summary>One frame of mouse input.</summary>
    public sealed class Record
    {
        public float[] scrollDelta_ = new float[2];
        public float[] position_ = new float[3];
        public bool[] button_ = new bool[2];
        public bool[] buttonDown_ = new bool[2];
        public bool[] buttonUp_ = new bool[2];
        public float wheel_;
        public bool capture_;
    }

    private static Modes mode_;
    private static Modes reserveMode_;
    private static List<Record> records_ = [];
    private static List<Record> replay_ = [];
    private static bool captureEnable_;
    private static bool oldVersion_;
    private static List<Record>? oldReplay_;
    private static bool start_;
    private static Dictionary<string, byte[]> backup_ = new(StringComparer.Ordinal);
    private static bool backupExist_;
    private static string devcmdReplayRecord_ = "off";
    private static string devcmdReplayPlay_ = "";
    private static string devcmdReplayCapture_ = "off";
    private static bool? checkReplayFile_;
    private static Modes? modeForTests_;

    /// <summary>
    /// What was chosen at start-up: <see cref="Modes.Record"/> when recording is switched on, else
    /// <see cref="Modes.Play"/> when a replay file is chosen and exists, else <see cref="Modes.None"/>; always
    /// <see cref="Modes.None"/> outside a developer build. Development servers are used while it is not none.
    /// </summary>
    public static Modes Mode
    {
        get
        {
            if (modeForTests_ is { } forced)
            {
                return forced;
            }
            if (!Config.ENGINE_EDITOR)
            {
                return Modes.None;
            }
            if (devcmdReplayRecord_ == "on")
            {
                return Modes.Record;
            }
            return CheckReplayFileCached() ? Modes.Play : Modes.None;
        }
        internal set => modeForTests_ = value;
    }

    /// <summary>The mode in effect: the chosen one from the first form change on.</summary>
    public static Modes ActiveMode => mode_;

    /// <summary>
    /// The replayed frame of this frame's input sampling, whose mouse the canvas's sampling uses in place of the live
    /// one; null when the live mouse is used.
    /// </summary>
    public static Record? Current { get; private set; }

    /// <summary>Frames recorded in this run so far.</summary>
    public static int RecordedCount => records_.Count;

    /// <summary>Frames still to replay.</summary>
    public static int ReplayCount => replay_.Count;

    /// <summary>
    /// Called first in the application's creation: forgets the developer switches of an earlier run; this run's
    /// are read by <see cref="ReadSwitches"/> once creation has got that far.
    /// </summary>
    public static void Create()
    {
        checkReplayFile_ = null;
        devcmdReplayRecord_ = "off";
        devcmdReplayPlay_ = "";
        devcmdReplayCapture_ = "off";
    }

    /// <summary>
    /// Reads the three developer switches of this run, in a developer build with an engine; elsewhere they stay
    /// off. Called by the creation once it has recorded the UI thread as done and merged the game's configuration
    /// (whose root folder prefixes the preference keys): read any earlier, the preferences would be asked before
    /// the application is ready for them.
    /// </summary>
    public static void ReadSwitches()
    {
        checkReplayFile_ = null;
        if (!Config.ENGINE_EDITOR || IApplication.GetCurrentApp()?.Engine == null)
        {
            return;
        }
        devcmdReplayRecord_ = PlayerPrefs.GetString(RecordKey, "off");
        devcmdReplayPlay_ = PlayerPrefs.GetString(PlayKey, "");
        devcmdReplayCapture_ = PlayerPrefs.GetString(CaptureKey, "off");
    }

    /// <summary>Whether a replay file is chosen and exists in the replay folder.</summary>
    public static bool CheckReplayFile()
    {
        if (devcmdReplayPlay_.Length == 0 || ReplayFolderPath() is not { } folder || !Directory.Exists(folder))
        {
            return false;
        }
        return File.Exists(ReplayFilePath(folder, devcmdReplayPlay_));
    }

    private static bool CheckReplayFileCached()
    {
        if (checkReplayFile_ is { } known)
        {
            return known;
        }
        if (ReplayFolderPath() == null)
        {
            // The data folder is not chosen yet: ask again later.
            return false;
        }
        bool found = CheckReplayFile();
        checkReplayFile_ = found;
        return found;
    }

    /// <summary>
    /// Chooses the mode and loads the chosen replay file; called during creation once the canvas exists. Outside a
    /// developer build it reads nothing. A replay file shorter than its counts fails with the stream's read error.
    /// </summary>
    /// <exception cref="IOException">The replay file cannot be read or names a save file that is not a bare file name.</exception>
    public static void Init()
    {
        reserveMode_ = Modes.None;
        if (!Config.ENGINE_EDITOR)
        {
            return;
        }
        RestoreLeftBackup();
        checkReplayFile_ = null;
        if (Mode != Modes.None)
        {
            Config.SHOW_DEBUG = false;
            Config.SHOW_FPS = false;
            Config.SHOW_MEM = false;
            Config.DEBUG = false;
        }
        if (CheckReplayFile() && ReplayFolderPath() is { } folder)
        {
            Load(File.ReadAllBytes(ReplayFilePath(folder, devcmdReplayPlay_)));
            reserveMode_ = Modes.Play;
        }
        if (devcmdReplayRecord_ == "on")
        {
            reserveMode_ = Modes.Record;
            if (!oldVersion_)
            {
                replay_.Clear();
            }
        }
        if (devcmdReplayCapture_ == "on")
        {
            captureEnable_ = true;
        }
        if (oldVersion_ && reserveMode_ != Modes.None)
        {
            oldReplay_ = replay_;
            replay_ = [];
        }
    }

    /// <summary>
    /// Reads a replay file. The whole file is read and checked before anything changes; with the current layout the
    /// save files are then set aside (in memory and in the backup folder) and the replay's own put in their place.
    /// </summary>
    /// <exception cref="IOException">The data ends before its counts do, or a save-file name is not a bare file name.</exception>
    public static void Load(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string rs = RecordStoreFolder();
        AtomicFile.CreateDirectory(rs);
        string[] saves = ListFiles(rs);

        var input = new ByteArrayInputStream(data);
        int n = StreamUtil.ReadInt(input);
        if (n >= OldLayoutFrom)
        {
            List<Record> old = ReadFrames(input, n, oldLayout: true, capture: false);
            replay_ = old;
            backup_ = new(StringComparer.Ordinal);
            backupExist_ = false;
            oldVersion_ = true;
            return;
        }

        int count = StreamUtil.ReadInt(input);
        List<Record> frames = ReadFrames(input, count, oldLayout: false, capture: n > 0);
        int fileCount = StreamUtil.ReadInt(input);
        CheckCount(input, fileCount, 8);
        var files = new List<(string Name, byte[] Content)>(fileCount);
        for (int i = 0; i < fileCount; i++)
        {
            string name = Encoding.UTF8.GetString(StreamUtil.Read(input, true) ?? []);
            CheckBareName(name);
            files.Add((name, StreamUtil.Read(input, true) ?? []));
        }

        replay_ = frames;
        oldVersion_ = false;
        SetAside(rs, saves);
        foreach ((string name, byte[] content) in files)
        {
            AtomicFile.WriteAllBytes(Path.Combine(rs, name), content);
        }
    }

    private static void SetAside(string rs, string[] saves)
    {
        var kept = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string backup = BackupFolderPath() ?? throw new IOException("replay: the data folder is not known");
        AtomicFile.CreateDirectory(backup);
        foreach (string name in saves)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(rs, name));
            kept[name] = bytes;
            AtomicFile.WriteAllBytes(Path.Combine(backup, name), bytes);
        }
        foreach (string name in saves)
        {
            File.Delete(Path.Combine(rs, name));
        }
        backup_ = kept;
        backupExist_ = true;
    }

    private static List<Record> ReadFrames(InputStream input, int count, bool oldLayout, bool capture)
    {
        int frameSize = oldLayout ? 23 : capture ? 31 : 30;
        CheckCount(input, count, frameSize);
        var frames = new List<Record>(count);
        for (int i = 0; i < count; i++)
        {
            var r = new Record();
            r.scrollDelta_[0] = StreamUtil.ReadFloat(input);
            r.scrollDelta_[1] = StreamUtil.ReadFloat(input);
            r.position_[0] = StreamUtil.ReadFloat(input);
            r.position_[1] = StreamUtil.ReadFloat(input);
            r.position_[2] = StreamUtil.ReadFloat(input);
            int buttons = 1;
            if (!oldLayout)
            {
                r.wheel_ = StreamUtil.ReadFloat(input);
                if (capture)
                {
                    r.capture_ = StreamUtil.ReadBoolean(input);
                }
                buttons = 2;
            }
            for (int b = 0; b < buttons; b++)
            {
                r.button_[b] = StreamUtil.ReadBoolean(input);
                r.buttonDown_[b] = StreamUtil.ReadBoolean(input);
                r.buttonUp_[b] = StreamUtil.ReadBoolean(input);
            }
            frames.Add(r);
        }
        return frames;
    }

    /// <summary>A count must be non-negative and fit in the bytes left, each item taking at least <paramref name="size"/> bytes.</summary>
    private static void CheckCount(InputStream input, int count, int size)
    {
        if (count < 0 || (long)count * size > input.Available())
        {
            throw new EOFException("replay: a count of " + count.ToString(CultureInfo.InvariantCulture)
                + " needs more than the " + input.Available().ToString(CultureInfo.InvariantCulture) + " bytes left");
        }
    }

    /// <summary>A save-file name of a replay must name a file of the save folder itself.</summary>
    private static void CheckBareName(string name)
    {
        if (name.Length == 0 || name == "." || name == ".." || name.Contains('/', StringComparison.Ordinal)
            || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal)
            || Path.IsPathRooted(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new IOException("replay: the save file \"" + name + "\" is not a bare file name");
        }
    }

    /// <summary>
    /// Called each time the form stack makes a form current: an older-layout replay starts at the first form that is
    /// neither a boot nor a title form, and the first call makes the chosen mode the one in effect.
    /// </summary>
    public static void Start(FormBase? form)
    {
        if (oldVersion_ && oldReplay_ != null && form != null)
        {
            string name = form.GetType().Name;
            if (!name.Contains("Boot", StringComparison.Ordinal) && !name.Contains("Title", StringComparison.Ordinal))
            {
                replay_ = oldReplay_;
                oldReplay_ = null;
            }
        }
        if (!start_)
        {
            start_ = true;
            mode_ = reserveMode_;
        }
    }

    /// <summary>Appends this frame's mouse input to the recording (an older-layout replay re-records its next frame).</summary>
    public static void Push(bool capture)
    {
        if (oldVersion_ && replay_.Count > 0)
        {
            records_.Add(replay_[0]);
            return;
        }
        var r = new Record { capture_ = capture };
        if (IApplication.GetCurrentApp()?.Engine?.Input is { } input)
        {
            for (int b = 0; b < 2; b++)
            {
                r.button_[b] = input.GetMouseButton(b);
                r.buttonDown_[b] = input.GetMouseButtonDown(b);
                r.buttonUp_[b] = input.GetMouseButtonUp(b);
            }
            r.position_[0] = input.MousePosition.X;
            r.position_[1] = input.MousePosition.Y;
            r.scrollDelta_[0] = input.MouseScrollDelta.X;
            r.scrollDelta_[1] = input.MouseScrollDelta.Y;
            r.wheel_ = input.GetAxis("Mouse ScrollWheel");
        }
        records_.Add(r);
    }

    /// <summary>Takes the next frame to replay; null when none is left.</summary>
    public static Record? Pop()
    {
        if (replay_.Count == 0)
        {
            return null;
        }
        Record r = replay_[0];
        replay_.RemoveAt(0);
        return r;
    }

    /// <summary>
    /// The replay's part of one frame's input sampling, in a developer build: records the frame (with whether a
    /// developer screenshot starts in it), or takes the replayed frame into <see cref="Current"/>; a replay that has
    /// run out ends the application.
    /// </summary>
    public static void SampleFrame(IApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        Current = null;
        if (!Config.ENGINE_EDITOR || mode_ == Modes.None)
        {
            return;
        }
        FormManagerBase? forms = app.GetFormManager();
        bool paused = forms?.pause_ ?? false;
        bool capturing = forms?.capturing_ ?? false;
        if (mode_ == Modes.Record && !paused && !capturing)
        {
            // A screenshot asked for by now starts in this frame's sampling.
            Push(Canvas.GetInstance(false)?.IsCaptureRequested() == true);
        }
        if (capturing)
        {
            return;
        }
        Record? r = Pop();
        if (r != null)
        {
            Current = r;
        }
        else if (oldVersion_ ? oldReplay_ == null : mode_ == Modes.Play)
        {
            app.Terminate();
        }
    }

    /// <summary>Whether a screenshot capture is taken in this frame, given whether one starts live.</summary>
    public static bool CaptureThisFrame(bool live) => Current != null && captureEnable_ ? Current.capture_ : live;

    /// <summary>The replay file of this run: the recorded frames and the save files as they stand now.</summary>
    public static byte[] Save()
    {
        string rs = RecordStoreFolder();
        AtomicFile.CreateDirectory(rs);
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, 1);
        StreamUtil.WriteInt(os, records_.Count);
        foreach (Record r in records_)
        {
            StreamUtil.WriteFloat(os, r.scrollDelta_[0]);
            StreamUtil.WriteFloat(os, r.scrollDelta_[1]);
            StreamUtil.WriteFloat(os, r.position_[0]);
            StreamUtil.WriteFloat(os, r.position_[1]);
            StreamUtil.WriteFloat(os, r.position_[2]);
            StreamUtil.WriteFloat(os, r.wheel_);
            StreamUtil.WriteBoolean(os, r.capture_);
            for (int b = 0; b < 2; b++)
            {
                StreamUtil.WriteBoolean(os, r.button_[b]);
                StreamUtil.WriteBoolean(os, r.buttonDown_[b]);
                StreamUtil.WriteBoolean(os, r.buttonUp_[b]);
            }
        }
        string[] files = ListFiles(rs);
        StreamUtil.WriteInt(os, files.Length);
        foreach (string name in files)
        {
            StreamUtil.Write(os, Encoding.UTF8.GetBytes(name), true);
            StreamUtil.Write(os, File.ReadAllBytes(Path.Combine(rs, name)), true);
        }
        return os.ToByteArray();
    }

    /// <summary>
    /// Puts the save files set aside by <see cref="Load"/> back: each is written atomically, then the files the replay
    /// brought that are not among them are deleted, then the backup folder. A failure is raised and the set-aside
    /// files stay, on disk as in memory.
    /// </summary>
    public static void Restore()
    {
        if (!backupExist_)
        {
            return;
        }
        WriteBack(backup_);
        backupExist_ = false;
        backup_ = new(StringComparer.Ordinal);
    }

    /// <summary>After a run that did not quit, the save files it set aside are still in the backup folder: they go back.</summary>
    private static void RestoreLeftBackup()
    {
        if (backupExist_ || BackupFolderPath() is not { } backup || !Directory.Exists(backup))
        {
            return;
        }
        var left = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string name in ListFiles(backup))
        {
            left[name] = File.ReadAllBytes(Path.Combine(backup, name));
        }
        Log.Info("[ActionReplay] the save files of a replay run that did not quit are put back");
        WriteBack(left);
    }

    private static void WriteBack(Dictionary<string, byte[]> files)
    {
        string rs = RecordStoreFolder();
        AtomicFile.CreateDirectory(rs);
        foreach ((string name, byte[] bytes) in files)
        {
            AtomicFile.WriteAllBytes(Path.Combine(rs, name), bytes);
        }
        foreach (string name in ListFiles(rs))
        {
            if (!files.ContainsKey(name))
            {
                File.Delete(Path.Combine(rs, name));
            }
        }
        if (BackupFolderPath() is { } backup && Directory.Exists(backup))
        {
            Directory.Delete(backup, true);
        }
    }

    /// <summary>The names of the files directly in <paramref name="folder"/>, in ordinal order; none for a missing folder.</summary>
    private static string[] ListFiles(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }
        string[] names = [.. Directory.EnumerateFiles(folder).Select(Path.GetFileName).OfType<string>()
            .Where(n => !n.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal))];
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    private static string RecordStoreFolder() =>
        Storage.GetFolder(Storage.MEDIA_RECORDSTORE) ?? throw new IOException("replay: the save folder is not known");

    /// <summary>The replay folder in the data folder; null while the data folder is not known.</summary>
    public static string? ReplayFolderPath()
    {
        string? data = Storage.DataPathSource();
        return string.IsNullOrEmpty(data) ? null : Path.Combine(data, ReplayFolder);
    }

    private static string? BackupFolderPath() => ReplayFolderPath() is { } folder ? Path.Combine(folder, BackupFolder) : null;

    private static string ReplayFilePath(string folder, string name) => Path.Combine(folder, name + ".bin");

    /// <summary>Makes <paramref name="mode"/> the one in effect, as the first form change does with the chosen one.</summary>
    internal static void ActivateForTests(Modes mode)
    {
        start_ = true;
        mode_ = mode;
    }

    internal static void ResetForTests()
    {
        mode_ = Modes.None;
        reserveMode_ = Modes.None;
        records_ = [];
        replay_ = [];
        captureEnable_ = false;
        oldVersion_ = false;
        oldReplay_ = null;
        start_ = false;
        backup_ = new(StringComparer.Ordinal);
        backupExist_ = false;
        devcmdReplayRecord_ = "off";
        devcmdReplayPlay_ = "";
        devcmdReplayCapture_ = "off";
        checkReplayFile_ = null;
        modeForTests_ = null;
        Current = null;
    }
}
