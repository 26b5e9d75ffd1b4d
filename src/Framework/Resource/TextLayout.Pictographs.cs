using System.Text.RegularExpressions;
using DuvizUrurary.Graphics;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Resource;

/// <summary>
/// The pictograph registry shared by every layout, and how a pictograph tag ("&lt;pic=KEY,FRAME,WAIT,X,Y&gt;", the
/// parts after the key optional) is measured and drawn. A key nobody registered takes one typewriter step, no
/// width, and draws nothing.
/// </summary>
public partial class TextLayout
{
    private static readonly Dictionary<string, Pictograph> pictographList_ = new(StringComparer.Ordinal);

    [GeneratedRegex("^(ja|ko|zh)", RegexOptions.CultureInvariant)]
    private static partial Regex RaisedPictographLanguages();

    /// <summary>
    /// Registers the pictograph of <paramref name="key"/>, or updates the registered one in place (its transform back
    /// to identity), so that every text shows the change.
    /// </summary>
    public static Pictograph AddPictograph(string key, Seb? seb, int frame, int wait, int x, int y, int margin, int scale,
        bool enableColor)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (pictographList_.TryGetValue(key, out Pictograph? p))
        {
            p.Seb = seb;
            p.Frame = frame;
            p.Wait = Math.Max(1, wait);
            p.X = x;
            p.Y = y;
            p.Margin = margin;
            p.Transform = new Matrix();
            p.Scale = scale;
            p.EnableColor = enableColor;
            return p;
        }

