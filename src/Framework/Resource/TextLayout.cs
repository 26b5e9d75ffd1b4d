using System.Globalization;
using DuvizUrurary.Types;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;
using TextFont = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Resource;

/// <summary>
/// Rich text laid out with its tags: lines broken at "&lt;br&gt;" and line feeds, colour runs of
/// "&lt;co=rrggbb&gt;" (or "&lt;co=r,g,b&gt;") up to "&lt;/co&gt;"; other known tags are skipped. The pieces are drawn
/// back as plain text through the drawing context with automatic layout and the localized size switched off.
/// </summary>
public partial class TextLayout
{
    private const int AnchorCenter = 2;
    private const int AnchorRight = 4;
    private const int AnchorMiddle = 32;
    private const int AnchorBottom = 64;
    private const int TopLeft = 1 | 16;

    /// <summary>Pictographs of laid-out text show while true.</summary>
    public static bool pictographVisible_ = true;

    /// <summary>Pad-button glyphs of laid-out text show while true.</summary>
    public static bool buttonVisible_ = true;

    /// <summary>Line spacing of this layout's lines.</summary>
    public int lineSpace_;

    /// <summary>Base colour (ARGB) of this layout's text.</summary>
    public int color_ = unchecked((int)0xFF000000);

    /// <summary>The box height.</summary>
    public float height_;

    private float width_;
    private string text_ = "";
    private readonly bool autoScale_;
    private readonly bool localizeFontEnable_;
    private List<Line>? lines_;

    /// <summary>A layout object; with <paramref name="autoScale"/> a text too tall for the box is drawn smaller.</summary>
    public TextLayout(bool autoScale, bool localizeFontEnable)
    {
        autoScale_ = autoScale;
        localizeFontEnable_ = localizeFontEnable;
    }

    /// <summary>Drops every cached layout, then the cached translations they were made from.</summary>
    public static void ClearCache() => LanguageState.ClearCache();

    public void SetSize(float w, float h)
    {
        width_ = w;
        height_ = h;
        lines_ = null;
    }

    public void SetText(string? text)
    {
        text_ = text ?? "";
        lines_ = null;
    }

    /// <summary>Cuts the text into lines and runs.</summary>
    public void Flush() => lines_ = Parse(text_, color_);

    /// <summary>Draws the laid-out text in its box with its top-left corner at (dx, dy).</summary>
    public void Draw(GraphicsContext g, float dx, float dy)
    {
        ArgumentNullException.ThrowIfNull(g);
        lines_ ??= Parse(text_, color_);
        float height = autoScale_ ? height_ : 0;
        DrawLines(g, lines_, dx, dy, width_, height, lineSpace_, TopLeft, box: true, localizeFontEnable_);
    }

    /// <summary>Draws tagged text at a point with the format, colour and anchor; returns the drawn rectangle.</summary>
    public static RectF Draw(TextFormat? format, GraphicsContext g, string? text, float x, float y, int color, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (format != null && !LanguageState.Japanese())
        {
            x = format.GetX(x);
            y = format.GetY(y);
            anchor = format.GetAnchor(anchor);
            if (format.font_ != -1 && format.font_ != g.GetFont(null).GetSize())
            {
                g.PushFont(format.font_);
                try
                {
                    return DrawLines(g, Parse(Translate(text), color), x, y, 0, 0, GraphicsContext.GetLineSpace(), anchor,
                        box: false, localize: false);
                }
                finally
                {
                    g.PopFont();
                }
            }
        }

        return DrawLines(g, Parse(Translate(text), color), x, y, 0, 0, GraphicsContext.GetLineSpace(), anchor, box: false,
            localize: false);
    }

    public static RectF Draw(GraphicsContext g, string? text, float x, float y, int color, int anchor) =>
        Draw(null, g, text, x, y, color, anchor);

    /// <summary>
    /// Draws tagged text in the box (x, y, w, h) placed by the anchor, in the context's font made no taller than the
    /// box; returns the rectangle of the drawn lines.
    /// </summary>
    public static RectF Draw(GraphicsContext g, string? text, float x, float y, float w, float h, int color, int lineSpace,
        int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        return DrawLines(g, Parse(Translate(text), color), x, y, w, h, lineSpace, anchor, box: true, localize: false);
    }

    /// <summary>The width of tagged text laid out in <paramref name="font"/>: its widest line.</summary>
    public static float StringWidthF(TextFormat? format, TextFont font, string? text)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (text == null)
        {
            return 0;
        }

        List<Line> lines = Parse(Translate(text), 0);
        TextFont measure = font;
        TextFont? sized = null;
        if (format != null && !LanguageState.Japanese() && format.font_ != -1 && format.font_ != font.GetSize())
        {
            sized = new TextFont(font);
            sized.SetSize(format.font_, true);
            measure = sized;
        }

