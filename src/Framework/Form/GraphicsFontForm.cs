using System.Globalization;
using System.Numerics;
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Storage;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// The developer form that renders queued graphics-font descriptions: it draws the first task's text in flat key
/// colours (blue background, red body, black and white outline rings), captures the screen, smooths and colours the
/// capture, trims it and writes the picture with its hash file into the output folder (a developer setting, by
/// default "dev" under the user's data folder) followed by the graphics-font folder of the language.
/// </summary>
/// <remarks>
/// Only the editor queues work for it (<see cref="GraphicsFont.Create"/>). A missing capture or an unwritable folder
/// raises an error naming the path; the form stack's frame error handling deals with it.
/// </remarks>
public partial class GraphicsFontForm : LibraryFormBase, GraphicsFont.IRenderForm
{
    /// <summary>The screen capture file.</summary>
    public const string TEMP_FILE = "gfont_temp.png";

    /// <summary>The completion message.</summary>
    public const string DoneMessage = "グラフィックフォントを作成しました";

    private static readonly Vector4 KeyBlue = new(0, 0, 1, 1);

    private Rect captureRect_;
    private int frame_;

    public GraphicsFontForm()
        : base(FORMID_GRAPHICS_FONT)
    {
    }

    /// <summary>The folder the pictures of the current language are written into.</summary>
    public static string OutputFolder()
    {
        string root = DeveloperSettings.GraphicsFontFolder
            ?? Path.Combine(IApplication.GetCurrentApp()?.GetDataPath()
                ?? throw new InvalidOperationException("the bitmap-font generator needs the user's data folder"), "dev");
        return Path.Combine(root, GraphicsFont.GetFolder());
    }

    /// <summary>Where the screen capture of a task is written.</summary>
    public static string CapturePath() =>
        Path.Combine(IApplication.GetCurrentApp()?.GetDataPath() ?? Path.GetTempPath(), TEMP_FILE);

