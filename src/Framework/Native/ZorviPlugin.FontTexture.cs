using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;

namespace DuvizUrurary.Native;

/// <summary>
/// Text images: the plug-in renders or measures a text and answers bytes, which become an image or a size. Only the
/// device answers bytes; elsewhere the engine's own text layer draws the text, so there is no image.
/// </summary>
public static partial class ZorviPlugin
{
    /// <summary>The largest texture side when no engine is running to tell.</summary>
    private const int FallbackMaxTextureSize = 16384;

    /// <summary>The text rendered in the ARGB <paramref name="color"/> at the pixel size, or null without bytes.</summary>
    public static Image? MakeFontTexture(string? text, int color, int size) =>
        MakeFontTexture(FontBytes("makeFontTexture", text, color, size));

    /// <summary>
    /// As <see cref="MakeFontTexture(string, int, int)"/> with an outline of <paramref name="outlineWidth"/> pixels at
    /// the renderer's quality level <paramref name="ourlineQuality"/>.
    /// </summary>
    public static Image? MakeFontTextureBold(string? text, int color, int size, int outlineWidth, int ourlineQuality) =>
        MakeFontTexture(FontBytes("makeFontTextureBold", text, color, size, outlineWidth, ourlineQuality));

    /// <summary>
    /// Decodes a text image: big-endian width and height, then width × height ARGB pixels from the top row down. Null
    /// or empty data gives null.
    /// </summary>
    /// <exception cref="EOFException">The data is shorter than the two sizes.</exception>
    /// <exception cref="ArgumentException">
    /// A size is 0 or less or above the largest texture, or the pixels are short; raised before the buffer is made.
    /// </exception>
    public static Image? MakeFontTexture(byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            return null;
        }
        var stream = new DataInputStream(new ByteArrayInputStream(data));
        try
        {
            int w = stream.ReadInt();
            int h = stream.ReadInt();
            // Checked before anything is made: unchecked, 4 × w × h overflows and a bad size allocates without bound.
            int max = App()?.Engine?.Renderer.MaxTextureSize ?? FallbackMaxTextureSize;
            if (w <= 0 || h <= 0 || w > max || h > max)
            {
                throw new ArgumentException($"A text image of {w} by {h} is outside 1 to {max} pixels a side", nameof(data));
            }
            long needed = 8 + (4L * w * h);
            if (data.Length < needed)
            {
                throw new ArgumentException(
                    $"A text image of {w} by {h} needs {needed} bytes but has {data.Length}", nameof(data));
            }
            var colors = new Engine.Rendering.Color32[w * h];
            for (int k = 0; k < h; k++)
            {
                // Data rows come from the top; the buffer's rows count from the bottom.
                int row = (h - 1 - k) * w;
                for (int x = 0; x < w; x++)
                {
                    colors[row + x] = Engine.Rendering.Color32.FromArgb(stream.ReadInt());
                }
            }
            Image image = Image.CreateImage(w, h, Image.FORMAT_ARGB32, Image.FILTER_DEFAULT);
            image.SetNativePixels(0, 0, w, h, colors);
            image.Apply();
            return image;
        }
        finally
        {
            stream.Close();
        }
    }

    /// <summary>The width and height the text would have at the pixel size; an empty size without bytes.</summary>
    public static SizeF GetFontTextureSize(string? text, int size) =>
        ReadFontTextureSize(FontBytes("getFontTextureSize", text, size));

    /// <summary>
    /// The size of the two big-endian floats, or an empty size for no bytes (the size needs both floats, and a
    /// platform without the renderer answers none).
    /// </summary>
    /// <exception cref="EOFException">The data holds fewer than 8 bytes.</exception>
    public static SizeF ReadFontTextureSize(byte[]? data)
    {
        if (data == null || data.Length == 0)
        {
            return new SizeF(0, 0, true);
        }
        var stream = new DataInputStream(new ByteArrayInputStream(data));
        try
        {
            float width = stream.ReadFloat();
            float height = stream.ReadFloat();
            return new SizeF(width, height);
        }
        finally
        {
            stream.Close();
        }
    }

    /// <summary>The plug-in's bytes for a text request on the device; none elsewhere.</summary>
    private static byte[]? FontBytes(string method, string? text, params object[] args)
    {
        object?[] all = [text ?? "null", .. args];
        return Query(() => IsOnDevice() ? Utility().CallStatic<byte[]>(method, all) : null) as byte[];
    }
}