        GraphicsContext.PushAutoTextLayout(false);
        TextFont.PushLocalizeSetting(false);
        try
        {
            float widest = 0;
            foreach (Line line in lines)
            {
                widest = Math.Max(widest, LineWidth(measure, line));
            }

            return widest;
        }
        finally
        {
            TextFont.PopLocalizeSetting();
            GraphicsContext.PopAutoTextLayout();
            sized?.Dispose();
        }
    }

    private static string Translate(string? text) => LanguageState.TranslateText(text ?? "null", true) ?? "null";

    private static float LineWidth(TextFont font, Line line)
    {
        float w = 0;
        foreach (Run run in line.Runs)
        {
            w += font.StringWidthF(run.Text);
        }

        return w;
    }

    private static RectF DrawLines(GraphicsContext g, List<Line> lines, float x, float y, float w, float h, int lineSpace,
        int anchor, bool box, bool localize)
    {
        bool shrink = box && h > 0 && lines.Count == 1 && g.GetFontSize() > h;
        if (shrink)
        {
            g.PushFont((int)h);
        }

        bool offsetCleared = (anchor & (AnchorMiddle | AnchorBottom)) != 0 && g.fontScaleOffsetEnable_;
        if (offsetCleared)
        {
            g.fontScaleOffsetEnable_ = false;
        }

        GraphicsContext.PushAutoTextLayout(false);
        TextFont.PushLocalizeSetting(localize);
        int color = g.GetColor();
        try
        {
            TextFont font = g.GetFont(null);
            int lineHeight = font.GetHeight();
            float[] widths = new float[lines.Count];
            float widest = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                widths[i] = LineWidth(font, lines[i]);
                widest = Math.Max(widest, widths[i]);
            }

            float total = (lines.Count * lineHeight) + (Math.Max(0, lines.Count - 1) * lineSpace);
            float top = y;
            if (box)
            {
                if ((anchor & AnchorMiddle) != 0)
                {
                    top = y + ((h - total) / 2);
                }
                else if ((anchor & AnchorBottom) != 0)
                {
                    top = y + h - total;
                }
            }
            else if ((anchor & AnchorMiddle) != 0)
            {
                top = y - (total / 2);
            }
            else if ((anchor & AnchorBottom) != 0)
            {
                top = y - total;
            }

            float left = float.MaxValue;
            for (int i = 0; i < lines.Count; i++)
            {
                float lineX = x;
                if (box)
                {
                    lineX = (anchor & AnchorCenter) != 0 ? x + ((w - widths[i]) / 2)
                        : (anchor & AnchorRight) != 0 ? x + w - widths[i] : x;
                }
                else
                {
                    lineX = (anchor & AnchorCenter) != 0 ? x - (widths[i] / 2)
                        : (anchor & AnchorRight) != 0 ? x - widths[i] : x;
                }

                left = Math.Min(left, lineX);
                float pen = lineX;
                float lineY = top + (i * (lineHeight + lineSpace));
                foreach (Run run in lines[i].Runs)
                {
                    g.SetColor(run.Color);
                    g.DrawString(run.Text, pen, lineY, TopLeft);
                    pen += font.StringWidthF(run.Text);
                }
            }

            font.Dispose();
            return new RectF(lines.Count == 0 ? x : left, top, widest, total);
        }
        finally
        {
            g.SetColor(color);
            TextFont.PopLocalizeSetting();
            GraphicsContext.PopAutoTextLayout();
            if (offsetCleared)
            {
                g.fontScaleOffsetEnable_ = true;
            }

            if (shrink)
            {
                g.PopFont();
            }
        }
    }

    /// <summary>Cuts a text into lines of colour runs; tags other than breaks and colours are skipped.</summary>
    private static List<Line> Parse(string text, int color)
    {
        var lines = new List<Line>();
        var line = new Line();
        var run = new System.Text.StringBuilder();
        int current = color;
        void EndRun()
        {
            if (run.Length > 0)
            {
                line.Runs.Add(new Run(run.ToString(), current));
                run.Clear();
            }
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                EndRun();
                lines.Add(line);
                line = new Line();
                continue;
            }

            if (c == '<')
            {
                System.Text.RegularExpressions.Match m = KnownTag().Match(text[i..]);
                if (m.Success)
                {
                    string tag = m.Value;
                    string name = m.Groups[1].Value.ToLowerInvariant();
                    bool closing = tag.StartsWith("</", StringComparison.Ordinal);
                    if (name == "br")
                    {
                        EndRun();
                        lines.Add(line);
                        line = new Line();
                    }
                    else if (name == "co")
                    {
                        EndRun();
                        current = closing ? color : (color & unchecked((int)0xFF000000)) | (ParseColor(m.Groups[2].Value) & 0xFFFFFF);
                    }

                    i += tag.Length - 1;
                    continue;
                }
            }

            run.Append(c);
        }

        EndRun();
        lines.Add(line);
        return lines;
    }

    private static int ParseColor(string argument)
    {
        string value = argument.StartsWith('=') ? argument[1..] : argument;
        if (value.Contains(',', StringComparison.Ordinal))
        {
            string[] parts = value.Split(',');
            int rgb = 0;
            for (int i = 0; i < parts.Length && i < 3; i++)
            {
                _ = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int part);
                rgb += part << (8 * (2 - i));
            }

            return rgb;
        }

        return int.TryParse(value, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int hex) ? hex : 0;
    }

    private sealed class Line
    {
        public List<Run> Runs { get; } = [];
    }

    private readonly record struct Run(string Text, int Color);
}
