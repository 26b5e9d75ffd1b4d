using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Gui;
using Engine.Host;
using Engine.Text;

namespace DuvizUrurary.Graphics;

/// <summary>
/// A text font: a size given as a preset index or in points, a style and a face, and an engine GUI style that
/// carries the engine font, the pixel size, the engine style and the text colour with which text is measured and
/// drawn. The effective size takes the process-wide font-scale percent; non-Japanese text may be drawn smaller
/// (the localized size); the engine font follows the language code.
/// </summary>
/// <remarks>
/// The work that needs the engine (choosing and loading the language's engine font, measuring, drawing) runs on
/// the main thread; called from another thread it is handed to the main thread and the caller waits for it (a
/// failure there is raised in the caller). The engine style itself is a plain object: sizes, styles and copies are
/// set on the calling thread, so a font can be made on a worker while the main thread waits for that worker.
/// </remarks>
public partial class Font
{
    public const int SIZE_SMALL = 0;
    public const int SIZE_MEDIUM = 1;
    public const int SIZE_LARGE = 2;

    public const int STYLE_PLAIN = 0;
    public const int STYLE_BOLD = 1;
    public const int STYLE_ITALIC = 2;

    public const int FACE_SYSTEM = 0;
    public const int FACE_MONOSPACE = 1;
    public const int FACE_PROPORTIONAL = 2;

    /// <summary>Points of the three presets.</summary>
    public static readonly int[] HEIGHT = [12, 24, 30];

    /// <summary>Nominal character widths of the presets.</summary>
    public static readonly int[] WIDTH = [6, 12, 15];

    /// <summary>The engine styles of the <c>STYLE_</c> values.</summary>
    public static readonly FontStyle[] STYLE = [FontStyle.Normal, FontStyle.Bold, FontStyle.Italic];

    /// <summary>The requested size: a preset index or points, as last given to <see cref="SetSize"/>.</summary>
    public int size_;

    public int style_;

    public int face_;

    /// <summary>The effective size in points, the engine style's font size.</summary>
    public int usedSize_;

    public bool usePreset_;

    /// <summary>Engine font, pixel size, engine style and text colour; null after <see cref="Dispose"/>.</summary>
    public GuiStyle? guiStyle_;

    // Set while the default engine font of a font made off the main thread is still to be taken.
    private bool defaultPending_;

    /// <summary>The drawing scale last given to <see cref="AdjustFontSize"/>, divided by 100.</summary>
    public float scale_;

    /// <summary>The font-scale percent <see cref="usedSize_"/> was computed with.</summary>
    public int fontScale_;

    /// <summary>Text of this font is drawn and measured as platform-rendered text images.</summary>
    public bool useFontTexture_;

    /// <summary>The font-scale percent new fonts take and <see cref="AdjustFontSize"/> applies again.</summary>
    public static volatile int requestFontScale_ = 100;

    /// <summary>Vertical text offset per 12 points.</summary>
    public static float requestFontOffset_;

    /// <summary>Width measurement skips translating the text.</summary>
    public static bool LT_DISABLE_TEXTLAYOUT;

    /// <summary>Fonts carry no engine font: the engine's built-in GUI font draws.</summary>
    public static bool FONT_CANCEL;

    /// <summary>The default font: small, plain, proportional, in the language's engine font.</summary>
    public Font()
    {
        scale_ = 1f;
        fontScale_ = requestFontScale_;
        Init();
    }

    /// <summary>
    /// A font with the size, style, engine font and text-image switch of <paramref name="font"/>, at the current
    /// font scale. Its face stays <see cref="FACE_SYSTEM"/>, so it does not <see cref="Equals(Font?)"/> a fresh font.
    /// </summary>
    public Font(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        scale_ = 1f;
        fontScale_ = requestFontScale_;
        guiStyle_ = new GuiStyle();
        Set(font);
    }

