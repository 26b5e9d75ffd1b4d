using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using DuvizUrurary.Util;

namespace DuvizUrurary.IO;

// The byte forms of the geometry values, fixed-point numbers and 3D vectors: their fields as consecutive big-endian
// numbers, never the empty mark. Unlike the values' own Serialize, these writers do not refuse an empty value, and
// the readers always give a non-empty one.
public static partial class StreamUtil
{
    /// <summary>X, Y, H as int32; a non-empty point even when all three are 0.</summary>
    public static Point ReadPoint(InputStream stream)
    {
        int x = ReadInt(stream);
        int y = ReadInt(stream);
        int h = ReadInt(stream);
        return new Point(x, y, h);
    }

    /// <summary>X, Y, H as IEEE floats; a non-empty point.</summary>
    public static PointF ReadPointF(InputStream stream)
    {
        float x = ReadFloat(stream);
        float y = ReadFloat(stream);
        float h = ReadFloat(stream);
        return new PointF(x, y, h);
    }

    /// <summary>Xi, Yi, Hi as int32; a non-empty location.</summary>
    public static Location ReadLocation(InputStream stream)
    {
        int xi = ReadInt(stream);
        int yi = ReadInt(stream);
        int hi = ReadInt(stream);
        return new Location(xi, yi, hi);
    }

    /// <summary>X, Y, H of the centre and Radius as int32; a non-empty circle with a non-empty centre.</summary>
    public static Circle ReadCircle(InputStream stream)
    {
        Point centre = ReadPoint(stream);
        return new Circle(centre, ReadInt(stream));
    }

    /// <summary>X, Y, H of the centre and Radius as IEEE floats; a non-empty circle with a non-empty centre.</summary>
    public static CircleF ReadCircleF(InputStream stream)
    {
        PointF centre = ReadPointF(stream);
        return new CircleF(centre, ReadFloat(stream));
    }

    /// <summary>X, Y, H, Radius of the base circle and Height as int32; a non-empty cylinder.</summary>
    public static Cylinder ReadCylinder(InputStream stream)
    {
        Circle circle = ReadCircle(stream);
        return new Cylinder(circle, ReadInt(stream));
    }

    /// <summary>X, Y, H, Radius and Height as IEEE floats; a non-empty cylinder.</summary>
    public static CylinderF ReadCylinderF(InputStream stream)
    {
        CircleF circle = ReadCircleF(stream);
        return new CylinderF(circle, ReadFloat(stream));
    }

    /// <summary>X, Y, Width, Height as int32; a non-empty rectangle.</summary>
    public static Rect ReadRect(InputStream stream)
    {
        int x = ReadInt(stream);
        int y = ReadInt(stream);
        int width = ReadInt(stream);
        int height = ReadInt(stream);
        return new Rect(x, y, width, height);
    }

    /// <summary>X, Y, Width, Height as IEEE floats; a non-empty rectangle.</summary>
    public static RectF ReadRectF(InputStream stream)
    {
        float x = ReadFloat(stream);
        float y = ReadFloat(stream);
        float width = ReadFloat(stream);
        float height = ReadFloat(stream);
        return new RectF(x, y, width, height);
    }

    /// <summary>Width, Height as int32; a non-empty size.</summary>
    public static Size ReadSize(InputStream stream)
    {
        int width = ReadInt(stream);
        return new Size(width, ReadInt(stream));
    }

    /// <summary>Width, Height as IEEE floats; a non-empty size.</summary>
    public static SizeF ReadSizeF(InputStream stream)
    {
        float width = ReadFloat(stream);
        return new SizeF(width, ReadFloat(stream));
    }

    /// <summary>x, y, z as IEEE floats, in a new vector.</summary>
    public static Vector3D ReadVector3D(InputStream stream)
    {
        float x = ReadFloat(stream);
        float y = ReadFloat(stream);
        return new Vector3D(x, y, ReadFloat(stream));
    }

    /// <summary>x, y, z in the old float form (int32 / 10000), in a new vector.</summary>
    public static Vector3D ReadVector3D_iOS_OLD(InputStream stream)
    {
        float x = ReadFloat_iOS_OLD(stream);
        float y = ReadFloat_iOS_OLD(stream);
        return new Vector3D(x, y, ReadFloat_iOS_OLD(stream));
    }

    /// <summary>The number times 100 as 8 bytes.</summary>
    public static FixedFloat ReadFixedFloat(InputStream stream)
    {
        FixedFloat value = default;
        value.Deserialize(stream);
        return value;
    }

    public static void WritePoint(OutputStream os, Point v)
    {
        WriteInt(os, v.X);
        WriteInt(os, v.Y);
        WriteInt(os, v.H);
    }

    public static void WritePointF(OutputStream os, PointF v)
    {
        WriteFloat(os, v.X);
        WriteFloat(os, v.Y);
        WriteFloat(os, v.H);
    }

    public static void WriteLocation(OutputStream os, Location v)
    {
        WriteInt(os, v.Xi);
        WriteInt(os, v.Yi);
        WriteInt(os, v.Hi);
    }

    public static void WriteCircle(OutputStream os, Circle v)
    {
        WritePoint(os, v.Position);
        WriteInt(os, v.Radius);
    }

    public static void WriteCircleF(OutputStream os, CircleF v)
    {
        WritePointF(os, v.Position);
        WriteFloat(os, v.Radius);
    }

    public static void WriteCylinder(OutputStream os, Cylinder v)
    {
        WriteCircle(os, v.Circle);
        WriteInt(os, v.Height);
    }

    public static void WriteCylinderF(OutputStream os, CylinderF v)
    {
        WriteCircleF(os, v.Circle);
        WriteFloat(os, v.Height);
    }

    public static void WriteRect(OutputStream os, Rect v)
    {
        WriteInt(os, v.X);
        WriteInt(os, v.Y);
        WriteInt(os, v.Width);
        WriteInt(os, v.Height);
    }

    public static void WriteRectF(OutputStream os, RectF v)
    {
        WriteFloat(os, v.X);
        WriteFloat(os, v.Y);
        WriteFloat(os, v.Width);
        WriteFloat(os, v.Height);
    }

    public static void WriteSize(OutputStream os, Size v)
    {
        WriteInt(os, v.Width);
        WriteInt(os, v.Height);
    }

    public static void WriteSizeF(OutputStream os, SizeF v)
    {
        WriteFloat(os, v.Width);
        WriteFloat(os, v.Height);
    }

    /// <summary>x, y, z as IEEE floats.</summary>
    public static void WriteVector3D(OutputStream os, Vector3D v)
    {
        ArgumentNullException.ThrowIfNull(v);
        v.Serialize(os);
    }

    /// <summary>The number times 100 as 8 bytes.</summary>
    public static void WriteFixedFloat(OutputStream os, FixedFloat v) => v.Serialize(os);
}
