/*
 * Reads, writes and resamples an image's pixels, converting between float colours, packed ints and
 * native texture blocks. Rectangle reads and writes pass through a pair of helpers that check the
 * bounds and reverse the row order, so callers see the top row first while storage stays
 * bottom-up. The reading methods follow a valid atlas region to the atlas image, while the writing
 * methods work on the image itself and upload after changing the block. Resizing an image samples
 * the old texture into a new one and then disposes the old. The separate threaded scaler works on
 * a bare texture and shares static buffers between its bands, so a lock admits one scale at a
 * time.
 */
using System.Numerics;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Pixel access and resampling. Coordinates are image pixels from the top-left corner, y downwards; the texture
/// stores rows bottom-up, so pixel (x, y) is texture pixel (x, height − 1 − y). Colours come as floats
/// (<see cref="Vector4"/>: r, g, b, a in 0..1), ARGB ints or RGB ints; native pixels are texture blocks in the
/// texture's own row order.
/// </summary>
public partial class Image
{
    /// <summary>A band of rows of the threaded scaler.</summary>
    public sealed class ThreadData
    {
        /// <summary>
        /// First row of the band, inclusive. Rows count in the destination, not the source.
        /// </summary>
        public int start;
        /// <summary>
        /// Row after the last one of the band, exclusive, so the end of one band is the start of
        /// the next and no row is done twice.
        /// </summary>
        public int end;

        public ThreadData(int start, int end)
        {
            this.start = start;
            this.end = end;
        }
    }

    /// <summary>
    /// The answer of the single-pixel getters when there is nothing to read; it comes out as
    /// 0xFFFFFF in RGB and as -1 in ARGB.
    /// </summary>
    private static readonly Vector4 White = Vector4.One;

    // The threaded scaler's working state: one scale at a time.
    private static Vector4[]? texColors;
    /// <summary>
    /// Destination pixels, row after row at width w2. Bands write disjoint rows, which is why they
    /// need no lock around the array.
    /// </summary>
    private static Vector4[]? newColors;
    /// <summary>
    /// Source width, the row stride of texColors. Parameters named w in the instance methods hide
    /// this field.
    /// </summary>
    private static int w;
    /// <summary>
    /// Source pixels advanced per destination pixel, set once before the bands start and only read
    /// by them.
    /// </summary>
    private static float ratioX;
    private static float ratioY;
    private static int w2;
    /// <summary>
    /// Reset at the start of a scale and raised by each band as it ends; the value stays readable
    /// until the next scale begins.
    /// </summary>
    private static int finishCount;
    /// <summary>
    /// Guards only the band counter. It is apart from scaleGate because that one is held for the
    /// whole scale: a worker waiting for it would never end, and the caller would wait for the
    /// worker forever.
    /// </summary>
    private static readonly Lock mutex = new();
    private static readonly Lock scaleGate = new();

    /// <summary>Bands of the last scale that have ended, failed or not.</summary>
    internal static int FinishedBands
    {
        get
        {
            lock (mutex)
            {
                return finishCount;
            }
        }
    }

    /// <summary>Bands of the threaded scaler: the machine's processor count unless a test sets it.</summary>
    internal static int ScalerBands { get; set; } = Environment.ProcessorCount;

    // ---- Reading -----------------------------------------------------------------------------------------------

    /// <summary>The pixel as a float colour; white when there is no plain texture. Follows an atlas region.</summary>
    public Vector4 GetPixel(int x, int y)
    {
        (Image source, int sx, int sy) = Follow(x, y);
        if (!source.HasPixels)
        {
            return White;
        }
        // After following a region, the coordinates and the bounds both belong to the source
        // image, so the check must run on the source and not on this image.
        source.CheckPoint(sx, sy);
        // The row is flipped for bottom-up storage: in an image 40 high, y = 0 reads texture row
        // 39 and y = 39 reads row 0.
        return ToFloat(source.GetNativePixel(sx, source.height_ - 1 - sy));
    }

    /// <summary>
    /// The mask drops the alpha byte, so a transparent pixel still reports its colour.
    /// </summary>
    public int GetRGBPixel(int x, int y) => ToArgb(GetPixel(x, y)) & 0xFFFFFF;

    public int GetARGBPixel(int x, int y) => ToArgb(GetPixel(x, y));

