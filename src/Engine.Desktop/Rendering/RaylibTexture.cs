/*
 * Keeps an RGBA byte array and a GL texture in step. Writes change the array and widen a range of
 * dirty rows, which UploadIfDirty later sends in one call. Reads come from the array. When the
 * texture is a render target's colour, SyncFromGpu first refreshes the array if the target has
 * been drawn into. LoadImage and Resize swap in a new GL texture and array, so the id and size can
 * change during the object's life.
 */
using System.Numerics;
using Engine.Desktop.Gl;
using Engine.Media;
using Engine.Rendering;
using Raylib_cs;
using TextureFilter = Engine.Rendering.TextureFilter;
using TextureWrap = Engine.Rendering.TextureWrap;

namespace Engine.Desktop.Rendering;

/// <summary>
/// A GL texture with its CPU copy. Pixel writes go to the copy and reach the GPU the next time the texture
/// is drawn, so a loop of <see cref="SetPixel"/> costs one upload. The colour texture of a render target
/// reads its copy back from the GPU when the target was drawn into since the last read.
/// </summary>
internal sealed unsafe class RaylibTexture : ITexture
{
    private static readonly RaylibImageCodec Codec = new();
    private readonly RaylibRenderDevice device;
    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, row after row without padding, whatever Format
    /// says.
    /// </summary>
    private byte[] pixels;
    private TextureFilter filter;
    private TextureWrap wrap;

    // Rows [dirtyFrom, dirtyTo) changed on the CPU and wait for upload.
    private int dirtyFrom = int.MaxValue;
    /// <summary>
    /// The pair int.MaxValue and 0 means nothing is dirty, and lets MarkDirty use plain Min and Max
    /// from the first write on.
    /// </summary>
    private int dirtyTo;

    /// <summary>
    /// Keeps the given array without copying it and marks nothing dirty, so the GL texture must
    /// already hold the same pixels.
    /// </summary>
    internal RaylibTexture(RaylibRenderDevice device, uint glId, int width, int height, byte[] pixels,
        TextureFilter filter, TextureWrap wrap)
    {
        this.device = device;
        GlId = glId;
        Width = width;
        Height = height;
        this.pixels = pixels;
        this.filter = filter;
        this.wrap = wrap;
        ApplyParameters();
    }

    /// <summary>
    /// Changes when the storage is replaced and becomes 0 on destruction, so read it afresh at each
    /// use.
    /// </summary>
    internal uint GlId { get; private set; }

    internal RaylibRenderDevice Device => device;

    /// <summary>The target whose colour this is, or null for a plain texture.</summary>
    internal RaylibRenderTarget? Owner { get; init; }

    /// <summary>The device's own white texture, which lives as long as the device.</summary>
    internal bool Permanent { get; init; }