    public override bool Init()
    {
        base.Init();
        SetSoftLabel(null, null, null, null);
        return true;
    }

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        if (GraphicsFont.Tasks.Count == 0)
        {
            return;
        }
        GraphicsFont.Data data = GraphicsFont.Tasks[0];
        int gw = view_?.GetGameWidth() ?? LogicalScreen().Width, gh = view_?.GetGameHeight() ?? LogicalScreen().Height;
        g.FillRect(0, 0, gw, gh, GraphicsContext.GetColorOfRGB(0, 0, 255));
        g.PushFont(data.FontSize);
        try
        {
            string s = LT(data.Text);
            int k = data.WideSize + 1;
            int black = GraphicsContext.GetColorOfRGB(0, 0, 0), white = GraphicsContext.GetColorOfRGB(255, 255, 255);
            if (data.OutlineColors.Length >= 2)
            {
                Rings(g, s, k, black, 1f);
            }
            if (data.OutlineColors.Length >= 1)
            {
                Rings(g, s, k, data.OutlineColors.Length >= 2 ? white : black, 0f);
            }
            for (int i = 0; i < k; i++)
            {
                g.DrawString(s, 20 + i, 20, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, GraphicsContext.GetColorOfRGB(255, 0, 0));
            }
            captureRect_ = new Rect(10, 10, data.WideSize + g.StringWidth(s) + 21, g.GetFont().GetHeight() + 20);
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>The text at the eight points around each body position, at distances j ÷ 3 + <paramref name="extra"/> for j = 1, 2, 3.</summary>
    private static void Rings(GraphicsContext g, string s, int k, int color, float extra)
    {
        for (int i = 0; i < k; i++)
        {
            for (int j = 1; j <= 3; j++)
            {
                float r = (j / 3f) + extra;
                float x = 20 + i, y = 20;
                foreach ((float dx, float dy) in new[] { (-r, 0f), (r, 0f), (0f, -r), (0f, r), (-r, -r), (r, -r), (-r, r), (r, r) })
                {
                    g.DrawString(s, x + dx, y + dy, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, color);
                }
            }
        }
    }

    public override bool Update()
    {
        base.Update();
        if (GraphicsFont.Tasks.Count == 0)
        {
            Pop();
            return true;
        }
        GraphicsFont.Data data = GraphicsFont.Tasks[0];
        frame_++;
        if (frame_ == 1)
        {
            IApplication.GetCurrentApp()?.Engine?.CaptureScreenshot(CapturePath());
        }
        else if (frame_ == 3)
        {
            Process(data);
            GraphicsFont.RemoveTask(data);
            frame_ = 0;
            if (GraphicsFont.Tasks.Count == 0)
            {
                var dialog = new Dialog(Dialog.DIALOG_INFO, "");
                dialog.SetText(DoneMessage);
                dialog.SetButtons(["OK"]);
                dialog.Show(null);
                Pop();
            }
        }
        return true;
    }

    /// <summary>Loads the capture, cleans and colours it, and writes the picture and its hash file.</summary>
    /// <exception cref="FileNotFoundException">The capture is missing.</exception>
    /// <exception cref="IOException">The output folder cannot be written.</exception>
    private void Process(GraphicsFont.Data data)
    {
        string capture = CapturePath();
        if (!File.Exists(capture))
        {
            throw new FileNotFoundException("the screen capture " + capture + " is missing", capture);
        }
        using Image shot = Image.Load(File.ReadAllBytes(capture), Image.Format.ARGB32, Image.Filter.Point);
        int d = (int)((IApplication.GetCurrentApp()?.GetScaleRatio(false) ?? 100f) + 0.1f);
        var rect = new Rect(captureRect_.X * d / 100, captureRect_.Y * d / 100, captureRect_.Width * d / 100, captureRect_.Height * d / 100);
        int sw = shot.Width, sh = shot.Height;
        Vector4[] pixels = shot.GetPixels(0, 0, sw, sh, null, 0) ?? new Vector4[sw * sh];
        Vector4[] cleaned = Clean(pixels, sw, sh, rect, d * 5 / 100, out int w, out int h);
        using Image intermediate = Image.CreateImage(Math.Max(w, 1), Math.Max(h, 1), Image.Format.ARGB32, Image.Filter.Point);
        if (w > 0 && h > 0)
        {
            intermediate.SetPixels(0, 0, w, h, cleaned, 0);
        }
        Image result = Convert(data, intermediate);
        data.image_ = result;

        string folder = OutputFolder();
        try
        {
            Directory.CreateDirectory(folder);
            byte[] png = Image.OnMain(() => result.GetTexture2D()?.EncodeToPNG())
                ?? throw new InvalidOperationException("the picture of " + data.File + " could not be encoded");
            AtomicFile.WriteAllBytes(Path.Combine(folder, data.File + ".png.bytes"), png);
            AtomicFile.WriteAllBytes(Path.Combine(folder, data.File + "_hash.txt"),
                Encoding.UTF8.GetBytes(data.GetHashCode().ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new IOException("the bitmap-font output folder " + folder + " cannot be written: " + e.Message, e);
        }
        File.Delete(capture);
    }

    /// <summary>
    /// The box of non-background pixels inside <paramref name="rect"/>, grown by <paramref name="margin"/>, smoothed
    /// twice along rows then columns; <paramref name="w"/> × <paramref name="h"/> is its size (0 when nothing was drawn).
    /// </summary>
    internal static Vector4[] Clean(Vector4[] pixels, int sw, int sh, Rect rect, int margin, out int w, out int h)
    {
        int f = -1, gRow = -1, hCol = -1, o = -1;
        int x0 = Math.Max(0, rect.X), y0 = Math.Max(0, rect.Y);
        int x1 = Math.Min(sw, rect.X + rect.Width), y1 = Math.Min(sh, rect.Y + rect.Height);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (pixels[(y * sw) + x] != KeyBlue)
                {
                    f = f < 0 ? y : f;
                    gRow = y;
                    hCol = hCol < 0 || x < hCol ? x : hCol;
                    o = Math.Max(o, x);
                }
            }
        }
        if (f < 0)
        {
            w = h = 0;
            return [];
        }
        w = o - hCol + 1 + (2 * margin);
        h = gRow - f + 1 + (2 * margin);
        var p = new Vector4[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int sx = hCol - margin + x, sy = f - margin + y;
                p[(y * w) + x] = sx >= 0 && sx < sw && sy >= 0 && sy < sh ? pixels[(sy * sw) + sx] : KeyBlue;
            }
        }
        var copy = (Vector4[])p.Clone();
        for (int pass = 0; pass < 2; pass++)
        {
            SmoothLines(p, copy, w, h, rows: true);
            SmoothLines(p, copy, w, h, rows: false);
        }
        return p;
    }

    private static void SmoothLines(Vector4[] p, Vector4[] copy, int w, int h, bool rows)
    {
        int lines = rows ? h : w, length = rows ? w : h;
        var line = new Vector4[length];
        var check = new bool[length];
        for (int l = 0; l < lines; l++)
        {
            for (int i = 0; i < length; i++)
            {
                line[i] = p[Index(l, i)];
            }
            Array.Clear(check);
            AntiAliasing(line, check, rows ? 0 : l, rows ? l : 0);
            for (int i = 0; i < length; i++)
            {
                if (!check[i])
                {
                    continue;
                }
                Vector4 a = copy[Index(l, Math.Max(0, i - 1))], b = copy[Index(l, i)], c = copy[Index(l, Math.Min(length - 1, i + 1))];
                p[Index(l, i)] = new Vector4((a.X + b.X + c.X) / 3f, (a.Y + b.Y + c.Y) / 3f, (a.Z + b.Z + c.Z) / 3f, 1f);
            }
        }

        int Index(int lineIndex, int i) => rows ? (lineIndex * w) + i : (i * w) + lineIndex;
    }
}
