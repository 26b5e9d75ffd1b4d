/*
 * Keeps a texture's pixels in one byte array and serves reads, writes, sampling and PNG conversion
 * from it. Area and pixel calls are checked against the current size, then Offset turns
 * coordinates into a byte index. Incoming colours pass through TexturePixels.KeepFormat, so the
 * stored bytes suit the texture's format. LoadImage and Resize replace the array and the size
 * together. The Filter and Wrap setters and Dispose are held to the owner thread; the pixel
 * methods make no such check.
 */
using System.Numerics;
using Engine.Media;
using Engine.Rendering;

namespace Engine.Headless.Rendering;

/// <summary>A texture held in memory: RGBA bytes, rows from the bottom.</summary>
public sealed class HeadlessTexture : ITexture
{
    private static readonly RaylibImageCodec Codec = new();
    private readonly OwnerThread owner;
    /// <summary>
    /// Its length is Width * Height * 4, which Offset and the range checks rely on. The array
    /// itself is replaced by LoadImage and Resize, so a span taken earlier from Pixels or
    /// WritablePixels still shows the old one.
    /// </summary>
    private byte[] pixels;
    /// <summary>
    /// Only kept and returned: GetPixelBilinear uses wrap but does not consult this.
    /// </summary>
    private TextureFilter filter;
    private TextureWrap wrap;

    internal HeadlessTexture(OwnerThread owner, int id, int width, int height, ReadOnlySpan<byte> rgba,
        TextureFilter filter, TextureWrap wrap, TextureFormat format = TextureFormat.ARGB32)
    {
        this.owner = owner;
        Format = format;
        Id = id;
        Width = width;
        Height = height;
        this.filter = filter;
        this.wrap = wrap;
        pixels = new byte[width * height * 4];
        // Empty input means "no image": the array stays zeroed, and only a format without alpha
        // needs those zeros adjusted. Other input must fit exactly, so 2x2 takes 16 bytes.
        if (!rgba.IsEmpty)
        {
            if (rgba.Length != pixels.Length)
            {
                throw new ArgumentException(
                    $"expected {pixels.Length} bytes of RGBA for {width}x{height}, got {rgba.Length}", nameof(rgba));
            }

            rgba.CopyTo(pixels);
            TexturePixels.KeepFormat(format, pixels);
        }
        else if (!TexturePixels.HasAlpha(format))
        {
            TexturePixels.KeepFormat(format, pixels);
        }
    }

    public int Id { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; }

    /// <summary>The colour of a render target, which takes no image and keeps its size.</summary>
    internal bool IsTargetColor { get; set; }

