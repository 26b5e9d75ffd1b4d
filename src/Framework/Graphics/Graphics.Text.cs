using System.Globalization;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Gui;
using Engine.Rendering;
using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Graphics;

/// <summary>
/// Plain text: translated, sent to the rich-text layout when it holds tags (or line feeds under line spacing),
/// given its text format and localized size, placed by its anchor, scaled to GUI pixels and then drawn as a cached
/// platform text image, deferred behind the open batch, drawn at once as an engine GUI label, or queued on the
/// target image.
/// </summary>
public partial class Graphics
{
    /// <summary>Work results of the GUI mapping of a text, reused by every call.</summary>
    public static readonly RectangleF DrawString_tmp = new();

    public static readonly float[] DrawString_tmp2 = new float[2];

    /// <summary>Digit texts.</summary>
    public static readonly string[] NUMBERS = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Apply the font-scale baseline offset to top-anchored labels.</summary>
    public bool fontScaleOffsetEnable_ = true;

    /// <summary>The style of labels: font, size and style from the current font, text colour from the context colour.</summary>
    internal GuiStyle LabelStyle => guiStyle_ ??= new GuiStyle();

    /// <summary>Declared with the text state; no text operation reads it.</summary>
    public string? localizedFormat_;

    public void DrawString(string? str, float x, float y) => DrawString(null, str, x, y, ANCHOR_LEFT | ANCHOR_TOP);

    public void DrawString(string? str, float x, float y, int anchor) => DrawString(null, str, x, y, anchor);

    public void DrawString(TextFormat? lf, string? str, float x, float y) => DrawString(lf, str, x, y, ANCHOR_LEFT | ANCHOR_TOP);

    /// <summary>Draws the text in <paramref name="color"/>, then the colour is the previous one again.</summary>
    public void DrawString(string? str, float x, float y, int anchor, int color) => DrawString(null, str, x, y, anchor, color);

    public void DrawString(TextFormat? lf, string? str, float x, float y, int anchor, int color)
    {
        int old = color_;
        SetColor(color);
        try
        {
            DrawString(lf, str, x, y, anchor);
        }
        finally
        {
            SetColor(old);
        }
    }

    public void DrawString(long v, float x, float y) => DrawString(null, Decimal(v), x, y, ANCHOR_LEFT | ANCHOR_TOP);

    public void DrawString(long v, float x, float y, int anchor) => DrawString(null, Decimal(v), x, y, anchor);

    public void DrawString(TextFormat? lf, long v, float x, float y) => DrawString(lf, Decimal(v), x, y, ANCHOR_LEFT | ANCHOR_TOP);

    public void DrawString(TextFormat? lf, long v, float x, float y, int anchor) => DrawString(lf, Decimal(v), x, y, anchor);

    /// <summary>Draws <paramref name="len"/> characters of <paramref name="data"/> from <paramref name="off"/>, top-left.</summary>
    public void DrawChars(char[] data, float x, float y, int off, int len)
    {
        ArgumentNullException.ThrowIfNull(data);
        DrawString(new string(data, off, len), x, y);
    }

    private static string Decimal(long v) => v >= 0 && v < 10 ? NUMBERS[v] : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Draws a text at (x, y) by its anchor in the current font and colour; a null text draws "null". Size, localize
    /// lock and render matrix are restored also when the drawing fails.
    /// </summary>
    public void DrawString(TextFormat? lf, string? str, float x, float y, int anchor)
    {
        string text = LanguageState.TranslateText(str ?? "null", true) ?? "null";
        if ((PeekAutoTextLayout() && text.Contains('<', StringComparison.Ordinal))
            || (lineSpacing_ != 0 && text.Contains('\n', StringComparison.Ordinal)))
        {
            DrawString2(lf, text, x, y, anchor);
            return;
        }

        using Profiler.Controller sample = Profiler.BeginSample("DrawString");
        Font font = font_;
        int oldSize = font.size_;
        bool oldPreset = font.usePreset_;
        bool resized = false;
        bool locked = false;
        if (lf != null && !LanguageState.Japanese())
        {
            if (lf.font_ != -1 && lf.font_ != font.size_)
            {
                resized = true;
                font.SetSize(lf.font_, true);
            }

            x = lf.GetX(x);
            y = lf.GetY(y);
            anchor = lf.GetAnchor(anchor);
        }

        if ((lf == null || lf.font_ == -1) && font.IsNeedLocalizeScale())
        {
            int oldUsed = font.usedSize_;
            resized = true;
            font.SetSize(font.GetLocalizeScale(), true);
            if ((anchor & (ANCHOR_MIDDLE | ANCHOR_BOTTOM)) == 0)
            {
                y += (oldUsed - font.usedSize_) * 0.5f;
            }

            Font.LockLocalizeSetting();
            locked = true;
        }

        bool bracket = false;
        try
        {
            bracket = BeginRenderMatrix(ref x, ref y);
            if (isGUI_)
            {
                DrawStringGUI(text, x, y, anchor);
            }
            else if (render_ != null)
            {
                DrawStringToImage(text, x, y, anchor);
            }
        }
        finally
        {
            if (bracket)
            {
                EndRenderMatrix();
            }

            if (locked)
            {
                Font.UnlockLocalizeSetting();
            }

            if (resized)
            {
                font.SetSize(oldSize, oldPreset);
            }
        }
    }

