using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Types;

/// <summary>
/// The hit tests and line crossings. Edge rules: a point on the edge of a rectangle is outside; rectangles, circles,
/// boxes, triangles and segments that merely touch count as meeting. A NaN coordinate never meets anything.
/// </summary>
public partial class ZorviMath
{
    // ---- points in shapes ----

    /// <summary>Whether (x, y) lies strictly inside the rectangle: an edge point is outside.</summary>
    public static bool CheckHitPointRect(int x, int y, int rcx, int rcy, int rcw, int rch) =>
        rcx < x && x < (long)rcx + rcw && rcy < y && y < (long)rcy + rch;

    /// <inheritdoc cref="CheckHitPointRect(int, int, int, int, int, int)"/>
    public static bool CheckHitPointRect(Point p, Rect rc) =>
        rc.X < p.X && p.X < (long)rc.X + rc.Width && rc.Y < p.Y && p.Y < (long)rc.Y + rc.Height;

    /// <inheritdoc cref="CheckHitPointRect(int, int, int, int, int, int)"/>
    public static bool CheckHitPointRect(float x, float y, float rcx, float rcy, float rcw, float rch) =>
        rcx < x && x < rcx + rcw && rcy < y && y < rcy + rch;

    /// <inheritdoc cref="CheckHitPointRect(int, int, int, int, int, int)"/>
    public static bool CheckHitPointRect(PointF p, RectF rc) =>
        rc.X < p.X && p.X < rc.Right && rc.Y < p.Y && p.Y < rc.Bottom;

    /// <summary>Whether <paramref name="pos2"/> lies in the circle of radius <paramref name="r"/> about <paramref name="pos1"/> (x, z), the rim included.</summary>
    public static bool CheckHitPointCircle(Vector3D pos1, Vector3D pos2, float r)
    {
        ArgumentNullException.ThrowIfNull(pos1);
        ArgumentNullException.ThrowIfNull(pos2);
        float dx = pos2.x_ - pos1.x_;
        float dz = pos2.z_ - pos1.z_;
        return dx * dx + dz * dz <= r * r;
    }

    /// <summary>Whether the point lies in the circle, the rim included.</summary>
    public static bool CheckHitPointCircle(PointF p, CircleF circle)
    {
        float dx = circle.X - p.X;
        float dy = circle.Y - p.Y;
        return dx * dx + dy * dy <= circle.Radius * circle.Radius;
    }

    /// <summary>Whether two circles on (x, z) meet; touching ones do.</summary>
    public static bool CheckHitCircle(Vector3D pos1, float rad1, Vector3D pos2, float rad2)
    {
        ArgumentNullException.ThrowIfNull(pos1);
        ArgumentNullException.ThrowIfNull(pos2);
        float dx = pos2.x_ - pos1.x_;
        float dz = pos2.z_ - pos1.z_;
        float r = rad1 + rad2;
        return dx * dx + dz * dz <= r * r;
    }

    /// <summary>Whether two circles meet; touching ones do.</summary>
    public static bool CheckHitCircle(CircleF c1, CircleF c2)
    {
        float dx = c2.X - c1.X;
        float dy = c2.Y - c1.Y;
        float r = c1.Radius + c2.Radius;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>Whether min ≤ point ≤ max on x, y and z, the bounds included.</summary>
    public static bool CheckHitPointBox(Vector3D point, Vector3D min, Vector3D max)
    {
        ArgumentNullException.ThrowIfNull(point);
        ArgumentNullException.ThrowIfNull(min);
        ArgumentNullException.ThrowIfNull(max);
        return min.x_ <= point.x_ && point.x_ <= max.x_
            && min.y_ <= point.y_ && point.y_ <= max.y_
            && min.z_ <= point.z_ && point.z_ <= max.z_;
    }

    /// <summary>Whether min ≤ point ≤ max on X, Y and H, the bounds included.</summary>
    public static bool CheckHitPointBox(PointF point, PointF min, PointF max) =>
        min.X <= point.X && point.X <= max.X
        && min.Y <= point.Y && point.Y <= max.Y
        && min.H <= point.H && point.H <= max.H;

    /// <summary>Whether the point lies in the triangle on (x, z), in either winding; edges and vertices count as inside.</summary>
    public static bool CheckHitPointTriangle(Vector3D p, Vector3D v1, Vector3D v2, Vector3D v3)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(v1);
        ArgumentNullException.ThrowIfNull(v2);
        ArgumentNullException.ThrowIfNull(v3);
        return InTriangle(p.x_, p.z_, v1.x_, v1.z_, v2.x_, v2.z_, v3.x_, v3.z_);
    }

