namespace DuvizUrurary.Secure;

/// <summary>
/// The truncating conversions behind the explicit casts from <see cref="XFloat"/> and <see cref="XDouble"/> to the
/// integer kinds. They never fail: a value beyond the target's range gives the nearest end of the range (the
/// infinities included), and NaN gives 0.
/// </summary>
internal static class ScrambledConvert
{
    internal static short ToShort(double d) =>
        double.IsNaN(d) ? (short)0 : (short)Math.Clamp(Math.Truncate(d), short.MinValue, short.MaxValue);

    internal static int ToInt(double d) =>
        double.IsNaN(d) ? 0 : (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);

    internal static long ToLong(double d)
    {
        if (double.IsNaN(d))
        {
            return 0;
        }
        // 2^63 is the first double above long.MaxValue; −2^63 is long.MinValue exactly.
        if (d >= 9223372036854775808.0)
        {
            return long.MaxValue;
        }
        return d <= long.MinValue ? long.MinValue : (long)d;
    }
}
