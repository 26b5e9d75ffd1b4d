using System.Buffers.Binary;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The framework's image: a named wrapper around one engine texture (or render target) with an optional source from
/// which that texture is made on demand, a requested format and filter, an alpha classification, an optional place in
/// an atlas and optional block-split data. Every live image is in <see cref="All"/>. Texture work runs on the main
/// thread; other threads wait for it there.
/// </summary>
public partial class Image : IDisposable
{
    /// <summary>Pixel formats, handed to the engine texture as they are.</summary>
    public enum Format
    {
        Default = -1,
        ARGB4444 = 2,
        RGB24 = 3,
        ARGB32 = 5,
        RGB565 = 7,
    }

    /// <summary>Texture filters; a trilinear request is drawn bilinear (the engine makes no mipmaps).</summary>
    public enum Filter
    {
        Default = -1,
        Point = 0,
        Bilinear = 1,
        Trilinear = 2,
    }

    /// <summary>Answers of the atlas operations.</summary>
    public enum Result
    {
        Success = 0,
        Failure = 1,
        Over = 2,
    }

    public const int ALPHATYPE_OPAQUE = 0;
    public const int ALPHATYPE_ALPHATEST = 1;
    public const int ALPHATYPE_TRANSPARENT = 2;
    public const int ALPHATYPE_OPATRANS = 3;

    /// <summary>The 32-bit pixel format with alpha, as an int.</summary>
    public const int FORMAT_ARGB32 = (int)Format.ARGB32;

    /// <summary>The operation's default filter, as an int.</summary>
    public const int FILTER_DEFAULT = (int)Filter.Default;

    /// <summary>How many times <see cref="Load(byte[], Format, Filter)"/> tries when memory runs out.</summary>
    public const int LoadAttempts = 3;

    // Every live image in creation order; images may be made on a caller's thread, so the list is locked.
    private static readonly List<Image> all_ = [];
    private static bool copeOutOfMemoryEnable_ = true;
    public static Format DEFAULT_FORMAT = Format.ARGB32;
    public static Filter DEFAULT_FILTER = Filter.Point;
    private static readonly int[] getPaletteInfo_result = new int[2];
    private static readonly int[] getAreaSize_result = new int[2];

    /// <summary>The texture (<see cref="ITexture"/>) or render target (<see cref="IRenderTarget"/>); null while not resident.</summary>
    internal object? image_;

    /// <summary>The image's name text; may be empty. Packages set the file name.</summary>
    public string name = "";

    internal int width_;
    internal int height_;
    internal Format format_ = Format.Default;
    internal Filter filter_ = Filter.Default;
    internal Format requestFormat_ = Format.Default;
    internal Filter requestFilter_ = Filter.Default;
    internal byte[]? src_;
    internal byte[]? optSrc_;
    internal string? file_;
    internal string? paletteFile_;
    internal int rsId_ = -1;
    internal int rcId_ = -1;
    internal bool useBin_;
    internal bool lockExpiration_;
    internal int localSourceImageValidateFrames_ = -1;
    internal int standardWidth_;
    internal int standardHeight_;
    internal int checkCount_;
    internal int transparentColor_;
    internal bool isDisposed_;
    internal bool isCreateImage_;
    internal bool isForceExpiration_;
    internal int alpha_ = 255;
    internal int alphaType_ = -1;
    internal int renderQueue_;
    internal int imageAtlasId_ = -1;
    internal ImageAtlas.AtlasRegion? atlasRegion_;

    /// <summary>Read by image drawing: whether queued balloons are drawn.</summary>
    public bool IsRenderBalloon = true;

    // The pixels of a blank image made while no engine runs (rows from the bottom); null for every other image.
    private Color32[]? pixels_;

    /// <summary>An empty image, 0 × 0, with no texture and no source.</summary>
    public Image()
    {
        Enrol();
    }

    /// <summary>An image with a size and no texture, such as the measure of a text image.</summary>
    public Image(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        width_ = width;
        height_ = height;
        this.name = name;
        Enrol();
    }

    /// <summary>Wraps an existing texture or render target; the size is the texture's.</summary>
    public Image(object texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        image_ = texture switch
        {
            ITexture or IRenderTarget => texture,
            _ => throw new ArgumentException($"{texture.GetType().Name} is neither a texture nor a render target", nameof(texture)),
        };
        (width_, height_) = TextureSize(texture);
        if (Config.COUNT_ENABLE)
        {
            Config.createImageArea_ += width_ * height_;
        }
        Enrol();
    }

