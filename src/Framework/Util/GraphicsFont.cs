using System.Buffers.Binary;
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Native;

namespace DuvizUrurary.Util;

/// <summary>
/// Texts rendered in advance into images (decorated titles with colour blends, outlines and shadows), stored per
/// language as a PNG with a hash file beside it. <see cref="Draw"/> loads the image of a text from the packaged
/// resources and draws it at half its size (the images are rendered at twice the logical size); inside the editor
/// <see cref="Create"/> queues descriptions for the developer rendering form, which writes the images.
/// </summary>
/// <remarks>
/// Files: "graphics_font/" + language code in lower case + "/" + file + ".png", and file + "_hash.txt" holding the
/// description's hash in decimal. Main thread only; no locking.
/// </remarks>
public static partial class GraphicsFont
{
    public const int ANCHOR_CENTER = 2;
    public const int ANCHOR_RIGHT = 4;
    public const int ANCHOR_TOP = 16;
    public const int ANCHOR_MIDDLE = 32;
    public const int ANCHOR_BOTTOM = 64;

    /// <summary>The id of the developer rendering form.</summary>
    public const int FORM_ID = 208;

    /// <summary>The screen scale in percent at which the rendering form works: a screen 480 pixels wide.</summary>
    public const float RENDER_SCALE_RATIO = 200f;

    private const int VerticalAnchors = ANCHOR_TOP | ANCHOR_MIDDLE | ANCHOR_BOTTOM;
    private const string FolderRoot = "graphics_font/";
    private const string WrongScreenMessage = "[GraphicsFont.Create] 画面の横幅を 480 にしてください。";

    private static readonly Dictionary<string, Data> renderData_ = [];
    private static readonly List<Data> taskList_ = [];

    /// <summary>The drawing operations a text image is drawn with; the graphics context of the drawing layer provides them.</summary>
    public interface ICanvas
    {
        /// <summary>Pushes a scale by (x, y) about the pivot (px, py), concatenated with the current matrix.</summary>
        void PushScaleMatrix(float x, float y, float px, float py);

        void PopMatrix();

        /// <summary>Enters a local coordinate system at (x, y) when a local matrix is active, setting x and y to 0; otherwise leaves them.</summary>
        void BeginLocalCoordination(ref float x, ref float y);

        void EndLocalCoordination();

        /// <summary>Draws the whole image with its top-left corner at (x, y) under the current matrix.</summary>
        void DrawImage(Image image, float x, float y);
    }

    /// <summary>The developer form that renders queued descriptions; <see cref="Create"/> does not push a second one.</summary>
    public interface IRenderForm
    {
    }

    /// <summary>Makes the rendering form (the form subsystem registers it); without one, queued descriptions wait.</summary>
    public static Func<FormBase>? RenderFormFactory { get; set; } = DefaultRenderForm;

    /// <summary>
    /// Decodes the bytes of a PNG into an image on the main thread. The drawing layer registers its decoder; until
    /// then the image holds the PNG's size only.
    /// </summary>
    public static Func<byte[], string, Image> ImageDecoder { get; set; } = SizeOnlyImage;

    /// <summary>Reads a packaged resource file; none when absent.</summary>
    internal static Func<string, byte[]?> ResourceReader { get; set; } = DefaultReader;

    /// <summary>The descriptions waiting for the rendering form, in order.</summary>
    public static IReadOnlyList<Data> Tasks => taskList_;

    /// <summary>"graphics_font/" followed by the current language code in lower case.</summary>
    public static string GetFolder() => FolderRoot + CurrentLanguage();

    /// <summary>
    /// Draws the image of <paramref name="file"/> at (x, y) by <paramref name="anchor"/>, at half its size, or
    /// narrower so that it is no wider than <paramref name="widthMax"/> (−1: no limit). A narrowed image without a
    /// vertical anchor stays centred on the height it has at half size. False when there is no image.
    /// </summary>
    public static bool Draw(ICanvas g, string file, float x, float y, int widthMax, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(file);
        Data? d = Search(file);
        if (d?.image_ is not { } image)
        {
            return false;
        }
        float a = GetScale(image.Width, widthMax);
        if ((anchor & VerticalAnchors) == 0)
        {
            y += (0.5f * image.Height - a * image.Height) / 2f;
        }
        g.PushScaleMatrix(a, a, 0f, 0f);
        try
        {
            g.BeginLocalCoordination(ref x, ref y);
            (int ax, int ay) = GetAnchorPosition(0, 0, image.Width, image.Height, anchor);
            g.DrawImage(image, ax, ay);
            g.EndLocalCoordination();
        }
        finally
        {
            g.PopMatrix();
        }
        return true;
    }

    /// <summary>The drawing scale of an image: 0.5, or less so that it is no wider than <paramref name="widthMax"/> (−1: no limit).</summary>
    public static float GetScale(int imageWidth, int widthMax) =>
        widthMax != -1 && imageWidth * 0.5f > widthMax ? widthMax / (float)imageWidth : 0.5f;

