namespace DuvizUrurary.Lang;

/// <summary>
/// Flag tests and half-word packing for state bits and packed values. A flag is a mask of one or more bits.
/// </summary>
/// <remarks>
/// Each <c>Split</c> returns the same two-element result array on every call, overwriting the previous result, so
/// that hot paths allocate nothing. The arrays are kept per thread: a worker splitting values never overwrites a
/// result the main thread is still reading.
/// </remarks>
public static class BitUtil
{
    [ThreadStatic]
    private static sbyte[]? splitB_;

    [ThreadStatic]
    private static short[]? splitS_;

    [ThreadStatic]
    private static int[]? splitI_;

    /// <summary>The result array of <see cref="Split(short)"/> on this thread.</summary>
    public static sbyte[] split_tmpB => splitB_ ??= new sbyte[2];

    /// <summary>The result array of <see cref="Split(int)"/> on this thread.</summary>
    public static short[] split_tmpS => splitS_ ??= new short[2];

    /// <summary>The result array of <see cref="Split(long)"/> on this thread.</summary>
    public static int[] split_tmpI => splitI_ ??= new int[2];

    /// <summary>Whether <paramref name="v"/> and <paramref name="bit"/> share a set bit.</summary>
    public static bool Check(long v, long bit) => (v & bit) != 0;

    /// <summary>Whether <paramref name="v"/> and <paramref name="bit"/> share a set bit.</summary>
    public static bool Check(int v, int bit) => (v & bit) != 0;

    /// <summary><paramref name="v"/> with the bits of <paramref name="bit"/> set.</summary>
    public static long On(long v, long bit) => v | bit;

    /// <summary><paramref name="v"/> with the bits of <paramref name="bit"/> set.</summary>
    public static int On(int v, int bit) => v | bit;

    /// <summary><paramref name="v"/> with the bits of <paramref name="bit"/> set.</summary>
    public static short On(short v, short bit) => (short)(v | bit);

    /// <summary>The byte <paramref name="v"/> with the bits of <paramref name="bit"/> set, 0 to 255.</summary>
    public static int On(byte v, byte bit) => (byte)(v | bit);

    /// <summary>The byte <paramref name="v"/> with the bits of <paramref name="bit"/> set, −128 to 127.</summary>
    public static int On(sbyte v, sbyte bit) => (sbyte)(v | bit);

    /// <summary><paramref name="v"/> with the bits of <paramref name="bit"/> cleared.</summary>
    public static long Off(long v, long bit) => v & ~bit;

    /// <summary><paramref name="v"/> with the bits of <paramref name="bit"/> cleared.</summary>
    public static int Off(int v, int bit) => v & ~bit;

    /// <summary><paramref name="v"/> with the bits of <paramref name="bit"/> cleared.</summary>
    public static short Off(short v, short bit) => (short)(v & ~bit);

    /// <summary><paramref name="v"/> with the bits of <paramref name="bit"/> cleared.</summary>
    public static byte Off(byte v, byte bit) => (byte)(v & ~bit);

    /// <summary><paramref name="v"/> with the bits of <paramref name="bit"/> cleared.</summary>
    public static sbyte Off(sbyte v, sbyte bit) => (sbyte)(v & ~bit);

    /// <summary><paramref name="high"/> in the upper 8 bits, <paramref name="low"/> in the lower 8.</summary>
    public static short Join(byte high, byte low) => (short)((high << 8) | low);

    /// <summary><paramref name="high"/> in the upper 8 bits, the low 8 bits of <paramref name="low"/> below.</summary>
    public static short Join(sbyte high, sbyte low) => (short)((high << 8) | (low & 0xFF));

    /// <summary>The upper 8 bits (with sign) and the low 8 bits of <paramref name="value"/>, in <see cref="split_tmpB"/>.</summary>
    public static sbyte[] Split(short value)
    {
        sbyte[] r = split_tmpB;
        r[0] = (sbyte)(value >> 8);
        r[1] = (sbyte)value;
        return r;
    }

    /// <summary><paramref name="high"/> in the upper 16 bits, the low 16 bits of <paramref name="low"/> below.</summary>
    public static int Join(short high, short low) => (high << 16) | (low & 0xFFFF);

    /// <summary>The upper 16 bits (with sign) and the low 16 bits of <paramref name="value"/>, in <see cref="split_tmpS"/>.</summary>
    public static short[] Split(int value)
    {
        short[] r = split_tmpS;
        r[0] = (short)(value >> 16);
        r[1] = (short)value;
        return r;
    }

    /// <summary><paramref name="high"/> in the upper 32 bits, the low 32 bits of <paramref name="low"/> below.</summary>
    public static long Join(int high, int low) => ((long)high << 32) | (uint)low;

    /// <summary>The upper 32 bits (with sign) and the low 32 bits of <paramref name="value"/>, in <see cref="split_tmpI"/>.</summary>
    public static int[] Split(long value)
    {
        int[] r = split_tmpI;
        r[0] = (int)(value >> 32);
        r[1] = (int)value;
        return r;
    }
}
