using System.Globalization;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;

namespace DuvizUrurary.IO;

// Values whose type is given at run time, and whole arrays with a selectable width of their length. The types are
// tried in one fixed order (see KindOf); the typed writer, the typed reader and the array forms share it.
public static partial class StreamUtil
{
    private const string WriteArrayName = "StreamUtil.WriteArray";
    private const string ReadArrayName = "StreamUtil.ReadArray";

    // Arrays read from a stream that cannot tell its length start at most this large and grow as elements arrive.
    private const int ArrayDirectLimit = 1 << 16;

    /// <summary>The form a type takes, in the order in which the types are tried.</summary>
    private enum ValueKind
    {
        Unsupported,
        Array,
        Boolean,
        Byte,
        SByte,
        Short,
        UShort,
        Int,
        UInt,
        Long,
        ULong,
        Float,
        Double,
        Text,
        SecureByte,
        SecureShort,
        SecureInt,
        SecureLong,
        SecureString,
        XByte,
        XShort,
        XInt,
        XLong,
        XString,
        Enumeration,
        FixedPoint,
        Serializable,
    }

    /// <summary>
    /// Writes <paramref name="value"/> in the form of <paramref name="type"/>: numbers, texts and scrambled values
    /// plainly, enumerations as their int32 value, a fixed-point number as its 8 bytes, arrays and serialisable
    /// objects after a presence byte (arrays with an int32 length).
    /// </summary>
    /// <returns>True; false, with nothing written, when the type has no form.</returns>
    /// <exception cref="ArgumentException"><paramref name="value"/> is not of <paramref name="type"/>, or is absent
    /// where the type has no absent form (plain numbers, enumerations, scrambled numbers).</exception>
    public static bool WriteObject(OutputStream os, object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(os);
        ArgumentNullException.ThrowIfNull(type);
        ValueKind kind = KindOf(type);
        if (kind == ValueKind.Unsupported)
        {
            return false;
        }
        if (value is not null && !type.IsInstanceOfType(value))
        {
            throw new ArgumentException($"a {value.GetType().FullName} cannot be written as {type.FullName}", nameof(value));
        }
        if (kind == ValueKind.Array)
        {
            var array = (Array?)value;
            if (array is not null)
            {
                CheckWritable(array, 4);
            }
            WriteBoolean(os, array is not null);
            if (array is not null)
            {
                WriteArrayForm(os, array, 4);
            }
            return true;
        }
        WriteValue(os, value, kind, type, 4);
        return true;
    }

