/*
 * Holds a row's ids and a list of entries of two kinds, told apart by toset_: values to store, and
 * columns to fetch that stay unanswered until Acquire fills them. Callers build the list with Add
 * or AddList, take a one-kind request with Copy(bool), write it with Pack, and read values back
 * through the getters, which prefer a fetched answer to a stored value. Values are kept as UTF-8
 * bytes, with numbers as decimal text. Serialize and Deserialize are a separate pair that also
 * keeps each entry's flags.
 */
using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;

namespace DuvizUrurary.Account;

/// <summary>
/// The device's picture of one row of the game server's tables: its owner, its number and named entries, each a
/// value to store or a column to fetch.
/// </summary>
public sealed class GameDataRecord
{
    private const string Table = "t_gamedata";

    /// <summary>
    /// Stays -1 until Deserialize or the full Copy sets it; the constructors take no user id.
    /// </summary>
    private SecureInt userId_ = new(-1);
    private SecureInt friendId_;
    private SecureInt number_;
    private List<Data> dataSet_ = [];
    public bool exist_ = true;
    /// <summary>
    /// Neither Pack nor Serialize writes this, so after Deserialize it still has the value given at
    /// construction.
    /// </summary>
    public bool isInsert_;

    public GameDataRecord() : this(-1, 0, true)
    {
    }

    public GameDataRecord(int friendId, int number, bool insert)
    {
        friendId_ = new SecureInt(friendId);
        number_ = new SecureInt(number);
        isInsert_ = insert;
    }

    /// <summary>
    /// Takes the friend id from the ZorviBase instance at the moment of construction; a later
    /// change there does not reach this record.
    /// </summary>
    public GameDataRecord(int number, bool insert) : this(ZorviBase.GetInstance().GetFriendIdInt(), number, insert)
    {
    }

    public GameDataRecord(int number, string list, bool insert) : this(number, insert) => AddList(list);

    public GameDataRecord(int friendId, int number, string list, bool insert) : this(friendId, number, insert) => AddList(list);

    public int GetUserId() => userId_.Get();

    public int GetFriendId() => friendId_.Get();

    public int GetNumber() => number_.Get();

    public bool Exist() => exist_;

    /// <summary>Asks for a column, once per name.</summary>
    public void Add(string name)
    {
        // Only fetch entries are compared, so a name can have a fetch and a store entry side by
        // side. An answered entry also counts: adding its name again keeps the old answer and asks
        // nothing new.
        if (!dataSet_.Exists(d => !d.toset_ && d.Name == name))
        {
            dataSet_.Add(new Data(name, null, false));
        }
    }

    /// <summary>Sets a value to store, replacing the one stored under that name.</summary>
    public void Add(string name, byte[]? value)
    {
        Data? entry = dataSet_.Find(d => d.toset_ && d.Name == name);
        if (entry != null)
        {
            entry.Value = value;
        }
        else
        {
            dataSet_.Add(new Data(name, value, true));
        }
    }

    /// <summary>
    /// A null string still makes a store entry, so Contains then answers true while GetData gives
    /// null.
    /// </summary>
    public void Add(string name, string? value) => Add(name, value == null ? null : Encoding.UTF8.GetBytes(value));

    public void Add(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>"a, b= 1, c": bare names are fetched, "name=value" stored with the value as it stands after "=".</summary>
    public void AddList(string list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // Commas are split before "=" is looked for, so a value cannot contain a comma. "a, b= 1,
        // c" fetches a, stores " 1" under b with its leading space, and fetches c. Only the first
        // "=" separates: "a=b=c" stores "b=c" under a.
        foreach (string raw in list.Split(','))
        {
            string item = Strip(raw);
            int eq = item.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                Add(item);
            }
            else
            {
                Add(Strip(item[..eq]), item[(eq + 1)..]);
            }
        }
    }

    /// <summary>
    /// Trims characters 0 to 32, that is control characters and the space. Unlike a plain Trim(),
    /// it leaves wider Unicode spaces such as U+00A0 in place.
    /// </summary>
    private static string Strip(string s) => s.Trim([.. Enumerable.Range(0, 33).Select(c => (char)c)]);

    /// <summary>The first unanswered fetch entry of the name takes the value.</summary>
    public void Acquire(string name, byte[]? value)
    {
        // A name that was not asked for, or is already answered, is ignored. A null value still
        // marks the entry as answered, which makes Contains true.
        Data? entry = dataSet_.Find(d => !d.toset_ && !d.acquired_ && d.Name == name);
        if (entry != null)
        {
            entry.Value = value;
            entry.acquired_ = true;
        }
    }

