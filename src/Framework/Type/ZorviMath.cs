using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Types;

/// <summary>
/// Plane geometry and small number routines: angles of vectors, dot products and sides of lines, triangle areas and
/// circles, normals, distances, projectile arrival, raster lines, integer power and square root, cube root, sorting
/// of integer rows and a perspective projection; the hit tests and line crossings are in the same class.
/// </summary>
/// <remarks>
/// <para>
/// Routines on <see cref="Vector3D"/> work on x and z (the ground plane) unless said otherwise; routines on
/// <see cref="PointF"/> and <see cref="Point"/> on X and Y. Angles are in degrees.
/// </para>
/// <para>
/// The scratch objects that spare allocations on the drawing paths are kept per thread. <see cref="TransPoint"/> and
/// <see cref="GetNormalVector2D(float, float, float, float)"/> return a scratch array itself: it is the same object on
/// every call of one thread and its contents change at that thread's next call, so a caller that keeps a result
/// copies it first.
/// </para>
/// </remarks>
public partial class ZorviMath
{
    /// <summary>π rounded to a float.</summary>
    public const float PI = 3.1415927f;

    // Half of the 240-unit logical screen: the projection's centre.
    private const float ScreenHalf = 120f;

    [ThreadStatic]
    private static Scratch? scratch_;

    /// <summary>An object without state; every member is static.</summary>
    public ZorviMath()
    {
    }

    /// <summary>The scratch objects of one thread.</summary>
    private sealed class Scratch
    {
        internal readonly int[] checkHitLine_tmp = new int[2];
        internal readonly float[] checkHitLineF_tmp = new float[2];
        internal readonly float[] transPoint_tmp1 = new float[3];
        internal readonly Vector3D transPoint_tmp2 = new(0f, 0f, 0f);
        internal readonly Vector3D transPoint_tmp3 = new(0f, 0f, 0f);
        internal readonly Transform transPoint_matrix = new();
        internal readonly Vector3D[] getNormalVector_tmp = [new Vector3D(0f, 0f, 0f), new Vector3D(0f, 0f, 0f)];
        internal readonly float[] getNormalVector2D_tmp = new float[2];
    }

    private static Scratch Tmp => scratch_ ??= new Scratch();

    /// <summary>Makes the calling thread's scratch objects anew.</summary>
    public static void InitStatics() => scratch_ = new Scratch();

    // ---- angles ----

    /// <summary>
    /// The bearing of (x, z) in [0, 360): 0 along +z, 90 along +x, 180 along −z, 270 along −x; 0 for the zero vector.
    /// </summary>
    public static float VecToAngle(float x, float z)
    {
        if (x == 0f && z == 0f)
        {
            return 0f;
        }
        float a = FastMath.Atan2(z, x);
        if (x < 0f)
        {
            a = (a + 180f) % 360f;
        }
        if (x == 0f && z < 0f)
        {
            return 180f;
        }
        return a;
    }

    /// <summary>
    /// The angle in [0, 360] from the first vector to the second; 90 from (1, 0) to (0, 1), 270 from (1, 0) to
    /// (0, −1); NaN when either is the zero vector.
    /// </summary>
    public static float VecToAngle(float v1x, float v1y, float v2x, float v2y)
    {
        Unit(ref v1x, ref v1y);
        Unit(ref v2x, ref v2y);
        float d = v1x * v2x + v1y * v2y;
        if (float.IsNaN(d))
        {
            return float.NaN;
        }
        d = Math.Clamp(d, -1f, 1f);
        float a = FastMath.Acos(d);
        return v1y * v2x - v1x * v2y > 0f ? 360f - a : a;
    }

    private static void Unit(ref float x, ref float y)
    {
        float sq = x * x + y * y;
        if (sq > 0.9999f && sq < 1.0001f)
        {
            return;
        }
        float len = FastMath.Sqrt(sq);
        x /= len;
        y /= len;
    }

    /// <summary>The difference of two angles with one wrap: 20 for (350, 10) and for (10, 350).</summary>
    public static float GetDifferenceAngle(float angle1, float angle2)
    {
        float d = Math.Abs(angle2 - angle1);
        if (d <= 180f)
        {
            return d;
        }
        return angle2 < angle1 ? Math.Abs(angle2 - (angle1 - 360f)) : Math.Abs(angle2 - (angle1 + 360f));
    }