    /// <summary>Bilinear sample at u = x / width, v = (height − 1 − y) / height; white without texture. Follows an atlas region.</summary>
    public Vector4 GetPixelBilinear(float x, float y)
    {
        (Image source, float sx, float sy) = atlasRegion_ is { Valid: true, Atlas: { } atlas } r
            ? (atlas.GetImage()!, x + r.X, y + r.Y)
            : (this, x, y);
        // Only a texture can be sampled, so an image that holds just a pixel array gives white
        // here although GetPixel can read it.
        if (source.image_ is not ITexture texture)
        {
            return White;
        }
        // Divides by the texture's own size, which is the atlas's size when a region was followed.
        // At y = 0 in a texture 40 high, v is 39 / 40 = 0.975. Coordinates may be fractional and
        // are not range-checked here.
        return OnMain(() => texture.GetPixelBilinear(sx / texture.Width, (texture.Height - 1 - sy) / texture.Height));
    }

    public int GetRGBPixelBilinear(float x, float y) => ToArgb(GetPixelBilinear(x, y)) & 0xFFFFFF;

    public int GetARGBPixelBilinear(float x, float y) => ToArgb(GetPixelBilinear(x, y));

    /// <summary>Float colours of the rectangle, top row first, into the buffer from <paramref name="off"/> (allocated when null).</summary>
    public Vector4[]? GetPixels(int x, int y, int w, int h, Vector4[]? pixels, int off)
    {
        Color32[]? block = ReadTopDown(x, y, w, h);
        if (block == null)
        {
            // Without a texture the caller's buffer comes back untouched, or null if none was
            // given.
            return pixels;
        }
        // A new buffer also has room for the skipped entries: off = 4 with a 2 × 3 rectangle
        // allocates 10 and fills 4 to 9. A buffer passed in must be at least that long.
        pixels ??= new Vector4[off + (w * h)];
        for (int i = 0; i < block.Length; i++)
        {
            pixels[off + i] = ToFloat(block[i]);
        }
        return pixels;
    }

    /// <summary>
    /// The mask -1 has all bits set, so alpha is kept; the RGB variant passes 0xFFFFFF to clear it.
    /// </summary>
    public int[]? GetARGBPixels(int x, int y, int w, int h, int[]? pixels, int off) => ReadInts(x, y, w, h, pixels, off, -1);

    public int[]? GetRGBPixels(int x, int y, int w, int h, int[]? pixels, int off) => ReadInts(x, y, w, h, pixels, off, 0xFFFFFF);

    /// <summary>The texture block (rows bottom-up) at texture (x, y); null without texture. Follows an atlas region.</summary>
    public Color32[]? GetNativePixels(int x, int y, int w, int h)
    {
        if (atlasRegion_ is { Valid: true, Atlas: { } atlas } r && atlas.GetImage() is { } atlasImage)
        {
            // The region's rows in the atlas texture: its top row y lies at atlas height − region.Y − h.
            return atlasImage.GetNativePixels(r.X + x, atlasImage.height_ - r.Y - height_ + y, w, h);
        }
        if (!HasPixels)
        {
            return null;
        }
        // The rectangle is in texture coordinates, but the same limits apply because flipping the
        // rows does not change the image's size.
        CheckRect(x, y, w, h);
        return ReadNative(x, y, w, h);
    }

    // ---- Writing -----------------------------------------------------------------------------------------------

    public void SetPixel(int x, int y, Vector4 color) => SetARGBPixel(x, y, ToArgb(color));

    /// <summary>
    /// Forces alpha to 255, whatever the top byte of the argument holds. The constant does not fit
    /// a positive int, hence the unchecked cast.
    /// </summary>
    public void SetRGBPixel(int x, int y, int rgb) => SetARGBPixel(x, y, rgb | unchecked((int)0xFF000000));

    public void SetARGBPixel(int x, int y, int argb)
    {
        // An image without pixels ignores the call before the bounds are looked at, so even a
        // point outside it does not throw then.
        if (!HasPixels)
        {
            return;
        }
        CheckPoint(x, y);
        WriteNative(x, height_ - 1 - y, 1, 1, [Color32.FromArgb(argb)]);
        // Each call uploads once, so for many pixels the rectangle setters are cheaper: they
        // upload once for the whole block.
        Upload();
    }