    /// <summary>
    /// A fetch entry still waiting for its answer does not count. True does not promise a non-null
    /// value.
    /// </summary>
    public bool Contains(string name) => dataSet_.Exists(d => d.Name == name && (d.toset_ || d.acquired_));

    /// <summary>An answered fetch entry's value, else the stored value, else null.</summary>
    public byte[]? GetData(string name) =>
        (dataSet_.Find(d => !d.toset_ && d.acquired_ && d.Name == name) ?? dataSet_.Find(d => d.toset_ && d.Name == name))?.Value;

    /// <summary>
    /// A missing name and a null value both give long.MinValue, so a stored long.MinValue looks the
    /// same as no value. Text that is not a number raises FormatException.
    /// </summary>
    public long GetValue(string name) => GetData(name) is { } v ? long.Parse(Encoding.UTF8.GetString(v), CultureInfo.InvariantCulture) : long.MinValue;

    /// <summary>
    /// Works as GetValue does, with int.MinValue for no value; a number beyond the int range raises
    /// OverflowException.
    /// </summary>
    public int GetInteger(string name) => GetData(name) is { } v ? int.Parse(Encoding.UTF8.GetString(v), CultureInfo.InvariantCulture) : int.MinValue;

    public string? GetString(string name) => GetData(name) is { } v ? Encoding.UTF8.GetString(v) : null;

    /// <summary>
    /// The default is used only when Contains is false. A present entry holding null returns true
    /// with a null value, unlike the typed variants below, which treat null as missing.
    /// </summary>
    public bool TryGetData(string name, out byte[]? value, byte[]? defaultValue)
    {
        value = defaultValue;
        if (!Contains(name))
        {
            return false;
        }
        value = GetData(name);
        return true;
    }

    /// <summary>
    /// Returns false with the default for a missing or null value; text that does not parse as an
    /// int still raises.
    /// </summary>
    public bool TryGetInteger(string name, out int value, int defaultValue)
    {
        value = defaultValue;
        if (!TryGetData(name, out byte[]? v, null) || v == null)
        {
            return false;
        }
        value = int.Parse(Encoding.UTF8.GetString(v), CultureInfo.InvariantCulture);
        return true;
    }

    public bool TryGetValue(string name, out long value, long defaultValue)
    {
        value = defaultValue;
        if (!TryGetData(name, out byte[]? v, null) || v == null)
        {
            return false;
        }
        value = long.Parse(Encoding.UTF8.GetString(v), CultureInfo.InvariantCulture);
        return true;
    }

    public bool TryGetString(string name, out string? value, string? defaultValue)
    {
        value = defaultValue;
        if (!TryGetData(name, out byte[]? v, null) || v == null)
        {
            return false;
        }
        value = Encoding.UTF8.GetString(v);
        return true;
    }

    /// <summary>How many entries the record holds.</summary>
    public int GetEntryCount() => dataSet_.Count;

    /// <summary>Every distinct name, in order of first appearance.</summary>
    public string[] GetNames() => [.. dataSet_.Select(d => d.Name).Distinct(StringComparer.Ordinal)];

    /// <summary>The request copy: user id -1, and the store entries without "." in their names, or the fetch entries.</summary>
    public GameDataRecord Copy(bool to_set)
    {
        // The constructor leaves the copy's user id at -1 and exist_ at true, whatever this record
        // holds. Fetch entries keep their answers and acquired flags, since Clone carries both.
        var copy = new GameDataRecord(GetFriendId(), GetNumber(), isInsert_);
        copy.dataSet_ = [.. dataSet_.Where(d => to_set ? d.toset_ && !d.Name.Contains('.', StringComparison.Ordinal) : !d.toset_).Select(d => d.Clone())];
        return copy;
    }

    /// <summary>A full copy, user id and acquired flags included.</summary>
    public GameDataRecord Copy()
    {
        var copy = new GameDataRecord(GetFriendId(), GetNumber(), isInsert_) { userId_ = new SecureInt(GetUserId()), exist_ = exist_ };
        copy.dataSet_ = [.. dataSet_.Select(d => d.Clone())];
        return copy;
    }