    /// <summary>
    /// Becomes what <see cref="Font(Font)"/> would make of <paramref name="font"/>, keeping this font's engine style
    /// object, so that a kept font can stand in for a new copy.
    /// </summary>
    public void CopyAsNew(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        scale_ = 1f;
        fontScale_ = requestFontScale_;
        Set(font);
    }

    /// <summary>Back to the default font: the language's engine font, small, plain, proportional.</summary>
    public void Init()
    {
        guiStyle_ ??= new GuiStyle();
        // Off the main thread the default font is taken at the first use instead (every use goes through
        // UpdateGUIFont): asking for it now would wait for a main thread that may itself be waiting for this one.
        defaultPending_ = IApplication.GetCurrentApp() is { } app && !app.CheckUiThread();
        guiStyle_.Font = defaultPending_ ? null : GetDefaultGUIFont();
        face_ = FACE_PROPORTIONAL;
        SetSize(SIZE_SMALL, true);
        SetStyle(STYLE_PLAIN);
    }

    /// <summary>
    /// Takes the text-image switch, engine font, size and style of <paramref name="font"/>, the size at this font's
    /// own font scale; face, drawing scale and text colour stay.
    /// </summary>
    public void Set(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        useFontTexture_ = font.useFontTexture_;
        IFont? engineFont = font.UpdateGUIFont();
        guiStyle_ ??= new GuiStyle();
        guiStyle_.Font = engineFont;
        defaultPending_ = false;
        SetSize(font.size_, font.usePreset_);
        SetStyle(font.style_);
    }

    /// <summary>A full copy of <paramref name="font"/>, engine style included.</summary>
    public void Copy(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        size_ = font.size_;
        style_ = font.style_;
        face_ = font.face_;
        usedSize_ = font.usedSize_;
        scale_ = font.scale_;
        fontScale_ = font.fontScale_;
        useFontTexture_ = font.useFontTexture_;
        usePreset_ = font.usePreset_;
        IFont? engineFont = font.UpdateGUIFont();
        guiStyle_ ??= new GuiStyle();
        guiStyle_.Font = engineFont;
        defaultPending_ = false;
        if (font.guiStyle_ is { } source)
        {
            guiStyle_.FontSize = source.FontSize;
            guiStyle_.FontStyle = source.FontStyle;
            guiStyle_.Normal.TextColor = source.Normal.TextColor;
        }
        else
        {
            guiStyle_.FontSize = usedSize_;
            guiStyle_.FontStyle = GetFontStyle();
        }
    }

    /// <summary>Whether face, size and style are equal.</summary>
    public bool Equals(Font? font) => font != null && face_ == font.face_ && size_ == font.size_ && style_ == font.style_;

    /// <summary>Drops the engine style; later widths are 0.</summary>
    public void Dispose()
    {
        guiStyle_ = null;
    }

    /// <summary>
    /// Sets the size: with <paramref name="usePreset"/> 0, 1 and 2 are the presets of <see cref="HEIGHT"/>, anything
    /// else is points; the effective size takes the font's font-scale percent.
    /// </summary>
    public void SetSize(int size, bool usePreset)
    {
        size_ = size;
        usePreset_ = usePreset;
        int effective = size;
        if (usePreset && size < 3 && size >= 0)
        {
            effective = HEIGHT[size];
        }

        usedSize_ = effective * fontScale_ / 100;
        if (guiStyle_ != null)
        {
            guiStyle_.FontSize = usedSize_;
        }
    }

    public int GetSize() => size_;

    /// <summary>The effective size in points.</summary>
    public int GetHeight() => usedSize_;

    /// <summary>The nominal character width: half the effective size.</summary>
    public float GetWidth() => usedSize_ * 0.5f;

    public void SetStyle(int style)
    {
        style_ = style;
        if (guiStyle_ != null)
        {
            guiStyle_.FontStyle = GetFontStyle();
        }
    }

    public int GetStyle() => style_;

    /// <summary>The engine style of <see cref="style_"/>; plain for a value outside the table.</summary>
    public FontStyle GetFontStyle() => style_ >= 0 && style_ < STYLE.Length ? STYLE[style_] : FontStyle.Normal;