    // Setting a sampler parameter is a GL call in the window, so it is held to the device's thread here too.
    public TextureFilter Filter
    {
        get => filter;
        set
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            owner.Check();
            filter = value;
        }
    }

    public TextureWrap Wrap
    {
        get => wrap;
        set
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            owner.Check();
            wrap = value;
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>The pixels themselves (RGBA, rows bottom-up), for tests that look at what was uploaded.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>
    /// Writes through this span skip the disposal check, the range checks and KeepFormat, so the
    /// caller has to see to all three.
    /// </summary>
    internal Span<byte> WritablePixels => pixels;

    /// <summary>
    /// The input is tightly packed while rows in the texture lie Width * 4 bytes apart, hence one
    /// copy per row. KeepFormat is given just the slice written, leaving the pixels around the area
    /// alone.
    /// </summary>
    public void SetPixels(RectInt area, ReadOnlySpan<byte> rgba)
    {
        CheckArea(area, rgba.Length);
        int row = area.Width * 4;
        for (int y = 0; y < area.Height; y++)
        {
            Span<byte> line = pixels.AsSpan(Offset(area.X, area.Y + y), row);
            rgba.Slice(y * row, row).CopyTo(line);
            TexturePixels.KeepFormat(Format, line);
        }
    }

    /// <summary>
    /// The mirror of SetPixels: bytes come out as stored, and the destination must have exactly the
    /// area's size.
    /// </summary>
    public void GetPixels(RectInt area, Span<byte> rgba)
    {
        CheckArea(area, rgba.Length);
        int row = area.Width * 4;
        for (int y = 0; y < area.Height; y++)
        {
            pixels.AsSpan(Offset(area.X, area.Y + y), row).CopyTo(rgba.Slice(y * row, row));
        }
    }

    public Color32 GetPixel(int x, int y)
    {
        CheckPixel(x, y);
        int i = Offset(x, y);
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        CheckPixel(x, y);
        color = TexturePixels.KeepFormat(Format, color);
        int i = Offset(x, y);
        pixels[i] = color.R;
        pixels[i + 1] = color.G;
        pixels[i + 2] = color.B;
        pixels[i + 3] = color.A;
    }

    public Vector4 GetPixelBilinear(float u, float v)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        return TexturePixels.Bilinear(pixels, Width, Height, wrap, u, v);
    }

    public byte[] EncodeToPNG()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // The codec is given a copy, so the image it works on does not share this texture's array.
        return Codec.EncodePng(new ImageData(Width, Height, pixels.ToArray()));
    }

    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        RefuseTarget(nameof(LoadImage));
        ImageData image;
        try
        {
            // Decoding comes before any assignment, so data that is not a usable image returns
            // false and leaves pixels and size as they were. Other exceptions pass through to the
            // caller.
            image = Codec.Decode(data);
        }
        catch (InvalidDataException)
        {
            return false;
        }

        // Adjusts the decoded array in place and then adopts it without copying, which relies on
        // image.Pixels giving the same array each time. Format stays; the size becomes the
        // image's.
        TexturePixels.KeepFormat(Format, image.Pixels);
        pixels = image.Pixels;
        Width = image.Width;
        Height = image.Height;
        return true;
    }

    public bool Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        RefuseTarget(nameof(Resize));
        if (width <= 0 || height <= 0 || width > HeadlessRenderDevice.DefaultMaxTextureSize
            || height > HeadlessRenderDevice.DefaultMaxTextureSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture cannot be {width}x{height}");
        }

        // The old contents are dropped, not scaled or cropped. The new zeroed array goes through
        // KeepFormat, as a format without alpha may not keep plain zeros.
        pixels = new byte[width * height * 4];
        TexturePixels.KeepFormat(Format, pixels);
        Width = width;
        Height = height;
        return true;
    }

    /// <summary>
    /// The pixel array is not released, so Pixels can still be read after disposal; the methods
    /// that check IsDisposed throw.
    /// </summary>
    public void Dispose()
    {
        if (!IsDisposed)
        {
            owner.Check();
            IsDisposed = true;
        }
    }

    public override string ToString() => $"texture {Id} {Width}x{Height}";

    /// <summary>Fills an area (already clipped to the texture) with one colour.</summary>
    internal void Fill(RectInt area, Color32 color)
    {
        // Converted once here, so the loops can copy the same four bytes to each pixel.
        color = TexturePixels.KeepFormat(Format, color);
        ReadOnlySpan<byte> c = [color.R, color.G, color.B, color.A];
        // Top is exclusive. The area is not checked: in a texture 4 wide, X = 3 with Width = 2
        // would spill into the next row's first pixel.
        for (int y = area.Y; y < area.Top; y++)
        {
            Span<byte> row = pixels.AsSpan(Offset(area.X, y), area.Width * 4);
            for (int i = 0; i < row.Length; i += 4)
            {
                c.CopyTo(row[i..]);
            }
        }
    }

    /// <summary>
    /// Called by LoadImage and Resize before they change anything, because both could alter the
    /// size of a render target's colour.
    /// </summary>
    private void RefuseTarget(string operation)
    {
        if (IsTargetColor)
        {
            throw new InvalidOperationException($"{operation} is refused: {this} is a render target's colour");
        }
    }

    /// <summary>
    /// Byte index of a pixel's red component, row 0 being the bottom one: in a texture 4 wide,
    /// (1,2) gives (2 * 4 + 1) * 4 = 36.
    /// </summary>
    private int Offset(int x, int y) => ((y * Width) + x) * 4;

    private void CheckArea(RectInt area, int length)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // Right and Top may equal the texture's size, since they lie one past the last pixel. An
        // empty area inside the bounds passes too, with a length of 0.
        if (area.X < 0 || area.Y < 0 || area.Width < 0 || area.Height < 0 || area.Right > Width || area.Top > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(area), area, $"area is outside the {Width}x{Height} texture");
        }

        if (length != area.Width * area.Height * 4)
        {
            throw new ArgumentException(
                $"expected {area.Width * area.Height * 4} bytes for a {area.Width}x{area.Height} area, got {length}");
        }
    }

    private void CheckPixel(int x, int y)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // The unsigned cast folds two tests into one: -1 becomes 4294967295, which is beyond the
        // size, so negative coordinates fail as well.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x},{y}) is outside the {Width}x{Height} texture");
        }
    }
}
