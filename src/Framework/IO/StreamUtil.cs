using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.IO;

/// <summary>
/// Reads and writes the framework's byte forms: big-endian numbers, length-prefixed blocks (−1 for absent), UTF-8
/// strings as blocks, presence-marked objects and the "VER" version mark; besides, a list of deferred steps run after
/// a whole structure has been read.
/// </summary>
/// <remarks>
/// Readers and writers keep no state and may run on any thread, each on its own stream. Lengths read from data are
/// checked before anything is allocated: a negative length, or one beyond the bytes a stream knows it has left,
/// fails with <see cref="EOFException"/>; on a stream of unknown length a large block grows with the bytes that
/// actually arrive. The deferred-step lists are kept per thread, so a worker reading a server body and the main
/// thread loading a save never run or clear each other's steps.
/// </remarks>
public static partial class StreamUtil
{
    /// <summary>A deferred step, run after a whole structure has been read.</summary>
    public delegate void FinalDeserialize();

    // Blocks up to this size are allocated at once even when the stream cannot tell how much is left.
    private const int DirectReadLimit = 1 << 16;

    private const int ReadChunk = 1024;

    /// <summary>The largest version that a version mark may carry.</summary>
    private const uint MaxVersion = 1000;

    [ThreadStatic]
    private static List<FinalDeserialize>? finalDeserializer_;

    [ThreadStatic]
    private static Stack<List<FinalDeserialize>>? finalDeserializeStack_;

    /// <summary>The bytes of the ASCII text "VER".</summary>
    internal static byte[] VersionCodeMark { get; private set; } = [];

    static StreamUtil()
    {
        InitStatics();
    }

    /// <summary>Sets up the process-wide state.</summary>
    internal static void InitStatics()
    {
        VersionCodeMark = Encoding.ASCII.GetBytes("VER");
        InitTranslateStatics();
    }

    private static List<FinalDeserialize> Steps => finalDeserializer_ ??= [];

    private static Stack<List<FinalDeserialize>> SavedSteps => finalDeserializeStack_ ??= new();

    // ---- blocks and raw bytes ----

