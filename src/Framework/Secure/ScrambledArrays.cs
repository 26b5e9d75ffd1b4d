namespace DuvizUrurary.Secure;

/// <summary>Array helpers shared by the scrambled values' array conversions and copies.</summary>
internal static class ScrambledArrays
{
    /// <summary>A new array of the converted elements of <paramref name="src"/>; null for null.</summary>
    internal static TDst[]? Map<TSrc, TDst>(TSrc[]? src, Func<TSrc, TDst> convert)
    {
        if (src is null)
        {
            return null;
        }
        var dst = new TDst[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            dst[i] = convert(src[i]);
        }
        return dst;
    }

    /// <summary>
    /// Checks a copy of <paramref name="length"/> elements from <paramref name="srcPos"/> to
    /// <paramref name="destPos"/> before any element moves, so that a bad range changes nothing.
    /// </summary>
    /// <exception cref="ArgumentNullException">An array is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A position or the count lies outside either array.</exception>
    internal static void CheckCopy(Array src, int srcPos, Array dest, int destPos, int length)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (srcPos < 0 || (long)srcPos + length > src.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(srcPos), srcPos,
                $"{length} elements from {srcPos} lie outside a source of length {src.Length}");
        }
        if (destPos < 0 || (long)destPos + length > dest.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(destPos), destPos,
                $"{length} elements from {destPos} lie outside a target of length {dest.Length}");
        }
    }
}
