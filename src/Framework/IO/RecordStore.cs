using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.IO;

/// <summary>
/// The game's save data as numbered records (0 to 999) in numbered stores (0 to 9). Each record is one file in the
/// record-store folder: an 8-byte checksum of the payload, then the payload, the whole scrambled with the store's key
/// or the scrambler's current key. Reading checks the checksum and refuses a damaged record with
/// <see cref="IllegalFileException"/>. Store 1 may stand for a read-only list of packaged archives instead.
/// </summary>
/// <remarks>
/// Every record file is replaced atomically (see <see cref="Storage.Write(string, byte[])"/>), so an interrupted save
/// leaves each record with its old or its new content. No locks: records are written and read on the thread that
/// saves or loads, and the scrambler's current key must not change meanwhile.
/// </remarks>
public partial class RecordStore : IDisposable
{
    /// <summary>The width of the checksum at the head of a record file: that of the checksum itself.</summary>
    public const int CRC_SIZE = CRC64.SIZE;
    public const int RSTORE_MAX = 5;
    public const int RINFO_SIZE = 25;
    public const int RSINFO_SIZE = 8;
    public const int ADDR_EXIST_FLAG = -4;
    public const int ADDR_NUM_RECORDS = -8;

    /// <summary>The highest record number a store holds.</summary>
    public const int RECORD_MAX = 999;

    /// <summary>The highest store number.</summary>
    public const int STORE_MAX = 9;

    /// <summary>The packaged test data offered in debug builds.</summary>
    public const string TEST_DATA_FILE = "save.bin";

    private const string BackupSuffix = "_backup";
    private const int Capacity = 1048576;

    private static readonly byte[] TestMark = Encoding.ASCII.GetBytes("TEST");

    private static volatile Storage? rootStorage_;
    private static volatile bool usePreference_;
    private static volatile string?[]? resourceFiles_;
    private static volatile RecordStoreListener? listener_;
    private static volatile bool testDataDialog_;

    private readonly int rsId_;
    private readonly Storage storage_;
    private readonly byte[]? encryptionKey_;

    /// <summary>A store on the record-store root, scrambled with the current key.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The store number is outside 0 to 9.</exception>
    public RecordStore(int rsId)
    {
        rsId_ = CheckStore(rsId);
        storage_ = Root();
    }

    /// <summary>
    /// A store in the folder of <paramref name="assemblyName"/> when one is given (else on the root), scrambled with
    /// <paramref name="key"/> when given; in a debug build, an empty store 0 offers the packaged test data once.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The store number is outside 0 to 9.</exception>
    public RecordStore(int rsId, string? assemblyName, byte[]? key)
    {
        rsId_ = CheckStore(rsId);
        storage_ = string.IsNullOrEmpty(assemblyName)
            ? Root()
            : Storage.Open(Storage.MEDIA_RECORDSTORE, true, assemblyName)!;
        encryptionKey_ = key;
        OfferTestData();
    }

    /// <summary>The store number.</summary>
    public int Id => rsId_;

    /// <summary>Whether records live in the platform preferences.</summary>
    public static bool UsePreference => usePreference_;

    public static RecordStoreListener? Listener => listener_;

    // ---- set-up ----

    /// <summary>Opens the record-store root; always true.</summary>
    public static bool Setup()
    {
        rootStorage_ = Storage.Open(Storage.MEDIA_RECORDSTORE, true, null);
        return true;
    }

    /// <summary>The same as <see cref="Setup"/>.</summary>
    public static void CreateRecordStore() => Setup();

    /// <summary>Preference mode is on only when asked for on an Android device outside the editor.</summary>
    public static void SetPreferenceMode(bool flag) =>
        usePreference_ = flag && Config.APPLI_TYPE == Config.APPLITYPE_ANDROID && !Config.ENGINE_EDITOR;

    public static RecordStore OpenRecordStore(int rsId) => new(rsId, null, null);

    public static RecordStore OpenRecordStore(int rsId, string? assemblyName, byte[]? key) => new(rsId, assemblyName, key);

    public void CloseRecordStore()
    {
    }

    public void Dispose() => GC.SuppressFinalize(this);

    public static void SetListener(RecordStoreListener? listener) => listener_ = listener;

    // ---- names ----

