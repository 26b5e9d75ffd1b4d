using DuvizUrurary.Resource;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

/// <summary>
/// The drawing kit's gauges and decorations: an edged fill bar, the sprite gauges (the gauge-00 bar, the fighters'
/// mini HP gauge with its low-HP blink, the stretchable gauge 02, the experience gauge), a vertical gauge, a banded
/// gradation, two sashes, the reward icon and a pulsing lantern light.
/// </summary>
public partial class AppData
{
    // Sprites of the common package.
    public const int RESCOM_SEB_ICON_REWARD = 15;
    public const int RESCOM_SEB_GAUGE_EXP = 24;
    public const int RESCOM_SEB_GAUGE_EXP_BACK = 25;
    public const int RESCOM_SEB_GAUGE02_BG = 90;
    public const int RESCOM_SEB_GAUGE02 = 91;
    public const int RESCOM_SEB_GAUGE00_BG = 114;
    public const int RESCOM_SEB_GAUGE00 = 115;
    public const int RESCOM_SEB_GAUGE_MINI_BG = 142;
    public const int RESCOM_SEB_GAUGE_MINI = 143;

    // The colours of the gauge-00 fill by frame.
    public const int GAUGE00_GREEN = 0;
    public const int GAUGE00_BLUE = 1;
    public const int GAUGE00_RED = 2;

    // The reward icon's frames and size.
    public const int ICONREWARD_MONEY = 0;
    public const int ICONREWARD_TAKARA_BAKO = 1;
    public const int ICONREEWARD_W = 20;
    public const int ICONREEWARD_H = 20;

    /// <summary>The count of logic steps the school and team-battle screens advance; the HP gauge's warning blinks by it.</summary>
    public int drawCounter_;

    private static readonly int HpWarningColor = GraphicsContext.GetColorOfRGB(192, 192, 0);

