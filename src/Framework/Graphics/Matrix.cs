using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using DuvizUrurary.Util;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The drawing layer's 2D affine transform: a 3x3 matrix of floats applied to row vectors. A point (x, y) maps to
/// (x m0 + y m3 + m6, x m1 + y m4 + m7); m2, m5 and m8 take part in products only (no perspective division).
/// </summary>
/// <remarks>
/// <para>Post operations multiply on the right (the new transform acts after the existing one), Pre operations on
/// the left (it acts before), Set operations reset to identity and then post-multiply. Angles are degrees; a positive
/// angle turns clockwise on the y-down screen. A pivot wraps the operation in translations so that it acts about
/// that point.</para>
/// <para>Drawing maps every vertex and builds several transforms per drawn item, so nothing here allocates after
/// construction: products go through the work arrays, and one-off transforms use the three shared temporaries. No
/// locking: matrices, above all the temporaries, belong to the drawing code on the main thread.</para>
/// </remarks>
public class Matrix
{
    private static readonly float[] identityMatrix_ = [1, 0, 0, 0, 1, 0, 0, 0, 1];

    private static readonly Matrix RotateTempMatrix_ = new();
    private static readonly Matrix ScaleTemporaryMatrix_ = new();
    private static readonly Matrix TranslateTempMatrix_ = new();

    /// <summary>The values m0..m8, row-major.</summary>
    public readonly float[] mtx_ = new float[9];

    /// <summary>Receives a product before it is copied into <see cref="mtx_"/>, so a matrix may multiply itself.</summary>
    private readonly float[] mul_ = new float[9];

    /// <summary>Receives the rotation built by the rotate operations.</summary>
    private readonly float[] set_ = new float[9];

    /// <summary>The identity.</summary>
    public Matrix()
    {
        Array.Copy(identityMatrix_, mtx_, 9);
    }

    /// <summary>A copy of the values of <paramref name="transform"/>.</summary>
    public Matrix(Matrix transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Array.Copy(transform.mtx_, mtx_, 9);
    }

    public Matrix Reset()
    {
        Array.Copy(identityMatrix_, mtx_, 9);
        return this;
    }

    /// <summary>Copies the 9 values of <paramref name="transform"/>.</summary>
    public Matrix Set(Matrix transform)
    {
        Array.Copy(transform.mtx_, mtx_, 9);
        return this;
    }

    /// <summary>Copies the first values of <paramref name="matrix"/> (at most 9) into this matrix.</summary>
    public Matrix SetValues(float[] matrix)
    {
        Array.Copy(matrix, mtx_, Math.Min(matrix.Length, 9));
        return this;
    }

    /// <summary>Copies the first values of this matrix into <paramref name="matrix"/> (as many as it holds, at most 9).</summary>
    public void GetValues(float[] matrix) => Array.Copy(mtx_, matrix, Math.Min(matrix.Length, 9));