    /// <summary>
    /// What placing a plain text takes that does not depend on where it goes: the anchor's shifts, the fit of the
    /// label's size, its height in GUI pixels and the text as the label shows it. Worked out once, it places every
    /// copy of an outlined text with the very arithmetic a single text goes through.
    /// </summary>
    private struct LabelPlan
    {
        public string Text;
        public int AnchorX;
        public float ShiftX;
        public int AnchorY;
        public float ShiftY;
        public bool Fit;
        public float FitY;
        public float Height;
        public bool Drawable;
    }

    private const int ShiftBack = 1;
    private const int ShiftForward = 2;

    /// <summary>
    /// Works out the plan of a plain text in the current font and sets the label style's font and size (and the
    /// skin's font) for it; false, with nothing set, when the font has no size to draw at.
    /// </summary>
    private bool PlanLabel(string text, int anchor, out LabelPlan plan)
    {
        Font font = font_;
        plan = default;
        if ((anchor & ANCHOR_CENTER) != 0)
        {
            plan.AnchorX = ShiftBack;
            plan.ShiftX = font.StringWidthF(text) * 0.5f;
        }
        else if ((anchor & ANCHOR_RIGHT) != 0)
        {
            plan.AnchorX = ShiftBack;
            plan.ShiftX = font.StringWidthF(text);
        }

        int used = font.usedSize_;
        if ((anchor & ANCHOR_MIDDLE) != 0)
        {
            plan.AnchorY = ShiftBack;
            plan.ShiftY = used * 0.5f;
        }
        else if ((anchor & ANCHOR_BOTTOM) != 0)
        {
            plan.AnchorY = ShiftBack;
            plan.ShiftY = used;
        }
        else if (fontScaleOffsetEnable_ && font.fontScale_ != 0)
        {
            plan.AnchorY = ShiftForward;
            plan.ShiftY = ((used * 100 / font.fontScale_) - used) / 2;
        }

        float nominal = font.GetWidth();
        if (used <= 0 || nominal <= 0)
        {
            return false;
        }

        // A mirroring matrix maps the box with a negative side; labels are drawn unmirrored at its size.
        RectangleF mapped = GetTransRectGUI(0, 0, nominal, used, DrawString_tmp);
        float sx = Math.Abs(mapped.Width) / nominal;
        float sy = Math.Abs(mapped.Height) / used;
        float s = Math.Min(sx, sy);
        GuiStyle style = guiStyle_ ??= new GuiStyle();
        if (!fontKeep_)
        {
            style.Font = font.GetFont();
            style.FontStyle = font.GetFontStyle();
            fontKeep_ = true;
        }

        style.FontSize = (int)((s * used) + 0.001f);
        if (sy != 0)
        {
            plan.Fit = true;
            plan.FitY = (used - (s * used / sy)) * 0.5f;
        }

        GuiSkin skin = engine_.Gui.Skin;
        if (!ReferenceEquals(skin.Font, style.Font) && style.Font != null)
        {
            skin.Font = style.Font;
        }

        plan.Height = Math.Abs(mapped.Height);
        plan.Text = LanguageState.UnicodeToChanakya(text) ?? text;
        plan.Drawable = true;
        return true;
    }

    /// <summary>Moves a text's point by its plan's anchor shifts and fit, in the order a single text takes them.</summary>
    private static void PlaceLabel(in LabelPlan plan, ref float x, ref float y)
    {
        if (plan.AnchorX == ShiftBack)
        {
            x -= plan.ShiftX;
        }

        if (plan.AnchorY == ShiftBack)
        {
            y -= plan.ShiftY;
        }
        else if (plan.AnchorY == ShiftForward)
        {
            y += plan.ShiftY;
        }

        if (plan.Fit)
        {
            y += plan.FitY;
        }
    }