    /// <summary>
    /// An edge, a background and a fill of the inside as long as the share of val in max, never past the bar; no fill
    /// for a maximum of 0. The ring rectangle of the bar.
    /// </summary>
    public static int[] DrawFillGaugeBar(GraphicsContext g, int x, int y, int w, int h, long val, long max, int edge_color, int color, int back_color)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(edge_color);
        g.FillRect(x, y, w, h);
        g.SetColor(back_color);
        g.FillRect(x + 1, y + 1, w - 2, h - 2);
        long f = max == 0 ? 0 : Math.Min(val, max) * (w - 2) / max;
        g.SetColor(color);
        g.FillRect(x + 1, y + 1, f, h - 2);
        return NextRect(x, y, w, h);
    }

    // The share of val in max in thousandths, at most 1000 and 0 for a maximum of 0; in 64 bits, so that the hit
    // points of long training stay exact.
    private static int Thousandths(long val, long max) => max == 0 ? 0 : (int)Math.Min(val * 1000 / max, 1000);

    // A sprite gauge's fill: the fill sprite's frame cut to the share, full height; nothing below one thousandth.
    private void DrawGaugeFill(GraphicsContext g, int x, int y, int sprite, int frame, long val, long max)
    {
        int p = Thousandths(val, max);
        if (p >= 1)
        {
            DrawSeb(g, x, y, ComSeb(sprite), resCom_?.img, frame, p, 1000);
        }
    }

    // A frame of a common sprite as the package draws it (the frame taken into its count); nothing, logged once,
    // for a sprite the package lacks.
    private void DrawComSeb(GraphicsContext g, int x, int y, int sprite, int frame)
    {
        if (ComSeb(sprite) != null)
        {
            resCom_!.DrawSeb(g, x, y, sprite, frame);
        }
    }

    /// <summary>The gauge-00 bar: its back in frame <paramref name="bgFrame"/>, the fill in the colour of <paramref name="frame"/>.</summary>
    public void DrawGauge00(GraphicsContext g, int x, int y, int val, int max, int frame, int bgFrame)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawComSeb(g, x, y, RESCOM_SEB_GAUGE00_BG, bgFrame);
        DrawGaugeFill(g, x, y, RESCOM_SEB_GAUGE00, frame, val, max);
    }

    /// <summary>
    /// A fighter's mini HP gauge. In frame 0, while the share is below <paramref name="highlight_percent"/>, a yellow
    /// warning line left of it blinks: shown for 5 counts of the draw counter, hidden for 5.
    /// </summary>
    public void DrawBattleHPGauge(GraphicsContext g, int x, int y, int val, int max, int frame, int highlight_percent)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawComSeb(g, x, y, RESCOM_SEB_GAUGE_MINI_BG, frame);
        long percent = max == 0 ? 0 : (long)val * 100 / max;
        if (frame == 0 && highlight_percent > 0 && percent < highlight_percent && drawCounter_ / 5 % 2 == 0)
        {
            g.SetColor(HpWarningColor);
            g.FillRect(x - 9, y + 1, 17, 1);
        }
        DrawGaugeFill(g, x, y, RESCOM_SEB_GAUGE_MINI, frame, val, max);
    }

    public void DrawBattleHPGauge(GraphicsContext g, int x, int y, int val, int max, int frame) =>
        DrawBattleHPGauge(g, x, y, val, max, frame, 0);

    /// <summary>
    /// Gauge 02 stretched to <paramref name="w"/>: the two ends with the middle tiled between them, and the fill of
    /// <paramref name="frame"/> tiled from 2 units in over the share of the inside.
    /// </summary>
    public void DrawGauge02(GraphicsContext g, int x, int y, int w, int val, int max, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (ComSeb(RESCOM_SEB_GAUGE02_BG) is not { } back)
        {
            return;
        }
        int wl = EndWidth(back, 0), wr = EndWidth(back, 2);
        DrawComSeb(g, x, y, RESCOM_SEB_GAUGE02_BG, 0);
        DrawSebRepeat(g, x + wl, y, back, 1, w - wl - wr, -1);
        DrawComSeb(g, x + w - wr, y, RESCOM_SEB_GAUGE02_BG, 2);
        long fill = max == 0 ? 0 : (long)val * (w - 4) / max;
        if (fill >= 1)
        {
            DrawSebRepeat(g, x + 2, y, ComSeb(RESCOM_SEB_GAUGE02), frame, (int)fill, -1);
        }
    }

    // How far an end piece reaches: layer 0's width and offset.
    private static int EndWidth(Seb back, int frame) =>
        back.GetSprite(frame, 0) is { } sp ? sp[Seb.SP_W] + sp[Seb.SP_TRANS_X] : 0;

    /// <summary>The experience gauge: its back and its fill cut to the share.</summary>
    public void DrawGaugeExp(GraphicsContext g, int x, int y, int val, int max)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawComSeb(g, x, y, RESCOM_SEB_GAUGE_EXP_BACK, 0);
        DrawGaugeFill(g, x, y, RESCOM_SEB_GAUGE_EXP, 0, val, max);
    }

    /// <summary>An upright gauge: a white edge, a grey inside, and blue filling the share from the bottom.</summary>
    public static void DrawVerticalGauge(GraphicsContext g, int x, int y, int width, int height, int value, int max)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(255, 255, 255);
        g.FillRect(x, y, width, height);
        g.SetColor(128, 128, 128);
        g.FillRect(x + 1, y + 1, width - 2, height - 2);
        long f = max == 0 ? 0 : (long)value * (height - 2) / max;
        if (f > 0)
        {
            g.SetColor(0, 0, 255);
            g.FillRect(x + 1, y + height - 1 - f, width - 2, f);
        }
    }

    /// <summary>A vertical gradient in bands of 4 units from the first colour at the top to the second.</summary>
    public static void DrawGradation(GraphicsContext g, int dx, int dy, int w, int h, int sr, int sg, int sb, int dr, int dg, int db) =>
        DrawGradation(g, dx, dy, 0, 0, w, h, sr, sg, sb, dr, dg, db);

    /// <summary>
    /// A vertical gradient in bands of 4 units that continues at the band where the source offset
    /// <paramref name="sy"/> lies, its first band cut to that offset's remainder; <paramref name="sx"/> is not used.
    /// Nothing for no width or height.
    /// </summary>
    public static void DrawGradation(GraphicsContext g, int dx, int dy, int sx, int sy, int w, int h, int sr, int sg, int sb, int dr, int dg, int db)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = sx;
        if (w < 1 || h < 1)
        {
            return;
        }
        int steps = (h / 4) + 1;
        double stepR = (dr - sr) / (double)steps, stepG = (dg - sg) / (double)steps, stepB = (db - sb) / (double)steps;
        int skipped = sy / 4;
        double r = sr + (stepR * skipped), gr = sg + (stepG * skipped), b = sb + (stepB * skipped);
        int end = dy + h;
        int first = sy % 4;
        for (int y = dy; y < end;)
        {
            r = Math.Clamp(r, 0, 255);
            gr = Math.Clamp(gr, 0, 255);
            b = Math.Clamp(b, 0, 255);
            g.SetColor((int)r, (int)gr, (int)b);
            int band = Math.Min(first != 0 && y == dy ? first : 4, end - y);
            g.FillRect(dx, y, w, band);
            y += band;
            r += stepR;
            gr += stepG;
            b += stepB;
        }
    }

    /// <summary>A sash: a band in <paramref name="color2"/> between one-unit lines in <paramref name="color1"/>.</summary>
    public static void DrawObi(GraphicsContext g, int x, int y, int width, int height, int color1, int color2)
    {
        FillRect(g, x, y, width, 1, color1);
        FillRect(g, x, y + 1, width, height - 2, color2);
        FillRect(g, x, y + height - 1, width, 1, color1);
    }

    /// <summary>
    /// The bonus sash: 5-unit borders in <paramref name="color1"/> at top and bottom, inside them one-unit lines in
    /// <paramref name="color2"/> and the band in <paramref name="color3"/> as the height allows; nothing up to 5 high.
    /// </summary>
    public static void DrawBonusObi(GraphicsContext g, int x, int y, int width, int height, int color1, int color2, int color3)
    {
        if (height <= 5)
        {
            return;
        }
        FillRect(g, x, y, width, 5, color1);
        if (height > 6)
        {
            FillRect(g, x, y + 5, width, 1, color2);
            FillRect(g, x, y + height - 6, width, 1, color2);
            if (height > 12)
            {
                FillRect(g, x, y + 6, width, height - 12, color3);
            }
        }
        FillRect(g, x, y + height - 5, width, 5, color1);
    }

    /// <summary>A reward icon: <see cref="ICONREWARD_MONEY"/> or <see cref="ICONREWARD_TAKARA_BAKO"/>.</summary>
    public void DrawIconReward(GraphicsContext g, int x, int y, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        DrawComSeb(g, x, y, RESCOM_SEB_ICON_REWARD, frame);
    }

    /// <summary>
    /// A lantern's light about (x, y): five overlapping discs added over what lies below, weighted 212, 233 and 255 in
    /// turn for 5 frames each (191 before frame 0); plain drawing afterwards. <paramref name="seb"/> is not used.
    /// </summary>
    public void DrawLantern(GraphicsContext g, int x, int y, int seb, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = seb;
        int step = frame < 0 ? -1 : Math.Min(frame / 5 % 3, 2);
        int glow = ((step * 64) + 64) / 3;
        g.SetRenderMode(GraphicsContext.OP_ADD, 191 + Math.Min(glow, 64), 255);
        try
        {
            LanternDisc(g, x, y, 3, 48, 48, 32);
            LanternDisc(g, x, y, 4, 32, 32, 24);
            LanternDisc(g, x, y, 6, 24, 24, 18);
            LanternDisc(g, x, y, 10, 24, 24, 18);
            LanternDisc(g, x, y, 12, 12, 12, 8);
        }
        finally
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
    }

    private static void LanternDisc(GraphicsContext g, int x, int y, int radius, int r, int gr, int b)
    {
        g.SetColor(r, gr, b);
        g.FillArc(x - radius, y - radius, 2 * radius, 2 * radius, 0, 360);
    }
}