    // ---- products and sides ----

    /// <summary>(B − A)·(D − C), with 32-bit wrap-around.</summary>
    public static int DotProduct(int ax, int ay, int bx, int by, int cx, int cy, int dx, int dy) =>
        unchecked((dx - cx) * (bx - ax) + (dy - cy) * (by - ay));

    /// <summary>(B − A)·(C − A), with 32-bit wrap-around.</summary>
    public static int DotProduct(int ax, int ay, int bx, int by, int cx, int cy) =>
        unchecked((bx - ax) * (cx - ax) + (by - ay) * (cy - ay));

    /// <summary>(B − A)·(D − C).</summary>
    public static float DotProduct(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy) =>
        (dx - cx) * (bx - ax) + (dy - cy) * (by - ay);

    /// <summary>(B − A)·(C − A).</summary>
    public static float DotProduct(float ax, float ay, float bx, float by, float cx, float cy) =>
        (bx - ax) * (cx - ax) + (by - ay) * (cy - ay);

    /// <summary>v1 · v2.</summary>
    public static float DotProduct(float v1x, float v1y, float v2x, float v2y) => v1x * v2x + v1y * v2y;

    /// <summary>The side of P against the line P1→P2: 1, −1, or 0 on the line (and for NaN).</summary>
    public static int GetLineSide(float px, float py, float x1, float y1, float x2, float y2)
    {
        float s = (py - y1) * x2 + (y1 - y2) * px + (y2 - py) * x1;
        return s > 0f ? 1 : s < 0f ? -1 : 0;
    }

    // ---- triangles ----

    /// <summary>The area of the triangle ABC.</summary>
    public static float GetTriangleArea(float ax, float ay, float bx, float by, float cx, float cy) =>
        Math.Abs((bx - ax) * (cy - ay) - (by - ay) * (cx - ax)) * 0.5f;

    /// <summary>The incircle: centre x, centre y and radius, in <paramref name="vout"/> when given, else in a new array.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="vout"/> holds fewer than 3 elements.</exception>
    public static float[] GetInscribedCircle(float ax, float ay, float bx, float by, float cx, float cy, float[]? vout = null)
    {
        Sides(ax, ay, bx, by, cx, cy, out float a, out float b, out float c, out float k);
        float sum = a + b + c;
        return Store(vout, (a * ax + b * bx + c * cx) / sum, (a * ay + b * by + c * cy) / sum, k / (sum * 0.5f));
    }

    /// <summary>The circumcircle: centre x, centre y and radius, in <paramref name="vout"/> when given, else in a new array.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="vout"/> holds fewer than 3 elements.</exception>
    public static float[] GetCircumscribedCircle(float ax, float ay, float bx, float by, float cx, float cy, float[]? vout = null)
    {
        Sides(ax, ay, bx, by, cx, cy, out float a, out float b, out float c, out float k);
        float a2 = a * a, b2 = b * b, c2 = c * c;
        float wa = a2 * (b2 + c2 - a2);
        float wb = b2 * (c2 + a2 - b2);
        float wc = c2 * (a2 + b2 - c2);
        float den = 16f * k * k;
        return Store(vout, (wa * ax + wb * bx + wc * cx) / den, (wa * ay + wb * by + wc * cy) / den, a * b * c / (4f * k));
    }

    /// <summary>The excircle beyond side AB (opposite C).</summary>
    public static float[] GetEscribedCircle(float ax, float ay, float bx, float by, float cx, float cy) =>
        GetEscribedCircle(ax, ay, bx, by, cx, cy, 0, null);

    /// <summary>The excircle beyond side AB, into <paramref name="vout"/> when given.</summary>
    public static float[] GetEscribedCircle(float ax, float ay, float bx, float by, float cx, float cy, float[]? vout) =>
        GetEscribedCircle(ax, ay, bx, by, cx, cy, 0, vout);

    /// <summary>The excircle chosen by <paramref name="side"/>.</summary>
    public static float[] GetEscribedCircle(float ax, float ay, float bx, float by, float cx, float cy, int side) =>
        GetEscribedCircle(ax, ay, bx, by, cx, cy, side, null);