    /// <summary>Reads one value in the form of <paramref name="type"/> (see <see cref="WriteObject(OutputStream, object, Type)"/>).</summary>
    /// <exception cref="ArgumentException">The type has no form; the message names its full name.</exception>
    /// <exception cref="EOFException">The stream ends inside the value.</exception>
    public static object? ReadObject(InputStream stream, Type type)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(type);
        ValueKind kind = KindOf(type);
        switch (kind)
        {
            case ValueKind.Unsupported:
                throw new ArgumentException($"StreamUtil.ReadObject : unsupported by {type.FullName}", nameof(type));
            case ValueKind.Array:
                return ReadBoolean(stream) ? ReadArrayForm(stream, type, 4) : null;
            default:
                return ReadValue(stream, kind, type, 4);
        }
    }

    /// <summary>
    /// The array form: the element count in <paramref name="arrayLengthBytes"/> bytes (1, 2, 4 or 8; any other width
    /// means 4; −1 for an absent array), then every element in the form of the element type, nested arrays with the
    /// same width.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// The count reaches the width's limit ("StreamUtil.WriteArray : out of range " n " &gt;= " limit: 127, 32767 or
    /// 2147483647; width 8 has none), the element type has no form, or the array has more than one dimension.
    /// Nothing is written then.
    /// </exception>
    public static void WriteArray(OutputStream os, Array? array, int arrayLengthBytes)
    {
        ArgumentNullException.ThrowIfNull(os);
        int width = NormaliseWidth(arrayLengthBytes);
        if (array is null)
        {
            WriteLength(os, -1, width);
            return;
        }
        CheckWritable(array, width);
        WriteArrayForm(os, array, width);
    }

    /// <summary>
    /// Reads the array form into a new array of <paramref name="arrayType"/>. With <paramref name="dest"/>, its first
    /// elements receive as many as it holds (surplus elements are read and dropped) and it is returned. When the
    /// stream has no bytes left nothing is read and <paramref name="dest"/> comes back unchanged; an absent array
    /// gives null and leaves <paramref name="dest"/> untouched.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="arrayType"/> is not an array type, or its element type
    /// has no form ("StreamUtil.ReadArray : unsupported by " and its full name).</exception>
    /// <exception cref="EOFException">The stream ends inside the array, or its count is negative or beyond the bytes left.</exception>
    public static Array? ReadArray(InputStream stream, Array? dest, Type arrayType, int arrayLengthBytes)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(arrayType);
        if (!arrayType.IsArray)
        {
            throw new ArgumentException($"{arrayType.FullName} is not an array type", nameof(arrayType));
        }
        if (stream.Available() <= 0)
        {
            return dest;
        }
        Array? read = ReadArrayForm(stream, arrayType, NormaliseWidth(arrayLengthBytes));
        if (read is null || dest is null)
        {
            return read;
        }
        Array.Copy(read, dest, Math.Min(read.Length, dest.Length));
        return dest;
    }

    /// <summary><see cref="ReadArray(InputStream, Array, Type, int)"/> into <paramref name="array"/>, of its own type.</summary>
    public static Array? ReadArray(InputStream stream, Array array, int arrayLengthBytes)
    {
        ArgumentNullException.ThrowIfNull(array);
        return ReadArray(stream, array, array.GetType(), arrayLengthBytes);
    }

    /// <summary><see cref="ReadArray(InputStream, Array, Type, int)"/> without a destination.</summary>
    public static Array? ReadArray(InputStream stream, Type arrayType, int arrayLengthBytes) =>
        ReadArray(stream, null, arrayType, arrayLengthBytes);

    /// <summary><see cref="ReadArray(InputStream, Array, Type, int)"/> without a destination, as <typeparamref name="T"/>.</summary>
    public static T? ReadArray<T>(InputStream stream, int arrayLengthBytes)
        where T : class =>
        (T?)(object?)ReadArray(stream, null, typeof(T), arrayLengthBytes);

    /// <summary>
    /// The two-level int form: the byte 1 alone for an absent array; otherwise the byte 0, the int32 row count, then
    /// per row its int32 length and its ints. (That first byte marks absence, the opposite of a presence byte.)
    /// </summary>
    /// <exception cref="ArgumentException">A row is absent; nothing is written.</exception>
    public static void WriteDoubleIntArray(OutputStream os, int[][]? array)
    {
        ArgumentNullException.ThrowIfNull(os);
        if (array is null)
        {
            WriteBoolean(os, true);
            return;
        }
        for (int i = 0; i < array.Length; i++)
        {
            if (array[i] is null)
            {
                throw new ArgumentException($"row {i} of a two-level int array is absent", nameof(array));
            }
        }
        WriteBoolean(os, false);
        WriteInt(os, array.Length);
        foreach (int[] row in array)
        {
            WriteInt(os, row.Length);
            foreach (int v in row)
            {
                WriteInt(os, v);
            }
        }
    }

    // ---- the order of the types ----

    private static ValueKind KindOf(Type t)
    {
        if (t.IsArray)
        {
            return ValueKind.Array;
        }
        if (t == typeof(bool))
        {
            return ValueKind.Boolean;
        }
        if (t == typeof(byte))
        {
            return ValueKind.Byte;
        }
        if (t == typeof(sbyte))
        {
            return ValueKind.SByte;
        }
        if (t == typeof(short))
        {
            return ValueKind.Short;
        }
        if (t == typeof(ushort))
        {
            return ValueKind.UShort;
        }
        if (t == typeof(int))
        {
            return ValueKind.Int;
        }
        if (t == typeof(uint))
        {
            return ValueKind.UInt;
        }
        if (t == typeof(long))
        {
            return ValueKind.Long;
        }
        if (t == typeof(ulong))
        {
            return ValueKind.ULong;
        }
        if (t == typeof(float))
        {
            return ValueKind.Float;
        }
        if (t == typeof(double))
        {
            return ValueKind.Double;
        }
        if (t == typeof(string))
        {
            return ValueKind.Text;
        }
        ValueKind scrambled = ScrambledKindOf(t);
        if (scrambled != ValueKind.Unsupported)
        {
            return scrambled;
        }
        if (t.IsEnum)
        {
            return ValueKind.Enumeration;
        }
        // A fixed-point number is written and read as its bare 8 bytes, in arrays and as a typed value alike.
        if (t == typeof(FixedFloat))
        {
            return ValueKind.FixedPoint;
        }
        if (typeof(ISerializable).IsAssignableFrom(t))
        {
            return ValueKind.Serializable;
        }
        return ValueKind.Unsupported;
    }

    // ---- one value ----

    private static void WriteValue(OutputStream os, object? value, ValueKind kind, Type type, int width)
    {
        switch (kind)
        {
            case ValueKind.Array:
                // As an array element: the array form with the outer array's width, −1 when absent.
                if (value is null)
                {
                    WriteLength(os, -1, width);
                }
                else
                {
                    WriteArrayForm(os, (Array)value, width);
                }
                break;
            case ValueKind.Boolean:
                WriteBoolean(os, Present<bool>(value, type));
                break;
            case ValueKind.Byte:
                WriteByte(os, Present<byte>(value, type));
                break;
            case ValueKind.SByte:
                WriteByte(os, Present<sbyte>(value, type));
                break;
            case ValueKind.Short:
                WriteShort(os, Present<short>(value, type));
                break;
            case ValueKind.UShort:
                WriteShort(os, Present<ushort>(value, type));
                break;
            case ValueKind.Int:
                WriteInt(os, Present<int>(value, type));
                break;
            case ValueKind.UInt:
                WriteInt(os, Present<uint>(value, type));
                break;
            case ValueKind.Long:
                WriteLong(os, Present<long>(value, type));
                break;
            case ValueKind.ULong:
                WriteLong(os, Present<ulong>(value, type));
                break;
            case ValueKind.Float:
                WriteFloat(os, Present<float>(value, type));
                break;
            case ValueKind.Double:
                WriteDouble(os, Present<double>(value, type));
                break;
            case ValueKind.Text:
                WriteString(os, (string?)value);
                break;
            case ValueKind.Enumeration:
                WriteInt(os, EnumToInt(Present<Enum>(value, type)));
                break;
            case ValueKind.FixedPoint:
                Present<FixedFloat>(value, type).Serialize(os);
                break;
            case ValueKind.Serializable:
                WriteObject(os, (ISerializable?)value);
                break;
            default:
                WriteScrambled(os, value, kind, type);
                break;
        }
    }

    private static object? ReadValue(InputStream stream, ValueKind kind, Type type, int width)
    {
        switch (kind)
        {
            case ValueKind.Array:
                return ReadArrayForm(stream, type, width);
            case ValueKind.Boolean:
                return ReadBoolean(stream);
            case ValueKind.Byte:
                return ReadUnsignedByte(stream);
            case ValueKind.SByte:
                return ReadByte(stream);
            case ValueKind.Short:
                return ReadShort(stream);
            case ValueKind.UShort:
                return ReadUnsignedShort(stream);
            case ValueKind.Int:
                return ReadInt(stream);
            case ValueKind.UInt:
                return ReadUnsignedInt(stream);
            case ValueKind.Long:
                return ReadLong(stream);
            case ValueKind.ULong:
                return ReadUnsignedLong(stream);
            case ValueKind.Float:
                return ReadFloat(stream);
            case ValueKind.Double:
                return ReadDouble(stream);
            case ValueKind.Text:
                return ReadString(stream);
            case ValueKind.Enumeration:
                return Enum.ToObject(type, ReadInt(stream));
            case ValueKind.FixedPoint:
                return ReadFixedFloat(stream);
            case ValueKind.Serializable:
                if (!ReadBoolean(stream))
                {
                    return null;
                }
                var obj = (ISerializable)CreateDefault(type);
                obj.Deserialize(stream);
                return obj;
            default:
                return ReadScrambled(stream, kind);
        }
    }

    private static T Present<T>(object? value, Type type) =>
        value is T v ? v : throw new ArgumentException($"an absent {type.FullName} cannot be written", nameof(value));

    private static int EnumToInt(Enum value) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) is TypeCode.UInt64 or TypeCode.UInt32
            ? unchecked((int)Convert.ToUInt64(value, CultureInfo.InvariantCulture))
            : unchecked((int)Convert.ToInt64(value, CultureInfo.InvariantCulture));

    private static object CreateDefault(Type type) =>
        Activator.CreateInstance(type)
        ?? throw new InvalidOperationException($"{type.FullName} cannot be created with its default constructor");

    // ---- arrays ----

    private static int NormaliseWidth(int width) => width is 1 or 2 or 4 or 8 ? width : 4;

    private static long LengthLimit(int width) => width switch
    {
        1 => sbyte.MaxValue,
        2 => short.MaxValue,
        4 => int.MaxValue,
        _ => long.MaxValue,
    };

    // Everything that can be refused is refused before the first byte, so that a failed write leaves no count
    // without its elements behind; nested arrays are checked all the way down. The messages are fixed texts that
    // callers and logs match, so no parameter name is attached (it would append " (Parameter '...')").
    private static void CheckWritable(Array array, int width)
    {
        if (array.Rank != 1)
        {
            throw new ArgumentException($"{WriteArrayName} : unsupported by {array.GetType().FullName}");
        }
        int n = array.Length;
        if (width != 8 && n >= LengthLimit(width))
        {
            throw new ArgumentException($"{WriteArrayName} : out of range {n} >= {LengthLimit(width)}");
        }
        Type elementType = array.GetType().GetElementType()!;
        ValueKind kind = KindOf(elementType);
        Type innermost = elementType;
        while (innermost.IsArray && innermost.GetArrayRank() == 1)
        {
            innermost = innermost.GetElementType()!;
        }
        if (kind == ValueKind.Unsupported || innermost.IsArray || KindOf(innermost) == ValueKind.Unsupported)
        {
            throw new ArgumentException($"{WriteArrayName} : unsupported by {innermost.FullName}");
        }
        if (kind == ValueKind.Array)
        {
            for (int i = 0; i < n; i++)
            {
                if (array.GetValue(i) is Array inner)
                {
                    CheckWritable(inner, width);
                }
            }
        }
        else if (kind is >= ValueKind.SecureByte and <= ValueKind.SecureLong)
        {
            for (int i = 0; i < n; i++)
            {
                if (array.GetValue(i) is null)
                {
                    throw new ArgumentException($"element {i} of a {elementType.FullName} array is absent", nameof(array));
                }
            }
        }
    }

    private static void WriteLength(OutputStream os, long n, int width)
    {
        switch (width)
        {
            case 1:
                WriteByte(os, unchecked((byte)n));
                break;
            case 2:
                WriteShort(os, unchecked((short)n));
                break;
            case 8:
                WriteLong(os, n);
                break;
            default:
                WriteInt(os, unchecked((int)n));
                break;
        }
    }

    private static long ReadLength(InputStream stream, int width) => width switch
    {
        1 => ReadByte(stream),
        2 => ReadShort(stream),
        8 => ReadLong(stream),
        _ => ReadInt(stream),
    };

    // The count and the elements of a checked array.
    private static void WriteArrayForm(OutputStream os, Array array, int width)
    {
        Type elementType = array.GetType().GetElementType()!;
        ValueKind kind = KindOf(elementType);
        WriteLength(os, array.Length, width);
        switch (kind)
        {
            case ValueKind.Boolean:
                foreach (bool v in (bool[])array)
                {
                    WriteBoolean(os, v);
                }
                break;
            case ValueKind.Byte:
                Write(os, (byte[])array);
                break;
            case ValueKind.Int:
                foreach (int v in (int[])array)
                {
                    WriteInt(os, v);
                }
                break;
            case ValueKind.Long:
                foreach (long v in (long[])array)
                {
                    WriteLong(os, v);
                }
                break;
            case ValueKind.Float:
                foreach (float v in (float[])array)
                {
                    WriteFloat(os, v);
                }
                break;
            case ValueKind.FixedPoint:
                foreach (FixedFloat v in (FixedFloat[])array)
                {
                    v.Serialize(os);
                }
                break;
            default:
                for (int i = 0; i < array.Length; i++)
                {
                    WriteValue(os, array.GetValue(i), kind, elementType, width);
                }
                break;
        }
    }

    // The count and the elements of an array of the given type; absent for the count −1.
    private static Array? ReadArrayForm(InputStream stream, Type arrayType, int width)
    {
        Type elementType = arrayType.GetElementType()!;
        if (arrayType.GetArrayRank() != 1)
        {
            throw new ArgumentException($"{ReadArrayName} : unsupported by {arrayType.FullName}");
        }
        long n = ReadLength(stream, width);
        if (n == -1)
        {
            return null;
        }
        ValueKind kind = KindOf(elementType);
        if (kind == ValueKind.Unsupported)
        {
            throw new ArgumentException($"{ReadArrayName} : unsupported by {elementType.FullName}");
        }
        int count = CheckCount(stream, n);
        Array result = Array.CreateInstance(elementType, Math.Min(count, stream.KnownRemaining() >= 0 ? count : ArrayDirectLimit));
        for (int i = 0; i < count; i++)
        {
            if (i == result.Length)
            {
                result = Grow(result, elementType, count);
            }
            ReadElement(stream, result, i, kind, elementType, width);
        }
        return result;
    }

    // Every element takes at least one byte, so a count beyond the bytes left is damaged data: refused before
    // anything is allocated.
    private static int CheckCount(InputStream stream, long n)
    {
        if (n < 0)
        {
            throw new EOFException($"request[{n}] read[0]: a negative array length");
        }
        long remaining = stream.KnownRemaining();
        if ((remaining >= 0 && n > remaining) || n > Array.MaxLength)
        {
            throw new EOFException($"request[{n}] read[0]: an array longer than the data left");
        }
        return (int)n;
    }

    private static Array Grow(Array array, Type elementType, int count)
    {
        Array grown = Array.CreateInstance(elementType, (int)Math.Min(count, 2L * array.Length));
        Array.Copy(array, grown, array.Length);
        return grown;
    }

    private static void ReadElement(InputStream stream, Array array, int i, ValueKind kind, Type elementType, int width)
    {
        switch (kind)
        {
            case ValueKind.Boolean:
                ((bool[])array)[i] = ReadBoolean(stream);
                break;
            case ValueKind.Byte:
                ((byte[])array)[i] = ReadUnsignedByte(stream);
                break;
            case ValueKind.Int:
                ((int[])array)[i] = ReadInt(stream);
                break;
            case ValueKind.Long:
                ((long[])array)[i] = ReadLong(stream);
                break;
            case ValueKind.Float:
                ((float[])array)[i] = ReadFloat(stream);
                break;
            case ValueKind.FixedPoint:
                ((FixedFloat[])array)[i] = ReadFixedFloat(stream);
                break;
            default:
                object? value = ReadValue(stream, kind, elementType, width);
                // An absent serialisable element leaves the slot as it is.
                if (value is not null)
                {
                    array.SetValue(value, i);
                }
                break;
        }
    }
}