        p = new Pictograph(key, seb, frame, wait, x, y, margin, scale, enableColor);
        pictographList_[key] = p;
        return p;
    }

    public static Pictograph? GetPictograph(string key) =>
        key != null && pictographList_.TryGetValue(key, out Pictograph? p) ? p : null;

    public static void RemovePictograph(string key)
    {
        if (key != null)
        {
            pictographList_.Remove(key);
        }
    }

    public static void ClearPictographs() => pictographList_.Clear();

    public static void SetPictographVisible(bool visible) => pictographVisible_ = visible;

    public static bool IsPictographVisible() => pictographVisible_;

    private static string? Part(string[]? parts, int index) =>
        parts != null && index < parts.Length && parts[index].Length > 0 ? parts[index] : null;

    private static int PartFrame(string[]? parts, int registered)
    {
        string? part = Part(parts, 1);
        return part == null ? registered : part == "∞" ? -1 : ReadDecimal(part);
    }

    private static int PartNumber(string[]? parts, int index, int registered)
    {
        string? part = Part(parts, index);
        return part == null ? registered : ReadDecimal(part);
    }

    /// <summary>The laid-out width of a pictograph tag in a font whose used size is <paramref name="usedSize"/>.</summary>
    internal static float PictographWidth(string[] parts, int usedSize)
    {
        if (Part(parts, 0) is not { } key || !pictographList_.TryGetValue(key, out Pictograph? p) || p.Seb is not { } seb)
        {
            return 0;
        }

        int f = PartFrame(parts, p.Frame);
        int x = PartNumber(parts, 3, p.X);
        float left, top, width, height;
        if (f == -1)
        {
            int[] r = seb.GetBoundingRect();
            (left, top, width, height) = (r[0], r[1], r[2], r[3]);
        }
        else
        {
            short[] r = seb.GetBoundingRect(Math.Max(0, Math.Min(f, seb.Length - 1)));
            (left, top, width, height) = (r[0], r[1], r[2], r[3]);
        }

        float right = left + width;
        float bottom = top + height;
        p.Transform.MapPoints(ref right, ref bottom);
        int w = (int)(right + 0.9f) + p.Margin + x;
        if (p.Scale != 100)
        {
            w = w * p.Scale / 100;
        }

        return (int)((usedSize / 12f * w) + 0.01f);
    }

    /// <summary>The source width of the last textured sprite of a pictograph block's frame; 0 when none shows.</summary>
    private static float PictographSourceWidth(TextBlock block)
    {
        string[]? parts = block.pictographParam_;
        if (!pictographVisible_ || Part(parts, 0) is not { } key || !pictographList_.TryGetValue(key, out Pictograph? p)
            || p.Seb is not { } seb)
        {
            return 0;
        }

        int f = Math.Max(0, PartFrame(parts, p.Frame));
        float width = 0;
        foreach (int[]? sp in seb.GetSprites(f))
        {
            if (sp != null && sp[Seb.SP_TEX_ID] >= 0)
            {
                width = sp[Seb.SP_W];
            }
        }

        return width;
    }

    /// <summary>
    /// The frame a pictograph shows at a layout's draw count (an animated one advancing every wait repaints) and its
    /// top at origin y: one font unit lower outside Japanese, Korean and Chinese.
    /// </summary>
    internal static (int Frame, float Top) PictographPlacement(Pictograph p, Seb seb, string[]? parts, int draws, int usedSize,
        float y)
    {
        int f = PartFrame(parts, p.Frame);
        int wait = PartNumber(parts, 2, p.Wait);
        int py = PartNumber(parts, 4, p.Y);
        if (f == -1)
        {
            f = draws / Math.Max(wait, 1) % Math.Max(1, seb.Length);
        }

        f = Math.Max(0, Math.Min(f, seb.Length - 1));
        float s = usedSize / 12f;
        string code = LanguageState.GetLanguageCode().ToLowerInvariant();
        return (f, (RaisedPictographLanguages().IsMatch(code) ? s * py : s * (py + 1)) + y);
    }

    /// <summary>
    /// Draws a pictograph block with the layout's origin at (x, y) and the block's offset (a, b): the frame's sprites
    /// scaled to the block's font, animated by the layout's draw count when the frame is −1, hidden outside the box.
    /// </summary>
    private static void DrawPictograph(TextLayout layout, TextBlock block, GraphicsContext g, float x, float y, float a, float b,
        float boxY, float boxH)
    {
        string[]? parts = block.pictographParam_;
        if (Part(parts, 0) is not { } key || !pictographList_.TryGetValue(key, out Pictograph? p) || p.Seb is not { } seb
            || seb.Length <= 0)
        {
            return;
        }

        (int f, float top) = PictographPlacement(p, seb, parts, layout.draw_, block.font_.usedSize_, y);
        int px = PartNumber(parts, 3, p.X);
        float s = block.font_.usedSize_ / 12f;
        if (boxH != -1)
        {
            short[] r = seb.GetBoundingRect(f);
            float t = top + block.y_;
            if (t + (s * (r[1] + r[3])) < boxY || boxY + boxH < t + (s * r[1]))
            {
                return;
            }
        }

        if (!pictographVisible_)
        {
            return;
        }

        Image?[]? images = seb.img;
        foreach (int[]? sp in seb.GetSprites(f))
        {
            if (sp == null || sp[Seb.SP_TEX_ID] < 0)
            {
                continue;
            }

            int k = sp[Seb.SP_BLEND];
            bool renderMode = false;
            bool blendMode = false;
            if (k != 0)
            {
                int alpha = (sp[Seb.SP_COLOR] >> 24) & 0xFF;
                int ratio = g.renderSrcRatio_;
                if (g.renderOperator_ == GraphicsContext.OP_REPL && ratio != 255)
                {
                    alpha = ratio * alpha < 65280 ? ratio * alpha / 255 : 255;
                }

                renderMode = true;
                switch (k)
                {
                    case 3:
                        g.PushRenderMode(GraphicsContext.OP_SUB, alpha, 255);
                        break;
                    case 2:
                        g.PushRenderMode(GraphicsContext.OP_ADD, alpha, 255);
                        break;
                    case 1:
                        g.PushRenderMode(GraphicsContext.OP_ADD, alpha, 255 - alpha);
                        break;
                    default:
                        renderMode = false;
                        break;
                }
            }
            else if (p.EnableColor)
            {
                g.PushBlendMode(2, g.GetColor());
                blendMode = true;
            }

            int dw = (int)((s * sp[Seb.SP_W]) + 0.01f);
            int dh = (int)((s * sp[Seb.SP_H]) + 0.01f);
            if (p.Scale != 100)
            {
                dw = p.Scale * dw / 100;
                dh = dh * p.Scale / 100;
            }

            bool transformed = !p.Transform.IsIdentity();
            if (transformed)
            {
                g.PushMatrix(p.Transform);
            }

            try
            {
                int tex = sp[Seb.SP_TEX_ID];
                Image? image = images != null && tex < images.Length ? images[tex] : null;
                g.DrawScaledImage(image, a + (s * px) + x + (s * sp[Seb.SP_TRANS_X]), b + top + (s * sp[Seb.SP_TRANS_Y]), dw, dh,
                    sp[Seb.SP_U], sp[Seb.SP_V], sp[Seb.SP_W], sp[Seb.SP_H]);
            }
            finally
            {
                if (transformed)
                {
                    g.PopMatrix();
                }

                if (renderMode)
                {
                    g.PopRenderMode();
                }
                else if (blendMode)
                {
                    g.PopBlendMode();
                }
            }
        }
    }
}
