using System.Globalization;
using DuvizUrurary.Resource;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// The drawing kit's texts: in a colour and a font size, outlined, shadowed, and tagged text in a box over its shadow.
/// Each form pushes its font size and pops it before it returns; the colour stays set as the last text left it.
/// </summary>
public partial class AppData
{
    private const int AnchorTopLeft = GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP;

    /// <summary>
    /// How far right of and below its text a shadow lies: 0.7 / 11 units per unit of the current font's size in use,
    /// at most 0.7.
    /// </summary>
    public static float ShadowOffset(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        return Math.Min(0.7f, g.GetFontSize() * 0.7f / 11);
    }

    /// <summary>
    /// The font size, <paramref name="fontSize"/> at most, at which the shown (translated) text's widest line and its
    /// outline fit <paramref name="width"/>: a long text is drawn smaller, as a boxed text shrinks, down to 3 points.
    /// </summary>
    public static int FitFontSize(GraphicsContext g, string? text, float width, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(g);
        string shown = DuvizUrurary.Language.Language.TranslateText(text, true) ?? "";
        int size = fontSize;
        while (size > 3 && MeasuredWidth(g, shown, size) > width)
        {
            size--;
        }
        return size;
    }

    /// <summary>The widest line of <paramref name="text"/> at font size <paramref name="fontSize"/>, its outline's pixel on each side counted.</summary>
    public static float MeasuredWidth(GraphicsContext g, string text, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(text);
        g.PushFont(fontSize);
        try
        {
            // The home's captions and the soft keys are measured every frame: a one-line text is measured without
            // splitting it.
            return (text.Contains('\n') ? text.Split('\n').Max(line => g.StringWidthF(line)) : g.StringWidthF(text)) + 2;
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>The text in <paramref name="color"/> at font size <paramref name="fontSize"/>, placed by the anchor bits.</summary>
    public static void DrawString(GraphicsContext g, string? text, float x, float y, int color, int anchor, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.PushFont(fontSize);
        try
        {
            g.SetColor(color);
            g.DrawString(text, x, y, anchor);
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>The decimal form of <paramref name="val"/>.</summary>
    public static void DrawString(GraphicsContext g, int val, float x, float y, int color, int anchor, int fontSize) =>
        DrawString(g, val.ToString(CultureInfo.InvariantCulture), x, y, color, anchor, fontSize);

    /// <summary>The decimal form of <paramref name="val"/> in the current font's size.</summary>
    public static void DrawString(GraphicsContext g, int val, float x, float y, int color, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawString(g, val.ToString(CultureInfo.InvariantCulture), x, y, color, anchor, g.GetFontRequestedSize());
    }

    /// <summary>
    /// The text in <paramref name="color2"/> outlined in <paramref name="color1"/>; at the game's lowest display quality
    /// it is shadowed in <paramref name="color1"/> instead, which costs far less.
    /// </summary>
    public static void DrawStringBold(GraphicsContext g, string? text, float x, float y, int color1, int color2, int anchor, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (Current is { save_: not null } app && app.GetInt(SAVEI_QUALITY) == 0)
        {
            DrawStringShadow(g, text, x, y, color2, color1, anchor, fontSize);
            return;
        }
        g.PushFont(fontSize);
        try
        {
            g.SetColor(color2);
            g.DrawStringBold(text, x, y, color1, anchor);
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>The outlined text in the current font's size.</summary>
    public static void DrawStringBold(GraphicsContext g, string? text, float x, float y, int color1, int color2, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawStringBold(g, text, x, y, color1, color2, anchor, g.GetFontRequestedSize());
    }

    /// <summary>
    /// The text in <paramref name="color0"/> over its shadow in <paramref name="color1"/>, the shadow offset taken from
    /// the font in force before the size is set.
    /// </summary>
    public static void DrawStringShadow(GraphicsContext g, string? text, float x, float y, int color0, int color1, int anchor, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(g);
        float o = ShadowOffset(g);
        g.PushFont(fontSize);
        try
        {
            g.SetColor(color1);
            g.DrawString(text, x + o, y + o, anchor);
            g.SetColor(color0);
            g.DrawString(text, x, y, anchor);
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>The shadowed text in the current font's size.</summary>
    public static void DrawStringShadow(GraphicsContext g, string? text, float x, float y, int color0, int color1, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawStringShadow(g, text, x, y, color0, color1, anchor, g.GetFontRequestedSize());
    }

    /// <summary>The shadowed text from its top-left corner in the current font's size.</summary>
    public static void DrawStringShadow(GraphicsContext g, string? text, float x, float y, int color0, int color1) =>
        DrawStringShadow(g, text, x, y, color0, color1, AnchorTopLeft);

    /// <summary>
    /// Tagged text in the box (x, y, w, h) in <paramref name="color0"/> over the same text as its shadow in
    /// <paramref name="color1"/>, laid out by the text layout.
    /// </summary>
    public static void DrawTextLayoutShadow(GraphicsContext g, string? text, float x, float y, float w, float h, int color0, int color1,
        int lineSpace, int anchor, int fontSize) =>
        DrawTextLayoutShadow(g, text, text, x, y, w, h, color0, color1, lineSpace, anchor, fontSize);

    /// <summary>The shadowed tagged text in the current font's size.</summary>
    public static void DrawTextLayoutShadow(GraphicsContext g, string? text, float x, float y, float w, float h, int color0, int color1,
        int lineSpace, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawTextLayoutShadow(g, text, text, x, y, w, h, color0, color1, lineSpace, anchor, g.GetFontRequestedSize());
    }

    /// <summary><paramref name="text0"/> in <paramref name="color0"/> over <paramref name="text1"/> as its shadow in <paramref name="color1"/>.</summary>
    public static void DrawTextLayoutShadow(GraphicsContext g, string? text0, string? text1, float x, float y, float w, float h, int color0,
        int color1, int lineSpace, int anchor, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(g);
        float o = ShadowOffset(g);
        g.PushFont(fontSize);
        try
        {
            TextLayout.Draw(g, text1, x + o, y + o, w, h, color1, lineSpace, anchor);
            TextLayout.Draw(g, text0, x, y, w, h, color0, lineSpace, anchor);
        }
        finally
        {
            g.PopFont();
        }
    }

    /// <summary>The two texts, one over the other as its shadow, in the current font's size.</summary>
    public static void DrawTextLayoutShadow(GraphicsContext g, string? text0, string? text1, float x, float y, float w, float h, int color0,
        int color1, int lineSpace, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawTextLayoutShadow(g, text0, text1, x, y, w, h, color0, color1, lineSpace, anchor, g.GetFontRequestedSize());
    }
}
