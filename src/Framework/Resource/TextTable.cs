using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Resource;

/// <summary>
/// Two tables of texts by number: the system table read from a resource archive's "strtbl.txt" (lines of id TAB
/// tag TAB text, backslash-n for a line break), and the user table of texts registered while the program runs
/// (numbered from <see cref="USERHEAD"/>). An entry keeps its number until it is itself cleared.
/// </summary>
public partial class TextTable
{
    /// <summary>The number of the first user entry.</summary>
    public const int USERHEAD = UserBase;

    /// <summary>The highest number a system entry can have.</summary>
    private const int SystemMax = USERHEAD - 1;

    /// <summary>One entry: its slot, its tag and its text.</summary>
    public sealed class TextData(int id, string? tag, string? text)
    {
        public int id_ = id;
        public string? tag_ = tag;
        public string? text_ = text;
    }

    private static readonly List<TextData?> systemTable_ = [];

    /// <summary>The system file's name once <see cref="Load"/> has run.</summary>
    public static string? file_;

    /// <summary>Sets the tag that texts are registered and cleared under.</summary>
    public static void SetTag(string? tag) => CurrentTag = tag ?? "";

    /// <summary>
    /// Fills the system table from the archive's "strtbl.txt"; without that entry the table stays empty. A line that
    /// is not id TAB tag TAB text, or whose id is negative or beyond the system numbers, is skipped.
    /// </summary>
    public static void Load(JarInflater jar)
    {
        ArgumentNullException.ThrowIfNull(jar);
        lock (userLock_)
        {
            systemTable_.Clear();
            file_ = "strtbl.txt";
        }

        if (!jar.Exist("strtbl.txt") || jar.GetData("strtbl.txt") is not { } data)
        {
            return;
        }

        string[] lines = Encoding.UTF8.GetString(data).Split('\n');
        lock (userLock_)
        {
            foreach (string line in lines)
            {
                int t1 = line.IndexOf('\t', StringComparison.Ordinal);
                if (t1 < 0)
                {
                    continue;
                }

                int t2 = line.IndexOf('\t', t1 + 1);
                if (t2 < 0 || !int.TryParse(line.AsSpan(0, t1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                    || id < 0 || id > SystemMax)
                {
                    continue;
                }

                string tag = Unescape(line[(t1 + 1)..t2]);
                string text = Unescape(line[(t2 + 1)..]);
                while (systemTable_.Count <= id)
                {
                    systemTable_.Add(null);
                }

                systemTable_[id] = new TextData(id, tag, text);
            }
        }
    }

    private static string Unescape(string s) => s.Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>Empties the user entries of the current tag; the others keep their numbers, and the slots are reused.</summary>
    public static void Clear()
    {
        lock (userLock_)
        {
            string tag = CurrentTag;
            for (int i = 0; i < userTable_.Count; i++)
            {
                if (userTable_[i] is { } entry && entry.Tag == tag)
                {
                    userTable_[i] = null;
                }
            }
        }
    }

    /// <summary>Writes the user entries in slot order: their count, then each slot number, tag and text.</summary>
    public static void Serialize(OutputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        List<(int Slot, string Tag, string? Text)> entries = [];
        lock (userLock_)
        {
            for (int i = 0; i < userTable_.Count; i++)
            {
                if (userTable_[i] is { } entry)
                {
                    entries.Add((i, entry.Tag, entry.Text));
                }
            }
        }

        StreamUtil.WriteInt(stream, entries.Count);
        foreach ((int slot, string tag, string? text) in entries)
        {
            StreamUtil.WriteInt(stream, slot);
            StreamUtil.WriteString(stream, tag);
            StreamUtil.WriteString(stream, text);
        }
    }

    /// <summary>
    /// Replaces the user table with the entries of the stream (an empty stream gives an empty table). A stream cut
    /// short raises the end-of-stream error and keeps the entries read before it; a negative slot is refused.
    /// </summary>
    /// <exception cref="EOFException">The stream ends before its last entry.</exception>
    /// <exception cref="InvalidDataException">
    /// An entry has a negative slot number, or one at or past the number of bytes the table has taken up to and with it.
    /// </exception>
    public static void Deserialize(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        lock (userLock_)
        {
            userTable_.Clear();
            if (stream.Available() <= 0)
            {
                return;
            }

            var counted = new CountingInputStream(stream);
            int count = StreamUtil.ReadInt(counted);
            for (int n = 0; n < count; n++)
            {
                int slot = StreamUtil.ReadInt(counted);
                if (slot < 0)
                {
                    throw new InvalidDataException("text table entry with slot " + slot.ToString(CultureInfo.InvariantCulture));
                }

                string tag = StreamUtil.ReadString(counted) ?? "";
                string? text = StreamUtil.ReadString(counted);

                // The table grows to the slot, so a slot must stay within what the bytes read so far could have
                // described; a damaged number would otherwise allocate up to two thousand million empty entries.
                if (slot >= counted.Count)
                {
                    throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                        $"text table entry with slot {slot} lies past the {counted.Count} bytes its table has taken"));
                }

                while (userTable_.Count <= slot)
                {
                    userTable_.Add(null);
                }

                userTable_[slot] = (tag, text);
            }
        }
    }

    // Counts the bytes taken from the stream it reads through.
    private sealed class CountingInputStream : InputStream
    {
        private readonly InputStream inner_;

        public CountingInputStream(InputStream inner)
        {
            inner_ = inner;
            Wrapped = new WrappedSystemStream(inner);
        }

        public long Count { get; private set; }

        public override int Read()
        {
            int b = inner_.Read();
            if (b >= 0)
            {
                Count++;
            }
            return b;
        }

        public override int Read(byte[] b, int off, int len)
        {
            int n = inner_.Read(b, off, len);
            if (n > 0)
            {
                Count += n;
            }
            return n;
        }

        public override long Skip(long cnt)
        {
            long n = inner_.Skip(cnt);
            Count += n;
            return n;
        }
    }

    /// <summary>Both tables empty, the tag the empty text.</summary>
    public static void InitStatics() => ResetUserTableForTests();
}
