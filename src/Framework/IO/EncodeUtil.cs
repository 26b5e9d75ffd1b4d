namespace DuvizUrurary.IO;

/// <summary>
/// Numbers to bytes and back. With <c>endian</c> set the bytes are big-endian (most significant first); clear, they
/// are in the host's own order (little-endian on every target). Floats and doubles are their IEEE 754 bit patterns.
/// </summary>
/// <remarks>
/// Readers read the first width bytes of the array and never change it, so the same array can be read again; longer
/// arrays are allowed, shorter ones fail with <see cref="ArgumentException"/>.
/// </remarks>
public static class EncodeUtil
{
    /// <summary>The bytes of <paramref name="value"/>.</summary>
    public static byte[] ShortToByteAry(short value, bool endian) => Order(BitConverter.GetBytes(value), endian);

    /// <summary>The bytes of <paramref name="value"/>.</summary>
    public static byte[] ShortToByteAry(ushort value, bool endian) => Order(BitConverter.GetBytes(value), endian);

    /// <summary>The bytes of <paramref name="value"/> copied into <paramref name="buffer"/> from index 0; returns the buffer.</summary>
    public static byte[] ShortToByteAry(short value, byte[] buffer, bool endian) => Into(ShortToByteAry(value, endian), buffer);

    /// <summary>The bytes of <paramref name="value"/> copied into <paramref name="buffer"/> from index 0; returns the buffer.</summary>
    public static byte[] ShortToByteAry(ushort value, byte[] buffer, bool endian) => Into(ShortToByteAry(value, endian), buffer);

    /// <summary>The bytes of <paramref name="value"/>.</summary>
    public static byte[] IntToByteAry(int value, bool endian) => Order(BitConverter.GetBytes(value), endian);

    /// <summary>The bytes of <paramref name="value"/>.</summary>
    public static byte[] IntToByteAry(uint value, bool endian) => Order(BitConverter.GetBytes(value), endian);

    /// <summary>The bytes of <paramref name="value"/> copied into <paramref name="buffer"/> from index 0; returns the buffer.</summary>
    public static byte[] IntToByteAry(int value, byte[] buffer, bool endian) => Into(IntToByteAry(value, endian), buffer);

    /// <summary>The bytes of <paramref name="value"/> copied into <paramref name="buffer"/> from index 0; returns the buffer.</summary>
    public static byte[] IntToByteAry(uint value, byte[] buffer, bool endian) => Into(IntToByteAry(value, endian), buffer);

    /// <summary>The bytes of <paramref name="value"/>.</summary>
    public static byte[] LongToByteAry(long value, bool endian) => Order(BitConverter.GetBytes(value), endian);

    /// <summary>The bytes of <paramref name="value"/>.</summary>
    public static byte[] LongToByteAry(ulong value, bool endian) => Order(BitConverter.GetBytes(value), endian);

    /// <summary>The bytes of <paramref name="value"/> copied into <paramref name="buffer"/> from index 0; returns the buffer.</summary>
    public static byte[] LongToByteAry(long value, byte[] buffer, bool endian) => Into(LongToByteAry(value, endian), buffer);

    /// <summary>The bytes of <paramref name="value"/> copied into <paramref name="buffer"/> from index 0; returns the buffer.</summary>
    public static byte[] LongToByteAry(ulong value, byte[] buffer, bool endian) => Into(LongToByteAry(value, endian), buffer);

    /// <summary>The IEEE 754 single-precision bytes of <paramref name="value"/>.</summary>
    public static byte[] FloatToByteAry(float value, bool endian) => Order(BitConverter.GetBytes(value), endian);

    /// <summary>The bytes of <paramref name="value"/> copied into <paramref name="buffer"/> from index 0; returns the buffer.</summary>
    public static byte[] FloatToByteAry(float value, byte[] buffer, bool endian) => Into(FloatToByteAry(value, endian), buffer);

    /// <summary>The IEEE 754 double-precision bytes of <paramref name="value"/>.</summary>
    public static byte[] DoubleToByteAry(double value, bool endian) => Order(BitConverter.GetBytes(value), endian);

    /// <summary>The bytes of <paramref name="value"/> copied into <paramref name="buffer"/> from index 0; returns the buffer.</summary>
    public static byte[] DoubleToByteAry(double value, byte[] buffer, bool endian) => Into(DoubleToByteAry(value, endian), buffer);

    /// <summary>A short from the first 2 bytes.</summary>
    public static short ByteAryToShort(byte[] data, bool endian) => BitConverter.ToInt16(Host(data, 2, endian));

    /// <summary>An unsigned short from the first 2 bytes.</summary>
    public static ushort ByteAryToUShort(byte[] data, bool endian) => BitConverter.ToUInt16(Host(data, 2, endian));

    /// <summary>An int from the first 4 bytes.</summary>
    public static int ByteAryToInt(byte[] data, bool endian) => BitConverter.ToInt32(Host(data, 4, endian));

    /// <summary>An unsigned int from the first 4 bytes.</summary>
    public static uint ByteAryToUInt(byte[] data, bool endian) => BitConverter.ToUInt32(Host(data, 4, endian));

    /// <summary>A long from the first 8 bytes.</summary>
    public static long ByteAryToLong(byte[] data, bool endian) => BitConverter.ToInt64(Host(data, 8, endian));

    /// <summary>An unsigned long from the first 8 bytes.</summary>
    public static ulong ByteAryToULong(byte[] data, bool endian) => BitConverter.ToUInt64(Host(data, 8, endian));

    /// <summary>A float from the IEEE 754 bits in the first 4 bytes.</summary>
    public static float ByteAryToFloat(byte[] data, bool endian) => BitConverter.ToSingle(Host(data, 4, endian));

    /// <summary>A double from the IEEE 754 bits in the first 8 bytes.</summary>
    public static double ByteAryToDouble(byte[] data, bool endian) => BitConverter.ToDouble(Host(data, 8, endian));

    /// <summary>
    /// The first <paramref name="width"/> bytes of <paramref name="data"/> converted between host and big-endian
    /// order, as a new array; on a big-endian host the bytes keep their order.
    /// </summary>
    internal static byte[] ConvertEndian(byte[] data, int width)
    {
        byte[] copy = data.AsSpan(0, width).ToArray();
        if (BitConverter.IsLittleEndian)
        {
            Array.Reverse(copy);
        }
        return copy;
    }

    private static byte[] Order(byte[] hostBytes, bool endian)
    {
        if (endian && BitConverter.IsLittleEndian)
        {
            Array.Reverse(hostBytes);
        }
        return hostBytes;
    }

    private static ReadOnlySpan<byte> Host(byte[] data, int width, bool endian)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < width)
        {
            throw new ArgumentException($"{data.Length} bytes are fewer than the {width} the value needs", nameof(data));
        }
        return endian ? ConvertEndian(data, width) : data.AsSpan(0, width);
    }

    private static byte[] Into(byte[] bytes, byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length < bytes.Length)
        {
            throw new ArgumentException($"a buffer of {buffer.Length} bytes cannot hold {bytes.Length}", nameof(buffer));
        }
        bytes.CopyTo(buffer, 0);
        return buffer;
    }
}
