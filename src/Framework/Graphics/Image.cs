using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// A drawable image. This holds what the log's statistics and the class layer read of it (its name and size) and
/// the pixel buffer that made images write and read back; decoding files and the texture behind it are the drawing
/// layer's.
/// </summary>
public class Image : IDisposable
{
    /// <summary>The image's name text; may be empty.</summary>
    public string name = "";

    public Image()
    {
    }

    public Image(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        this.name = name;
    }

    /// <summary>Every pixel is fully opaque.</summary>
    public const int ALPHATYPE_OPAQUE = 0;

    /// <summary>Only fully transparent and fully opaque pixels.</summary>
    public const int ALPHATYPE_ALPHATEST = 1;

    /// <summary>Translucent pixels and no fully opaque one.</summary>
    public const int ALPHATYPE_TRANSPARENT = 2;

    /// <summary>Both translucent and fully opaque pixels.</summary>
    public const int ALPHATYPE_OPATRANS = 3;

    /// <summary>The engine texture drawn for the image; null while it is not resident.</summary>
    public ITexture? image_;

    private int alphaType_ = -1;
    private bool isDisposed_;

    /// <summary>The alpha type as stored (-1 while not known).</summary>
    public int GetAlphaType() => alphaType_;

    public void SetAlphaType(int alphaType) => alphaType_ = alphaType;

    /// <summary>Whether <see cref="Dispose"/> was called.</summary>
    public bool IsDisposed => isDisposed_;

    public override string ToString() => "[" + name + "] " + base.ToString();

    /// <summary>The 32-bit pixel format with alpha, red, green and blue channels of 8 bits.</summary>
    public const int FORMAT_ARGB32 = 5;

    /// <summary>The engine's default texture filter.</summary>
    public const int FILTER_DEFAULT = -1;

    // The pixels of a made image, rows from the bottom (the engine's texture order); null for other images.
    private Color32[]? pixels_;

    /// <summary>The pixel format the image was made with.</summary>
    public int Format { get; private set; }

    /// <summary>The texture filter the image was made with.</summary>
    public int Filter { get; private set; }

    /// <summary>How many times the pixels were uploaded with <see cref="Apply"/>.</summary>
    public int Applied { get; private set; }

    /// <summary>A blank image of <paramref name="width"/> by <paramref name="height"/> pixels to write pixels into.</summary>
    public static Image CreateImage(int width, int height, int format, int filter)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new Image(width, height)
        {
            Format = format,
            Filter = filter,
            pixels_ = new Color32[width * height],
        };
    }

    /// <summary>
    /// Writes a block of <paramref name="w"/> by <paramref name="h"/> pixels at (x, y), y counted from the bottom
    /// row, from <paramref name="colors"/> in rows from the bottom.
    /// </summary>
    public void SetNativePixels(int x, int y, int w, int h, ReadOnlySpan<Color32> colors)
    {
        Color32[] pixels = Pixels();
        CheckBlock(x, y, w, h);
        if (colors.Length < w * h)
        {
            throw new ArgumentException($"{colors.Length} colours for a block of {w} by {h}", nameof(colors));
        }
        for (int row = 0; row < h; row++)
        {
            colors.Slice(row * w, w).CopyTo(pixels.AsSpan(((y + row) * Width) + x, w));
        }
    }

    /// <summary>The pixel at (x, y), y counted from the bottom row.</summary>
    public Color32 GetNativePixel(int x, int y)
    {
        Color32[] pixels = Pixels();
        CheckBlock(x, y, 1, 1);
        return pixels[(y * Width) + x];
    }

    /// <summary>Uploads the written pixels to the image's texture.</summary>
    public void Apply()
    {
        _ = Pixels();
        Applied++;
    }

    /// <summary>Width in pixels; 0 once disposed.</summary>
    public int Width { get; protected set; }

    /// <summary>Height in pixels; 0 once disposed.</summary>
    public int Height { get; protected set; }

    /// <summary>Whether the image of a resource package is unloaded after <see cref="ValidateFrames"/> frames without use.</summary>
    public bool Expires { get; private set; }

    /// <summary>Frames of validity without use while <see cref="Expires"/> is set.</summary>
    public int ValidateFrames { get; private set; }

    /// <summary>
    /// Puts the image under the expiry check with <paramref name="validateFrames"/> frames of validity, or, with
    /// <paramref name="yes"/> false, takes it out so that it stays loaded.
    /// </summary>
    public void SetExpiration(bool yes, int validateFrames)
    {
        Expires = yes;
        ValidateFrames = validateFrames;
    }

    /// <summary>
    /// Starts a new frame's time budget for loading images in the background; called at the start of every frame.
    /// No image loads in the background yet.
    /// </summary>
    public static void ResetFrameLoadBudget()
    {
    }

    /// <summary>Releases the image; width and height become 0.</summary>
    public virtual void Dispose()
    {
        Width = 0;
        Height = 0;
        pixels_ = null;
        isDisposed_ = true;
        GC.SuppressFinalize(this);
    }

    private Color32[] Pixels() =>
        pixels_ ?? throw new InvalidOperationException("The image " + name + " holds no pixels to write or read");

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
        {
            throw new ArgumentOutOfRangeException(
                nameof(x), $"The block {w} by {h} at ({x}, {y}) is outside the image of {Width} by {Height}");
        }
    }
}