    /// <summary>Whether the point lies in the triangle, in either winding; edges and vertices count as inside.</summary>
    public static bool CheckHitPointTriangle(PointF p, PointF v1, PointF v2, PointF v3) =>
        InTriangle(p.X, p.Y, v1.X, v1.Y, v2.X, v2.Y, v3.X, v3.Y);

    private static bool InTriangle(float px, float py, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        float d1x = x1 - px, d1y = y1 - py;
        float d2x = x2 - px, d2y = y2 - py;
        float d3x = x3 - px, d3y = y3 - py;
        float k1 = d1x * d2y - d1y * d2x;
        float k2 = d2x * d3y - d2y * d3x;
        float k3 = d3x * d1y - d3y * d1x;
        return (k1 >= 0f && k2 >= 0f && k3 >= 0f) || (k1 <= 0f && k2 <= 0f && k3 <= 0f);
    }

    // ---- rectangles ----

    /// <summary>Whether two rectangles meet; touching edges do.</summary>
    public static bool CheckHitRect(int x1, int y1, int w1, int h1, int x2, int y2, int w2, int h2) =>
        (long)x1 + w1 >= x2 && (long)x2 + w2 >= x1 && (long)y2 + h2 >= y1 && (long)y1 + h1 >= y2;

    /// <inheritdoc cref="CheckHitRect(int, int, int, int, int, int, int, int)"/>
    public static bool CheckHitRect(float x1, float y1, float w1, float h1, float x2, float y2, float w2, float h2) =>
        x1 + w1 >= x2 && x2 + w2 >= x1 && y2 + h2 >= y1 && y1 + h1 >= y2;

    /// <summary>Two rectangles as arrays (x, y, width, height); each holds at least 4 elements.</summary>
    /// <exception cref="IndexOutOfRangeException">An array holds fewer than 4 elements.</exception>
    public static bool CheckHitRect(int[] rect1, int[] rect2)
    {
        ArgumentNullException.ThrowIfNull(rect1);
        ArgumentNullException.ThrowIfNull(rect2);
        return CheckHitRect(rect1[0], rect1[1], rect1[2], rect1[3], rect2[0], rect2[1], rect2[2], rect2[3]);
    }

    /// <inheritdoc cref="CheckHitRect(int, int, int, int, int, int, int, int)"/>
    public static bool CheckHitRect(RectF rect1, RectF rect2) =>
        rect1.X <= rect2.Right && rect1.Y <= rect2.Bottom && rect1.Right >= rect2.X && rect1.Bottom >= rect2.Y;

    // ---- segments against circles ----

    /// <summary>
    /// Whether the segment from <paramref name="pos1"/> along <paramref name="vec1"/> enters the circle of radius
    /// <paramref name="r"/> about <paramref name="pos2"/> (on x, z). Only the entry counts: a segment that starts
    /// inside has its entry behind it. On a hit <paramref name="cross"/>, when given, becomes the entry point with y 0.
    /// </summary>
    public static bool CheckHitLineCircle(Vector3D pos1, Vector3D vec1, Vector3D pos2, float r, Vector3D? cross)
    {
        ArgumentNullException.ThrowIfNull(pos1);
        ArgumentNullException.ThrowIfNull(vec1);
        ArgumentNullException.ThrowIfNull(pos2);
        if (!Entry(vec1.x_, vec1.z_, pos1.x_ - pos2.x_, pos1.z_ - pos2.z_, r, out float t))
        {
            return false;
        }
        cross?.Set(pos1.x_ + t * vec1.x_, 0f, pos1.z_ + t * vec1.z_);
        return true;
    }