    /// <summary>
    /// Editor only: queues <paramref name="data"/> for the rendering form unless its stored image is current (or,
    /// with <paramref name="enforce"/>, even then), and pushes the rendering form unless it is on top already. The
    /// screen must be 480 pixels wide (scale 200 percent); otherwise nothing is queued.
    /// </summary>
    public static void Create(Data data, bool enforce)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!Config.ENGINE_EDITOR)
        {
            return;
        }
        Data? found = Search(data.File, data.GetHashCode());
        if (found != null)
        {
            if (!enforce)
            {
                return;
            }
            found.Dispose();
            renderData_.Remove(data.File);
        }
        IApplication? app = IApplication.GetCurrentApp();
        float ratio = app?.GetScaleRatio(false) ?? ZorviPlugin.GetScaleRatio(240, 240);
        if (ratio != RENDER_SCALE_RATIO)
        {
            Log.Info(WrongScreenMessage);
            return;
        }
        renderData_[data.File] = data;
        taskList_.Add(data);

        FormManagerBase? forms = app?.GetFormManager() ?? FormManagerBase.GetInstance();
        if (forms == null || forms.GetTopForm() is IRenderForm)
        {
            return;
        }
        if (RenderFormFactory is { } factory)
        {
            forms.Push(factory());
        }
        else
        {
            Log.Info("[GraphicsFont.Create] no rendering form is registered; " + data.File + " waits");
        }
    }

    /// <summary>Takes a rendered description off the waiting list (the rendering form calls it when done).</summary>
    public static bool RemoveTask(Data data) => taskList_.Remove(data);

    /// <summary>The loaded or queued description of <paramref name="file"/> in the current language; loads it when absent.</summary>
    internal static Data? Search(string file)
    {
        if (Cached(file) is { } d)
        {
            return d;
        }
        byte[]? png = ResourceReader(GetFolder() + "/" + file + ".png");
        if (png == null)
        {
            return null;
        }
        d = new Data { File = file };
        d.image_ = ImageDecoder(png, file);
        renderData_[file] = d;
        return d;
    }

    /// <summary>
    /// As <see cref="Search(string)"/>, but a description whose hash differs from a non-zero
    /// <paramref name="hashCode"/> is out of date: a cached one is dropped, and a stored image whose hash file (or,
    /// without one, whose default description) has another hash is not taken.
    /// </summary>
    internal static Data? Search(string file, int hashCode)
    {
        if (Cached(file) is { } d)
        {
            if (hashCode == 0 || d.GetHashCode() == hashCode)
            {
                return d;
            }
            d.Dispose();
            renderData_.Remove(file);
        }
        string path = GetFolder() + "/" + file;
        byte[]? png = ResourceReader(path + ".png");
        if (png == null)
        {
            return null;
        }
        d = new Data { File = file };
        // An unreadable hash file counts as none: the image is then made again.
        if (ResourceReader(path + "_hash.txt") is { } hashText
            && int.TryParse(System.Text.Encoding.UTF8.GetString(hashText).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int stored))
        {
            d.hashCode_ = stored;
        }
        if (hashCode != 0 && d.GetHashCode() != hashCode)
        {
            return null;
        }
        d.image_ = ImageDecoder(png, file);
        renderData_[file] = d;
        return d;
    }

    /// <summary>The cached description of the current language; one of another language is released and forgotten.</summary>
    private static Data? Cached(string file)
    {
        if (!renderData_.TryGetValue(file, out Data? d))
        {
            return null;
        }
        if (d.langCode_ == CurrentLanguage())
        {
            return d;
        }
        d.Dispose();
        renderData_.Remove(file);
        return null;
    }

    /// <summary>The top-left corner of a box placed at (x, y) by the anchor: centre and right, middle and bottom, in integer halves.</summary>
    private static (int X, int Y) GetAnchorPosition(int x, int y, int width, int height, int anchor)
    {
        if ((anchor & ANCHOR_CENTER) != 0)
        {
            x -= width / 2;
        }
        else if ((anchor & ANCHOR_RIGHT) != 0)
        {
            x -= width;
        }
        if ((anchor & ANCHOR_MIDDLE) != 0)
        {
            y -= height / 2;
        }
        else if ((anchor & ANCHOR_BOTTOM) != 0)
        {
            y -= height;
        }
        return (x, y);
    }

    private static byte[]? DefaultReader(string path) => Storage.Read(Storage.MEDIA_RESOURCE, false, path);

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>An image of the PNG's width and height, read from its header.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG.</exception>
    private static Image SizeOnlyImage(byte[] png, string name)
    {
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(PngSignature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException("graphics font image \"" + name + "\" is not a PNG file");
        }
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("graphics font image \"" + name + "\" has an impossible size");
        }
        return new Image(width, height, name);
    }

    /// <summary>No cached or queued descriptions, the default reader and decoder, no rendering form.</summary>
    /// <summary>The framework's bitmap-font generator form.</summary>
    private static FormBase DefaultRenderForm() => new GraphicsFontForm();

    internal static void ResetForTests()
    {
        foreach (Data d in renderData_.Values)
        {
            d.Dispose();
        }
        renderData_.Clear();
        taskList_.Clear();
        RenderFormFactory = DefaultRenderForm;
        ImageDecoder = SizeOnlyImage;
        ResourceReader = DefaultReader;
    }
}
