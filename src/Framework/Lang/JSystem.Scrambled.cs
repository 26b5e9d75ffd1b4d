using DuvizUrurary.Secure;

namespace DuvizUrurary.Lang;

/// <summary>
/// The converting copies between plain arrays and arrays of scrambled values. They are overloads of
/// <see cref="Arraycopy(Array, int, Array, int, int)"/> so that a call with typed arrays binds to the converting
/// copy at compile time instead of reaching the plain copy, which refuses unlike element kinds at run time.
/// </summary>
public static partial class JSystem
{
    /// <summary>Copies <paramref name="length"/> plain bytes into scrambled values (<see cref="XByte.Arraycopy(sbyte[], int, XByte[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(sbyte[] src, int srcPos, XByte[] dest, int destPos, int length) =>
        XByte.Arraycopy(src, srcPos, dest, destPos, length);

    /// <summary>Copies the plain values of <paramref name="length"/> scrambled bytes (<see cref="XByte.Arraycopy(XByte[], int, sbyte[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XByte[] src, int srcPos, sbyte[] dest, int destPos, int length) =>
        XByte.Arraycopy(src, srcPos, dest, destPos, length);

    /// <summary>Copies <paramref name="length"/> plain shorts into scrambled values (<see cref="XShort.Arraycopy(short[], int, XShort[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(short[] src, int srcPos, XShort[] dest, int destPos, int length) =>
        XShort.Arraycopy(src, srcPos, dest, destPos, length);

    /// <summary>Copies the plain values of <paramref name="length"/> scrambled shorts (<see cref="XShort.Arraycopy(XShort[], int, short[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XShort[] src, int srcPos, short[] dest, int destPos, int length) =>
        XShort.Arraycopy(src, srcPos, dest, destPos, length);

    /// <summary>Copies <paramref name="length"/> plain ints into scrambled values (<see cref="XInt.Arraycopy(int[], int, XInt[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(int[] src, int srcPos, XInt[] dest, int destPos, int length) =>
        XInt.Arraycopy(src, srcPos, dest, destPos, length);

    /// <summary>Copies the plain values of <paramref name="length"/> scrambled ints (<see cref="XInt.Arraycopy(XInt[], int, int[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XInt[] src, int srcPos, int[] dest, int destPos, int length) =>
        XInt.Arraycopy(src, srcPos, dest, destPos, length);

    /// <summary>Copies <paramref name="length"/> plain longs into scrambled values (<see cref="XLong.Arraycopy(long[], int, XLong[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(long[] src, int srcPos, XLong[] dest, int destPos, int length) =>
        XLong.Arraycopy(src, srcPos, dest, destPos, length);

    /// <summary>Copies the plain values of <paramref name="length"/> scrambled longs (<see cref="XLong.Arraycopy(XLong[], int, long[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XLong[] src, int srcPos, long[] dest, int destPos, int length) =>
        XLong.Arraycopy(src, srcPos, dest, destPos, length);

    /// <summary>Copies <paramref name="length"/> plain texts into new scrambled texts; null stays null (<see cref="XString.Arraycopy(string[], int, XString[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(string?[] src, int srcPos, XString?[] dest, int destPos, int length) =>
        XString.Arraycopy(src, srcPos, dest, destPos, length);

    /// <summary>Copies the plain texts of <paramref name="length"/> scrambled texts; null stays null (<see cref="XString.Arraycopy(XString[], int, string[], int, int)"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XString?[] src, int srcPos, string?[] dest, int destPos, int length) =>
        XString.Arraycopy(src, srcPos, dest, destPos, length);
}