    /// <summary>The entry of the segment p1–p2 into the circle, with its parameter, or the no-hit value.</summary>
    public static Hit CheckHitLineCircle(PointF p1, PointF p2, CircleF circle)
    {
        float dx = p2.X - p1.X;
        float dy = p2.Y - p1.Y;
        if (!Entry(dx, dy, p1.X - circle.X, p1.Y - circle.Y, circle.Radius, out float t))
        {
            return Hit.None;
        }
        return new Hit(p1.X + t * dx, p1.Y + t * dy, p1.H + t * (p2.H - p1.H), t);
    }

    /// <summary>The nearer crossing t in [0, 1] of the ray start + t·d with the circle of radius r about the origin of f.</summary>
    private static bool Entry(float dx, float dy, float fx, float fy, float r, out float t)
    {
        t = float.NaN;
        float a = dx * dx + dy * dy;
        if (a == 0f)
        {
            return false;
        }
        float b = 2f * (dx * fx + dy * fy);
        float c = fx * fx + fy * fy - r * r;
        float disc = b * b - 4f * a * c;
        if (!(disc >= 0f))
        {
            return false;
        }
        t = (-b - FastMath.Sqrt(disc)) / (2f * a);
        return t >= 0f && t <= 1f;
    }

    // ---- segments against segments ----

    /// <summary>
    /// Whether the segments AB and CD cross, both ends of both included; parallel and collinear segments do not. The
    /// crossing, truncated to integers, goes into this thread's scratch pair and, when given, into the first
    /// elements of <paramref name="cross"/> (at most 2).
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="cross"/> holds more than 2 elements.</exception>
    public static bool CheckHitLine(int ax, int ay, int bx, int by, int cx, int cy, int dx, int dy, int[]? cross)
    {
        CheckCrossLength(cross?.Length ?? 0);
        float den = unchecked((bx - ax) * (dy - cy) - (by - ay) * (dx - cx));
        float un = unchecked((cx - ax) * (by - ay) - (cy - ay) * (bx - ax));
        float tn = unchecked((cx - ax) * (dy - cy) - (cy - ay) * (dx - cx));
        if (!Crossing(den, un, tn, out float t))
        {
            return false;
        }
        int x = cx == dx ? cx : ax == bx ? ax : (int)(ax + t * unchecked(bx - ax));
        int y = cy == dy ? cy : ay == by ? ay : (int)(ay + t * unchecked(by - ay));
        int[] tmp = Tmp.checkHitLine_tmp;
        tmp[0] = x;
        tmp[1] = y;
        if (cross != null)
        {
            JSystem.Arraycopy(tmp, 0, cross, 0, cross.Length);
        }
        return true;
    }

    /// <inheritdoc cref="CheckHitLine(int, int, int, int, int, int, int, int, int[])"/>
    public static bool CheckHitLine(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, float[]? cross)
    {
        CheckCrossLength(cross?.Length ?? 0);
        if (!CrossAt(ax, ay, bx, by, cx, cy, dx, dy, out float x, out float y))
        {
            return false;
        }
        float[] tmp = Tmp.checkHitLineF_tmp;
        tmp[0] = x;
        tmp[1] = y;
        if (cross != null)
        {
            JSystem.Arraycopy(tmp, 0, cross, 0, cross.Length);
        }
        return true;
    }

    /// <summary>The crossing of the segments ab and cd (H from a, parameter 1), or the no-hit value.</summary>
    public static Hit CheckHitLine(PointF a, PointF b, PointF c, PointF d)
    {
        if (!CrossAt(a.X, a.Y, b.X, b.Y, c.X, c.Y, d.X, d.Y, out float x, out float y))
        {
            return Hit.None;
        }
        return new Hit(x, y, a.H, 1f);
    }