    /// <summary>Whether all 9 values equal the identity's exactly.</summary>
    public bool IsIdentity()
    {
        for (int i = 0; i < 9; i++)
        {
            if (mtx_[i] != identityMatrix_[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>M' = M x T: <paramref name="values"/> acts after this transform.</summary>
    /// <exception cref="NullReferenceException">No values; the matrix is unchanged.</exception>
    public Matrix PostConcat(float[] values)
    {
        Multiply(mtx_, values, mul_);
        Array.Copy(mul_, mtx_, 9);
        return this;
    }

    public Matrix PostConcat(Matrix transform) => PostConcat(transform.mtx_);

    /// <summary>M' = T x M: <paramref name="values"/> acts before this transform.</summary>
    /// <exception cref="NullReferenceException">No values; the matrix is unchanged.</exception>
    public Matrix PreConcat(float[] values)
    {
        Multiply(values, mtx_, mul_);
        Array.Copy(mul_, mtx_, 9);
        return this;
    }

    public Matrix PreConcat(Matrix transform) => PreConcat(transform.mtx_);

    /// <summary>M' = a x b; when <paramref name="b"/> is this matrix's own value array the result is a x a.</summary>
    public Matrix SetConcat(float[] a, float[] b)
    {
        Array.Copy(a, mtx_, 9);
        return PostConcat(b);
    }

    public Matrix SetConcat(Matrix a, Matrix b) => SetConcat(a.mtx_, b.mtx_);

    /// <summary>M' = M x R(angle) about the pivot.</summary>
    /// <exception cref="ArgumentException">The angle is not a number; the matrix is unchanged.</exception>
    public Matrix PostRotate(float angle, float px, float py)
    {
        CheckNumber(angle);
        bool pivot = px != 0 || py != 0;
        if (pivot)
        {
            PostTranslate(-px, -py);
        }
        FillRotation(angle);
        PostConcat(set_);
        if (pivot)
        {
            PostTranslate(px, py);
        }
        return this;
    }

    public Matrix PostRotate(float angle) => PostRotate(angle, 0, 0);

    /// <summary>M' = R(angle) about the pivot x M.</summary>
    /// <exception cref="ArgumentException">The angle is not a number; the matrix is unchanged.</exception>
    public Matrix PreRotate(float angle, float px, float py)
    {
        CheckNumber(angle);
        bool pivot = px != 0 || py != 0;
        if (pivot)
        {
            PreTranslate(px, py);
        }
        FillRotation(angle);
        PreConcat(set_);
        if (pivot)
        {
            PreTranslate(-px, -py);
        }
        return this;
    }

    public Matrix PreRotate(float angle) => PreRotate(angle, 0, 0);

    /// <exception cref="ArgumentException">The angle is not a number; the matrix is unchanged.</exception>
    public Matrix SetRotate(float angle, float px, float py)
    {
        CheckNumber(angle);
        return Reset().PostRotate(angle, px, py);
    }

    public Matrix SetRotate(float angle) => SetRotate(angle, 0, 0);

    /// <summary>M' = M x S(x, y) about the pivot: column 0 times x, column 1 times y.</summary>
    /// <exception cref="ArgumentException">A factor is not a number; the matrix is unchanged.</exception>
    public Matrix PostScale(float x, float y, float px, float py)
    {
        CheckNumber(x);
        CheckNumber(y);
        bool pivot = px != 0 || py != 0;
        if (pivot)
        {
            PostTranslate(-px, -py);
        }
        float[] m = mtx_;
        m[0] *= x;
        m[3] *= x;
        m[6] *= x;
        m[1] *= y;
        m[4] *= y;
        m[7] *= y;
        if (pivot)
        {
            PostTranslate(px, py);
        }
        return this;
    }

    public Matrix PostScale(float x, float y) => PostScale(x, y, 0, 0);

    /// <summary>M' = S(x, y) about the pivot x M: row 0 times x, row 1 times y.</summary>
    /// <exception cref="ArgumentException">A factor is not a number; the matrix is unchanged.</exception>
    public Matrix PreScale(float x, float y, float px, float py)
    {
        CheckNumber(x);
        CheckNumber(y);
        bool pivot = px != 0 || py != 0;
        if (pivot)
        {
            PreTranslate(px, py);
        }
        float[] m = mtx_;
        m[0] *= x;
        m[1] *= x;
        m[2] *= x;
        m[3] *= y;
        m[4] *= y;
        m[5] *= y;
        if (pivot)
        {
            PreTranslate(-px, -py);
        }
        return this;
    }

    public Matrix PreScale(float x, float y) => PreScale(x, y, 0, 0);

    /// <exception cref="ArgumentException">A factor is not a number; the matrix is unchanged.</exception>
    public Matrix SetScale(float x, float y, float px, float py)
    {
        CheckNumber(x);
        CheckNumber(y);
        return Reset().PostScale(x, y, px, py);
    }

    public Matrix SetScale(float x, float y) => SetScale(x, y, 0, 0);

    /// <summary>M' = M x T(x, y). Infinite values are taken.</summary>
    /// <exception cref="ArgumentException">A value is not a number; the matrix is unchanged.</exception>
    public Matrix PostTranslate(float x, float y)
    {
        CheckNumber(x);
        CheckNumber(y);
        float[] m = mtx_;
        for (int row = 0; row < 9; row += 3)
        {
            float w = m[row + 2];
            m[row] += w * x;
            m[row + 1] += w * y;
        }
        return this;
    }

    /// <summary>M' = T(x, y) x M: row 2 gains x times row 0 and y times row 1.</summary>
    /// <exception cref="ArgumentException">A value is not a number; the matrix is unchanged.</exception>
    public Matrix PreTranslate(float x, float y)
    {
        CheckNumber(x);
        CheckNumber(y);
        float[] m = mtx_;
        m[6] += m[0] * x + m[3] * y;
        m[7] += m[1] * x + m[4] * y;
        m[8] += m[2] * x + m[5] * y;
        return this;
    }

    /// <exception cref="ArgumentException">A value is not a number; the matrix is unchanged.</exception>
    public Matrix SetTranslate(float x, float y)
    {
        CheckNumber(x);
        CheckNumber(y);
        return Reset().PostTranslate(x, y);
    }

    /// <summary>A new matrix set to the rotation.</summary>
    public static Matrix Rotate(float angle, float px, float py) => new Matrix().SetRotate(angle, px, py);

    /// <summary>A new matrix set to the scale.</summary>
    public static Matrix Scale(float x, float y, float px, float py) => new Matrix().SetScale(x, y, px, py);

    /// <summary>A new matrix set to the translation.</summary>
    public static Matrix Translate(float x, float y) => new Matrix().SetTranslate(x, y);

    /// <summary>The shared rotation temporary, set to the rotation; valid until the next call of this operation.</summary>
    public static Matrix RotateTemporary(float angle, float px, float py) => RotateTempMatrix_.SetRotate(angle, px, py);

    /// <summary>The shared scale temporary, set to the scale; valid until the next call of this operation.</summary>
    public static Matrix ScaleTemporary(float x, float y, float px, float py) => ScaleTemporaryMatrix_.SetScale(x, y, px, py);

    /// <summary>The shared translation temporary; valid until the next call of this operation.</summary>
    public static Matrix TranslateTemporary(float x, float y) => TranslateTempMatrix_.SetTranslate(x, y);

    /// <summary>Maps one point in place.</summary>
    public void MapPoints(ref float x, ref float y)
    {
        float[] m = mtx_;
        float sx = x;
        float sy = y;
        x = sx * m[0] + sy * m[3] + m[6];
        y = sx * m[1] + sy * m[4] + m[7];
    }

    /// <summary>Maps the (x, y) pairs of <paramref name="pts"/> in place.</summary>
    public void MapPoints(float[] pts) => MapPoints(pts, pts);

    /// <summary>
    /// Maps each pair of <paramref name="src"/> into the same positions of <paramref name="dst"/> (the count of
    /// values is <paramref name="src"/>'s length); the two may be the same array.
    /// </summary>
    public void MapPoints(float[] src, float[] dst)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dst);
        float[] m = mtx_;
        float m0 = m[0], m1 = m[1], m3 = m[3], m4 = m[4], m6 = m[6], m7 = m[7];
        int n = src.Length & ~1;
        if (dst.Length < n)
        {
            throw new ArgumentException("the destination holds fewer values than the source", nameof(dst));
        }
        // Both lengths are checked above. The pairs are read as vectors: the same products and sums in the same
        // order, two lanes at a time, without bounds checks in the loop.
        var c0 = new Vector2(m0, m1);
        var c1 = new Vector2(m3, m4);
        var t = new Vector2(m6, m7);
        ref Vector2 s = ref Unsafe.As<float, Vector2>(ref MemoryMarshal.GetArrayDataReference(src));
        ref Vector2 d = ref Unsafe.As<float, Vector2>(ref MemoryMarshal.GetArrayDataReference(dst));
        int pairs = n / 2;
        for (int i = 0; i < pairs; i++)
        {
            Vector2 p = Unsafe.Add(ref s, i);
            Unsafe.Add(ref d, i) = (new Vector2(p.X) * c0) + (new Vector2(p.Y) * c1) + t;
        }
    }

    /// <summary>True for a matrix with exactly the same 9 values (also where they map every point alike but differ).</summary>
    public override bool Equals(object? obj)
    {
        if (obj is not Matrix other)
        {
            return false;
        }
        for (int i = 0; i < 9; i++)
        {
            if (mtx_[i] != other.mtx_[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The object's identity hash: it does not follow the values, which change while the matrix is kept in tables.</summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    private void FillRotation(float angle)
    {
        float s = FastMath.Sin(angle);
        float c = FastMath.Cos(angle);
        float[] r = set_;
        r[0] = c;
        r[1] = s;
        r[2] = 0;
        r[3] = -s;
        r[4] = c;
        r[5] = 0;
        r[6] = 0;
        r[7] = 0;
        r[8] = 1;
    }

    private static void Multiply(float[] a, float[] b, float[] result)
    {
        for (int i = 0; i < 3; i++)
        {
            float a0 = a[i * 3], a1 = a[i * 3 + 1], a2 = a[i * 3 + 2];
            for (int j = 0; j < 3; j++)
            {
                result[i * 3 + j] = a0 * b[j] + a1 * b[3 + j] + a2 * b[6 + j];
            }
        }
    }

    private static void CheckNumber(float value)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentException();
        }
    }
}