    /// <summary>
    /// An excircle: <paramref name="side"/> 0 beyond AB (opposite C), 1 beyond BC (opposite A), 2 beyond CA (opposite
    /// B); any other value gives the incircle. Centre x, centre y and radius, in <paramref name="vout"/> when given.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="vout"/> holds fewer than 3 elements.</exception>
    public static float[] GetEscribedCircle(float ax, float ay, float bx, float by, float cx, float cy, int side, float[]? vout)
    {
        Sides(ax, ay, bx, by, cx, cy, out float a, out float b, out float c, out float k);
        switch (side)
        {
            case 0:
                c = -c;
                break;
            case 1:
                a = -a;
                break;
            case 2:
                b = -b;
                break;
        }
        float sum = a + b + c;
        return Store(vout, (a * ax + b * bx + c * cx) / sum, (a * ay + b * by + c * cy) / sum, 2f * k / sum);
    }

    private static void Sides(float ax, float ay, float bx, float by, float cx, float cy, out float a, out float b, out float c, out float k)
    {
        a = FastMath.Sqrt((cx - bx) * (cx - bx) + (cy - by) * (cy - by));
        b = FastMath.Sqrt((ax - cx) * (ax - cx) + (ay - cy) * (ay - cy));
        c = FastMath.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
        k = JMath.Abs((bx - ax) * (cy - ay) - (by - ay) * (cx - ax)) * 0.5f;
    }

    private static float[] Store(float[]? vout, float x, float y, float r)
    {
        float[] result = vout ?? new float[3];
        result[0] = x;
        result[1] = y;
        result[2] = r;
        return result;
    }

    // ---- normals and distances ----

    /// <summary>The unit normal (p2 − p1) × (p3 − p1) on all three axes, as a new vector.</summary>
    /// <exception cref="ArithmeticException">The three points lie on one line (the cross product is zero).</exception>
    public static Vector3D GetNormalVector(Vector3D p1, Vector3D p2, Vector3D p3)
    {
        ArgumentNullException.ThrowIfNull(p1);
        ArgumentNullException.ThrowIfNull(p2);
        ArgumentNullException.ThrowIfNull(p3);
        Vector3D[] tmp = Tmp.getNormalVector_tmp;
        tmp[0].Set(p2.x_ - p1.x_, p2.y_ - p1.y_, p2.z_ - p1.z_);
        tmp[1].Set(p3.x_ - p1.x_, p3.y_ - p1.y_, p3.z_ - p1.z_);
        var result = new Vector3D();
        result.Cross(tmp[0], tmp[1]);
        result.Normalize();
        return result;
    }

    /// <summary>
    /// The normal (dy, −dx) of the direction from (x1, y1) to (x2, y2), made unit length unless it is zero, in this
    /// thread's scratch array, which is returned (the same array on every call).
    /// </summary>
    public static float[] GetNormalVector2D(float x1, float y1, float x2, float y2)
    {
        Normal2D(x1, y1, x2, y2, out float nx, out float ny);
        float[] result = Tmp.getNormalVector2D_tmp;
        result[0] = nx;
        result[1] = ny;
        return result;
    }

    /// <summary>The same normal of <paramref name="p2"/> − <paramref name="p1"/> as a new point with H = 0.</summary>
    public static PointF GetNormalVector2D(PointF p1, PointF p2)
    {
        Normal2D(p1.X, p1.Y, p2.X, p2.Y, out float nx, out float ny);
        return new PointF(nx, ny, 0f);
    }

    private static void Normal2D(float x1, float y1, float x2, float y2, out float nx, out float ny)
    {
        float dx = x2 - x1;
        float dy = y2 - y1;
        float sq = dx * dx + dy * dy;
        if (sq != 0f)
        {
            float len = FastMath.Sqrt(sq);
            dx /= len;
            dy /= len;
        }
        nx = dy;
        ny = -dx;
    }

    /// <summary>The distance of two points.</summary>
    public static float GetDistance(float x1, float y1, float x2, float y2) => FastMath.Sqrt(GetDistanceSq(x1, y1, x2, y2));

    /// <summary>The squared distance of two points.</summary>
    public static float GetDistanceSq(float x1, float y1, float x2, float y2) =>
        (x2 - x1) * (x2 - x1) + (y2 - y1) * (y2 - y1);

    // ---- projectiles ----

