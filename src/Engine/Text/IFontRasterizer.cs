namespace Engine.Text;

/// <summary>Turns a font file into glyph bitmaps; needs no window.</summary>
public interface IFontRasterizer
{
    IFontFace Open(string name, byte[] file);
}
