using System.Globalization;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Util;

/// <summary>
/// Float operations on angles in degrees, computed with the platform's double-precision functions and rounded to
/// float, plus the fixed-point form with 4096 units per 1.0 that the movement code keeps its positions in.
/// </summary>
/// <remarks>No state but two fixed tables: every operation is static and safe on any thread.</remarks>
public sealed class FastMath
{
    /// <summary>Units of the fixed-point form per 1.0.</summary>
    private const float InnerOne = 4096f;

    // 2^31: the fixed-point form must fit a signed 32-bit integer.
    private const float InnerLimit = 2147483648f;

    /// <summary>An object without state; every operation is static.</summary>
    public FastMath()
    {
    }

    // Whole angles from -TableLimit to TableLimit degrees, which the arcs and the rotations mostly draw with: their
    // sines and cosines computed once, with the same expression as any other angle, so a look-up changes no bit.
    private const int TableLimit = 720;
    private static readonly float[] SinTable = Table(Math.Sin);
    private static readonly float[] CosTable = Table(Math.Cos);

    private static float[] Table(Func<double, double> f)
    {
        var table = new float[(2 * TableLimit) + 1];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = (float)f(JMath.ToRadians((float)(i - TableLimit)));
        }
        return table;
    }

    /// <summary>The sine of <paramref name="a"/> degrees.</summary>
    public static float Sin(float a) =>
        a >= -TableLimit && a <= TableLimit && a == MathF.Floor(a) ? SinTable[(int)a + TableLimit] : (float)Math.Sin(JMath.ToRadians(a));

    /// <summary>The cosine of <paramref name="a"/> degrees; <c>Cos(90)</c> is about 6e-17, not exactly 0.</summary>
    public static float Cos(float a) =>
        a >= -TableLimit && a <= TableLimit && a == MathF.Floor(a) ? CosTable[(int)a + TableLimit] : (float)Math.Cos(JMath.ToRadians(a));

    /// <summary>The tangent of <paramref name="a"/> degrees; 0 for an infinite or NaN angle.</summary>
    public static float Tan(float a)
    {
        if (JFloat.IsInfinite(a) || JFloat.IsNaN(a))
        {
            return 0f;
        }
        return (float)Math.Tan(JMath.ToRadians(a));
    }

    /// <summary>The arc sine of <paramref name="a"/> in degrees.</summary>
    /// <exception cref="ArithmeticException"><paramref name="a"/> lies outside [−1, 1].</exception>
    /// <exception cref="ArgumentException"><paramref name="a"/> is NaN.</exception>
    public static float Asin(float a)
    {
        if (a < -1f || a > 1f)
        {
            throw new ArithmeticException(
                "asin OutOfRange:" + a.ToString(CultureInfo.InvariantCulture) + " / [-1, 1]");
        }
        if (float.IsNaN(a))
        {
            throw new ArgumentException(null, nameof(a));
        }
        return (float)JMath.ToDegrees(Math.Asin(a));
    }

    /// <summary>The arc cosine of <paramref name="a"/> in degrees; NaN outside [−1, 1].</summary>
    public static float Acos(float a) => (float)JMath.ToDegrees(Math.Acos(a));

    /// <summary>The arc tangent of <paramref name="a"/> in degrees.</summary>
    public static float Atan(float a) => (float)JMath.ToDegrees(Math.Atan(a));

    /// <summary>
    /// The angle of the vector with horizontal component <paramref name="a"/> and vertical component
    /// <paramref name="b"/>: atan2(b, a) in degrees, with 180 added (not 360) when <paramref name="b"/> is negative,
    /// so the result lies in [0, 180].
    /// </summary>
    public static float Atan2(float a, float b)
    {
        double degrees = JMath.ToDegrees(Math.Atan2(b, a));
        if (b < 0f)
        {
            degrees += 180.0;
        }
        return (float)degrees;
    }

    /// <summary>The single-precision square root; NaN for a negative value.</summary>
    public static float Sqrt(float x) => MathF.Sqrt(x);

    /// <summary>−<paramref name="a"/> when below 0, otherwise <paramref name="a"/>.</summary>
    public static float Abs(float a) => a < 0f ? -a : a;

    /// <summary><paramref name="x"/> + <paramref name="y"/> in float.</summary>
    public static float Add(float x, float y) => x + y;

    /// <summary><paramref name="x"/> − <paramref name="y"/> in float.</summary>
    public static float Sub(float x, float y) => x - y;

    /// <summary><paramref name="x"/> · <paramref name="y"/> in float.</summary>
    public static float Mul(float x, float y) => x * y;

    /// <summary><paramref name="x"/> / <paramref name="y"/> in float.</summary>
    public static float Div(float x, float y) => x / y;

    /// <summary><paramref name="v"/> · 4096 truncated toward zero; NaN gives 0.</summary>
    /// <exception cref="ArgumentException">The scaled value lies beyond ±2^31, or <paramref name="v"/> is infinite.</exception>
    public static int FloatToInnerInt(float v)
    {
        float s = v * InnerOne;
        if (s > InnerLimit || s < -InnerLimit || JFloat.IsInfinite(v))
        {
            throw new ArgumentException(null, nameof(v));
        }
        if (float.IsNaN(s))
        {
            return 0;
        }
        // 2^31 itself passes the range test; the saturating conversion keeps it at int.MaxValue.
        return (int)s;
    }

    /// <summary><paramref name="v"/> / 4096 as float.</summary>
    public static float InnerIntToFloat(int v) => v / InnerOne;
}