    public int Id => (int)GlId;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; init; } = TextureFormat.ARGB32;

    public bool IsDisposed { get; private set; }

    public TextureFilter Filter
    {
        get => filter;
        set
        {
            ThrowIfDisposed();
            device.CheckThread();
            if (value != filter)
            {
                filter = value;
                // Filter and wrap belong to the GL texture, not to a draw, so queued draws must go
                // out before they change.
                device.FlushBatch();
                ApplyParameters();
            }
        }
    }

    public TextureWrap Wrap
    {
        get => wrap;
        set
        {
            ThrowIfDisposed();
            device.CheckThread();
            if (value != wrap)
            {
                wrap = value;
                device.FlushBatch();
                ApplyParameters();
            }
        }
    }

    public void SetPixels(RectInt area, ReadOnlySpan<byte> rgba)
    {
        ThrowIfDisposed();
        CheckArea(area, rgba.Length);
        // Must come before the write. Upload sends whole rows, so writing into an outdated copy
        // would put old pixels back over what was drawn on the GPU.
        SyncFromGpu();
        int stride = Width * 4;
        int rowBytes = area.Width * 4;
        for (int row = 0; row < area.Height; row++)
        {
            // With Width 16 and an area at (2,3) of 4x2, stride is 64 and rowBytes 16; row 0
            // starts at byte 3 * 64 + 8 = 200 and row 1 at 264.
            Span<byte> line = pixels.AsSpan(((area.Y + row) * stride) + (area.X * 4), rowBytes);
            rgba.Slice(row * rowBytes, rowBytes).CopyTo(line);
            // Applied to the stored line after the copy, so the caller's buffer stays unchanged.
            TexturePixels.KeepFormat(Format, line);
        }

        MarkDirty(area.Y, area.Top);
    }

    /// <summary>
    /// Fills the buffer with tightly packed rows in the layout SetPixels takes. On a render
    /// target's texture this can cost a GPU readback.
    /// </summary>
    public void GetPixels(RectInt area, Span<byte> rgba)
    {
        ThrowIfDisposed();
        CheckArea(area, rgba.Length);
        SyncFromGpu();
        int stride = Width * 4;
        int rowBytes = area.Width * 4;
        for (int row = 0; row < area.Height; row++)
        {
            pixels.AsSpan(((area.Y + row) * stride) + (area.X * 4), rowBytes).CopyTo(rgba.Slice(row * rowBytes, rowBytes));
        }
    }

    public Color32 GetPixel(int x, int y)
    {
        ThrowIfDisposed();
        CheckPoint(x, y);
        SyncFromGpu();
        int i = ((y * Width) + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        ThrowIfDisposed();
        CheckPoint(x, y);
        SyncFromGpu();
        color = TexturePixels.KeepFormat(Format, color);
        int i = ((y * Width) + x) * 4;
        pixels[i] = color.R;
        pixels[i + 1] = color.G;
        pixels[i + 2] = color.B;
        pixels[i + 3] = color.A;
        MarkDirty(y, y + 1);
    }

    /// <summary>
    /// Samples the CPU copy with the current wrap mode; the filter setting plays no part.
    /// </summary>
    public Vector4 GetPixelBilinear(float u, float v)
    {
        ThrowIfDisposed();
        SyncFromGpu();
        return TexturePixels.Bilinear(pixels, Width, Height, wrap, u, v);
    }

    public byte[] EncodeToPNG()
    {
        ThrowIfDisposed();
        SyncFromGpu();
        // The encoder gets a copy of the array, not the live pixels.
        return Codec.EncodePng(new ImageData(Width, Height, pixels.ToArray()));
    }

    /// <summary>
    /// Returns false, with the texture untouched, when the data cannot be decoded or either side
    /// exceeds the device's limit. On success the texture takes the image's size.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ThrowIfDisposed();
        RefuseTarget(nameof(LoadImage));
        device.CheckThread();
        ImageData image;
        try
        {
            image = Codec.Decode(data);
        }
        catch (InvalidDataException)
        {
            return false;
        }

        if (image.Width > device.MaxTextureSize || image.Height > device.MaxTextureSize)
        {
            return false;
        }

        // Done before the swap, so the GPU and the CPU copy receive the same adjusted bytes.
        TexturePixels.KeepFormat(Format, image.Pixels);
        ReplaceStorage(image.Width, image.Height, image.Pixels);
        return true;
    }

    /// <summary>
    /// The old contents are not carried over or scaled; the texture restarts with the device's
    /// fresh pixels.
    /// </summary>
    public bool Resize(int width, int height)
    {
        ThrowIfDisposed();
        RefuseTarget(nameof(Resize));
        device.CheckThread();
        byte[] fresh = device.NewTexturePixels(width, height);
        TexturePixels.KeepFormat(Format, fresh);
        ReplaceStorage(width, height, fresh);
        return true;
    }

    /// <summary>A target's texture is freed with its target; the white texture with the device.</summary>
    public void Dispose()
    {
        if (Permanent || Owner != null || IsDisposed)
        {
            return;
        }

        device.Release(this);
    }

    /// <summary>Sends rows changed on the CPU to the GPU; the pending batch is drawn first, with the old pixels.</summary>
    internal void UploadIfDirty()
    {
        if (dirtyFrom >= dirtyTo)
        {
            return;
        }

        device.FlushBatch();
        fixed (byte* p = pixels)
        {
            // Full-width rows go up even if one pixel changed. For dirty rows [3,5) at Width 16,
            // two rows are sent from byte 3 * 16 * 4 = 192. The offset is computed in long to
            // avoid int overflow.
            Rlgl.UpdateTexture(GlId, 0, dirtyFrom, Width, dirtyTo - dirtyFrom, PixelFormat.UncompressedR8G8B8A8,
                p + ((long)dirtyFrom * Width * 4));
        }

        dirtyFrom = int.MaxValue;
        dirtyTo = 0;
    }

    /// <summary>Frees the GL texture; the device calls this once.</summary>
    internal void Destroy(bool deleteGl)
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        // A target's colour belongs to its framebuffer, which frees it, so deleting it here as
        // well would free it twice.
        if (deleteGl && Owner == null && GlId != 0)
        {
            Rlgl.UnloadTexture(GlId);
        }

        GlId = 0;
    }

    internal void ThrowIfDisposed()
    {
        if (IsDisposed)
        {
            throw new ObjectDisposedException(nameof(ITexture), $"texture {Width}x{Height} was disposed");
        }
    }

    /// <summary>A new GL texture of the new size takes the old one's place; the old one is freed.</summary>
    private void ReplaceStorage(int width, int height, byte[] fresh)
    {
        // Created before the old texture is freed, so if this throws, the id, size and pixels
        // still match each other.
        uint id = device.LoadGlTexture(width, height, fresh);
        Rlgl.UnloadTexture(GlId);
        GlId = id;
        pixels = fresh;
        Width = width;
        Height = height;
        // The new texture already holds these pixels, and old row numbers might lie beyond the new
        // height.
        dirtyFrom = int.MaxValue;
        dirtyTo = 0;
        // Filter and wrap do not carry over to a new GL texture, so they are set again.
        ApplyParameters();
    }

    private void RefuseTarget(string operation)
    {
        if (Owner != null || Permanent)
        {
            throw new InvalidOperationException(
                $"{operation} is refused: the texture {Width}x{Height} is a render target's colour or the device's own");
        }
    }

    /// <summary>
    /// Returns at once for plain textures and for targets not drawn into since the last read.
    /// Otherwise the readback goes into the existing array.
    /// </summary>
    private void SyncFromGpu()
    {
        if (Owner is { GpuNewer: true } owner)
        {
            device.ReadTargetColor(owner, pixels);
        }
    }

    private void MarkDirty(int from, int to)
    {
        // An empty range must not count: [5,5) added to [8,9) would otherwise widen it to [5,9).
        if (from >= to)
        {
            return;
        }

        // One range covers all changes, so rows 2 and 10 together give [2,11) and the rows between
        // are uploaded too.
        dirtyFrom = Math.Min(dirtyFrom, from);
        dirtyTo = Math.Max(dirtyTo, to);
    }

    private void ApplyParameters()
    {
        Rlgl.TextureParameters(GlId, GlEnum.TextureMinFilter, GlMap.Filter(filter));
        Rlgl.TextureParameters(GlId, GlEnum.TextureMagFilter, GlMap.Filter(filter));
        Rlgl.TextureParameters(GlId, GlEnum.TextureWrapS, GlMap.Wrap(wrap));
        Rlgl.TextureParameters(GlId, GlEnum.TextureWrapT, GlMap.Wrap(wrap));
    }

    private void CheckArea(RectInt area, int length)
    {
        // Right and Top are exclusive ends, so an area may touch the edge, and empty areas pass.
        if (area.X < 0 || area.Y < 0 || area.Width < 0 || area.Height < 0 || area.Right > Width || area.Top > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(area), area, $"area is outside the texture {Width}x{Height}");
        }

        // The length must match exactly; a longer buffer is refused too. In int arithmetic 32768 x
        // 32768 x 4 would wrap to 0.
        long expected = (long)area.Width * area.Height * 4;
        if (length != expected)
        {
            throw new ArgumentException(
                $"an area of {area.Width}x{area.Height} needs {expected} bytes of RGBA, got {length}", nameof(area));
        }
    }

    private void CheckPoint(int x, int y)
    {
        // The cast turns a negative value into a huge one, -1 into 4294967295, so one comparison
        // per axis covers both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x},{y}) is outside the texture {Width}x{Height}");
        }
    }
}