    /// <summary>The launch angle that reaches <paramref name="distance"/>; NaN when out of reach.</summary>
    /// <exception cref="ArithmeticException">The ratio lies below −1.</exception>
    /// <exception cref="ArgumentException">The ratio is NaN.</exception>
    public static float GetArrivalAngle(float speed, float gravity, float distance)
    {
        float q = gravity * distance / (speed * speed);
        if (q > 1f)
        {
            return float.NaN;
        }
        return FastMath.Asin(q) * 0.5f;
    }

    /// <summary>The distance reached at <paramref name="angle"/>.</summary>
    public static float GetArrivalDistance(float speed, float gravity, float angle) =>
        2f * (FastMath.Cos(angle) * speed) * (FastMath.Sin(angle) * speed) / gravity;

    /// <summary>The launch speed that reaches <paramref name="distance"/> at <paramref name="angle"/>.</summary>
    public static float GetArrivalSpeed(float gravity, float angle, float distance) =>
        FastMath.Sqrt(distance / (FastMath.Sin(2f * angle) / gravity));

    // ---- raster lines ----

    /// <summary>The integer points of the segment, both ends included, from (x1, y1).</summary>
    public static List<Point> GetLine(int x1, int y1, int x2, int y2) => GetLine(x1, y1, x2, y2, out _);

    /// <summary>
    /// The integer points of the segment, both ends included, from (x1, y1); <paramref name="isXInc"/> tells whether
    /// x steps at every point (|dx| ≥ |dy|, diagonals included).
    /// </summary>
    public static List<Point> GetLine(int x1, int y1, int x2, int y2, out bool isXInc)
    {
        long dx = Math.Abs((long)x2 - x1);
        long dy = Math.Abs((long)y2 - y1);
        int sx = x1 > x2 ? -1 : 1;
        int sy = y1 > y2 ? -1 : 1;
        var result = new List<Point>();
        int x = x1;
        int y = y1;
        if (dx >= dy)
        {
            isXInc = true;
            long e = 2 * dy - dx;
            while (true)
            {
                result.Add(new Point(x, y, 0));
                if (x == x2)
                {
                    break;
                }
                if (e >= 0)
                {
                    y += sy;
                    e += 2 * dy - 2 * dx;
                }
                else
                {
                    e += 2 * dy;
                }
                x += sx;
            }
        }
        else
        {
            isXInc = false;
            long e = 2 * dx - dy;
            while (true)
            {
                result.Add(new Point(x, y, 0));
                if (y == y2)
                {
                    break;
                }
                if (e >= 0)
                {
                    x += sx;
                    e += 2 * dx - 2 * dy;
                }
                else
                {
                    e += 2 * dx;
                }
                y += sy;
            }
        }
        return result;
    }

    // ---- numbers ----

    /// <summary><paramref name="x"/> to the power <paramref name="y"/> with 32-bit wrap-around; 1 when y &lt; 1.</summary>
    public static int Pow(int x, int y)
    {
        // Squaring gives the same wrapped product as y − 1 repeated multiplications, in logarithmic time.
        int result = 1;
        int b = x;
        int e = y;
        while (e > 0)
        {
            if ((e & 1) != 0)
            {
                result = unchecked(result * b);
            }
            e >>= 1;
            if (e > 0)
            {
                b = unchecked(b * b);
            }
        }
        return result;
    }