    private static bool CrossAt(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, out float x, out float y)
    {
        float den = (bx - ax) * (dy - cy) - (by - ay) * (dx - cx);
        float un = (cx - ax) * (by - ay) - (cy - ay) * (bx - ax);
        float tn = (cx - ax) * (dy - cy) - (cy - ay) * (dx - cx);
        if (!Crossing(den, un, tn, out float t))
        {
            x = y = float.NaN;
            return false;
        }
        // A vertical or horizontal segment gives its own coordinate exactly.
        x = cx == dx ? cx : ax == bx ? ax : ax + t * (bx - ax);
        y = cy == dy ? cy : ay == by ? ay : ay + t * (by - ay);
        return true;
    }

    /// <summary>Both parameters (u on CD, t on AB) within [0, 1]; a zero (parallel) or NaN denominator is no crossing.</summary>
    private static bool Crossing(float den, float un, float tn, out float t)
    {
        t = float.NaN;
        if (den == 0f || float.IsNaN(den))
        {
            return false;
        }
        float u = un / den;
        if (!(u >= 0f && u <= 1f))
        {
            return false;
        }
        t = tn / den;
        return t >= 0f && t <= 1f;
    }

    private static void CheckCrossLength(int length)
    {
        if (length > 2)
        {
            throw new ArgumentException("a crossing has two coordinates; the cross array holds " + length, "cross");
        }
    }

    /// <summary>Whether the segments a1–a2 and b1–b2 on (x, z) cross; touching and collinear overlapping ones do.</summary>
    public static bool CheckHitLinePlane(Vector3D a1, Vector3D a2, Vector3D b1, Vector3D b2)
    {
        ArgumentNullException.ThrowIfNull(a1);
        ArgumentNullException.ThrowIfNull(a2);
        ArgumentNullException.ThrowIfNull(b1);
        ArgumentNullException.ThrowIfNull(b2);
        return CheckHitLinePlane(a1.x_, a1.z_, a2.x_, a2.z_, b1.x_, b1.z_, b2.x_, b2.z_);
    }

    /// <summary>Whether the segments a1–a2 and b1–b2 cross; touching and collinear overlapping ones do.</summary>
    public static bool CheckHitLinePlane(PointF a1, PointF a2, PointF b1, PointF b2) =>
        CheckLineCrossRough(a1, a2, b1, b2) && CheckLineCrossLeftRight(a1, a2, b1, b2);

    /// <inheritdoc cref="CheckHitLinePlane(PointF, PointF, PointF, PointF)"/>
    public static bool CheckHitLinePlane(float a1x, float a1y, float a2x, float a2y, float b1x, float b1y, float b2x, float b2y) =>
        CheckLineCrossRough(a1x, a1y, a2x, a2y, b1x, b1y, b2x, b2y)
        && CheckLineCrossLeftRight(a1x, a1y, a2x, a2y, b1x, b1y, b2x, b2y);

    private static bool CheckLineCrossRough(PointF a1, PointF a2, PointF b1, PointF b2) =>
        CheckLineCrossRough(a1.X, a1.Y, a2.X, a2.Y, b1.X, b1.Y, b2.X, b2.Y);

    /// <summary>The bounding boxes of the two segments meet (touching ones do).</summary>
    private static bool CheckLineCrossRough(float a1x, float a1y, float a2x, float a2y, float b1x, float b1y, float b2x, float b2y)
    {
        if (Math.Max(a1x, a2x) < Math.Min(b1x, b2x) || Math.Min(a1x, a2x) > Math.Max(b1x, b2x))
        {
            return false;
        }
        return !(Math.Max(a1y, a2y) < Math.Min(b1y, b2y) || Math.Min(a1y, a2y) > Math.Max(b1y, b2y));
    }

    private static bool CheckLineCrossLeftRight(PointF a1, PointF a2, PointF b1, PointF b2) =>
        CheckLineCrossLeftRight(a1.X, a1.Y, a2.X, a2.Y, b1.X, b1.Y, b2.X, b2.Y);

