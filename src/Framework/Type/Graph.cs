using DuvizUrurary.Util;

namespace DuvizUrurary.Types;

/// <summary>
/// Frame-by-frame curves for screen animation: a quadratic Bezier curve, a decelerating integer interpolation and a
/// sine-edged easing between two values. No state; allocation-free but for a Bezier result array when none is passed.
/// </summary>
public static class Graph
{
    /// <summary>The Bezier parameter of the end point; 0 is the start point.</summary>
    public const int BEZIER_ONE = 4096;

    private const float EdgingScale = 314.15927f;
    private const float Pi = 3.1415927f;
    private const long LerpScale = 100_000_000L;

    /// <summary>
    /// The point at <paramref name="t"/> (0 the start, 4096 the end; not clamped, so values beyond extrapolate) of
    /// the quadratic curve from (x1, y1) through the control point (x2, y2) to (x3, y3), in 64-bit integers and
    /// truncated toward zero. Written to elements 0 and 1 of <paramref name="result"/>, or of a new array when none.
    /// </summary>
    public static int[] Bezier(int x1, int y1, int x2, int y2, int x3, int y3, int t, int[]? result)
    {
        result ??= new int[2];
        long u = BEZIER_ONE - (long)t;
        long tt = t;
        result[0] = (int)(((u * x1 + 2 * tt * x2) * u + tt * tt * x3) / (1L << 24));
        result[1] = (int)(((u * y1 + 2 * tt * y2) * u + tt * tt * y3) / (1L << 24));
        return result;
    }

    /// <summary>The same curve in single precision.</summary>
    public static float[] BezierF(float x1, float y1, float x2, float y2, float x3, float y3, int t, float[]? result)
    {
        result ??= new float[2];
        float tf = t;
        float uf = unchecked(BEZIER_ONE - t);
        result[0] = Point(x1, x2, x3, tf, uf);
        result[1] = Point(y1, y2, y3, tf, uf);
        return result;
    }

    private static float Point(float p1, float p2, float p3, float tf, float uf)
    {
        float a = (p2 + p2) * tf * uf;
        float b = uf * p1 * uf;
        float c = tf * p3 * tf;
        return (c + (a + b)) * 5.9604645e-8f;
    }

    /// <summary>
    /// The value at <paramref name="frame"/> of a move from <paramref name="v1"/> towards <paramref name="v2"/> over
    /// <paramref name="length"/> frames in shrinking steps (shares length, length − 1, … of their sum). The move stops
    /// one share short of the target: from frame length − 1 on it stays at v1 + (v2 − v1)·(b − 1)/b, b the sum of
    /// the shares, and never reaches <paramref name="v2"/>.
    /// </summary>
    public static int Lerp(int v1, int v2, int length, int frame)
    {
        int f = frame < length ? frame : length - 1;
        if (f <= 0)
        {
            return v1;
        }
        int b = unchecked(length * (length + 1) / 2);
        long step = b == 0 ? 0 : ((long)v2 - v1) * LerpScale / b;
        long ff = f;
        long m = ff * length - ff * (ff - 1) / 2;
        return (int)((v1 * LerpScale + step * m) / LerpScale);
    }

    /// <summary>
    /// The value at <paramref name="frame"/> of a move from <paramref name="v0"/> (frame 0) to <paramref name="v1"/>
    /// (frame <paramref name="length"/>), bent by <paramref name="edging"/> percent: 0 is linear, 100 arrives with
    /// zero speed, −100 leaves with zero speed, beyond ±100 the curve overshoots and is clamped to the two ends.
    /// </summary>
    public static int Easing(int v0, int v1, int length, int frame, int edging)
    {
        if (frame < 0)
        {
            return v0;
        }
        if (frame >= length)
        {
            return v1;
        }
        float k = Share(frame, length, edging);
        float x = k * unchecked(v1 - v0) + v0;
        return Clamp(TruncateInt(x), v0, v1);
    }

    /// <inheritdoc cref="Easing(int, int, int, int, int)"/>
    public static long Easing(long v0, long v1, long length, long frame, int edging)
    {
        if (frame < 0)
        {
            return v0;
        }
        if (frame >= length)
        {
            return v1;
        }
        float k = Share(frame, length, edging);
        float x = k * unchecked(v1 - v0) + v0;
        return Clamp(TruncateLong(x), v0, v1);
    }

    /// <inheritdoc cref="Easing(int, int, int, int, int)"/>
    public static float Easing(float v0, float v1, float length, float frame, float edging)
    {
        if (frame < 0f)
        {
            return v0;
        }
        if (frame >= length)
        {
            return v1;
        }
        float k = Share(frame, length, edging);
        float x = k * (v1 - v0) + v0;
        float low = Math.Min(v0, v1);
        float high = Math.Max(v0, v1);
        return x < low ? low : x > high ? high : x;
    }

    /// <summary>The bent share of the move at a frame, in single precision in this order.</summary>
    private static float Share(float frame, float length, float edging)
    {
        float p = frame / length;
        float angle = p * Pi * 180f / Pi;
        return p + edging / EdgingScale * FastMath.Sin(angle);
    }

    // The conversions truncate toward zero and saturate (NaN gives 0).
    private static int TruncateInt(float x) => (int)x;

    private static long TruncateLong(float x) => (long)x;

    private static int Clamp(int x, int a, int b) => Math.Clamp(x, Math.Min(a, b), Math.Max(a, b));

    private static long Clamp(long x, long a, long b) => Math.Clamp(x, Math.Min(a, b), Math.Max(a, b));
}
