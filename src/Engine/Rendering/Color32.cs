using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour, laid out as the bytes R, G, B, A.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 Transparent = new(0, 0, 0, 0);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Red = new(255, 0, 0, 255);
    public static readonly Color32 Green = new(0, 255, 0, 255);
    public static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>From a 32-bit ARGB value (alpha in the top byte), the framework's colour form.</summary>
    public static Color32 FromArgb(int argb) =>
        new((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >>> 24));

    public int ToArgb() => (A << 24) | (R << 16) | (G << 8) | B;

    /// <summary>From channels in 0..1, rounded and clamped.</summary>
    public static Color32 FromFloats(float r, float g, float b, float a) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"({R},{G},{B},{A})";
}
