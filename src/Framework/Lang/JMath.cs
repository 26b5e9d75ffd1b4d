namespace DuvizUrurary.Lang;

/// <summary>
/// The phone runtime's math functions. The integer <see cref="Abs(int)"/> wraps like two's complement instead of
/// failing, and the comparisons follow the runtime's operand order exactly (which matters for NaN).
/// </summary>
public static class JMath
{
    /// <summary>Euler's number.</summary>
    public const double E = 2.718281828459045;

    /// <summary>The ratio of a circle's circumference to its diameter.</summary>
    public const double PI = 3.141592653589793;

    /// <summary><paramref name="a"/> when at least 0, else −<paramref name="a"/>.</summary>
    public static double Abs(double a) => a >= 0 ? a : -a;

    /// <summary><paramref name="a"/> when at least 0, else −<paramref name="a"/>.</summary>
    public static float Abs(float a) => a >= 0 ? a : -a;

    /// <summary><paramref name="a"/> when at least 0, else −<paramref name="a"/>; <see cref="int.MinValue"/> comes back unchanged.</summary>
    public static int Abs(int a) => a >= 0 ? a : unchecked(-a);

    /// <summary><paramref name="a"/> when at least 0, else −<paramref name="a"/>; <see cref="long.MinValue"/> comes back unchanged.</summary>
    public static long Abs(long a) => a >= 0 ? a : unchecked(-a);

    /// <summary><paramref name="a"/> when a ≥ b, else <paramref name="b"/>.</summary>
    public static double Max(double a, double b) => a >= b ? a : b;

    /// <summary><paramref name="a"/> when a ≥ b, else <paramref name="b"/>.</summary>
    public static float Max(float a, float b) => a >= b ? a : b;

    /// <summary><paramref name="b"/> when a &lt; b, else <paramref name="a"/>.</summary>
    public static int Max(int a, int b) => a < b ? b : a;

    /// <summary><paramref name="b"/> when a &lt; b, else <paramref name="a"/>.</summary>
    public static long Max(long a, long b) => a < b ? b : a;

    /// <summary><paramref name="a"/> when a ≤ b, else <paramref name="b"/>.</summary>
    public static double Min(double a, double b) => a <= b ? a : b;

    /// <summary><paramref name="a"/> when a ≤ b, else <paramref name="b"/>.</summary>
    public static float Min(float a, float b) => a <= b ? a : b;

    /// <summary><paramref name="b"/> when b &lt; a, else <paramref name="a"/>.</summary>
    public static int Min(int a, int b) => b < a ? b : a;

    /// <summary><paramref name="b"/> when b &lt; a, else <paramref name="a"/>.</summary>
    public static long Min(long a, long b) => b < a ? b : a;

    /// <summary>The smallest integer value not below <paramref name="a"/>.</summary>
    public static double Ceil(double a) => Math.Ceiling(a);

    /// <summary>The largest integer value not above <paramref name="a"/>.</summary>
    public static double Floor(double a) => Math.Floor(a);

    /// <summary>The square root.</summary>
    public static double Sqrt(double a) => Math.Sqrt(a);

    /// <summary>The sine of an angle in radians.</summary>
    public static double Sin(double a) => Math.Sin(a);

    /// <summary>The cosine of an angle in radians.</summary>
    public static double Cos(double a) => Math.Cos(a);

    /// <summary>The tangent of an angle in radians.</summary>
    public static double Tan(double a) => Math.Tan(a);

    /// <summary>Radians to degrees: angrad × 180 / PI.</summary>
    public static double ToDegrees(double angrad) => angrad * 180.0 / PI;

    /// <summary>Degrees to radians: angdeg × PI / 180.</summary>
    public static double ToRadians(double angdeg) => angdeg * PI / 180.0;

    /// <summary>The lesser of <paramref name="val"/> and <paramref name="max"/>, then the greater of that and <paramref name="min"/>.</summary>
    public static int Clamp(int val, int min, int max) => Max(Min(val, max), min);

    /// <summary>The lesser of <paramref name="val"/> and <paramref name="max"/>, then the greater of that and <paramref name="min"/>.</summary>
    public static long Clamp(long val, long min, long max) => Max(Min(val, max), min);

    /// <summary>The lesser of <paramref name="val"/> and <paramref name="max"/>, then the greater of that and <paramref name="min"/>.</summary>
    public static float Clamp(float val, float min, float max) => Max(Min(val, max), min);

    /// <summary>The lesser of <paramref name="val"/> and <paramref name="max"/>, then the greater of that and <paramref name="min"/>.</summary>
    public static double Clamp(double val, double min, double max) => Max(Min(val, max), min);
}
