namespace Engine.Rendering;

/// <summary>
/// The pixel format a texture is made with. Every texture stores RGBA8; the format says which channels the
/// pixels may use: the two formats without alpha keep alpha 255 on every write and clear.
/// </summary>
public enum TextureFormat
{
    ARGB4444 = 2,
    RGB24 = 3,
    ARGB32 = 5,
    RGB565 = 7,
}
