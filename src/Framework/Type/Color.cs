using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Engine.Rendering;

namespace DuvizUrurary.Types;

/// <summary>
/// A 32-bit ARGB colour, the colour form of all drawing: alpha in bits 24 to 31, red 16 to 23, green 8 to 15, blue
/// 0 to 7. A plain value without an empty state; equality and hash code compare the one field.
/// </summary>
/// <remarks>
/// The engine's colour (<see cref="Color32"/>) keeps the same four 8-bit channels, so conversions both ways are
/// exact. The byte form is the ARGB value as one big-endian int32.
/// </remarks>
public struct Color : ISerializable, IEquatable<Color>
{
    public int color_;

    /// <summary>The bits as given.</summary>
    public Color(int argb)
    {
        color_ = argb;
    }

    /// <summary>The bits as given.</summary>
    public Color(uint argb)
    {
        color_ = unchecked((int)argb);
    }

    /// <summary>An opaque colour; each channel clamped to 0..255.</summary>
    public Color(int r, int g, int b)
        : this(r, g, b, 255)
    {
    }

    /// <summary>Each channel clamped to 0..255.</summary>
    public Color(int r, int g, int b, int a)
    {
        color_ = Pack(r, g, b, a);
    }

    /// <summary>The engine's colour.</summary>
    public Color(Color32 color)
    {
        color_ = color.ToArgb();
    }

    /// <summary>Alpha, 0..255; writing stores the low 8 bits without clamping.</summary>
    public int A
    {
        readonly get => (color_ >>> 24) & 0xFF;
        set => color_ = (color_ & 0x00FFFFFF) | ((value & 0xFF) << 24);
    }

    /// <summary>Red, 0..255; writing stores the low 8 bits without clamping.</summary>
    public int R
    {
        readonly get => (color_ >> 16) & 0xFF;
        set => color_ = (color_ & unchecked((int)0xFF00FFFF)) | ((value & 0xFF) << 16);
    }

    /// <summary>Green, 0..255; writing stores the low 8 bits without clamping.</summary>
    public int G
    {
        readonly get => (color_ >> 8) & 0xFF;
        set => color_ = (color_ & unchecked((int)0xFFFF00FF)) | ((value & 0xFF) << 8);
    }

    /// <summary>Blue, 0..255; writing stores the low 8 bits without clamping.</summary>
    public int B
    {
        readonly get => color_ & 0xFF;
        set => color_ = (color_ & unchecked((int)0xFFFFFF00)) | (value & 0xFF);
    }

    /// <summary>An opaque colour; each channel clamped to 0..255.</summary>
    public void Set(int r, int g, int b) => color_ = Pack(r, g, b, 255);

    /// <summary>Each channel clamped to 0..255.</summary>
    public void Set(int r, int g, int b, int a) => color_ = Pack(r, g, b, a);

    /// <summary>The engine's colour of the same channels.</summary>
    public readonly Color32 GetColor() => Color32.FromArgb(color_);

    /// <summary>The ARGB value.</summary>
    public readonly int GetArgb() => color_;

    public static implicit operator Color(int argb) => new(argb);

    public static implicit operator Color(uint argb) => new(argb);

    public static implicit operator Color(Color32 color) => new(color);

    public static implicit operator int(Color c) => c.color_;

    public static implicit operator Color32(Color c) => c.GetColor();

    public readonly bool Equals(Color other) => color_ == other.color_;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => color_;

    /// <summary>ARGB(a,r,g,b) in decimal, without blanks.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"ARGB({A},{R},{G},{B})");

    /// <summary>The ARGB value as big-endian int32.</summary>
    public readonly void Serialize(OutputStream os) => StreamUtil.WriteInt(os, color_);

    /// <summary>Reads the ARGB value.</summary>
    public void Deserialize(InputStream stream) => color_ = StreamUtil.ReadInt(stream);

    private static int Pack(int r, int g, int b, int a) =>
        (Math.Clamp(a, 0, 255) << 24) | (Math.Clamp(r, 0, 255) << 16) | (Math.Clamp(g, 0, 255) << 8) | Math.Clamp(b, 0, 255);
}
