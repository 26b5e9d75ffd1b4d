using DuvizUrurary.Lang;

namespace DuvizUrurary.Secure;

/// <summary>
/// The base of the Secure family: objects that never hold their plain value in memory between uses. Every write
/// masks the value with a fresh random mask and every read unmasks it. A number keeps the plain value of its kind
/// widened to 64 bits, XORed with the mask, and guards reads and writes with a lock of its own.
/// </summary>
/// <remarks>
/// <para>Reference semantics: a write changes the object in place, so every holder of it sees the new value;
/// constructors and conversions make new objects.</para>
/// <para>A mask is one 32-bit draw of the shared generator with <see cref="ScrambleSettings.MaskBits"/> forced on,
/// widened to 64 bits with its sign. The byte-array and text kinds use its low 8 or 16 bits, which are therefore
/// never zero. The generator is made by the first write and shared by every Secure value of the process; its
/// creation and each draw are serialised.</para>
/// <para>Equality and the hash code are those of object identity here; each number kind compares and hashes its
/// plain value.</para>
/// <para>The kinds convert implicitly from and to their plain type, so the copy constructor and <c>Set</c> of a kind
/// take their Secure source as <c>in</c>: with a plain argument such as a literal, the by-value plain overload then
/// wins where the two would otherwise be ambiguous (<c>new SecureLong(0)</c>, <c>b.Set(1)</c>).</para>
/// </remarks>
public abstract class SecureNumber
{
    private static readonly Lock randomLock_ = new();

    private static JRandom? random_;

    private readonly Lock lock_ = new();

    /// <summary>The mask of the last write; 0 before the first.</summary>
    internal long bitmask_;

    /// <summary>The plain value XORed with <see cref="bitmask_"/>.</summary>
    internal long value_;

    /// <summary>A number holding 0 (under a zero mask until its first write).</summary>
    protected SecureNumber()
    {
    }

    /// <summary>A number holding <paramref name="value"/>.</summary>
    protected SecureNumber(long value)
    {
        SetLong(value);
    }

    /// <summary>A number holding the plain value of <paramref name="src"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="src"/> is null.</exception>
    protected SecureNumber(SecureNumber src)
    {
        SetLong(src.GetLong());
    }

    /// <summary>Stores <paramref name="value"/> under a fresh mask; returns this object.</summary>
    public SecureNumber SetLong(long value)
    {
        long mask = NextMask();
        lock (lock_)
        {
            bitmask_ = mask;
            value_ = Generate(value);
        }
        return this;
    }

    /// <summary>The plain value as stored, 64 bits wide.</summary>
    public long GetLong()
    {
        lock (lock_)
        {
            return Generate(value_);
        }
    }

    /// <summary>The low 32 bits of the plain value, signed.</summary>
    public int GetInt() => unchecked((int)GetLong());

    /// <summary>The low 16 bits of the plain value, signed.</summary>
    public short GetShort() => unchecked((short)GetLong());

    /// <summary>The low 8 bits of the plain value, unsigned (0 to 255).</summary>
    public byte GetByte() => unchecked((byte)GetLong());

    /// <summary>The decimal text of <see cref="GetLong"/>.</summary>
    public override string ToString() => JString.ValueOf(GetLong());

    /// <summary>A fresh mask: a 32-bit draw with the fixed low bits on, widened with its sign.</summary>
    private protected static long NextMask()
    {
        int draw;
        lock (randomLock_)
        {
            random_ ??= new JRandom();
            draw = random_.NextInt();
        }
        return draw | ScrambleSettings.MaskBits;
    }

    /// <summary><paramref name="n"/> new values of kind <typeparamref name="T"/>, each holding 0.</summary>
    private protected static T[] MakeValues<T>(int n)
        where T : SecureNumber, new()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        var values = new T[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = new T();
        }
        return values;
    }

    /// <summary><paramref name="n1"/> rows of <paramref name="n2"/> new values, each holding 0.</summary>
    private protected static T[][] MakeValues<T>(int n1, int n2)
        where T : SecureNumber, new()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n2);
        T[][] rows = JTool.MakeArray<T[][]>(n1)!;
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = MakeValues<T>(n2);
        }
        return rows;
    }

    /// <summary>
    /// Fills every null slot of <paramref name="dstArray"/> with a new value 0, then sets each destination element of
    /// the range, in place, to the plain value of its source element.
    /// </summary>
    private protected static void CopyValues<T>(T?[] srcArray, int srcIndex, T?[] dstArray, int dstIndex, int length)
        where T : SecureNumber, new()
    {
        for (int i = 0; i < dstArray.Length; i++)
        {
            dstArray[i] ??= new T();
        }
        for (int i = 0; i < length; i++)
        {
            dstArray[dstIndex + i]!.SetLong(srcArray[srcIndex + i]!.GetLong());
        }
    }

    // Masking and unmasking are the same operation.
    private long Generate(long value) => value ^ bitmask_;
}
