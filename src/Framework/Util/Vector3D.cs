using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Util;

/// <summary>
/// A mutable 3D float vector, shared by reference: the operations that change it work in place, the operators make
/// new vectors. Equality and hash code are those of object identity.
/// </summary>
/// <remarks>The byte form is x, y, z as big-endian IEEE floats, 12 bytes.</remarks>
public class Vector3D : ISerializable
{
    public float x_;
    public float y_;
    public float z_;

    /// <summary>(0, 0, 0).</summary>
    public Vector3D()
    {
    }

    public Vector3D(float x, float y, float z)
    {
        x_ = x;
        y_ = y;
        z_ = z;
    }

    /// <summary>A copy of <paramref name="v"/>.</summary>
    public Vector3D(Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(v);
        x_ = v.x_;
        y_ = v.y_;
        z_ = v.z_;
    }

    public void Set(float x, float y, float z)
    {
        x_ = x;
        y_ = y;
        z_ = z;
    }

    public void Set(Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Set(v.x_, v.y_, v.z_);
    }

    public float GetX() => x_;

    public float GetY() => y_;

    public float GetZ() => z_;

    public void SetX(float x) => x_ = x;

    public void SetY(float y) => y_ = y;

    public void SetZ(float z) => z_ = z;

    /// <summary>Adds in place.</summary>
    public void Add(float x, float y, float z)
    {
        x_ += x;
        y_ += y;
        z_ += z;
    }

    /// <summary>Adds <paramref name="v"/> in place.</summary>
    public void Add(Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Add(v.x_, v.y_, v.z_);
    }

    /// <summary>This vector becomes u × v; every input is read first, so this vector may be u or v.</summary>
    public void Cross(Vector3D u, Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(u);
        ArgumentNullException.ThrowIfNull(v);
        float x = u.y_ * v.z_ - u.z_ * v.y_;
        float y = u.z_ * v.x_ - u.x_ * v.z_;
        float z = u.x_ * v.y_ - u.y_ * v.x_;
        Set(x, y, z);
    }

    /// <summary>This vector becomes this × <paramref name="v"/>.</summary>
    public void Cross(Vector3D v) => Cross(this, v);

    /// <summary>The dot product with <paramref name="v"/>.</summary>
    public float Dot(Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(v);
        return x_ * v.x_ + y_ * v.y_ + z_ * v.z_;
    }

    /// <summary>The dot product of <paramref name="u"/> and <paramref name="v"/>.</summary>
    public static float Dot(Vector3D u, Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(u);
        return u.Dot(v);
    }

    /// <summary>
    /// Scales the vector to length 1. When the components are so small that the squared length vanishes, the
    /// vector stays as it is.
    /// </summary>
    /// <exception cref="ArithmeticException">All three components are exactly 0.</exception>
    public void Normalize() => Normalize(ref x_, ref y_, ref z_);

    /// <summary>The normalisation of <see cref="Normalize()"/> on three loose components, for callers without a vector object.</summary>
    /// <exception cref="ArithmeticException">All three components are exactly 0.</exception>
    internal static void Normalize(ref float x, ref float y, ref float z)
    {
        if (x == 0f && y == 0f && z == 0f)
        {
            throw new ArithmeticException();
        }
        float len = FastMath.Sqrt(x * x + y * y + z * z);
        if (len != 0f)
        {
            x /= len;
            y /= len;
            z /= len;
        }
    }

    public static Vector3D operator +(Vector3D u, Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(u);
        ArgumentNullException.ThrowIfNull(v);
        return new Vector3D(u.x_ + v.x_, u.y_ + v.y_, u.z_ + v.z_);
    }

    public static Vector3D operator -(Vector3D u, Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(u);
        ArgumentNullException.ThrowIfNull(v);
        return new Vector3D(u.x_ - v.x_, u.y_ - v.y_, u.z_ - v.z_);
    }

    public static Vector3D operator *(Vector3D v, float f)
    {
        ArgumentNullException.ThrowIfNull(v);
        return new Vector3D(v.x_ * f, v.y_ * f, v.z_ * f);
    }

    public static Vector3D operator /(Vector3D v, float f)
    {
        ArgumentNullException.ThrowIfNull(v);
        return new Vector3D(v.x_ / f, v.y_ / f, v.z_ / f);
    }

    /// <summary>x, y, z as big-endian IEEE floats.</summary>
    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteFloat(os, x_);
        StreamUtil.WriteFloat(os, y_);
        StreamUtil.WriteFloat(os, z_);
    }

    /// <summary>Reads x, y, z into this vector; a stream that ends early leaves the vector unchanged.</summary>
    public void Deserialize(InputStream stream)
    {
        float x = StreamUtil.ReadFloat(stream);
        float y = StreamUtil.ReadFloat(stream);
        float z = StreamUtil.ReadFloat(stream);
        Set(x, y, z);
    }
}
