using DuvizUrurary.Lang;

namespace DuvizUrurary.Util;

/// <summary>
/// A 4x4 float matrix in row-major order (element row·4 + column) that accumulates translations, scalings and axis
/// rotations and transforms points. Points are column vectors multiplied on the right, so the translation sits in
/// elements 3, 7 and 11; every operation that combines a matrix with this one multiplies it on the right
/// (this = this · other).
/// </summary>
/// <remarks>
/// The combining operations build their factor on the stack, so a transform allocates nothing after it is made.
/// One transform is used by one thread at a time.
/// </remarks>
public class Transform
{
    private const int Count = 16;

    /// <summary>The 16 elements of the identity.</summary>
    internal static float[] identityMatrix_ = [];

    private readonly float[] mtx_ = new float[Count];

    static Transform()
    {
        InitStatics();
    }

    /// <summary>The identity.</summary>
    public Transform()
    {
        SetIdentity();
    }

    /// <summary>A copy of <paramref name="t"/>'s elements.</summary>
    public Transform(Transform t)
    {
        Set(t);
    }

    /// <summary>Fills the identity elements.</summary>
    internal static void InitStatics()
    {
        var identity = new float[Count];
        identity[0] = identity[5] = identity[10] = identity[15] = 1f;
        identityMatrix_ = identity;
    }

    /// <summary>Back to the identity.</summary>
    public void SetIdentity() => identityMatrix_.CopyTo(mtx_, 0);

    /// <summary>Copies <paramref name="t"/>'s 16 elements.</summary>
    public void Set(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.mtx_.CopyTo(mtx_, 0);
    }