    public void SetFace(int face) => face_ = face;

    public int GetFace() => face_;

    /// <summary>
    /// Takes a changed font-scale percent, then keeps the drawing scale <paramref name="scaleRatio"/> (percent); the
    /// engine size stays the effective size.
    /// </summary>
    public void AdjustFontSize(float scaleRatio)
    {
        UpdateFontScale();
        scale_ = scaleRatio / 100f;
        if (guiStyle_ != null)
        {
            guiStyle_.FontSize = scale_ == 0 || !float.IsFinite(scale_)
                ? usedSize_
                : (int)((scale_ * usedSize_ / scale_) + 0.01f);
        }
    }

    /// <summary>Takes the requested font-scale percent when it changed, and applies the size again.</summary>
    public void UpdateFontScale()
    {
        if (fontScale_ != requestFontScale_)
        {
            fontScale_ = requestFontScale_;
            SetSize(size_, true);
        }
    }

    /// <summary>The engine font, moved to the language's default first when it was the old default.</summary>
    public IFont? GetFont() => UpdateGUIFont();

    /// <summary>Draws a text top-left at (x, y) in this font.</summary>
    public void Draw(Graphics g, string? text, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (MustMarshal())
        {
            MarshalOn(this, static (f, a) => { var (gg, t, px, py) = ((Graphics, string?, float, float))a!; f.Draw(gg, t, px, py); }, (g, text, x, y));
            return;
        }

        g.PushFont(this);
        try
        {
            g.DrawString(text, x, y);
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>The requested vertical offset scaled to this font's effective size.</summary>
    public float GetOffset() => requestFontOffset_ * usedSize_ / 12;

    public static void SetScale(int scale) => requestFontScale_ = scale;

    public static void SetOffset(float offset) => requestFontOffset_ = offset;

    /// <summary>The percent at which text images are rendered: 75 inside the editor, else 100.</summary>
    public static int GetFontTextureScale() => Config.ENGINE_EDITOR ? 75 : 100;

    /// <summary>
    /// The engine font, after moving it to the language's default when its key is listed as replaced; none with
    /// <see cref="FONT_CANCEL"/>.
    /// </summary>
    public IFont? UpdateGUIFont()
    {
        if (FONT_CANCEL)
        {
            return null;
        }

        IFont? def = GetDefaultGUIFont();
        if (guiStyle_ == null)
        {
            return null;
        }

        if (defaultPending_ || invalidFontNames_.Contains(GetFontKey(guiStyle_.Font)))
        {
            guiStyle_.Font = def;
            defaultPending_ = false;
        }

        return guiStyle_.Font;
    }

    /// <summary>The key of an engine font: its name, "*" for none.</summary>
    public static string GetFontKey(IFont? font) => font?.Name ?? "*";

    /// <summary>Whether the caller must hand the work to the main thread: an application runs on another thread.</summary>
    private static bool MustMarshal()
    {
        IApplication? app = IApplication.GetCurrentApp();
        return app != null && app.HasUiThread && !app.CheckUiThread();
    }

    private static IApplication RequireApp() =>
        IApplication.GetCurrentApp() ?? throw new InvalidOperationException("no application runs the main thread");

    private static void Marshal(Action work) => RequireApp().RunOnUiThread(work, true);

    /// <summary>
    /// Hands <paramref name="work"/> on <paramref name="font"/> with its argument to the main thread and waits. Apart
    /// from the operations, so that their own calls on the main thread make no closure.
    /// </summary>
    private static void MarshalOn(Font font, Action<Font, object?> work, object? argument) =>
        Marshal(() => work(font, argument));

    /// <summary>The engine whose text and resources fonts use: the application's, else the last drawing context's.</summary>
    internal static IEngine? Engine => IApplication.GetCurrentApp()?.Engine ?? lastEngine_;

    private static IEngine? lastEngine_;

    /// <summary>Notes the engine of a drawing context, for fonts used without an application.</summary>
    internal static void UseEngine(IEngine engine) => lastEngine_ = engine;
}
