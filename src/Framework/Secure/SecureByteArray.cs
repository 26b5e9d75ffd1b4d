using DuvizUrurary.Lang;

namespace DuvizUrurary.Secure;

/// <summary>
/// A byte array kept masked in memory: each byte is stored XORed with the low 8 bits of a mask drawn anew at every
/// write.
/// </summary>
/// <remarks>
/// <para>A read unmasks into a buffer that the object keeps and reuses while the length stays the same:
/// <see cref="Get"/> returns that buffer itself, so two reads return the same array object and each read overwrites
/// its bytes. Writing into the returned array does not change the stored bytes.</para>
/// <para>Equality and the hash code are those of object identity. The inherited number word is not used: it stays 0
/// unless set through <see cref="SecureNumber.SetLong"/>, and never touches the bytes. No lock: one object must not
/// be used from two threads at once (a read writes the buffer).</para>
/// </remarks>
public sealed class SecureByteArray : SecureNumber
{
    // The mask of the last write, drawn like a number's. It is kept apart from the base's number word, so that the
    // inherited SetLong can never change the mask under the stored bytes, and GetLong and ToString never show it.
    internal long mask_;
    private byte[] masked_ = [];
    private byte[]? buffer_;
    private int length;

    /// <summary>An array of no bytes.</summary>
    public SecureByteArray()
    {
    }

    /// <summary>Holds the bytes of <paramref name="ary"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="ary"/> is null.</exception>
    public SecureByteArray(byte[] ary)
    {
        Set(ary);
    }

    /// <summary>Holds the plain bytes of <paramref name="src"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="src"/> is null.</exception>
    public SecureByteArray(SecureByteArray src)
    {
        Set(src.Get());
    }

    /// <summary>The plain byte at <paramref name="index"/>, unmasked without reading the whole array.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="index"/> lies outside the array.</exception>
    public byte this[int index] => Generate(masked_[index]);

    /// <summary>Stores a masked copy of <paramref name="ary"/> under a fresh mask; returns this object.</summary>
    /// <exception cref="NullReferenceException"><paramref name="ary"/> is null.</exception>
    public SecureByteArray Set(byte[] ary)
    {
        var masked = new byte[ary.Length];
        mask_ = NextMask();
        Generate(ary, masked);
        masked_ = masked;
        length = masked.Length;
        return this;
    }

    /// <summary>
    /// The plain bytes, in the object's own buffer (the same array object on every read of one length).
    /// </summary>
    public byte[] Get()
    {
        if (buffer_ is null || buffer_.Length != masked_.Length)
        {
            buffer_ = new byte[length];
        }
        Generate(masked_, buffer_);
        return buffer_;
    }

    /// <summary>As <see cref="Get"/>.</summary>
    public byte[] ToArray() => Get();

    /// <summary>The plain bytes, as <see cref="Get"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="s"/> is null.</exception>
    public static implicit operator byte[](SecureByteArray s) => s.Get();

    /// <summary>A new object holding <paramref name="s"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="s"/> is null.</exception>
    public static implicit operator SecureByteArray(byte[] s) => new(s);

    /// <summary>Null for null, else a new object holding <paramref name="ary"/>.</summary>
    public static SecureByteArray? ValueOf(byte[]? ary) => ary is null ? null : new SecureByteArray(ary);

    /// <summary>
    /// Null for null, else the plain bytes of <paramref name="ary"/> as <see cref="Get"/> gives them.
    /// </summary>
    public static byte[]? ToArray(SecureByteArray? ary) => ary?.Get();

    /// <summary>
    /// Copies <paramref name="length"/> plain bytes of <paramref name="srcArray"/> from <paramref name="srcIndex"/>
    /// into the plain bytes of <paramref name="dstArray"/> at <paramref name="dstIndex"/>, and stores the result in
    /// the destination under a new mask.
    /// </summary>
    /// <exception cref="NullReferenceException">An object is null.</exception>
    /// <exception cref="ArgumentException">A range lies outside an array; the destination keeps its bytes.</exception>
    public static void Arraycopy(SecureByteArray srcArray, int srcIndex, SecureByteArray dstArray, int dstIndex,
        int length)
    {
        byte[] src = srcArray.Get();
        byte[] dst = dstArray.Get();
        JSystem.Arraycopy(src, srcIndex, dst, dstIndex, length);
        dstArray.Set(dst);
    }

    private void Generate(byte[] from, byte[] to)
    {
        byte m = (byte)mask_;
        for (int i = 0; i < from.Length; i++)
        {
            to[i] = (byte)(from[i] ^ m);
        }
    }

    private byte Generate(byte value) => (byte)(value ^ (byte)mask_);
}