    /// <summary>Copies <paramref name="matrix"/> into elements 0 to its length − 1.</summary>
    /// <exception cref="ArgumentException">The array holds more than 16 elements; nothing is copied.</exception>
    public void Set(float[] matrix)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        JSystem.Arraycopy(matrix, 0, mtx_, 0, matrix.Length);
    }

    /// <summary>Copies elements 0 to the array's length − 1 into <paramref name="matrix"/>.</summary>
    /// <exception cref="ArgumentException">The array holds more than 16 elements; nothing is copied.</exception>
    public void Get(float[] matrix)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        JSystem.Arraycopy(mtx_, 0, matrix, 0, matrix.Length);
    }

    /// <summary>One element, index 0 to 15.</summary>
    /// <exception cref="IndexOutOfRangeException">The index lies outside 0 to 15.</exception>
    public float Get(int index) => mtx_[index];

    /// <summary>Sets one element, index 0 to 15.</summary>
    /// <exception cref="IndexOutOfRangeException">The index lies outside 0 to 15.</exception>
    public void Set(int index, float value) => mtx_[index] = value;

    /// <summary>this = this · <paramref name="t"/>.</summary>
    public void Multiply(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        MultiplyRight(t.mtx_);
    }

    /// <summary>this = this · T, T the identity with (x, y, z) in elements 3, 7 and 11.</summary>
    /// <exception cref="ArgumentException">A component is infinite; nothing changes.</exception>
    public void Translate(float x, float y, float z)
    {
        RefuseInfinite(x, y, z);
        Span<float> t = stackalloc float[Count];
        identityMatrix_.CopyTo(t);
        t[3] = x;
        t[7] = y;
        t[11] = z;
        MultiplyRight(t);
    }

    /// <inheritdoc cref="Translate(float, float, float)"/>
    public void Translate(Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Translate(v.x_, v.y_, v.z_);
    }

    /// <summary>this = this · S, S the diagonal (x, y, z, 1).</summary>
    /// <exception cref="ArgumentException">A factor is infinite; nothing changes.</exception>
    public void Scale(float x, float y, float z)
    {
        RefuseInfinite(x, y, z);
        Span<float> s = stackalloc float[Count];
        s.Clear();
        s[0] = x;
        s[5] = y;
        s[10] = z;
        s[15] = 1f;
        MultiplyRight(s);
    }

    /// <inheritdoc cref="Scale(float, float, float)"/>
    public void Scale(Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Scale(v.x_, v.y_, v.z_);
    }

    /// <summary>A rotation by <paramref name="angle"/> degrees about the axis (x, y, z), of any non-zero length.</summary>
    /// <exception cref="ArgumentException">A component or the angle is infinite, or the axis is (0, 0, 0) and the angle is not 0.</exception>
    /// <exception cref="ArithmeticException">The axis is (0, 0, 0) and the angle is 0.</exception>
    public void Rotate(float x, float y, float z, float angle)
    {
        RefuseInfinite(x, y, z);
        if (float.IsInfinity(angle) || (x == 0f && y == 0f && z == 0f && angle != 0f))
        {
            throw new ArgumentException(null, nameof(angle));
        }
        Vector3D.Normalize(ref x, ref y, ref z);
        float c = FastMath.Cos(angle);
        float s = FastMath.Sin(angle);
        float t = 1f - c;
        Span<float> r = stackalloc float[Count];
        r[0] = c + x * x * t;
        r[1] = x * y * t - s * z;
        r[2] = x * z * t + s * y;
        r[3] = 0f;
        r[4] = x * y * t + s * z;
        r[5] = c + y * y * t;
        r[6] = y * z * t - s * x;
        r[7] = 0f;
        r[8] = x * z * t - s * y;
        r[9] = y * z * t + s * x;
        r[10] = c + z * z * t;
        r[11] = 0f;
        r[12] = 0f;
        r[13] = 0f;
        r[14] = 0f;
        r[15] = 1f;
        MultiplyRight(r);
    }

    /// <inheritdoc cref="Rotate(float, float, float, float)"/>
    public void Rotate(Vector3D v, float angle)
    {
        ArgumentNullException.ThrowIfNull(v);
        Rotate(v.x_, v.y_, v.z_, angle);
    }

    /// <summary>
    /// The rotation of the quaternion (x, y, z, w), normalised first: this = this · R. The quaternion of a rotation
    /// by θ about the unit axis a is (a·sin(θ/2), cos(θ/2)).
    /// </summary>
    /// <exception cref="ArgumentException">A component is infinite.</exception>
    /// <exception cref="ArithmeticException">The quaternion is (0, 0, 0, 0).</exception>
    public void RotateQuat(float x, float y, float z, float w)
    {
        RefuseInfinite(x, y, z);
        if (float.IsInfinity(w))
        {
            throw new ArgumentException(null, nameof(w));
        }
        double len = Math.Sqrt((double)x * x + (double)y * y + (double)z * z + (double)w * w);
        if (len == 0)
        {
            throw new ArithmeticException();
        }
        double qx = x / len, qy = y / len, qz = z / len, qw = w / len;
        Span<float> r = stackalloc float[Count];
        r.Clear();
        r[0] = (float)(1 - 2 * (qy * qy + qz * qz));
        r[1] = (float)(2 * (qx * qy - qz * qw));
        r[2] = (float)(2 * (qx * qz + qy * qw));
        r[4] = (float)(2 * (qx * qy + qz * qw));
        r[5] = (float)(1 - 2 * (qx * qx + qz * qz));
        r[6] = (float)(2 * (qy * qz - qx * qw));
        r[8] = (float)(2 * (qx * qz - qy * qw));
        r[9] = (float)(2 * (qy * qz + qx * qw));
        r[10] = (float)(1 - 2 * (qx * qx + qy * qy));
        r[15] = 1f;
        MultiplyRight(r);
    }

    /// <inheritdoc cref="RotateQuat(float, float, float, float)"/>
    public void RotateQuat(Vector3D v, float w)
    {
        ArgumentNullException.ThrowIfNull(v);
        RotateQuat(v.x_, v.y_, v.z_, w);
    }

    /// <summary>
    /// A view matrix: looking from <paramref name="position"/> towards <paramref name="look"/> with
    /// <paramref name="up"/> as the up direction. <paramref name="up"/> is normalised in place.
    /// </summary>
    /// <exception cref="ArithmeticException">
    /// <paramref name="look"/> equals <paramref name="position"/>, or <paramref name="up"/> is (0, 0, 0); the matrix
    /// and <paramref name="up"/> are then unchanged.
    /// </exception>
    public void LookAt(Vector3D position, Vector3D look, Vector3D up)
    {
        ArgumentNullException.ThrowIfNull(position);
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(up);
        float px = position.x_, py = position.y_, pz = position.z_;
        float fx = look.x_ - px, fy = look.y_ - py, fz = look.z_ - pz;
        Vector3D.Normalize(ref fx, ref fy, ref fz);
        up.Normalize();
        // s = f × up, u = s × f; s is not normalised again.
        float sx = fy * up.z_ - fz * up.y_;
        float sy = fz * up.x_ - fx * up.z_;
        float sz = fx * up.y_ - fy * up.x_;
        float ux = sy * fz - sz * fy;
        float uy = sz * fx - sx * fz;
        float uz = sx * fy - sy * fx;
        Span<float> m = mtx_;
        m[0] = sx;
        m[1] = sy;
        m[2] = sz;
        m[3] = 0f;
        m[4] = -ux;
        m[5] = -uy;
        m[6] = -uz;
        m[7] = 0f;
        m[8] = fx;
        m[9] = fy;
        m[10] = fz;
        m[11] = 0f;
        m[12] = 0f;
        m[13] = 0f;
        m[14] = 0f;
        m[15] = 1f;
        Translate(-px, -py, -pz);
    }

    /// <summary>The matrix becomes its transpose.</summary>
    public void Transpose()
    {
        for (int row = 0; row < 4; row++)
        {
            for (int col = row + 1; col < 4; col++)
            {
                (mtx_[row * 4 + col], mtx_[col * 4 + row]) = (mtx_[col * 4 + row], mtx_[row * 4 + col]);
            }
        }
    }

    /// <summary>The matrix becomes its inverse, computed in double precision.</summary>
    /// <exception cref="ArithmeticException">The matrix has no inverse (or one beyond the float range); nothing changes.</exception>
    public void Invert()
    {
        Span<double> a = stackalloc double[Count];
        Span<double> inv = stackalloc double[Count];
        for (int i = 0; i < Count; i++)
        {
            a[i] = mtx_[i];
            inv[i] = identityMatrix_[i];
        }
        // Gauss-Jordan elimination with partial pivoting.
        for (int col = 0; col < 4; col++)
        {
            int pivot = col;
            for (int row = col + 1; row < 4; row++)
            {
                if (Math.Abs(a[row * 4 + col]) > Math.Abs(a[pivot * 4 + col]))
                {
                    pivot = row;
                }
            }
            double p = a[pivot * 4 + col];
            if (p == 0 || !double.IsFinite(p))
            {
                throw new ArithmeticException("the matrix has no inverse");
            }
            if (pivot != col)
            {
                for (int k = 0; k < 4; k++)
                {
                    (a[col * 4 + k], a[pivot * 4 + k]) = (a[pivot * 4 + k], a[col * 4 + k]);
                    (inv[col * 4 + k], inv[pivot * 4 + k]) = (inv[pivot * 4 + k], inv[col * 4 + k]);
                }
            }
            for (int k = 0; k < 4; k++)
            {
                a[col * 4 + k] /= p;
                inv[col * 4 + k] /= p;
            }
            for (int row = 0; row < 4; row++)
            {
                double f = a[row * 4 + col];
                if (row == col || f == 0)
                {
                    continue;
                }
                for (int k = 0; k < 4; k++)
                {
                    a[row * 4 + k] -= f * a[col * 4 + k];
                    inv[row * 4 + k] -= f * inv[col * 4 + k];
                }
            }
        }
        Span<float> result = stackalloc float[Count];
        for (int i = 0; i < Count; i++)
        {
            result[i] = (float)inv[i];
            if (!float.IsFinite(result[i]))
            {
                throw new ArithmeticException("the matrix has no inverse");
            }
        }
        result.CopyTo(mtx_);
    }

    /// <summary>Transforms the point (x, y, z) in place; the fourth row is not used.</summary>
    public void TransVector(ref float x, ref float y, ref float z)
    {
        float[] m = mtx_;
        float ox = x, oy = y, oz = z;
        x = m[0] * ox + m[1] * oy + m[2] * oz + m[3];
        y = m[4] * ox + m[5] * oy + m[6] * oz + m[7];
        z = m[8] * ox + m[9] * oy + m[10] * oz + m[11];
    }

    /// <summary>Transforms the point (x, y) of the plane z = 0 in place.</summary>
    public void TransVectorXY(ref float x, ref float y)
    {
        float[] m = mtx_;
        float ox = x, oy = y;
        x = m[0] * ox + m[1] * oy + m[3];
        y = m[4] * ox + m[5] * oy + m[7];
    }

    /// <summary>Transforms the point (x, z) of the plane y = 0 in place.</summary>
    public void TransVectorXZ(ref float x, ref float z)
    {
        float[] m = mtx_;
        float ox = x, oz = z;
        x = m[0] * ox + m[2] * oz + m[3];
        z = m[8] * ox + m[10] * oz + m[11];
    }

    /// <summary><paramref name="result"/> becomes <paramref name="v"/> transformed; <paramref name="v"/> is unchanged unless it is <paramref name="result"/>.</summary>
    public void TransVector(Vector3D v, Vector3D result)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(result);
        result.Set(v);
        TransVector(ref result.x_, ref result.y_, ref result.z_);
    }

    private static void RefuseInfinite(float x, float y, float z)
    {
        if (float.IsInfinity(x) || float.IsInfinity(y) || float.IsInfinity(z))
        {
            throw new ArgumentException("an infinite component");
        }
    }

    // this = this · other; each element sums its four products in float, k = 0 to 3.
    private void MultiplyRight(ReadOnlySpan<float> other)
    {
        Span<float> result = stackalloc float[Count];
        float[] m = mtx_;
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                float sum = m[i * 4] * other[j];
                sum += m[i * 4 + 1] * other[4 + j];
                sum += m[i * 4 + 2] * other[8 + j];
                sum += m[i * 4 + 3] * other[12 + j];
                result[i * 4 + j] = sum;
            }
        }
        result.CopyTo(m);
    }
}