    public GameDataRecord Clone() => Copy();

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("userId [").Append(GetUserId()).Append("] friendId [").Append(GetFriendId()).Append("] number [").Append(GetNumber()).Append(']');
        foreach (Data d in dataSet_)
        {
            sb.Append('\n').Append(d.toset_ ? "set" : "get").Append(':').Append(d.Name).Append(':')
                .Append(d.Value == null ? "null" : Encoding.UTF8.GetString(d.Value));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Identity is by reference, so two records with equal contents differ, and a record used as a
    /// dictionary key can still be changed.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => global::System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>The request form: ids, number and entries with their values encoded for the database.</summary>
    public void Pack(OutputStream os)
    {
        // TranslateEnable is a static setting that other stream code sees too, so it is switched
        // off only for these writes and restored in the finally block even when one throws.
        bool translate = StreamUtil.TranslateEnable;
        StreamUtil.TranslateEnable = false;
        try
        {
            StreamUtil.WriteInt(os, GetUserId());
            StreamUtil.WriteInt(os, GetFriendId());
            StreamUtil.WriteInt(os, GetNumber());
            StreamUtil.WriteInt(os, dataSet_.Count);
            // No set or get flag is written, so the bytes do not tell the two kinds of entry
            // apart; Copy(bool) gives a record of a single kind.
            foreach (Data d in dataSet_)
            {
                WriteBlock(os, Encoding.UTF8.GetBytes(d.Name));
                WriteBlock(os, ZorviBase.ToDBValue(Table, d.Name, d.Value));
            }
        }
        finally
        {
            StreamUtil.TranslateEnable = translate;
        }
    }

    /// <summary>The stream form that keeps a record.</summary>
    public void Serialize(OutputStream os)
    {
        // The order of fields here must match Deserialize exactly, as nothing in the stream labels
        // them.
        StreamUtil.WriteInt(os, GetUserId());
        StreamUtil.WriteInt(os, GetFriendId());
        StreamUtil.WriteInt(os, GetNumber());
        StreamUtil.WriteBoolean(os, exist_);
        StreamUtil.WriteInt(os, dataSet_.Count);
        foreach (Data d in dataSet_)
        {
            WriteBlock(os, Encoding.UTF8.GetBytes(d.Name));
            WriteBlock(os, d.Value);
            StreamUtil.WriteBoolean(os, d.toset_);
            StreamUtil.WriteBoolean(os, d.acquired_);
        }
    }

    /// <summary>Reads the stream form; a short stream raises the end-of-data error with the record partly filled.</summary>
    public void Deserialize(InputStream stream)
    {
        userId_ = new SecureInt(StreamUtil.ReadInt(stream));
        friendId_ = new SecureInt(StreamUtil.ReadInt(stream));
        number_ = new SecureInt(StreamUtil.ReadInt(stream));
        exist_ = StreamUtil.ReadBoolean(stream);
        int n = StreamUtil.ReadInt(stream);
        // An entry takes at least 10 bytes: two 4-byte lengths and two 1-byte flags. With 35 bytes
        // left, at most 3 entries fit, so a count of 4 raises before any entry is read. The check
        // relies on Available() reporting the bytes that remain.
        if (n < 0 || n > stream.Available() / 10)
        {
            throw new EOFException("the record's entry count " + n + " does not fit its bytes");
        }
        // The old entries are dropped only once the count has passed, whereas the ids and exist_
        // have been replaced by then.
        dataSet_ = [];
        for (int i = 0; i < n; i++)
        {
            byte[]? name = StreamUtil.Read(stream, StreamUtil.ReadInt(stream));
            byte[]? value = StreamUtil.Read(stream, StreamUtil.ReadInt(stream));
            // The constructor argument is evaluated before the initializer, so toset_ is read
            // before acquired_, the order in which Serialize writes them.
            var d = new Data(name == null ? "" : Encoding.UTF8.GetString(name), value, StreamUtil.ReadBoolean(stream))
            {
                acquired_ = StreamUtil.ReadBoolean(stream),
            };
            dataSet_.Add(d);
        }
    }

    private static void WriteBlock(OutputStream os, byte[]? data)
    {
        // Length -1 marks null and 0 an empty array, so the two stay distinct in the stream.
        StreamUtil.WriteInt(os, data?.Length ?? -1);
        if (data != null)
        {
            StreamUtil.Write(os, data);
        }
    }

    /// <summary>One named entry of a record.</summary>
    public sealed class Data(string name, byte[]? value, bool toset)
    {
        private SecureString name_ = new(name);
        private SecureByteArray? value_ = value == null ? null : new SecureByteArray(value);
        public bool toset_ = toset;
        public bool acquired_;

        public string Name => name_.Get();

        public byte[]? Value
        {
            get => value_?.Get();
            // Setting a value leaves acquired_ alone; Acquire sets that flag itself.
            set => value_ = value == null ? null : new SecureByteArray(value);
        }

        /// <summary>
        /// Wraps the name and value anew, so replacing the Value of the clone does not affect this
        /// entry.
        /// </summary>
        public Data Clone() => new(Name, Value, toset_) { acquired_ = acquired_ };
    }
}