    /// <summary>Neither segment lies strictly on one side of the other's line; an end on the line counts as crossing.</summary>
    private static bool CheckLineCrossLeftRight(float a1x, float a1y, float a2x, float a2y, float b1x, float b1y, float b2x, float b2y)
    {
        float sa1 = (a1y - a2y) * (a1x - b1x) + (a1x - a2x) * (b1y - a1y);
        float sa2 = (a1y - a2y) * (a1x - b2x) + (a1x - a2x) * (b2y - a1y);
        if (sa1 * sa2 > 0f)
        {
            return false;
        }
        float sb1 = (b1x - b2x) * (a1y - b1y) + (b1x - a1x) * (b1y - b2y);
        float sb2 = (b1x - b2x) * (a2y - b1y) + (b1x - a2x) * (b1y - b2y);
        return sb1 * sb2 <= 0f;
    }

    /// <summary>
    /// Whether the segment p1–p2 meets the rectangle on (x, z), the rectangle spanning x from <paramref name="rcx"/>
    /// and z from <paramref name="rcy"/>: an end strictly inside, or a crossing of an edge (a segment along an edge
    /// counts).
    /// </summary>
    public static bool CheckHitLineRect(Vector3D p1, Vector3D p2, float rcx, float rcy, float rcw, float rch)
    {
        ArgumentNullException.ThrowIfNull(p1);
        ArgumentNullException.ThrowIfNull(p2);
        return LineRect(p1.x_, p1.z_, p2.x_, p2.z_, rcx, rcy, rcw, rch);
    }

    /// <summary>Whether the segment p1–p2 meets the rectangle (an end strictly inside, or a crossing of an edge).</summary>
    public static bool CheckHitLineRect(PointF p1, PointF p2, float rcx, float rcy, float rcw, float rch) =>
        LineRect(p1.X, p1.Y, p2.X, p2.Y, rcx, rcy, rcw, rch);

    private static bool LineRect(float x1, float y1, float x2, float y2, float rcx, float rcy, float rcw, float rch)
    {
        float right = rcx + rcw;
        float bottom = rcy + rch;
        if (CheckHitPointRect(x1, y1, rcx, rcy, rcw, rch) || CheckHitPointRect(x2, y2, rcx, rcy, rcw, rch))
        {
            return true;
        }
        return CheckHitLinePlane(x1, y1, x2, y2, rcx, rcy, right, rcy)
            || CheckHitLinePlane(x1, y1, x2, y2, rcx, bottom, right, bottom)
            || CheckHitLinePlane(x1, y1, x2, y2, rcx, rcy, rcx, bottom)
            || CheckHitLinePlane(x1, y1, x2, y2, right, rcy, right, bottom);
    }

    // ---- feet and crossings of lines ----

    /// <summary>
    /// The foot of the perpendicular from <paramref name="p"/> on the line through a1 and a2 (on x, z; not limited
    /// to the segment) as a new vector (x, 0, z); null when a1 and a2 coincide.
    /// </summary>
    public static Vector3D? GetCrossPlane(Vector3D a1, Vector3D a2, Vector3D p)
    {
        ArgumentNullException.ThrowIfNull(a1);
        ArgumentNullException.ThrowIfNull(a2);
        ArgumentNullException.ThrowIfNull(p);
        float dx = a2.x_ - a1.x_;
        float dz = a2.z_ - a1.z_;
        float dd = dx * dx + dz * dz;
        if (dd == 0f)
        {
            return null;
        }
        float k = (dx * (p.x_ - a1.x_) + dz * (p.z_ - a1.z_)) / dd;
        return new Vector3D(a1.x_ + k * dx, 0f, a1.z_ + k * dz);
    }

    /// <summary>
    /// The foot of the perpendicular from <paramref name="p"/> on the line through a1 and a2 (the parameter applied
    /// to X, Y and H; parameter 1), or the no-hit value when a1 and a2 coincide.
    /// </summary>
    public static Hit GetCrossPlane(PointF a1, PointF a2, PointF p)
    {
        float dx = a2.X - a1.X;
        float dy = a2.Y - a1.Y;
        float dd = dx * dx + dy * dy;
        if (dd == 0f)
        {
            return Hit.None;
        }
        float k = (dx * (p.X - a1.X) + dy * (p.Y - a1.Y)) / dd;
        return new Hit(a1.X + k * dx, a1.Y + k * dy, a1.H + k * (a2.H - a1.H), 1f);
    }