    /// <summary>The floor of the square root of <paramref name="c"/>, in constant time.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="c"/> is negative.</exception>
    public static long Sqrt(long c)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(c);
        // The double estimate is within one of the root; the products are taken unsigned so that the root's
        // square near 2^63 cannot overflow.
        ulong n = (ulong)c;
        ulong r = (ulong)Math.Sqrt(c);
        while (r * r > n)
        {
            r--;
        }
        while ((r + 1) * (r + 1) <= n)
        {
            r++;
        }
        return (long)r;
    }

    /// <summary>
    /// The cube root by Newton steps from 1 in double precision, until a step is at most 1e-11; so 0 gives about
    /// 1.8e-11, not 0. Negative values give the negative root.
    /// </summary>
    public static float Cbrt(float c)
    {
        double a = 1.0;
        double before = double.NaN;
        double next;
        // Far from 1 the root's spacing of doubles exceeds 1e-11, where the steps may settle into a cycle of two
        // neighbouring values; a repeat ends the steps there, and a bound keeps any input from looping forever.
        for (int i = 0; ; i++)
        {
            next = (2.0 * a + c / (a * a)) / 3.0;
            double step = Math.Abs(next - a);
            if (!(step > 1e-11) || next == before || i >= 4096)
            {
                break;
            }
            before = a;
            a = next;
        }
        return (float)next;
    }

    /// <summary>Ascending, stable bubble sort in place.</summary>
    public static void Sort(int[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Length - 1; i++)
        {
            for (int j = list.Length - 1; j > i; j--)
            {
                if (list[j - 1] > list[j])
                {
                    (list[j - 1], list[j]) = (list[j], list[j - 1]);
                }
            }
        }
    }

    /// <summary>
    /// Orders the rows of <paramref name="data"/> in place, ascending by element <paramref name="target"/> (rows are
    /// moved, equal keys may change order). <paramref name="upOrDown"/> true returns <paramref name="data"/> itself;
    /// false returns a new outer array with the same rows in descending order, leaving <paramref name="data"/> ascending.
    /// </summary>
    public static int[][] QSort(int[][] data, int target, bool upOrDown)
    {
        ArgumentNullException.ThrowIfNull(data);
        QuickSort(data, 0, data.Length - 1, target);
        if (upOrDown)
        {
            return data;
        }
        var result = new int[data.Length][];
        for (int i = 0; i < data.Length; i++)
        {
            result[i] = data[data.Length - 1 - i];
        }
        return result;
    }

    private static void QuickSort(int[][] a, int i, int j, int target)
    {
        // Each partition splits off a left part that is sorted before the loop goes on with the right part; the parts
        // are disjoint, so keeping them on a stack instead of recursing gives the same order without deep recursion.
        var pending = new Stack<(int I, int J)>();
        pending.Push((i, j));
        while (pending.Count > 0)
        {
            (i, j) = pending.Pop();
            while (i < j)
            {
                int p = Pivot(a, i, j, target);
                if (p == -1)
                {
                    break;
                }
                int k = Partition(a, i, j, a[p][target], target);
                pending.Push((i, k - 1));
                i = k;
            }
        }
    }

    private static int Pivot(int[][] a, int i, int j, int target)
    {
        int x = a[i][target];
        for (int k = i + 1; k <= j; k++)
        {
            int y = a[k][target];
            if (y != x)
            {
                return x < y ? k : i;
            }
        }
        return -1;
    }

    private static int Partition(int[][] a, int i, int j, int x, int target)
    {
        int l = i;
        int r = j;
        while (l <= r)
        {
            while (l <= j && a[l][target] < x)
            {
                l++;
            }
            while (r >= i && a[r][target] >= x)
            {
                r--;
            }
            if (l > r)
            {
                break;
            }
            (a[l], a[r]) = (a[r], a[l]);
            l++;
            r--;
        }
        return l;
    }

    // ---- projection ----

    /// <summary>
    /// Projects the point (x, y, z) through <paramref name="viewMatrix"/> with a view angle of
    /// <paramref name="viewAngle"/> degrees onto the 240-unit screen: screen x, screen y and depth, in this thread's
    /// scratch array, which is returned. The caller's matrix is left as it was.
    /// </summary>
    /// <exception cref="ArgumentException">A coordinate is infinite.</exception>
    public static float[] TransPoint(float x, float y, float z, Transform viewMatrix, int viewAngle)
    {
        ArgumentNullException.ThrowIfNull(viewMatrix);
        Scratch tmp = Tmp;
        float t = FastMath.Tan(viewAngle / 2);
        Transform m = tmp.transPoint_matrix;
        m.Set(viewMatrix);
        m.Translate(x, y, z);
        tmp.transPoint_tmp2.Set(0f, 0f, 0f);
        m.TransVector(tmp.transPoint_tmp2, tmp.transPoint_tmp3);
        float px = tmp.transPoint_tmp3.x_;
        float py = tmp.transPoint_tmp3.y_;
        float pz = tmp.transPoint_tmp3.z_;
        float s = 1f / t * ScreenHalf;
        float sx = px * s / pz;
        float sy = py * s / pz;
        tmp.transPoint_tmp3.Set(sx, sy, pz);
        float[] result = tmp.transPoint_tmp1;
        result[0] = sx + ScreenHalf;
        result[1] = sy + ScreenHalf;
        result[2] = pz;
        return result;
    }
}