    /// <summary>A blank created image of that size, as <see cref="CreateImage(int, int, Format, Filter)"/>, holding the RGB pixels.</summary>
    public Image(int[] rgb, int width, int height, Format format, Filter filter)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        requestFormat_ = format;
        requestFilter_ = filter;
        MakeBlank(this, width, height, format, filter);
        Enrol();
        SetRGBPixels(0, 0, width, height, rgb, 0);
    }

    /// <summary>Keeps the encoded bytes, decoded on first use; the size comes from the header.</summary>
    public Image(byte[] src, Format format, Filter filter)
    {
        ArgumentNullException.ThrowIfNull(src);
        src_ = src;
        requestFormat_ = format;
        requestFilter_ = filter;
        int[] size = GetAreaSize(src);
        (width_, height_) = (size[0], size[1]);
        Enrol();
    }

    /// <summary>Keeps the file name, read and decoded on first use; 240 × 240 until then.</summary>
    public Image(string file, Format format, Filter filter)
        : this(-1, -1, file, null, format, filter)
    {
    }

    /// <summary>As <see cref="Image(string, Format, Filter)"/>, with a palette file applied before decoding.</summary>
    public Image(string file, string? paletteFile, Format format, Filter filter)
        : this(-1, -1, file, paletteFile, format, filter)
    {
    }

    /// <summary>As <see cref="Image(string, string?, Format, Filter)"/>, read from the archive kept in a record (-1: packaged resources).</summary>
    public Image(int rsId, int rcId, string file, string? paletteFile, Format format, Filter filter)
    {
        ArgumentNullException.ThrowIfNull(file);
        rsId_ = rsId;
        rcId_ = rcId;
        file_ = file;
        paletteFile_ = paletteFile;
        requestFormat_ = format;
        requestFilter_ = filter;
        width_ = 240;
        height_ = 240;
        Enrol();
    }

    /// <summary>Every live image, in creation order (a copy).</summary>
    public static IReadOnlyList<Image> All
    {
        get
        {
            lock (all_)
            {
                return [.. all_];
            }
        }
    }

    /// <summary>The resource package the image belongs to.</summary>
    public ResourceManager? Resource { get; set; }

    /// <summary>Width in pixels; 0 once disposed.</summary>
    public int Width
    {
        get => width_;
        protected set => width_ = value;
    }

    /// <summary>Height in pixels; 0 once disposed.</summary>
    public int Height
    {
        get => height_;
        protected set => height_ = value;
    }

    public int Alpha => alpha_;

    public int TransparentColor => transparentColor_;

    public bool IsDisposed => isDisposed_;

    public int ImageAtlasId => imageAtlasId_;

    /// <summary>The filter that was asked for; a trilinear one is drawn bilinear.</summary>
    public Filter RequestedFilter => requestFilter_;

    /// <summary>How many times pixels were sent to the texture (every upload goes through one operation).</summary>
    public int Applied { get; private set; }

    /// <summary>Uploads counted over every image; the atlas tests read it.</summary>
    internal static int UploadCount { get; set; }

    // ---- Static factories --------------------------------------------------------------------------------------

    /// <summary>
    /// A blank created image of that size on the main thread: format Default becomes RGB24, filter Default the
    /// default filter; locked against expiry and in the source list until <see cref="SetExpiration"/> enrols it.
    /// </summary>
    public static Image CreateImage(int width, int height, Format format, Filter filter)
    {
        var image = new Image();
        MakeBlank(image, width, height, format, filter);
        return image;
    }

    /// <summary>As <see cref="CreateImage(int, int, Format, Filter)"/> with the format and filter as ints.</summary>
    public static Image CreateImage(int width, int height, int format, int filter) =>
        CreateImage(width, height, (Format)format, (Filter)filter);

    /// <summary>Decodes the bytes on the main thread into a plain image, which never expires unless enrolled.</summary>
    /// <exception cref="InvalidDataException">The bytes do not decode.</exception>
    public static Image Load(byte[] data, Format format, Filter filter)
    {
        ArgumentNullException.ThrowIfNull(data);
        for (int tryCount = 0; ; tryCount++)
        {
            try
            {
                return OnMain(() =>
                {
                    ITexture texture = DecodeByteArray(data, format, filter)
                        ?? throw new InvalidDataException(
                            $"the {data.Length} bytes ({GetFileFormat(data) ?? "unknown format"}) do not decode");
                    var image = new Image(texture) { requestFormat_ = format, requestFilter_ = filter };
                    int type = GetAlphaType(data);
                    if (type != -1)
                    {
                        image.alphaType_ = type;
                    }
                    return image;
                });
            }
            catch (OutOfMemoryException e) when (tryCount < LoadAttempts - 1)
            {
                CopeOutOfMemory(tryCount, e);
            }
        }
    }

    /// <summary>Reads the rest of the stream and decodes it.</summary>
    public static Image Load(InputStream stream, Format format, Filter filter) =>
        Load(StreamUtil.Read(stream) ?? [], format, filter);

    /// <summary>Reads the file from the packaged resources and decodes it.</summary>
    /// <exception cref="FileNotFoundException">No such resource.</exception>
    public static Image Load(string path, Format format, Filter filter) =>
        Load(Storage.Read(Storage.MEDIA_RESOURCE, false, path) ?? throw new FileNotFoundException("no resource " + path, path),
            format, filter);

    // ---- Header reading ----------------------------------------------------------------------------------------

    /// <summary>"gif", "png", "jpg" or null, from the first bytes.</summary>
    public static string? GetFileFormat(byte[]? bytes)
    {
        if (bytes == null || bytes.Length < 2)
        {
            return null;
        }
        if (bytes.Length > 2)
        {
            if (bytes[0] == 0x47 && bytes[1] == 0x49 && bytes[2] == 0x46)
            {
                return "gif";
            }
            if (bytes.Length > 7 && bytes.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            {
                return "png";
            }
        }
        return bytes[0] == 0xFF && bytes[1] == 0xD8 ? "jpg" : null;
    }

    /// <summary>
    /// [width, height] from the header, in a buffer the next call overwrites; [0, 0] for an unrecognised or truncated
    /// header. JPEG sizes come from any start-of-frame segment (baseline, progressive and the rest).
    /// </summary>
    public static int[] GetAreaSize(byte[]? bytes)
    {
        int[] result = getAreaSize_result;
        result[0] = 0;
        result[1] = 0;
        if (bytes == null)
        {
            return result;
        }
        switch (GetFileFormat(bytes))
        {
            case "gif" when bytes.Length >= 10:
                result[0] = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(6));
                result[1] = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8));
                break;
            case "png" when bytes.Length >= 24:
                result[0] = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
                result[1] = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
                break;
            case "jpg":
                JpegSize(bytes, result);
                break;
        }
        return result;
    }

    private static void JpegSize(byte[] bytes, int[] result)
    {
        int p = 2;
        while (p + 4 <= bytes.Length && bytes[p] == 0xFF)
        {
            byte marker = bytes[p + 1];
            int length = (bytes[p + 2] << 8) | bytes[p + 3];
            bool startOfFrame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (startOfFrame)
            {
                if (p + 9 <= bytes.Length)
                {
                    result[1] = (bytes[p + 5] << 8) | bytes[p + 6];
                    result[0] = (bytes[p + 7] << 8) | bytes[p + 8];
                }
                return;
            }
            if (length < 2)
            {
                return;
            }
            p += 2 + length;
        }
    }

    /// <summary>1 for a GIF, 0 for a JPEG, -1 otherwise.</summary>
    public static int GetAlphaType(byte[]? bytes) => GetFileFormat(bytes) switch
    {
        "gif" => ALPHATYPE_ALPHATEST,
        "jpg" => ALPHATYPE_OPAQUE,
        _ => -1,
    };

    /// <summary>[offset of the GIF palette's first byte, number of colours] in a shared buffer, or null.</summary>
    public static int[]? GetPaletteInfo(byte[]? bytes)
    {
        string? format = GetFileFormat(bytes);
        if (format == "png" && Config.DEBUG)
        {
            Log.Info("getPaletteInfo:PNGは対応していません");
        }
        if (bytes == null || format != "gif" || bytes.Length <= 10)
        {
            return null;
        }
        int[] result = getPaletteInfo_result;
        if ((bytes[10] & 0x80) != 0)
        {
            result[0] = 13;
            result[1] = 1 << ((bytes[10] & 7) + 1);
            return result;
        }
        int p = 13;
        while (p < bytes.Length && bytes[p] == 0x21)
        {
            if (p + 2 >= bytes.Length)
            {
                return null;
            }
            p += 3 + bytes[p + 2];
            if (p < bytes.Length && bytes[p] == 0)
            {
                p++;
            }
        }
        if (p + 9 >= bytes.Length || bytes[p] != 0x2C || (bytes[p + 9] & 0x80) == 0)
        {
            return null;
        }
        result[0] = p + 10;
        result[1] = 1 << ((bytes[p + 9] & 7) + 1);
        return result;
    }

    /// <summary>Copies every palette colour (RGB triples) into the GIF's palette in place; returns the image bytes.</summary>
    public static byte[]? OverwritePaletteData(byte[]? image, byte[]? palette) =>
        palette == null ? image : OverwritePaletteData(image, palette, 0, 0, palette.Length / 3);

    /// <summary>Copies <paramref name="colors"/> palette colours from <paramref name="paletteOffset"/> to <paramref name="imageOffset"/>.</summary>
    public static byte[]? OverwritePaletteData(byte[]? image, byte[]? palette, int imageOffset, int paletteOffset, int colors)
    {
        if (image == null || palette == null)
        {
            return image;
        }
        int[]? info = GetPaletteInfo(image);
        if (info == null || imageOffset < 0 || paletteOffset < 0)
        {
            return image;
        }
        int offset = info[0];
        int count = Math.Min(colors, Math.Min((palette.Length / 3) - paletteOffset, info[1] - imageOffset));
        count = Math.Min(count, (image.Length - offset - (imageOffset * 3)) / 3);
        if (count > 0)
        {
            Array.Copy(palette, paletteOffset * 3, image, offset + (imageOffset * 3), count * 3);
        }
        return image;
    }

    /// <summary>False for RGB24 and RGB565.</summary>
    public static bool IsAlphaFormat(Format format) => format is not (Format.RGB24 or Format.RGB565);

    /// <summary>The render-target format for an off-screen image of this format.</summary>
    public static Format GetRenderTextureFormat(Format format) => format switch
    {
        Format.ARGB4444 => Format.ARGB4444,
        Format.RGB565 => Format.RGB565,
        _ => Format.ARGB32,
    };

    /// <summary>The smallest power of two not below the value; 1 or less is returned as it is.</summary>
    public static int GetPowerOf2Value(int value)
    {
        if (value <= 1)
        {
            return value;
        }
        int p = 1;
        while (p < value)
        {
            p <<= 1;
        }
        return p;
    }

    // ---- Decoding ----------------------------------------------------------------------------------------------

    /// <summary>
    /// A new texture holding the decoded image, or null when the bytes do not decode (the texture made for them is
    /// destroyed). Main thread.
    /// </summary>
    public static ITexture? DecodeByteArray(byte[] bytes, Format format, Filter filter)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        IRenderDevice device = Device() ?? throw new InvalidOperationException("decoding an image needs a running engine");
        ITexture texture = device.CreateTexture(1, 1, default, EngineFilter(Resolve(filter)), TextureWrap.Clamp,
            EngineFormat(format == Format.Default ? DEFAULT_FORMAT : format));
        bool loaded;
        try
        {
            loaded = EngineUtil.LoadImage(texture, bytes);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            texture.Dispose();
            throw;
        }
        if (!loaded)
        {
            texture.Dispose();
            return null;
        }
        return texture;
    }

    // ---- Accessors ---------------------------------------------------------------------------------------------

    /// <summary>The texture or render target, or null.</summary>
    public object? GetImage() => image_;

    /// <summary>The texture when it is a plain texture, else null.</summary>
    /// <exception cref="InvalidOperationException">The image holds a render target.</exception>
    public ITexture? GetTexture2D() => image_ switch
    {
        null => null,
        ITexture t => t,
        _ => throw new InvalidOperationException(
            "GetTexture2D was called on an image [" + name + "] that holds a render target, not a plain texture"),
    };

    /// <summary>The texture that drawing samples: the plain texture, or a render target's colour texture; null while not resident.</summary>
    internal ITexture? SampledTexture => image_ switch
    {
        ITexture t => t,
        IRenderTarget r => r.Texture,
        _ => null,
    };

    public int GetWidth() => width_;

    public int GetHeight() => height_;

    public int GetAlpha() => alpha_;

    public int GetTransparentColor() => transparentColor_;

    public void SetTransparentColor(int color) => transparentColor_ = color;

    public string GetName() => name;

    public void SetName(string name) => this.name = name ?? "";

    /// <summary>The package's folder, "/" and the name when the package has a folder; else the name.</summary>
    public string GetFullName() =>
        Resource?.GetFolderName() is { Length: > 0 } folder ? folder + "/" + name : name;

    public override string ToString() => "[" + name + "] " + base.ToString();

    public void SetStandardResolution(int width, int height)
    {
        standardWidth_ = width;
        standardHeight_ = height;
    }

    public void SetAlphaType(int alphaType) => alphaType_ = alphaType;

    /// <summary>
    /// The alpha type: from the whole-image alpha when that is below 255, else the known type, else a scan of the
    /// texture (transparent below 0.01, translucent up to 0.999, opaque above).
    /// </summary>
    public int GetAlphaType()
    {
        if (alpha_ == 0)
        {
            return ALPHATYPE_ALPHATEST;
        }
        if (alpha_ < 255)
        {
            return ALPHATYPE_TRANSPARENT;
        }
        if (alphaType_ != -1)
        {
            return alphaType_;
        }
        alphaType_ = ALPHATYPE_OPAQUE;
        if (image_ is ITexture texture)
        {
            alphaType_ = ScanAlphaOnMain(texture);
        }
        return alphaType_;
    }

    // Kept apart so that the closure is only made when a scan runs: a known alpha type must cost nothing, as the
    // material cache asks for it on every draw.
    private static int ScanAlphaOnMain(ITexture texture) => OnMain(() => ScanAlpha(texture));

    private static int ScanAlpha(ITexture texture)
    {
        long transparent = 0;
        long translucent = 0;
        int w = texture.Width;
        int h = texture.Height;
        byte[] tile = new byte[120 * 120 * 4];
        for (int ty = 0; ty < h; ty += 120)
        {
            for (int tx = 0; tx < w; tx += 120)
            {
                var area = new RectInt(tx, ty, Math.Min(120, w - tx), Math.Min(120, h - ty));
                Span<byte> rgba = tile.AsSpan(0, area.Width * area.Height * 4);
                texture.GetPixels(area, rgba);
                for (int i = 3; i < rgba.Length; i += 4)
                {
                    // 0.01 and 0.999 of 255 fall between 2 and 3, and between 254 and 255.
                    if (rgba[i] < 3)
                    {
                        transparent++;
                    }
                    else if (rgba[i] < 255)
                    {
                        translucent++;
                    }
                }
            }
        }
        if (translucent == 0)
        {
            return transparent > 0 ? ALPHATYPE_ALPHATEST : ALPHATYPE_OPAQUE;
        }
        return ((long)w * h) - translucent == transparent ? ALPHATYPE_TRANSPARENT : ALPHATYPE_OPATRANS;
    }

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Kept for callers of the original engine: brightness copies are not made, so there is nothing to free.</summary>
    public static void DisposeBrightnessImages()
    {
    }

    /// <summary>Called by <see cref="Load(byte[], Format, Filter)"/> before each retry after memory ran out; does nothing.</summary>
    public static void CopeOutOfMemory(int tryCount, Exception error)
    {
    }

    public static void SetCopeOutOfMemoryEnable(bool enable) => copeOutOfMemoryEnable_ = enable;

    internal static bool CopeOutOfMemoryEnabled => copeOutOfMemoryEnable_;

    // ---- Legacy pixel path (blank images made while no engine runs) --------------------------------------------

    /// <summary>
    /// Writes a block of <paramref name="w"/> by <paramref name="h"/> pixels at (x, y), y counted from the bottom
    /// row, from <paramref name="colors"/> in rows from the bottom. Does not upload.
    /// </summary>
    public void SetNativePixels(int x, int y, int w, int h, ReadOnlySpan<Color32> colors)
    {
        CheckBlock(x, y, w, h);
        if (colors.Length < w * h)
        {
            throw new ArgumentException($"{colors.Length} colours for a block of {w} by {h}", nameof(colors));
        }
        if (pixels_ != null)
        {
            for (int row = 0; row < h; row++)
            {
                colors.Slice(row * w, w).CopyTo(pixels_.AsSpan(((y + row) * width_) + x, w));
            }
            return;
        }
        ITexture texture = PlainTexture();
        byte[] rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            Color32 c = colors[i];
            rgba[i * 4] = c.R;
            rgba[(i * 4) + 1] = c.G;
            rgba[(i * 4) + 2] = c.B;
            rgba[(i * 4) + 3] = c.A;
        }
        OnMain(() => texture.SetPixels(new RectInt(x, y, w, h), rgba));
    }

    /// <summary>The pixel at (x, y), y counted from the bottom row.</summary>
    public Color32 GetNativePixel(int x, int y)
    {
        CheckBlock(x, y, 1, 1);
        if (pixels_ != null)
        {
            return pixels_[(y * width_) + x];
        }
        // A single pixel is read on the caller's thread, from the texture's CPU copy.
        return PlainTexture().GetPixel(x, y);
    }

    /// <summary>Uploads pending changes of a plain texture (main thread, waiting).</summary>
    public void Apply()
    {
        if (pixels_ == null)
        {
            _ = PlainTexture();
        }
        Upload();
    }

    /// <summary>
    /// The one point where pixels are sent to the texture: the engine's texture sends its changed rows before it
    /// is next drawn, so an upload is counted here.
    /// </summary>
    internal void Upload()
    {
        Applied++;
        UploadCount++;
    }

    // ---- Helpers -----------------------------------------------------------------------------------------------

    private void Enrol()
    {
        atlasMan_ ??= ImageAtlasManager.GetInstance();
        lock (all_)
        {
            all_.Add(this);
        }
    }

    private static void MakeBlank(Image image, int width, int height, Format format, Filter filter)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Format f = format == Format.Default ? Format.RGB24 : format;
        Filter fl = Resolve(filter);
        IRenderDevice? device = Device();
        if (device == null)
        {
            // No engine runs (a tool or a test of pixels alone): the pixels stay in memory.
            image.pixels_ = new Color32[width * height];
        }
        else
        {
            image.image_ = OnMain(() => device.CreateTexture(width, height, default, EngineFilter(fl), TextureWrap.Clamp,
                EngineFormat(f)));
        }
        image.width_ = width;
        image.height_ = height;
        image.format_ = f;
        image.filter_ = fl;
        image.isCreateImage_ = true;
        image.lockExpiration_ = true;
        image.checkCount_ = Config.checkCount_;
        if (Config.COUNT_ENABLE)
        {
            Config.createImageArea_ += width * height;
        }
        sourceImageList_.Add(image);
        sourceImagePixels_ += width * height;
    }

    internal static Filter Resolve(Filter filter) => filter == Filter.Default ? DEFAULT_FILTER : filter;

    internal static TextureFilter EngineFilter(Filter filter) =>
        Resolve(filter) == Filter.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    internal static TextureFormat EngineFormat(Format format) => format switch
    {
        Format.ARGB4444 => TextureFormat.ARGB4444,
        Format.RGB24 => TextureFormat.RGB24,
        Format.RGB565 => TextureFormat.RGB565,
        _ => TextureFormat.ARGB32,
    };

    /// <summary>
    /// The render device pictures are made on while no application runs: a tool that reads packages through the
    /// game's own loader, off any application, puts one here (the content build's check a headless one) and takes it
    /// away afterwards. None by default, so that off an application a picture cannot be made.
    /// </summary>
    public static IRenderDevice? StandaloneDevice { get; set; }

    internal static IRenderDevice? Device() => IApplication.GetCurrentApp()?.Engine?.Renderer ?? StandaloneDevice;

    private static (int Width, int Height) TextureSize(object texture) => texture switch
    {
        ITexture t => (t.Width, t.Height),
        IRenderTarget r => (r.Width, r.Height),
        _ => (0, 0),
    };

    /// <summary>Runs a step on the main thread and waits for its answer (at once when no application runs).</summary>
    internal static T OnMain<T>(Func<T> step)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            return step();
        }
        T result = default!;
        app.RunOnUiThread(() => { result = step(); }, true);
        return result;
    }

    internal static void OnMain(Action step)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            step();
            return;
        }
        app.RunOnUiThread(step, true);
    }

    private ITexture PlainTexture() =>
        GetTexture2D() ?? throw new InvalidOperationException("The image " + name + " holds no pixels to write or read");

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width_ || y + h > height_)
        {
            throw new ArgumentOutOfRangeException(
                nameof(x), $"The block {w} by {h} at ({x}, {y}) is outside the image of {width_} by {height_}");
        }
    }

    internal Color32[]? MemoryPixels => pixels_;
}
