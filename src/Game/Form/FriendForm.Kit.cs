using DuvizUrurary.Resource;
using Game.Account;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

/// <summary>
/// The friend screens' drawing kit: framed and filled rectangles with one to four edge colours, lines, bands, the
/// four-row colour gradation, and numbers drawn with the digits of a sprite.
/// </summary>
public partial class FriendForm
{
    /// <summary>The sprite frame of the minus sign among a digit sprite's frames.</summary>
    public const int NUM_MINUS_FRAME = 45;

    public static void DrawLine(GraphicsContext g, int x1, int y1, int x2, int y2, int c)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(c);
        g.DrawLine(x1, y1, x2, y2, 1);
    }

    /// <summary>Short strokes every third unit from <paramref name="x1"/> until <paramref name="x2"/>.</summary>
    public static void DrawDotLine(GraphicsContext g, int x1, int y1, int x2, int y2, int c)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(c);
        for (int x = x1; x < x2; x += 3)
        {
            g.DrawLine(x, y1, x + 1, y2, 1);
        }
    }

    public static void DrawRect(GraphicsContext g, int x, int y, int w, int h, int c)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(c);
        g.DrawRect(x, y, w, h);
    }

    public static void DrawRect2(GraphicsContext g, int x, int y, int w, int h, int c1, int c2)
    {
        DrawRect(g, x, y, w, h, c1);
        DrawRect(g, x + 1, y + 1, w - 2, h - 2, c2);
    }

    public static void DrawRect3(GraphicsContext g, int x, int y, int w, int h, int c1, int c2, int c3)
    {
        DrawRect2(g, x, y, w, h, c1, c2);
        DrawRect(g, x + 2, y + 2, w - 4, h - 4, c3);
    }

    public static void FillRect(GraphicsContext g, int x, int y, int w, int h, int c)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.SetColor(c);
        g.FillRect(x, y, w, h);
    }

    public static void FillRect2(GraphicsContext g, int x, int y, int w, int h, int c1, int c2)
    {
        DrawRect(g, x, y, w - 1, h - 1, c1);
        FillRect(g, x + 1, y + 1, w - 2, h - 2, c2);
    }

    public static void FillRect3(GraphicsContext g, int x, int y, int w, int h, int c1, int c2, int c3)
    {
        DrawRect(g, x, y, w - 1, h - 1, c1);
        DrawRect(g, x + 1, y + 1, w - 3, h - 3, c2);
        FillRect(g, x + 2, y + 2, w - 4, h - 4, c3);
    }

    public static void FillRect4(GraphicsContext g, int x, int y, int w, int h, int c1, int c2, int c3, int c4)
    {
        DrawRect(g, x, y, w - 1, h - 1, c1);
        DrawRect(g, x + 1, y + 1, w - 3, h - 3, c2);
        DrawRect(g, x + 2, y + 2, w - 5, h - 5, c3);
        FillRect(g, x + 3, y + 3, w - 6, h - 6, c4);
    }

    /// <summary>An outlined box with a shadow line under it and along its right side.</summary>
    public static void FillRectShadow(GraphicsContext g, int x, int y, int w, int h, int c1, int c2, int c3)
    {
        DrawRect(g, x, y, w - 1, h - 1, c1);
        DrawLine(g, x + 1, y + h - 2, x + w - 2, y + h - 2, c2);
        DrawLine(g, x + w - 2, y + 1, x + w - 2, y + h - 2, c2);
        FillRect(g, x + 1, y + 1, w - 3, h - 3, c3);
    }

    /// <summary>A band: one row of <paramref name="c1"/> above and below a body of <paramref name="c2"/>.</summary>
    public static void DrawObi(GraphicsContext g, int x, int y, int w, int h, int c1, int c2)
    {
        FillRect(g, x, y, w, 1, c1);
        FillRect(g, x, y + 1, w, h - 2, c2);
        FillRect(g, x, y + h - 1, w, 1, c1);
    }

    /// <summary>
    /// The bonus band: five rows of <paramref name="c1"/> at each edge, from seven rows a line of
    /// <paramref name="c2"/> inside each, and from thirteen rows a body of <paramref name="c3"/> between them.
    /// </summary>
    public static void DrawBonusObi(GraphicsContext g, int x, int y, int w, int h, int c1, int c2, int c3)
    {
        if (h <= 5)
        {
            return;
        }
        FillRect(g, x, y, w, 5, c1);
        if (h > 6)
        {
            FillRect(g, x, y + 5, w, 1, c2);
            if (h > 12)
            {
                FillRect(g, x, y + 6, w, h - 12, c3);
            }
            FillRect(g, x, y + h - 6, w, 1, c2);
        }
        FillRect(g, x, y + h - 5, w, 5, c1);
    }

    /// <summary>The friend service's vertical gradation in strips of four rows.</summary>
    public static void DrawGradation(GraphicsContext g, int dx, int dy, int sy, int w, int h, int sr, int sg, int sb, int dr, int dg, int db) =>
        FriendData.DrawGradation(g, dx, dy, 0, sy, w, h, sr, sg, sb, dr, dg, db);

    public static void DrawNumImage(GraphicsContext g, Seb? sprite, int value, int x, int y) =>
        DrawNumImage(g, sprite, value, x, y, 0, GraphicsContext.ANCHOR_LEFT);

    public static void DrawNumImage(GraphicsContext g, Seb? sprite, int value, int x, int y, int spacing) =>
        DrawNumImage(g, sprite, value, x, y, spacing, GraphicsContext.ANCHOR_LEFT);

    /// <summary>
    /// An integer in the digits of <paramref name="sprite"/> (frames 0 to 9, the minus in frame 45; a sprite with
    /// fewer frames gets a text minus), the digit size taken from its first frame. Nothing without a sprite.
    /// </summary>
    public static void DrawNumImage(GraphicsContext g, Seb? sprite, int value, int x, int y, int spacing, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (sprite?.GetSprite(0, 0) is not { } first)
        {
            return;
        }
        int dw = first[Seb.SP_W], dh = first[Seb.SP_H];
        long magnitude = Math.Abs((long)value);
        string digits = magnitude.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int count = digits.Length + (value < 0 ? 1 : 0);
        int total = (count * (spacing + dw)) - spacing;
        if ((anchor & GraphicsContext.ANCHOR_CENTER) != 0)
        {
            x -= total / 2;
        }
        else if ((anchor & GraphicsContext.ANCHOR_RIGHT) != 0)
        {
            x -= total;
        }
        if ((anchor & GraphicsContext.ANCHOR_MIDDLE) != 0)
        {
            y -= dh / 2;
        }
        else if ((anchor & GraphicsContext.ANCHOR_BOTTOM) != 0)
        {
            y -= dh;
        }
        if (value < 0)
        {
            if (sprite.GetMaxFrame() > NUM_MINUS_FRAME)
            {
                sprite.DrawFrame(g, x, y, sprite.img, sprite.Resource?.CustomImages, NUM_MINUS_FRAME, -1);
            }
            else
            {
                g.SetColor(COLOR_WHITE);
                g.DrawString("-", x + 1, y + 1, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP);
                g.SetColor(COLOR_BLACK);
                g.DrawString("-", x, y, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP);
            }
            x += spacing + dw;
        }
        foreach (char d in digits)
        {
            sprite.DrawFrame(g, x, y, sprite.img, sprite.Resource?.CustomImages, d - '0', -1);
            x += spacing + dw;
        }
    }

    /// <summary>The touch rectangle <see cref="DrawRandomFriend"/> gives: x, y, width, height.</summary>
    public static readonly int[] drawRandomFriend_result = new int[4];

    /// <summary>
    /// The random-friend card centred on <paramref name="center"/> under <paramref name="top"/>: the friend's
    /// nickname and minutes over a lilac gradation, "申請してみる", two students and the trial mark. Its touch
    /// rectangle, or none without the friend package or a random friend.
    /// </summary>
    public static int[]? DrawRandomFriend(GraphicsContext g, int center, int top)
    {
        ArgumentNullException.ThrowIfNull(g);
        LoadResource();
        FriendData data = FriendData.GetInstance() ?? MyFriend.GetInstance();
        if (resFriend_ is not { } res || data.GetRandomFriend() is not { } friend)
        {
            return null;
        }
        g.SetRenderMode(GraphicsContext.OP_ADD, 200, 55);
        DrawGradation(g, center - 74, top + 1, 0, 148, 51, 99, 84, 149, 159, 128, 186);
        g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        DrawRect(g, center - 75, top, 148, 51, GraphicsContext.GetColorOfRGB(92, 50, 104));
        g.SetColor(COLOR_WHITE);
        g.DrawString(LT("<0>さん", Plain(friend.name_)), center, top + 4, GraphicsContext.ANCHOR_CENTER);
        g.DrawString(ZorviText.LT("ﾌﾟﾚｲ <0>時間<1>分", (Math.Max(0, friend.minute_) / 60).ToString(System.Globalization.CultureInfo.InvariantCulture)
                                                       + "\t" + (Math.Max(0, friend.minute_) % 60).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            center, top + 20, GraphicsContext.ANCHOR_CENTER);
        g.SetColor(85, 50, 16);
        g.DrawStringBold(LT("申請してみる"), center, top + 37, GraphicsContext.GetColorOfRGB(255, 246, 222), GraphicsContext.ANCHOR_CENTER);
        res.DrawSeb(g, center - 71, top + 50, RESFRIEND_SEB_STUDENT, 2);
        res.DrawSeb(g, center + 54, top + 50, RESFRIEND_SEB_STUDENT, 1);
        res.DrawSeb(g, center - 33, top - 11, RESFRIEND_SEB_TRIAL, 0);
        (drawRandomFriend_result[0], drawRandomFriend_result[1], drawRandomFriend_result[2], drawRandomFriend_result[3]) = (center - 75, top, 150, 53);
        return drawRandomFriend_result;
    }
}