    public void SetPixels(int x, int y, int w, int h, Vector4[] pixels, int off)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        // The index i runs over the rectangle from its top-left, row by row; WriteTopDown places
        // each colour in bottom-up order. The buffer needs off + w × h entries.
        WriteTopDown(x, y, w, h, i => Color32.FromArgb(ToArgb(pixels[off + i])));
    }

    public void SetARGBPixels(int x, int y, int w, int h, int[] pixels, int off)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        // Alpha is taken from the ints as it stands, so an entry such as 0x00FF0000 writes a fully
        // transparent red.
        WriteTopDown(x, y, w, h, i => Color32.FromArgb(pixels[off + i]));
    }

    public void SetRGBPixels(int x, int y, int w, int h, int[] pixels, int off)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        WriteTopDown(x, y, w, h, i => Color32.FromArgb(pixels[off + i] | unchecked((int)0xFF000000)));
    }

    /// <summary>Writes native pixels (rows bottom-up) at texture (x, y); does not upload.</summary>
    public void SetNativePixels(int x, int y, int w, int h, Color32[] pixels) =>
        SetNativePixels(x, y, w, h, (ReadOnlySpan<Color32>)pixels);

    /// <summary>Sets every pixel to the ARGB colour and uploads.</summary>
    public void Clear(int color) => Clear(0, 0, width_, height_, color);

    /// <summary>Sets the rectangle (top-left origin) to the ARGB colour and uploads.</summary>
    public void Clear(int x, int y, int w, int h, int color)
    {
        if (!HasPixels)
        {
            return;
        }
        var c = Color32.FromArgb(color);
        WriteTopDown(x, y, w, h, _ => c);
    }

    public void EraseColor(int color) => Clear(color);

    /// <summary>
    /// Each channel is clamped before shifting, since a value such as 256 would otherwise spill
    /// into the neighbouring channel. Alpha 255 and red 300 with the rest 0 give 0xFFFF0000.
    /// </summary>
    public void EraseColor(int r, int g, int b, int a) =>
        Clear((Math.Clamp(a, 0, 255) << 24) | (Math.Clamp(r, 0, 255) << 16) | (Math.Clamp(g, 0, 255) << 8) | Math.Clamp(b, 0, 255));

    /// <summary>Whole-image alpha: every pixel's alpha becomes alpha / 255; the alpha type follows.</summary>
    public void SetAlpha(int alpha)
    {
        // A repeated value returns early and saves the read, write and upload of the whole image.
        if (image_ is not ITexture || alpha == alpha_)
        {
            return;
        }
        // The request is stored unclamped: 300 is remembered as 300 while the pixels get 255, and
        // the early return above compares against the stored 300.
        alpha_ = alpha;
        byte a = (byte)Math.Clamp(alpha, 0, 255);
        Color32[] all = ReadNative(0, 0, width_, height_);
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = all[i] with { A = a };
        }
        WriteNative(0, 0, width_, height_, all);
        Upload();
        // From 255 up the alpha type is set to -1. Below that only the opaque and alpha-test types
        // change, because they could not show partial alpha; another type is kept.
        if (alpha > 254)
        {
            alphaType_ = -1;
        }
        else if (alphaType_ is ALPHATYPE_OPAQUE or ALPHATYPE_ALPHATEST)
        {
            alphaType_ = ALPHATYPE_TRANSPARENT;
        }
    }

    /// <summary>
    /// Switches the transparent colour: on, pixels of that RGB become transparent (a texture without alpha is
    /// replaced by an ARGB32 one first); off, the image becomes an opaque RGB24 texture.
    /// </summary>
    public void SetTransparentEnabled(bool enabled)
    {
        if (image_ is not ITexture texture)
        {
            return;
        }
        OnMain(() =>
        {
            // The pixels must be read before ReplaceTexture, which disposes the old texture and
            // starts the new one without their content.
            int[] argb = GetARGBPixels(0, 0, width_, height_, null, 0)!;
            bool noAlpha = !TexturePixels.HasAlpha(texture.Format);
            if (!enabled)
            {
                if (!noAlpha)
                {
                    ReplaceTexture(Format.RGB24, texture.Filter);
                }
                // The RGB setter forces alpha to 255, so pixels made transparent earlier become
                // visible again with the colour they kept.
                SetRGBPixels(0, 0, width_, height_, argb, 0);
                alphaType_ = ALPHATYPE_OPAQUE;
                return;
            }
            if (noAlpha)
            {
                ReplaceTexture(Format.ARGB32, texture.Filter);
            }
            int key = transparentColor_ & 0xFFFFFF;
            for (int i = 0; i < argb.Length; i++)
            {
                // Alpha is left out of the comparison. With the key 0xFF00FF, a pixel 0xFFFF00FF
                // matches and becomes 0x00FF00FF: invisible, but with its colour intact.
                if ((argb[i] & 0xFFFFFF) == key)
                {
                    argb[i] &= 0xFFFFFF;
                }
                else if (noAlpha)
                {
                    // Only pixels from a format without alpha are made opaque here; a texture that
                    // had alpha keeps the values of its non-matching pixels.
                    argb[i] |= unchecked((int)0xFF000000);
                }
            }
            SetARGBPixels(0, 0, width_, height_, argb, 0);
            // An opaque type would not show the cleared pixels as transparent; other types are
            // left alone.
            if (alphaType_ == ALPHATYPE_OPAQUE)
            {
                alphaType_ = ALPHATYPE_ALPHATEST;
            }
        });
    }

    /// <summary>Sets the texture's filter; a trilinear request is drawn bilinear and recorded as asked.</summary>
    public void SetFilterMode(Filter filter)
    {
        // Stored before the texture test, so the request is remembered even when the image has no
        // texture.
        requestFilter_ = filter;
        if (image_ is ITexture texture)
        {
            OnMain(() => texture.Filter = EngineFilter(filter));
        }
    }

    public void SetWrapMode(bool repeat)
    {
        // Without a texture the call has no effect and, unlike the filter, the request is not
        // recorded.
        if (image_ is ITexture texture)
        {
            OnMain(() => texture.Wrap = repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
    }

    // ---- Resampling --------------------------------------------------------------------------------------------

    /// <summary>Resizes by a percentage: 50 makes a 101 × 40 image 50 × 20.</summary>
    public void Resize(float scaleRatio) =>
        Resize((int)(width_ * scaleRatio / 100), (int)(height_ * scaleRatio / 100));

    /// <summary>
    /// Takes the whole image as the source. The percentage overload ends here too, so a ratio that
    /// truncates a side to 0, such as 1 % of 40, is rejected with an ArgumentException.
    /// </summary>
    public void Resize(int width, int height) => Resize(width, height, 0, 0, width_, height_);

    /// <summary>Resizes to <paramref name="width"/> × <paramref name="height"/> from a source rectangle, sampled bilinearly.</summary>
    /// <exception cref="ArgumentException">A size below 1; the image stays as it was.</exception>
    /// <exception cref="InvalidOperationException">"アトラス化されています": the image has an atlas region.</exception>
    public void Resize(int width, int height, int srcX, int srcY, int srcWidth, int srcHeight)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentException($"An image cannot be resized to {width} x {height}", nameof(width));
        }
        if (atlasRegion_ != null)
        {
            throw new InvalidOperationException("アトラス化されています");
        }
        if (image_ is not ITexture old)
        {
            return;
        }
        OnMain(() =>
        {
            int oldW = old.Width;
            int oldH = old.Height;
            byte[] rgba = new byte[width * height * 4];
            for (int r = 0; r < height; r++)
            {
                // Row r = 0 is the bottom row of the new texture, so it starts at the bottom edge
                // of the source rectangle. Shrinking a full 40-row image to 20 gives v = 0 for r =
                // 0, 2 / 40 for r = 1 and 38 / 40 for r = 19. The inner division is in whole
                // pixels.
                float v = (float)(oldH - srcY - (srcHeight * (height - r) / height)) / oldH;
                for (int c = 0; c < width; c++)
                {
                    // Also steps in whole source pixels: from 100 to 50 columns, c = 1 samples at
                    // u = 2 / 100.
                    float u = (float)(srcX + (c * srcWidth / width)) / oldW;
                    Color32 p = ToColor32(old.GetPixelBilinear(u, v));
                    int i = ((r * width) + c) * 4;
                    rgba[i] = p.R;
                    rgba[i + 1] = p.G;
                    rgba[i + 2] = p.B;
                    rgba[i + 3] = p.A;
                }
            }
            // The change in area, negative when shrinking: 100 × 40 to 50 × 20 gives -3000. It
            // must be computed before width_ and height_ take the new values.
            int grown = (width * height) - (width_ * height_);
            sourceImagePixels_ += grown;
            if (Config.COUNT_ENABLE)
            {
                Config.createImageArea_ += grown;
            }
            ITexture fresh = Device()!.CreateTexture(width, height, rgba, old.Filter, old.Wrap, old.Format);
            image_ = fresh;
            width_ = width;
            height_ = height;
            Upload();
            // Disposed last, because the sampling above and the filter, wrap and format of the new
            // texture are all read from the old one.
            old.Dispose();
        });
    }

    /// <summary>Scales a texture in place, bilinear unless the filter is point.</summary>
    public static void Resize(ITexture texture, int newWidth, int newHeight, Filter filter) =>
        ThreadedScale(texture, newWidth, newHeight, Resolve(filter) != Filter.Point);

    /// <summary>
    /// Scales a texture in place with several threads, one band of rows each; the last band runs on the caller.
    /// A band's error is raised here once every band has ended.
    /// </summary>
    public static void ThreadedScale(ITexture texture, int newWidth, int newHeight, bool useBilinear)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (newWidth < 1 || newHeight < 1)
        {
            throw new ArgumentException($"A texture cannot be scaled to {newWidth} x {newHeight}", nameof(newWidth));
        }
        // Held until the result is written, because the buffers, widths and ratios are static and
        // a second scale would overwrite them under running bands.
        lock (scaleGate)
        {
            int srcW = texture.Width;
            int srcH = texture.Height;
            byte[] rgba = new byte[srcW * srcH * 4];
            texture.GetPixels(new RectInt(0, 0, srcW, srcH), rgba);
            texColors = new Vector4[srcW * srcH];
            for (int i = 0; i < texColors.Length; i++)
            {
                texColors[i] = new Vector4(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) / 255f;
            }
            newColors = new Vector4[newWidth * newHeight];
            w = srcW;
            w2 = newWidth;
            if (useBilinear)
            {
                // Uses srcW - 1 so that the right-hand neighbour exists: from 5 to 8 columns the
                // ratio is 0.5, and the last column, 7, falls at 3.5, between pixels 3 and 4.
                ratioX = (float)(srcW - 1) / newWidth;
                ratioY = (float)(srcH - 1) / newHeight;
            }
            else
            {
                // Point sampling needs no neighbour, so the full width is spread: from 4 to 2
                // columns the ratio is 2 and pixels 0 and 2 are picked.
                ratioX = (float)srcW / newWidth;
                ratioY = (float)srcH / newHeight;
            }
            finishCount = 0;
            Action<ThreadData> band = useBilinear ? BilinearScale : PointScale;
            // Never more bands than rows, so no band is empty. A ScalerBands of 0 or less falls to
            // the single-band branch, which is why the error array has at least one slot.
            int n = Math.Min(ScalerBands, newHeight);
            Exception?[] errors = new Exception?[Math.Max(n, 1)];
            if (n > 1)
            {
                int slice = newHeight / n;
                var threads = new Thread[n - 1];
                for (int i = 0; i < n - 1; i++)
                {
                    var data = new ThreadData(slice * i, slice * (i + 1));
                    // A copy per iteration: the lambda would otherwise share the loop variable i
                    // and could report under a later band's index.
                    int index = i;
                    threads[i] = new Thread(() => RunBand(band, data, errors, index)) { IsBackground = true, Name = "scaler" };
                    threads[i].Start();
                }
                // The last band takes the remainder of the division: 10 rows in 4 bands give 0–2,
                // 2–4, 4–6 and 6–10, ends exclusive.
                RunBand(band, new ThreadData(slice * (n - 1), newHeight), errors, n - 1);
                foreach (Thread t in threads)
                {
                    // All workers must have ended before the errors and newColors are read.
                    t.Join();
                }
            }
            else
            {
                RunBand(band, new ThreadData(0, newHeight), errors, 0);
            }
            try
            {
                // Checked before the texture is touched, so a failed band leaves its size and
                // pixels as they were. With several failures the lowest band index is the one
                // reported.
                if (Array.Find(errors, e => e != null) is { } first)
                {
                    throw new InvalidOperationException("A band of the texture scaler failed: " + first.Message, first);
                }
                // The texture must have the new size before the pixels are set, as the rectangle
                // written below covers all of it.
                EngineUtil.Resize(texture, newWidth, newHeight);
                byte[] result = new byte[newWidth * newHeight * 4];
                for (int i = 0; i < newColors.Length; i++)
                {
                    Color32 c = ToColor32(newColors[i]);
                    result[i * 4] = c.R;
                    result[(i * 4) + 1] = c.G;
                    result[(i * 4) + 2] = c.B;
                    result[(i * 4) + 3] = c.A;
                }
                texture.SetPixels(new RectInt(0, 0, newWidth, newHeight), result);
                UploadCount++;
            }
            finally
            {
                // Runs on failure too, so the large arrays do not stay reachable through the
                // static fields.
                texColors = null;
                newColors = null;
            }
        }
    }

    /// <summary>Rows start..end of a point scale.</summary>
    public static void PointScale(ThreadData band)
    {
        // Relies on the arrays, widths and ratios that ThreadedScale sets; outside a scale the
        // arrays are null and the method cannot run.
        ArgumentNullException.ThrowIfNull(band);
        Vector4[] src = texColors!;
        Vector4[] dst = newColors!;
        for (int y = band.start; y < band.end; y++)
        {
            // The cast comes before the multiplication: y × ratioY = 1.5 must give the start of
            // source row 1, not a position in the middle of it.
            int row = (int)(y * ratioY) * w;
            for (int x = 0; x < w2; x++)
            {
                dst[(y * w2) + x] = src[(int)(x * ratioX) + row];
            }
        }
    }

    /// <summary>Rows start..end of a bilinear scale.</summary>
    public static void BilinearScale(ThreadData band)
    {
        ArgumentNullException.ThrowIfNull(band);
        Vector4[] src = texColors!;
        Vector4[] dst = newColors!;
        for (int y = band.start; y < band.end; y++)
        {
            int yf = (int)MathF.Floor(y * ratioY);
            int y1 = yf * w;
            int y2 = (yf + 1) * w;
            // How far the sample lies towards the next source row, from 0 up to but not including
            // 1: at 3.25 it is a quarter of the way from row 3 to row 4.
            float fy = (y * ratioY) - yf;
            for (int x = 0; x < w2; x++)
            {
                int xf = (int)MathF.Floor(x * ratioX);
                float fx = (x * ratioX) - xf;
                // Blends along x in the upper and lower index rows first, then between the two
                // results along y.
                dst[(y * w2) + x] = ColorLerpUnclamped(
                    ColorLerpUnclamped(src[y1 + xf], src[y1 + xf + 1], fx),
                    ColorLerpUnclamped(src[y2 + xf], src[y2 + xf + 1], fx),
                    fy);
            }
        }
    }

    /// <summary>c1 + (c2 − c1) × t per channel, t not clamped.</summary>
    public static Vector4 ColorLerpUnclamped(Vector4 c1, Vector4 c2, float t) => c1 + ((c2 - c1) * t);

    private static void RunBand(Action<ThreadData> band, ThreadData data, Exception?[] errors, int index)
    {
        try
        {
            band(data);
        }
        catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
        {
            // Kept for the caller to raise, since an exception escaping a worker thread would end
            // the process. Each band has its own slot, so no lock is needed. The abort exception
            // is not recorded and travels on.
            errors[index] = e;
        }
        finally
        {
            lock (mutex)
            {
                finishCount++;
            }
        }
    }

    // ---- Helpers -----------------------------------------------------------------------------------------------

    private bool HasPixels => pixels_ != null || image_ is ITexture;

    /// <summary>
    /// Moves a point into the atlas: with a region at (10, 20), pixel (3, 4) becomes (13, 24). An
    /// invalid region, or an atlas without an image, leaves the point on this image.
    /// </summary>
    private (Image Source, int X, int Y) Follow(int x, int y) =>
        atlasRegion_ is { Valid: true, Atlas: { } atlas } r && atlas.GetImage() is { } atlasImage
            ? (atlasImage, x + r.X, y + r.Y)
            : (this, x, y);

    private int[]? ReadInts(int x, int y, int w, int h, int[]? pixels, int off, int mask)
    {
        Color32[]? block = ReadTopDown(x, y, w, h);
        if (block == null)
        {
            return pixels;
        }
        pixels ??= new int[off + (w * h)];
        for (int i = 0; i < block.Length; i++)
        {
            pixels[off + i] = block[i].ToArgb() & mask;
        }
        return pixels;
    }

    /// <summary>A rectangle (top-left origin) top row first; follows an atlas region; null without texture.</summary>
    private Color32[]? ReadTopDown(int x, int y, int w, int h)
    {
        (Image source, int sx, int sy) = Follow(x, y);
        if (!source.HasPixels)
        {
            return null;
        }
        source.CheckRect(sx, sy, w, h);
        // The block starts at the rectangle's lowest row: in an image 40 high, y = 5 and h = 10
        // start at texture row 25, and the last row read, 34, is image row 5.
        Color32[] native = source.ReadNative(sx, source.height_ - sy - h, w, h);
        var result = new Color32[w * h];
        for (int r = 0; r < h; r++)
        {
            // Reverses the rows, so the last native row becomes the first of the result.
            Array.Copy(native, (h - 1 - r) * w, result, r * w, w);
        }
        return result;
    }

    private void WriteTopDown(int x, int y, int w, int h, Func<int, Color32> colorAt)
    {
        if (!HasPixels)
        {
            return;
        }
        CheckRect(x, y, w, h);
        var native = new Color32[w * h];
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                // The mirror of ReadTopDown: in a block of 3 rows, colours of top row 0 go to
                // native row 2.
                native[((h - 1 - r) * w) + c] = colorAt((r * w) + c);
            }
        }
        WriteNative(x, height_ - y - h, w, h, native);
        Upload();
    }

    private Color32[] ReadNative(int x, int y, int w, int h)
    {
        // The pixel array wins over the texture when both exist; it is bottom-up with a stride of
        // width_. Bounds are not checked here, so callers check the rectangle first or ask for the
        // whole image.
        if (pixels_ != null)
        {
            var block = new Color32[w * h];
            for (int r = 0; r < h; r++)
            {
                Array.Copy(pixels_, ((y + r) * width_) + x, block, r * w, w);
            }
            return block;
        }
        ITexture texture = PlainTexture();
        return OnMain(() =>
        {
            byte[] rgba = new byte[w * h * 4];
            texture.GetPixels(new RectInt(x, y, w, h), rgba);
            var block = new Color32[w * h];
            for (int i = 0; i < block.Length; i++)
            {
                block[i] = new Color32(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]);
            }
            return block;
        });
    }

    /// <summary>
    /// Does not upload; the callers here do that once their block is written.
    /// </summary>
    private void WriteNative(int x, int y, int w, int h, Color32[] block) => SetNativePixels(x, y, w, h, block);

    /// <summary>
    /// The new texture gets no pixel data and clamps at its edges, so the caller must have saved
    /// the old pixels and must write them all afterwards. The old texture is disposed only once
    /// image_ points to the new one.
    /// </summary>
    private void ReplaceTexture(Format format, TextureFilter filter)
    {
        object? old = image_;
        image_ = Device()!.CreateTexture(width_, height_, default, filter, TextureWrap.Clamp, EngineFormat(format));
        (old as IDisposable)?.Dispose();
    }

    private void CheckPoint(int x, int y)
    {
        // The cast turns a negative coordinate into a huge one (-1 becomes 4294967295), so one
        // comparison per axis covers both ends.
        if ((uint)x >= (uint)width_ || (uint)y >= (uint)height_)
        {
            throw new ArgumentException($"The pixel ({x}, {y}) is outside the image of {width_} x {height_}", nameof(x));
        }
    }

    private void CheckRect(int x, int y, int w, int h)
    {
        // A rectangle may touch the far edge (x + w equal to the width) and may be empty.
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width_ || y + h > height_)
        {
            throw new ArgumentException(
                $"The rectangle ({x}, {y}) {w} x {h} is outside the image of {width_} x {height_}", nameof(x));
        }
    }

    private static Vector4 ToFloat(Color32 c) => new Vector4(c.R, c.G, c.B, c.A) / 255f;

    private static Color32 ToColor32(Vector4 c) => new(Channel(c.X), Channel(c.Y), Channel(c.Z), Channel(c.W));

    /// <summary>
    /// Rounds before the cast so that a byte divided by 255 comes back as the same byte instead of
    /// one lower. Values outside 0..1 are clamped: 1.2 would be 306 and becomes 255.
    /// </summary>
    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static int ToArgb(Vector4 c) => ToColor32(c).ToArgb();
}