    /// <summary>Exactly <paramref name="n"/> bytes as a new array; −1 gives absent, 0 an empty array.</summary>
    /// <exception cref="EOFException">The stream ends first, or <paramref name="n"/> is negative or beyond the bytes left.</exception>
    public static byte[]? Read(InputStream stream, int n)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (n == -1)
        {
            return null;
        }
        long remaining = CheckLength(stream, n);
        if (n == 0)
        {
            return [];
        }
        if (remaining >= 0 || n <= DirectReadLimit)
        {
            var result = new byte[n];
            Fill(stream, result, n);
            return result;
        }
        return ReadGrowing(stream, n);
    }

    /// <summary>Reads exactly <paramref name="n"/> bytes into <paramref name="buf"/> from index 0; −1 gives absent.</summary>
    /// <exception cref="EOFException">The stream ends first, or <paramref name="n"/> is negative or beyond the bytes left.</exception>
    public static byte[]? Read(InputStream stream, byte[] buf, int n)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(buf);
        if (n == -1)
        {
            return null;
        }
        CheckLength(stream, n);
        if (n > buf.Length)
        {
            throw new ArgumentException($"a buffer of {buf.Length} bytes cannot take {n}", nameof(buf));
        }
        Fill(stream, buf, n);
        return buf;
    }

    /// <summary>With <paramref name="size"/> a block (int32 length, then the bytes; −1 absent); without, all bytes to the end.</summary>
    public static byte[]? Read(InputStream stream, bool size) => size ? Read(stream, ReadInt(stream)) : Read(stream);

    /// <summary>All bytes up to the end of the stream.</summary>
    public static byte[] Read(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var collected = new MemoryStream();
        var part = new byte[ReadChunk];
        while (true)
        {
            int r = stream.Read(part, 0, part.Length);
            if (r < 0)
            {
                return collected.ToArray();
            }
            collected.Write(part, 0, r);
        }
    }

    /// <summary>
    /// With <paramref name="size"/> the int32 length (−1 when absent), then the bytes; without, the bytes only. An
    /// absent array writes no bytes of its own.
    /// </summary>
    public static void Write(OutputStream os, byte[]? data, bool size)
    {
        ArgumentNullException.ThrowIfNull(os);
        if (size)
        {
            WriteInt(os, data?.Length ?? -1);
        }
        if (data is { Length: > 0 })
        {
            os.Write(data, 0, data.Length);
        }
    }

    /// <summary>The bytes only.</summary>
    public static void Write(OutputStream os, byte[]? data) => Write(os, data, false);

    // ---- numbers ----

    /// <summary>One signed byte.</summary>
    public static sbyte ReadByte(InputStream stream) => (sbyte)Take(stream, 1)[0];

    /// <summary>One unsigned byte.</summary>
    public static byte ReadUnsignedByte(InputStream stream) => Take(stream, 1)[0];

    /// <summary>One byte; true only for exactly 1.</summary>
    public static bool ReadBoolean(InputStream stream) => Take(stream, 1)[0] == 1;

    /// <summary>2 bytes, big-endian.</summary>
    public static short ReadShort(InputStream stream) => EncodeUtil.ByteAryToShort(Take(stream, 2), true);

    /// <summary>2 bytes, big-endian.</summary>
    public static ushort ReadUnsignedShort(InputStream stream) => EncodeUtil.ByteAryToUShort(Take(stream, 2), true);

    /// <summary>4 bytes, big-endian.</summary>
    public static int ReadInt(InputStream stream) => EncodeUtil.ByteAryToInt(Take(stream, 4), true);

    /// <summary>4 bytes, big-endian.</summary>
    public static uint ReadUnsignedInt(InputStream stream) => EncodeUtil.ByteAryToUInt(Take(stream, 4), true);

    /// <summary>8 bytes, big-endian.</summary>
    public static long ReadLong(InputStream stream) => EncodeUtil.ByteAryToLong(Take(stream, 8), true);

    /// <summary>8 bytes, big-endian.</summary>
    public static ulong ReadUnsignedLong(InputStream stream) => EncodeUtil.ByteAryToULong(Take(stream, 8), true);

    /// <summary>2 bytes, little-endian.</summary>
    public static short ReadShortLE(InputStream stream) => (short)LittleEndian(Take(stream, 2));

    /// <summary>4 bytes, little-endian.</summary>
    public static int ReadIntLE(InputStream stream) => (int)LittleEndian(Take(stream, 4));

    /// <summary>8 bytes, little-endian.</summary>
    public static long ReadLongLE(InputStream stream) => LittleEndian(Take(stream, 8));

    /// <summary>The IEEE 754 single-precision bits, big-endian.</summary>
    public static float ReadFloat(InputStream stream) => EncodeUtil.ByteAryToFloat(Take(stream, 4), true);

    /// <summary>The IEEE 754 double-precision bits, big-endian.</summary>
    public static double ReadDouble(InputStream stream) => EncodeUtil.ByteAryToDouble(Take(stream, 8), true);

    /// <summary>The old float form: an int32 divided by 10000 in single precision.</summary>
    public static float ReadFloat_iOS_OLD(InputStream stream) => ReadInt(stream) / 10000.0f;

    /// <summary>One byte.</summary>
    public static void WriteByte(OutputStream os, sbyte value) => Put(os, (byte)value, 1);

    /// <summary>One byte.</summary>
    public static void WriteByte(OutputStream os, byte value) => Put(os, value, 1);

    /// <summary>1 for true, 0 for false.</summary>
    public static void WriteBoolean(OutputStream os, bool value) => Put(os, value ? 1 : 0, 1);

    /// <summary>2 bytes, big-endian.</summary>
    public static void WriteShort(OutputStream os, short value) => Put(os, value, 2);

    /// <summary>2 bytes, big-endian.</summary>
    public static void WriteShort(OutputStream os, ushort value) => Put(os, value, 2);

    /// <summary>4 bytes, big-endian.</summary>
    public static void WriteInt(OutputStream os, int value) => Put(os, value, 4);

    /// <summary>4 bytes, big-endian.</summary>
    public static void WriteInt(OutputStream os, uint value) => Put(os, value, 4);

    /// <summary>8 bytes, big-endian.</summary>
    public static void WriteLong(OutputStream os, long value) => Put(os, value, 8);

    /// <summary>8 bytes, big-endian.</summary>
    public static void WriteLong(OutputStream os, ulong value) => Put(os, (long)value, 8);

    /// <summary>The IEEE 754 single-precision bits, big-endian.</summary>
    public static void WriteFloat(OutputStream os, float value) => Put(os, BitConverter.SingleToInt32Bits(value), 4);

    /// <summary>The IEEE 754 double-precision bits, big-endian.</summary>
    public static void WriteDouble(OutputStream os, double value) => Put(os, BitConverter.DoubleToInt64Bits(value), 8);

    // ---- strings ----

    /// <summary>
    /// A block decoded with the character set <see cref="StringUtil.GetString"/> detects; absent stays absent. While
    /// <see cref="Config.SAVEDATA_LOCALIZE"/> is on the text passes through <see cref="ReadTranslate"/>.
    /// </summary>
    public static string? ReadString(InputStream stream)
    {
        byte[]? bytes = Read(stream, true);
        string? text = bytes is null ? null : StringUtil.GetString(bytes);
        return Config.SAVEDATA_LOCALIZE ? ReadTranslate(text) : text;
    }

    /// <summary>
    /// The UTF-8 bytes as a block; −1 for an absent text. While <see cref="Config.SAVEDATA_LOCALIZE"/> is on the text
    /// is first handed to <see cref="WriteTranslate"/>.
    /// </summary>
    public static void WriteString(OutputStream os, string? text)
    {
        if (Config.SAVEDATA_LOCALIZE)
        {
            WriteTranslate(text);
        }
        Write(os, text is null ? null : Encoding.UTF8.GetBytes(text), true);
    }

    /// <summary>The value's name as a string.</summary>
    public static void WriteEnum(OutputStream os, Enum value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WriteString(os, value.ToString());
    }

    /// <summary>
    /// A value written by <see cref="WriteEnum"/>: the value of that name; the default value for an absent text or a
    /// name the enumeration no longer has, so that older data stays readable.
    /// </summary>
    public static T ReadEnum<T>(InputStream stream)
        where T : struct, Enum
    {
        string? name = ReadString(stream);
        return name is not null && Enum.TryParse(name, false, out T value) ? value : default;
    }

    // ---- objects ----

    /// <summary>A presence byte (1 present, 0 absent), then the object's own form.</summary>
    public static void WriteObject(OutputStream os, ISerializable? obj)
    {
        WriteBoolean(os, obj is not null);
        obj?.Serialize(os);
    }

    /// <summary>
    /// When the stream has bytes left: reads the presence byte; absent gives none, present lets <paramref name="obj"/>
    /// read itself and returns it. With no bytes left nothing is read and <paramref name="obj"/> is returned as it is.
    /// </summary>
    public static T? ReadObject<T>(InputStream stream, T obj)
        where T : class, ISerializable
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(obj);
        if (stream.Available() <= 0)
        {
            return obj;
        }
        if (!ReadBoolean(stream))
        {
            return null;
        }
        obj.Deserialize(stream);
        return obj;
    }

    /// <summary>Reads the presence byte; absent gives none, present a new <typeparamref name="T"/> read from the stream.</summary>
    public static T? ReadObject<T>(InputStream stream)
        where T : class, ISerializable, new()
    {
        if (!ReadBoolean(stream))
        {
            return null;
        }
        var obj = new T();
        obj.Deserialize(stream);
        return obj;
    }

    /// <summary>The int32 id that the application's common control gives <paramref name="obj"/>; −1 for none.</summary>
    /// <exception cref="InvalidOperationException">There is no application to give ids.</exception>
    public static void WriteId<T>(OutputStream os, T? obj) => WriteInt(os, obj is null ? -1 : Common().ToId(obj));

    /// <summary>An int32 id: −1 gives none, any other the common control's object of that id.</summary>
    /// <exception cref="InvalidOperationException">There is no application to resolve ids.</exception>
    public static T? ReadId<T>(InputStream stream)
    {
        int id = ReadInt(stream);
        return id == -1 ? default : Common().FromId<T>(id);
    }

    private static CommonControl Common() =>
        IApplication.GetCurrentApp()?.GetCommonControl()
        ?? throw new InvalidOperationException("object ids need the common control of a running application");

    // ---- version mark ----

    /// <summary>Writes "VER" and the int32 <paramref name="code"/>; the guard returned does nothing.</summary>
    public static VersionObject WriteVersion(OutputStream os, int code)
    {
        ArgumentNullException.ThrowIfNull(os);
        os.Write(VersionCodeMark, 0, VersionCodeMark.Length);
        WriteInt(os, code);
        return new VersionObject(null);
    }

    /// <summary>
    /// Looks for a version mark at the head of the stream and pushes the version found (0 when none) on the stream;
    /// disposing the guard pops it. A mark whose code is above 1000 (taken unsigned) is no mark: nothing is consumed.
    /// </summary>
    public static VersionObject ReadVersion(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int version = 0;
        if (stream.Available() >= 7)
        {
            stream.Mark(3);
            byte[] head = Read(stream, 3)!;
            bool found = false;
            if (head.AsSpan().SequenceEqual(VersionCodeMark))
            {
                int code = ReadInt(stream);
                if ((uint)code <= MaxVersion)
                {
                    version = code;
                    found = true;
                }
            }
            if (!found)
            {
                stream.Reset();
            }
        }
        stream.PushVersion(version);
        return new VersionObject(stream);
    }

    // ---- deferred steps ----

    /// <summary>Appends a step to this thread's current list.</summary>
    public static void AddFinalDeserialize(FinalDeserialize step)
    {
        ArgumentNullException.ThrowIfNull(step);
        Steps.Add(step);
    }

    /// <summary>Runs the current list in order, steps added meanwhile included, then empties it.</summary>
    public static void ExecuteFinalDeserialize()
    {
        List<FinalDeserialize> steps = Steps;
        try
        {
            for (int i = 0; i < steps.Count; i++)
            {
                steps[i]();
            }
        }
        finally
        {
            steps.Clear();
        }
    }

    /// <summary>Empties the current list without running it.</summary>
    public static void ClearFinalDeserialize() => Steps.Clear();

    /// <summary>Saves the current list and starts an empty one.</summary>
    public static void PushFinalDeserialize()
    {
        SavedSteps.Push(Steps);
        finalDeserializer_ = [];
    }

    /// <summary>Runs the current list and returns to the saved one; nothing when no list is saved.</summary>
    public static void PopFinalDeserialize()
    {
        if (SavedSteps.Count == 0)
        {
            return;
        }
        try
        {
            ExecuteFinalDeserialize();
        }
        finally
        {
            finalDeserializer_ = SavedSteps.Pop();
        }
    }

    // ---- helpers ----

    /// <summary>
    /// Refuses a length that data cannot satisfy before anything is allocated for it; returns the bytes the stream
    /// knows it has left, −1 when it cannot tell. A length beyond the bytes left fails as a short read on any stream
    /// would: the bytes that are there are consumed and the error counts them.
    /// </summary>
    internal static long CheckLength(InputStream stream, int n)
    {
        if (n < 0)
        {
            throw new EOFException($"request[{n}] read[0]: a negative length");
        }
        long remaining = stream.KnownRemaining();
        if (remaining >= 0 && n > remaining)
        {
            throw EOFException.ShortRead(n, Drain(stream, n));
        }
        return remaining;
    }

    // Reads and drops up to n bytes through a small scratch array; the number of bytes the stream delivered.
    private static long Drain(InputStream stream, int n)
    {
        var scratch = new byte[Math.Min(n, ReadChunk)];
        long got = 0;
        while (got < n)
        {
            int r = stream.Read(scratch, 0, (int)Math.Min(scratch.Length, n - got));
            if (r < 0)
            {
                break;
            }
            got += r;
        }
        return got;
    }

    private static void Fill(InputStream stream, byte[] buf, int n)
    {
        int got = 0;
        while (got < n)
        {
            int r = stream.Read(buf, got, n - got);
            if (r < 0)
            {
                throw EOFException.ShortRead(n, got);
            }
            got += r;
        }
    }

    // A large block from a stream of unknown length: the buffer doubles as bytes arrive, never beyond n.
    private static byte[] ReadGrowing(InputStream stream, int n)
    {
        var buf = new byte[DirectReadLimit];
        int got = 0;
        while (got < n)
        {
            if (got == buf.Length)
            {
                Array.Resize(ref buf, (int)Math.Min(n, 2L * buf.Length));
            }
            int r = stream.Read(buf, got, buf.Length - got);
            if (r < 0)
            {
                throw EOFException.ShortRead(n, got);
            }
            got += r;
        }
        return buf;
    }

    private static byte[] Take(InputStream stream, int width)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var buf = new byte[width];
        Fill(stream, buf, width);
        return buf;
    }

    private static long LittleEndian(byte[] b)
    {
        long v = 0;
        for (int i = b.Length - 1; i >= 0; i--)
        {
            v = (v << 8) | b[i];
        }
        // Sign-extend from the value's own width.
        int shift = 64 - 8 * b.Length;
        return shift == 0 ? v : (v << shift) >> shift;
    }

    // Big-endian, byte by byte through the single-byte write.
    private static void Put(OutputStream os, long value, int width)
    {
        ArgumentNullException.ThrowIfNull(os);
        for (int shift = 8 * (width - 1); shift >= 0; shift -= 8)
        {
            os.Write((int)(value >> shift) & 0xFF);
        }
    }

    /// <summary>The guard of a version read by <see cref="ReadVersion"/>: disposing it pops that version once.</summary>
    public sealed class VersionObject : IDisposable
    {
        private InputStream? stream_;

        internal VersionObject(InputStream? stream)
        {
            stream_ = stream;
        }

        /// <summary>Pops the version from the stream, the first time only.</summary>
        public void Dispose()
        {
            stream_?.PopVersion();
            stream_ = null;
        }
    }
}