    /// <summary>Places a plain text on the screen and draws it as a text image, a deferred text or a GUI label.</summary>
    private void DrawStringGUI(string text, float x, float y, int anchor)
    {
        if (!PlanLabel(text, anchor, out LabelPlan plan))
        {
            return;
        }

        PlaceLabel(plan, ref x, ref y);
        GuiStyle style = LabelStyle;
        float[] p = GetTransPointGUI(x, y, DrawString_tmp2);
        float px = p[0];
        float py = p[1];
        Color32 saved = style.Normal.TextColor;
        try
        {
            style.Normal.TextColor = RenderModeTextColor(saved);
            text = plan.Text;
            if (font_.useFontTexture_)
            {
                DrawFontTexture(text, x, y);
            }
            else if (style.FontSize <= 0)
            {
                // Less than a pixel: a label of size 0 would take the skin's default size instead.
            }
            else if (glRender_)
            {
                NextGLText().Init(new RectF(px, py, 1, 2 * plan.Height), text, style, clipRegion_);
            }
            else if (engine_.Gui.Current == null)
            {
                // Outside the engine's GUI callback there is no label to draw into.
            }
            else
            {
                UpdateGUIGroup();
                engine_.Gui.Label(new RectF(px, py, 1, 2 * plan.Height), text, style);
                if (Log.IsLoggingDrawCall)
                {
                    Log.AddLogDrawCall("* DrawString", 1);
                }
            }
        }
        finally
        {
            style.Normal.TextColor = saved;
        }

        if (Config.COUNT_ENABLE)
        {
            Config.drawStringCount_++;
        }
    }

    /// <summary>
    /// Whether the copies of an outlined plain text can be deferred from one plan: a batch is open on the screen, no
    /// local matrix moves each copy, the text needs neither the rich-text layout nor the localized size and the font
    /// draws labels. <paramref name="text"/> comes back as each copy would translate it.
    /// </summary>
    private bool CanDeferCopies(ref string text)
    {
        if (!isGUI_ || !glRender_ || CheckLocalMatrix() || font_.useFontTexture_ || font_.IsNeedLocalizeScale())
        {
            return false;
        }

        text = LanguageState.TranslateText(text, true) ?? "null";
        return !((PeekAutoTextLayout() && text.Contains('<', StringComparison.Ordinal))
            || (lineSpacing_ != 0 && text.Contains('\n', StringComparison.Ordinal)));
    }

    /// <summary>
    /// Defers the copies of an outlined text at the points <paramref name="x"/>, <paramref name="y"/> plus each
    /// offset pair times each ring's distance, as that many plain texts would be deferred, measuring and fitting the
    /// text once for them all.
    /// </summary>
    private void DeferCopies(string text, float x, float y, int anchor, int[] offsets, int rings, float width)
    {
        bool drawable = PlanLabel(text, anchor, out LabelPlan plan);
        GuiStyle style = LabelStyle;
        Color32 saved = style.Normal.TextColor;
        try
        {
            style.Normal.TextColor = RenderModeTextColor(saved);
            for (int ring = 1; ring <= rings; ring++)
            {
                float d = width * ring / rings;
                for (int k = 0; k < offsets.Length; k += 2)
                {
                    using Profiler.Controller sample = Profiler.BeginSample("DrawString");
                    if (!drawable)
                    {
                        continue;
                    }

                    float cx = x + (offsets[k] * d);
                    float cy = y + (offsets[k + 1] * d);
                    PlaceLabel(plan, ref cx, ref cy);
                    float[] p = GetTransPointGUI(cx, cy, DrawString_tmp2);
                    if (style.FontSize > 0)
                    {
                        NextGLText().Init(new RectF(p[0], p[1], 1, 2 * plan.Height), plan.Text, style, clipRegion_);
                    }

                    if (Config.COUNT_ENABLE)
                    {
                        Config.drawStringCount_++;
                    }
                }
            }
        }
        finally
        {
            style.Normal.TextColor = saved;
        }
    }

    /// <summary>The label colour under the render mode: a partial replace darkens, a partial add fades.</summary>
    private Color32 RenderModeTextColor(Color32 c)
    {
        if (renderOperator_ == OP_REPL && renderSrcRatio_ <= 254)
        {
            int r = renderSrcRatio_;
            return new Color32((byte)(c.R * r / 255), (byte)(c.G * r / 255), (byte)(c.B * r / 255), c.A);
        }

        if (renderOperator_ == OP_ADD && renderSrcRatio_ <= 254)
        {
            return c with { A = (byte)(c.A * renderSrcRatio_ / 255) };
        }

        return c;
    }

    /// <summary>
    /// An image or offscreen context: the text goes to the target image as a task, in a copy of the font sized to
    /// the target's pixels, at the position times the offscreen's density, and is drawn when the image is drawn.
    /// </summary>
    private void DrawStringToImage(string text, float x, float y, int anchor)
    {
        Font f = render_!.TakeTaskFont(font_);
        int used = f.usedSize_;
        float nominal = f.GetWidth();
        if (used <= 0 || nominal <= 0)
        {
            return;
        }

        RectangleF mapped = GetTransRectGUI(0, 0, nominal, used, DrawString_tmp);
        float sy = Math.Abs(mapped.Height) / used;
        float s = Math.Min(Math.Abs(mapped.Width) / nominal, sy);
        float density = offscreen_?.useDensity_ ?? 1;
        f.SetSize((int)(s * used), false);
        int newUsed = f.usedSize_;
        if (sy != 0)
        {
            y += (newUsed - (s * newUsed / sy)) * 0.5f;
        }

        render_!.AddTextRenderTask(new Image.TextRenderTask(text, x * density, y * density, anchor, color_, f));
    }
}
