using Engine.Text;

namespace Engine.Media;

/// <summary>Opens TrueType and OpenType fonts (and the first font of a .ttc collection) for rasterising with raylib.</summary>
public sealed class RaylibFontRasterizer : IFontRasterizer
{
    /// <summary>Raises <see cref="InvalidDataException"/> naming the font when the bytes are no usable font.</summary>
    public IFontFace Open(string name, byte[] file) => new RaylibFontFace(name, file);
}