    /// <summary>
    /// The record's name: for store 1 with packaged files, list entry <paramref name="record"/> with ".dat";
    /// otherwise the store digit and the record number padded to three digits (0 and 7 give "0007"; 3 and 1234
    /// give "31234").
    /// </summary>
    public static string GetFileName(int rsId, int record)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(record);
        string?[]? files = resourceFiles_;
        if (rsId == 1 && files is not null)
        {
            if (record >= files.Length || files[record] is not { } file)
            {
                throw new ArgumentOutOfRangeException(nameof(record), $"no packaged file is registered as record {record}");
            }
            return file.EndsWith(".dat", StringComparison.Ordinal) ? file : file + ".dat";
        }
        CheckStore(rsId);
        return rsId.ToString(CultureInfo.InvariantCulture) + StringUtil.FormatString(record, 3, '0');
    }

    /// <summary>The record name with "_backup" before its last "." (or at its end).</summary>
    private static string GetBackupFileName(int rsId, int record)
    {
        string name = GetFileName(rsId, record);
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name + BackupSuffix : name[..dot] + BackupSuffix + name[dot..];
    }

    public static void SetResourceFiles(string?[]? files) => resourceFiles_ = files;

    /// <summary>Appends a packaged file to the list (made when there is none); its index.</summary>
    public static int CreateResource(string file)
    {
        string?[] list = [.. resourceFiles_ ?? [], file];
        resourceFiles_ = list;
        return list.Length - 1;
    }

    /// <summary>Sets list entry <paramref name="index"/>, growing the list with empty entries when needed.</summary>
    public static void RegistResource(int index, string? file)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        string?[] list = resourceFiles_ ?? [];
        if (list.Length <= index)
        {
            Array.Resize(ref list, index + 1);
        }
        else
        {
            list = (string?[])list.Clone();
        }
        list[index] = file;
        resourceFiles_ = list;
    }

    /// <summary>List entry <paramref name="index"/>; none past the end or without a list.</summary>
    public static string? GetResourceFile(int index)
    {
        string?[]? list = resourceFiles_;
        return list is null || index < 0 || index >= list.Length ? null : list[index];
    }

    // ---- records ----

    /// <summary>One more than the highest record number present; 0 for none.</summary>
    public int GetNumRecords()
    {
        if (IsResourceStore())
        {
            return 0;
        }
        char digit = (char)('0' + rsId_);
        int result = 0;
        foreach (string name in ListNames())
        {
            if (name.Length == 0 || name[0] != digit)
            {
                continue;
            }
            string stem = Path.GetFileNameWithoutExtension(name.Replace('\\', '/').Split('/')[^1]);
            if (stem.Length > 0 && stem.All(char.IsAsciiDigit)
                && long.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out long v))
            {
                result = (int)Math.Max(result, v % 1000 + 1);
            }
        }
        return result;
    }

    /// <summary>Whether the record exists (always true for the packaged store).</summary>
    public bool ExistRecord(int record)
    {
        if (IsResourceStore())
        {
            return true;
        }
        string name = GetFileName(rsId_, record);
        return usePreference_ ? ListNames().Contains(name) : storage_.Exists(name);
    }

    /// <summary>Creates an empty record with the next number; -1 for the packaged store.</summary>
    public int AddRecord(int size)
    {
        _ = size;
        if (IsResourceStore())
        {
            return -1;
        }
        int record = GetNumRecords();
        Store(GetFileName(rsId_, record), []);
        return record;
    }

    /// <summary>Adds a record holding <paramref name="payload"/>; its number (-1 for the packaged store).</summary>
    public int AddRecord(byte[]? payload)
    {
        int record = AddRecord(0);
        if (record >= 0)
        {
            WriteRecord(record, payload);
        }
        return record;
    }

    /// <summary>Writes the record: checksum and payload, scrambled, replacing any earlier one.</summary>
    public void WriteRecord(int record, byte[]? payload) => WriteRecord(record, [payload]);

    /// <summary>Writes the record held in <paramref name="holder"/> and clears the holder's element.</summary>
    public void WriteRecord(int record, byte[]?[] holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (holder.Length == 0)
        {
            throw new ArgumentException("the holder has no element", nameof(holder));
        }
        if (IsResourceStore())
        {
            return;
        }
        string name = GetFileName(rsId_, record);
        byte[] payload = holder[0] ?? [];
        holder[0] = null;
        Store(name, EncodeRecordFile(payload, encryptionKey_));
        listener_?.OnWriteRecord(rsId_, record);
    }

    /// <summary>
    /// The record's payload: an empty array for a missing or empty record; for the packaged store the packaged
    /// file as the asset reader gives it.
    /// </summary>
    /// <exception cref="IllegalFileException">The record fails its checksum.</exception>
    public byte[] ReadRecord(int record)
    {
        if (IsResourceStore())
        {
            return Storage.Read(Storage.MEDIA_RESOURCE, false, GetFileName(rsId_, record)) ?? [];
        }
        string name = GetFileName(rsId_, record);
        byte[] stored = Load(name) ?? [];
        return DecodeRecordFile(stored, encryptionKey_, name);
    }

    /// <summary>Deletes the record numbered <see cref="GetNumRecords"/> minus 1.</summary>
    public void RemoveLastRecord()
    {
        if (IsResourceStore())
        {
            return;
        }
        int last = GetNumRecords() - 1;
        if (last >= 0)
        {
            Remove(GetFileName(rsId_, last));
        }
    }

    /// <summary>Deletes every record file of the store's folder (all stores, backups and subfolder files alike).</summary>
    public void RemoveAllRecord()
    {
        if (IsResourceStore())
        {
            return;
        }
        foreach (string name in ListNames())
        {
            Remove(name);
        }
    }

    /// <summary>The stored size in bytes, checksum included; -1 when absent, 0 for the packaged store.</summary>
    public int GetRecordSize(int record)
    {
        if (IsResourceStore())
        {
            return 0;
        }
        string name = GetFileName(rsId_, record);
        return usePreference_ ? ZorviPlugin.GetPreference(name)?.Length ?? -1 : storage_.GetSize(name);
    }

    public static void WriteRecord(int rsId, int record, byte[]? payload) => OpenRecordStore(rsId).WriteRecord(record, payload);

    public static byte[] ReadRecord(int rsId, int record) => OpenRecordStore(rsId).ReadRecord(record);

    public int GetSizeAvailable() => Capacity;

    public int GetCapacity() => Capacity;

    public int GetSize() => 0;

    public int GetRecordInfoSize() => 33;

    // ---- record file form ----

    /// <summary>
    /// The stored form of a record: the payload's checksum (8 bytes, big-endian), then the payload, the whole
    /// scrambled with <paramref name="key"/> or, when none, the scrambler's current key.
    /// </summary>
    public static byte[] EncodeRecordFile(byte[] payload, byte[]? key)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var data = new byte[payload.Length + CRC_SIZE];
        BinaryPrimitives.WriteInt64BigEndian(data, CRC64.GetValue(payload));
        payload.CopyTo(data, CRC_SIZE);
        Scramble(data, key);
        return data;
    }

    /// <summary>
    /// The payload of a stored record; an empty stored form is an empty payload. The stored array is never changed:
    /// it is unscrambled as a copy.
    /// </summary>
    /// <exception cref="IllegalFileException">The record is shorter than its checksum or fails it.</exception>
    public static byte[] DecodeRecordFile(byte[] stored, byte[]? key) => DecodeRecordFile(stored, key, "record");

    private static byte[] DecodeRecordFile(byte[] stored, byte[]? key, string what)
    {
        ArgumentNullException.ThrowIfNull(stored);
        if (stored.Length == 0)
        {
            return stored;
        }
        byte[] data = (byte[])stored.Clone();
        Scramble(data, key);
        if (data.Length < CRC_SIZE)
        {
            throw new IllegalFileException($"{what}: {data.Length} bytes, shorter than its {CRC_SIZE}-byte checksum");
        }
        long checksum = BinaryPrimitives.ReadInt64BigEndian(data);
        byte[] payload = data[CRC_SIZE..];
        if (CRC64.GetValue(payload) != checksum)
        {
            throw new IllegalFileException($"{what}: the checksum does not match the contents");
        }
        return payload;
    }

    private static void Scramble(byte[] data, byte[]? key)
    {
        if (key is null)
        {
            Encrypter.Encode(data);
        }
        else
        {
            Encrypter.Encode(data, key);
        }
    }

    // ---- packed records ----

    /// <summary>
    /// All records of store 0 packed: a flag byte (1 compressed, 0 not), then for each record number below
    /// <see cref="GetNumRecords"/> and not in <paramref name="exclude"/> the int32 number and the payload as a block.
    /// </summary>
    public static byte[] ReadAllRecords(int[]? exclude, bool compress)
    {
        RecordStore rs = OpenRecordStore(0);
        var body = new ByteArrayOutputStream();
        int count = rs.GetNumRecords();
        for (int i = 0; i < count; i++)
        {
            if (exclude is not null && Array.IndexOf(exclude, i) >= 0)
            {
                continue;
            }
            StreamUtil.WriteInt(body, i);
            StreamUtil.Write(body, rs.ReadRecord(i), true);
        }
        byte[] bytes = body.ToByteArray();
        if (compress)
        {
            bytes = Compressor.Compress(bytes) ?? [];
        }
        return [(byte)(compress ? 1 : 0), .. bytes];
    }

    /// <summary>
    /// Unpacks <see cref="ReadAllRecords"/>' form into store 0; missing lower numbers become empty records. The whole
    /// form is read and checked before anything is written.
    /// </summary>
    /// <exception cref="IllegalFileException">The form has no flag byte, or a record number outside 0 to 999.</exception>
    /// <exception cref="EOFException">The form ends inside an entry.</exception>
    public static void WriteAllRecords(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
        {
            throw new IllegalFileException("packed records: no flag byte");
        }
        byte[] body = data[1..];
        if (data[0] == 1)
        {
            body = Compressor.Expand(body) ?? [];
        }
        var entries = new List<(int Number, byte[] Payload)>();
        var stream = new ByteArrayInputStream(body);
        while (stream.Available() > 0)
        {
            int number = StreamUtil.ReadInt(stream);
            if (number is < 0 or > RECORD_MAX)
            {
                throw new IllegalFileException($"packed records: record number {number} is outside 0 to {RECORD_MAX}");
            }
            entries.Add((number, StreamUtil.Read(stream, true) ?? []));
        }

        RecordStore rs = OpenRecordStore(0);
        // Counted once: listing the folder for every entry would cost the square of the records. Each write below
        // makes the count at least one beyond the number it writes.
        int count = rs.GetNumRecords();
        foreach ((int number, byte[] payload) in entries)
        {
            for (; count < number; count++)
            {
                rs.Store(GetFileName(0, count), []);
            }
            rs.WriteRecord(number, payload);
            count = Math.Max(count, number + 1);
        }
    }

    // ---- backups ----

    /// <summary>Whether backups exist here: files (not preferences) on Android or iPhone.</summary>
    public static bool IsSupportsBackup() =>
        !usePreference_ && Config.APPLI_TYPE is Config.APPLITYPE_ANDROID or Config.APPLITYPE_IPHONE;

    /// <summary>Copies the stored record file to its backup; false when backups are not supported or the record is empty.</summary>
    public static bool Backup(int rsId, int record)
    {
        if (!IsSupportsBackup())
        {
            return false;
        }
        RecordStore rs = OpenRecordStore(rsId);
        byte[]? stored = rs.storage_.Read(GetFileName(rsId, record));
        if (stored is not { Length: > 0 })
        {
            return false;
        }
        rs.storage_.Write(GetBackupFileName(rsId, record), stored);
        return true;
    }

    /// <summary>Copies the backup over the record file and deletes the backup; false when there is no usable backup.</summary>
    public static bool Restore(int rsId, int record)
    {
        if (!IsSupportsBackup())
        {
            return false;
        }
        RecordStore rs = OpenRecordStore(rsId);
        string backup = GetBackupFileName(rsId, record);
        if (!rs.storage_.Exists(backup))
        {
            return false;
        }
        byte[]? stored = rs.storage_.Read(backup);
        if (stored is not { Length: > 0 })
        {
            return false;
        }
        rs.storage_.Write(GetFileName(rsId, record), stored);
        rs.storage_.Delete(backup);
        return true;
    }

    public static bool ExistBackup(int rsId, int record) =>
        IsSupportsBackup() && OpenRecordStore(rsId).storage_.Exists(GetBackupFileName(rsId, record));

    // ---- storage of one store ----

    private bool IsResourceStore() => rsId_ == 1 && resourceFiles_ is not null;

    private void Store(string name, byte[] data)
    {
        if (usePreference_)
        {
            ZorviPlugin.PutPreference(name, data);
        }
        else
        {
            storage_.Write(name, data);
        }
    }

    private byte[]? Load(string name) => usePreference_ ? ZorviPlugin.GetPreference(name) : storage_.Read(name);

    private void Remove(string name)
    {
        if (usePreference_)
        {
            ZorviPlugin.RemovePreference(name);
        }
        else
        {
            storage_.Delete(name);
        }
    }

    private string[] ListNames() => usePreference_ ? PreferenceNames() : storage_.GetFiles() ?? [];

    // The platform lists keys with the root-folder prefix that the preference calls add themselves.
    private static string[] PreferenceNames()
    {
        string root = Config.ROOT_FOLDER ?? "";
        return
        [
            .. ZorviPlugin.GetPreferenceKeys()
                .Select(k => root.Length > 0 && k.StartsWith(root, StringComparison.Ordinal) ? k[root.Length..] : k),
        ];
    }

    private static Storage Root()
    {
        if (rootStorage_ is null)
        {
            Setup();
        }
        return rootStorage_!;
    }

    private static int CheckStore(int rsId)
    {
        if (rsId is < 0 or > STORE_MAX)
        {
            throw new ArgumentOutOfRangeException(nameof(rsId), rsId, $"store numbers run from 0 to {STORE_MAX}");
        }
        return rsId;
    }

    internal static void ResetForTests()
    {
        rootStorage_ = null;
        usePreference_ = false;
        resourceFiles_ = null;
        listener_ = null;
        testDataDialog_ = false;
    }
}