    /// <summary>The crossing of the lines through v1, v2 and through v3, v4 on (x, z), as (X, 0, Y); parallel lines give non-finite values.</summary>
    public static Vector3D GetCrossLine(Vector3D v1, Vector3D v2, Vector3D v3, Vector3D v4)
    {
        ArgumentNullException.ThrowIfNull(v1);
        ArgumentNullException.ThrowIfNull(v2);
        ArgumentNullException.ThrowIfNull(v3);
        ArgumentNullException.ThrowIfNull(v4);
        return GetCrossLine(v1.x_, v1.z_, v2.x_, v2.z_, v3.x_, v3.z_, v4.x_, v4.z_);
    }

    /// <summary>The crossing of the two lines as a new vector (X, 0, Y): the second coordinate goes to z.</summary>
    public static Vector3D GetCrossLine(float v1x, float v1y, float v2x, float v2y, float v3x, float v3y, float v4x, float v4y)
    {
        GetCrossLine(v1x, v1y, v2x, v2y, v3x, v3y, v4x, v4y, out float cx, out float cy);
        return new Vector3D(cx, 0f, cy);
    }

    /// <summary>The crossing of the lines through (v1, v2) and (v3, v4); parallel lines give non-finite values.</summary>
    public static void GetCrossLine(float v1x, float v1y, float v2x, float v2y, float v3x, float v3y, float v4x, float v4y, out float cx, out float cy)
    {
        float a1 = v2y - v1y;
        float b1 = v1x - v2x;
        float c1 = -a1 * v1x - b1 * v1y;
        float a2 = v4y - v3y;
        float b2 = v3x - v4x;
        float c2 = -a2 * v3x - b2 * v3y;
        float den = b1 * a2 - a1 * b2;
        cx = (c1 * b2 - b1 * c2) / den;
        cy = (a1 * c2 - c1 * a2) / den;
    }

    /// <summary>The crossing of the two lines as (X, Y, 0).</summary>
    public static PointF GetCrossLine(PointF v1, PointF v2, PointF v3, PointF v4)
    {
        GetCrossLine(v1.X, v1.Y, v2.X, v2.Y, v3.X, v3.Y, v4.X, v4.Y, out float cx, out float cy);
        return new PointF(cx, cy, 0f);
    }

    // ---- convex polygons ----

    /// <summary>
    /// Whether (x, z) lies in the convex polygon of the vertices' (x, z). Every edge's cross product must have the
    /// sign of the first edge's; a zero counts as inside, except that a point on the line of the first edge needs
    /// zeros throughout. No vertex or one vertex gives true.
    /// </summary>
    public static bool IsContainPoint(Vector3D[] v, float x, float z)
    {
        ArgumentNullException.ThrowIfNull(v);
        return Contains(v.Length, i => (v[i].x_, v[i].z_), x, z);
    }

    /// <summary>As <see cref="IsContainPoint(Vector3D[], float, float)"/> with the vertices' (X, Y).</summary>
    public static bool IsContainPoint(PointF[] v, float x, float z)
    {
        ArgumentNullException.ThrowIfNull(v);
        return Contains(v.Length, i => (v[i].X, v[i].Y), x, z);
    }

    private static bool Contains(int n, Func<int, (float A, float B)> vertex, float x, float z)
    {
        if (n == 0)
        {
            return true;
        }
        float c0 = 0f;
        for (int i = 0; i < n; i++)
        {
            (float a, float b) = vertex(i);
            (float na, float nb) = vertex((i + 1) % n);
            float dx = x - a, dz = z - b;
            float ex = (x - na) - dx, ez = (z - nb) - dz;
            float c = dx * ez - dz * ex;
            if (i == 0)
            {
                c0 = c;
            }
            else if ((c0 >= 0f && c < 0f) || (c0 <= 0f && c > 0f))
            {
                return false;
            }
        }
        return true;
    }
}
