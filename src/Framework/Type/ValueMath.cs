namespace DuvizUrurary.Types;

/// <summary>The integer division of the value types: truncating toward zero, 0 for a zero divisor.</summary>
internal static class ValueMath
{
    /// <summary><paramref name="a"/> / <paramref name="b"/>; 0 when <paramref name="b"/> is 0; MinValue / −1 wraps to MinValue.</summary>
    internal static int Div(int a, int b) => b switch
    {
        0 => 0,
        -1 => unchecked(-a),
        _ => a / b,
    };

    /// <inheritdoc cref="Div(int, int)"/>
    internal static long Div(long a, long b) => b switch
    {
        0 => 0,
        -1 => unchecked(-a),
        _ => a / b,
    };

    /// <summary>The remainder of <see cref="Div(long, long)"/>, signed as the dividend; 0 for a zero divisor.</summary>
    internal static long Rem(long a, long b) => b is 0 or -1 ? 0 : a % b;

    /// <summary>A float truncated toward zero: NaN gives 0, values beyond the long range the nearest end.</summary>
    internal static long Truncate(float f)
    {
        if (float.IsNaN(f))
        {
            return 0;
        }
        return (long)Math.Clamp((double)f, long.MinValue, long.MaxValue);
    }
}
