using DuvizUrurary.Types;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

#pragma warning disable CA2211 // The curve's result is one shared scratch pair, as its callers expect.

/// <summary>
/// The screen effects over a battle view: numbers that rise, bounce, grow or fade, one-shot animations, the boss and
/// rare-get captions and an item flying to its target, each a small int record of an effect list. The owner advances
/// its lists once a logic step and draws them with the kinds and the camera it chooses; a repaint between two steps
/// shows the same frame again. Here too are the curves that fighters, projectiles and rewards move along.
/// </summary>
public partial class AppData
{
    public const int EFF_SURPLUS = 1;
    public const int EFF_DAMAGE = 3;
    public const int EFF_CRITICAL = 4;
    public const int EFF_DAMAGE2 = 5;
    public const int EFF_COM_ANIM = 6;
    public const int EFF_GAME_ANIM = 7;
    public const int EFF_NUM = 10;
    public const int EFF_HEART = 12;
    public const int EFF_STR_BOSS = 13;
    public const int EFF_DAMAGE_SHORT = 14;
    public const int EFF_NUM_PLUS_MINUS_PERCENT = 15;
    public const int EFF_TREASURE_GET = 16;
    public const int EFF_RARE_GET = 17;

    /// <summary>The mask that selects every kind.</summary>
    public const int EFFECTFLAG_ALL = int.MaxValue;

    // The surplus line's sheet, its separator and yen glyphs and its digit step.
    private const int SurplusGlyphSeparator = 10;
    private const int SurplusGlyphYen = 14;
    private const int SurplusStep = 8;

    /// <summary>The shared result of <see cref="BezierY"/>'s curve point.</summary>
    public static int[] _bezier_result = new int[2];

    /// <summary>The ints a record of a kind holds; a record made by hand that is shorter cannot be drawn.</summary>
    private static int EffectRecordLength(int kind) => kind switch
    {
        EFF_SURPLUS or EFF_COM_ANIM or EFF_GAME_ANIM => 7,
        EFF_DAMAGE or EFF_CRITICAL or EFF_HEART or EFF_DAMAGE_SHORT or EFF_TREASURE_GET => 8,
        EFF_DAMAGE2 or EFF_NUM or EFF_NUM_PLUS_MINUS or EFF_NUM_PLUS_MINUS_PERCENT => 9,
        EFF_STR_BOSS or EFF_RARE_GET => 6,
        _ => 1,
    };

    /// <summary>The last frame a kind is shown at: the record goes once its frame counter passes it.</summary>
    private static int EffectLife(int[] e) => e[0] switch
    {
        EFF_STR_BOSS or EFF_RARE_GET => 40,
        EFF_HEART => 25,
        EFF_CRITICAL => 30,
        EFF_DAMAGE or EFF_DAMAGE2 => 22,
        EFF_DAMAGE_SHORT => 8,
        EFF_COM_ANIM or EFF_GAME_ANIM => e.Length > 3 ? e[3] : 0,
        _ => 30,
    };

    private static bool Selected(int kind, int flag) => (flag & (1 << (kind & 31))) != 0;

    // ---- adding ----

    public void AddEffectSurplus(List<int[]> effects, int x, int y, int value, int wait) =>
        Add(effects, [EFF_SURPLUS, 0, wait, 0, x, y, value]);

    public void AddEffectDamage(List<int[]> effects, int x, int y, int value, int sebId) =>
        Add(effects, [EFF_DAMAGE, 0, 0, 0, x, y, value, sebId]);

    public void AddEffectDamage2(List<int[]> effects, int x, int y, int value, int sebId, int dir)
    {
        int[] record = spentDamage2_.TryPop(out int[]? spent) ? spent : new int[9];
        (record[0], record[1], record[2], record[3], record[4], record[5], record[6], record[7], record[8]) = (EFF_DAMAGE2, 0, 0, 0, x, y, value, sebId, dir);
        Add(effects, record);
    }

    // The bouncing damage numbers' records that ran their life, made over by the next: a battle shows one with every
    // blow, and a long battle would otherwise make one each time. Kept up to a screenful.
    private readonly Stack<int[]> spentDamage2_ = new();
    private const int SpentDamage2Kept = 64;

    /// <summary>A one-shot animation of the game package, lasting its sprite's frame count (0 for a sprite it lacks).</summary>
    public void AddEffectGameAnimation(List<int[]> effects, int seb, int cx, int cy, int wait) =>
        Add(effects, [EFF_GAME_ANIM, 0, wait, GameSeb(seb)?.GetMaxFrame() ?? 0, seb, cx, cy]);

    public void AddEffectNum(List<int[]> effects, int val, int seb, int x, int y, int anchor, int wait) =>
        Add(effects, [EFF_NUM, 0, wait, 0, x, y, val, seb, anchor]);

    public void AddEffectHeart(List<int[]> effects, int val, int seb, int x, int y, int wait) =>
        Add(effects, [EFF_HEART, 0, wait, 0, x, y, val, seb]);

    public void AddEffectStrBoss(List<int[]> effects, int x, int y, int wait) =>
        Add(effects, [EFF_STR_BOSS, 0, wait, 0, x, y]);

    public void AddEffectNumPlusMinusPercent(List<int[]> effects, int val, int seb, int x, int y, int anchor, int wait) =>
        Add(effects, [EFF_NUM_PLUS_MINUS_PERCENT, 0, wait, 0, x, y, val, seb, anchor]);

    private static void Add(List<int[]> effects, int[] record)
    {
        ArgumentNullException.ThrowIfNull(effects);
        effects.Add(record);
    }

    // ---- advancing ----

    /// <summary>
    /// One logic step of the records whose kind bit is in <paramref name="flag"/>, the last first: a waiting record
    /// counts its wait down, any other moves one frame on and goes once past its kind's life.
    /// </summary>
    public void UpdateEffect(List<int[]> effects, int flag)
    {
        ArgumentNullException.ThrowIfNull(effects);
        for (int i = effects.Count - 1; i >= 0; i--)
        {
            int[] e = effects[i];
            if (e.Length < 2 || !Selected(e[0], flag))
            {
                continue;
            }
            if (e.Length > 2 && e[2] >= 1)
            {
                e[2]--;
                continue;
            }
            if (++e[1] > EffectLife(e))
            {
                effects.RemoveAt(i);
                if (e[0] == EFF_DAMAGE2 && e.Length == 9 && spentDamage2_.Count < SpentDamage2Kept)
                {
                    spentDamage2_.Push(e);
                }
                else if (e[0] is EFF_DAMAGE_SHORT_RECORD or EFF_CRITICAL_RECORD && e.Length == 8 && spentNumbers_.Count < SpentDamage2Kept)
                {
                    spentNumbers_.Push(e);
                }
            }
        }
    }

    // ---- drawing ----

    /// <summary>
    /// Draws the records whose kind bit is in <paramref name="flag"/>, in list order, moved by the camera (the
    /// bouncing damage excepted); after each, and after a failure, the render mode is the one in force at entry.
    /// </summary>
    /// <exception cref="InvalidOperationException">A record is shorter than its kind needs.</exception>
    public void DrawEffect(GraphicsContext g, int camX, int camY, int flag, List<int[]> effect)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(effect);
        int op = g.GetRenderModeOperator(), src = g.GetRenderModeSrcRatio(), dst = g.GetRenderModeDstRatio();
        try
        {
            foreach (int[] e in effect)
            {
                if (e.Length < 1 || !Selected(e[0], flag))
                {
                    continue;
                }
                int need = Math.Max(EffectRecordLength(e[0]), 3);
                if (e.Length < need)
                {
                    throw new InvalidOperationException("screen effect kind " + e[0] + " needs " + need + " ints, its record has " + e.Length);
                }
                DrawEffectRecord(g, camX, camY, e);
                g.SetRenderMode(op, src, dst);
            }
        }
        finally
        {
            g.SetRenderMode(op, src, dst);
        }
    }

    private static void Fade(GraphicsContext g, int a) => g.SetRenderMode(GraphicsContext.OP_ADD, a, 255 - a);

    private static void Reset(GraphicsContext g) => g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);

    private void DrawEffectRecord(GraphicsContext g, int camX, int camY, int[] e)
    {
        int f = e[1];
        bool waiting = e[2] > 0;
        int x = e.Length > 5 ? camX + e[4] : camX, y = e.Length > 5 ? camY + e[5] : camY;
        switch (e[0])
        {
            case EFF_SURPLUS when !waiting:
                DrawSurplus(g, x, y, f, e[6]);
                break;
            case EFF_DAMAGE or EFF_DAMAGE_SHORT:
            {
                int rise = Graph.Easing(2, MyConfig.damageHeight_, e[0] == EFF_DAMAGE ? 20 : 8, f, 80);
                DrawNumImage(g, e[7], NUM_NO_SYMBOL, e[6], NUM_NO_SYMBOL, x, y - 2 - rise, 0, GraphicsContext.ANCHOR_CENTER);
                break;
            }
            case EFF_CRITICAL:
                DrawCritical(g, x, y, f, e[6], e[7]);
                break;
            case EFF_DAMAGE2:
                DrawBounce(g, e, f);
                break;
            case EFF_COM_ANIM or EFF_GAME_ANIM when !waiting:
                (e[0] == EFF_COM_ANIM ? ComSeb(e[4]) : GameSeb(e[4]))?.Draw(g, camX + e[5], camY + e[6], f, -1);
                break;
            case EFF_NUM when !waiting:
                DrawNumImage(g, e[7], NUM_NO_SYMBOL, e[6], NUM_NO_SYMBOL, x, y - Graph.Easing(2, 21, 4, f, 100), 0, e[8]);
                break;
            case EFF_NUM_PLUS_MINUS or EFF_NUM_PLUS_MINUS_PERCENT when !waiting:
                DrawNumImage(g, e[7], e[6] < 0 ? NUM_MINUS : NUM_PLUS, Math.Abs((long)e[6]),
                    e[0] == EFF_NUM_PLUS_MINUS ? NUM_NO_SYMBOL : NUM_PERCENT, x, f is 2 or 3 ? y - 2 : y, 0, e[8]);
                break;
            case EFF_HEART when !waiting:
                DrawHeart(g, x, y, f, e[6], e[7]);
                break;
            case EFF_STR_BOSS when !waiting:
                Fade(g, Graph.Easing(0, 255, 60, f, 80));
                GameSeb(RESGAME_SEB_STR_BOSS)?.Draw(g, x, y, 0, -1);
                Reset(g);
                break;
            case EFF_TREASURE_GET when !waiting:
                DrawTreasureFlight(g, camX, camY, e, f);
                break;
            case EFF_RARE_GET when !waiting:
                DrawRareGet(g, x, y, f);
                break;
        }
    }

    /// <summary>
    /// A money surplus: the comma form on the blue sheet, digit by digit 8 apart, a separator glyph 2 left of each
    /// digit that follows a comma, the yen glyph last; centred on x and lifted as it appears.
    /// </summary>
    private void DrawSurplus(GraphicsContext g, int x, int y, int f, int value)
    {
        if (NumSeb(RESNUM_SEB_BLUE) is not { } sheet)
        {
            return;
        }
        int n = GetFig(Math.Abs((long)value)) + (value < 0 ? 1 : 0);
        int cx = x - (((SurplusStep * n) + 9) / 2);
        int cy = y - 2 - Graph.Easing(2, 10, 4, f, 100);
        string text = CommaSeparate(value);
        bool separator = false;
        foreach (char c in text)
        {
            if (c == ',')
            {
                separator = true;
                continue;
            }
            if (c is < '0' or > '9')
            {
                continue;
            }
            DrawGlyph(g, sheet, c - '0', cx, cy);
            if (separator)
            {
                DrawGlyph(g, sheet, SurplusGlyphSeparator, cx - 2, cy);
                separator = false;
            }
            cx += SurplusStep;
        }
        DrawGlyph(g, sheet, SurplusGlyphYen, cx, cy);
    }

    /// <summary>
    /// A critical hit: the digits appear one every two frames, each growing from full to double size and fading in,
    /// the whole number fading out from frame 30.
    /// </summary>
    private void DrawCritical(GraphicsContext g, int x, int y, int f, int value, int sheetIndex)
    {
        if (NumSeb(sheetIndex) is not { } sheet)
        {
            return;
        }
        int w = sheet.GetBoundingRect(0)[2];
        long m = Math.Abs((long)value);
        int n = GetFig(m);
        int dx = Math.Max(12, x - (w * n));
        long div = 1;
        for (int i = 1; i < n; i++)
        {
            div *= 10;
        }
        for (int k = 0; k < n; k++, div /= 10, dx += 2 * w)
        {
            int gk = f - (2 * k);
            if (gk < 0)
            {
                break;
            }
            int alpha = f >= 30 ? Graph.Easing(255, 0, 6, f - 30, 0) : Graph.Easing(128, 255, 4, gk, 0);
            if (alpha != 255)
            {
                Fade(g, alpha);
            }
            DrawNumImageScale(g, sheetIndex, NUM_NO_SYMBOL, m / div % 10, NUM_NO_SYMBOL, dx, gk < 8 ? y - 1 : y, 0,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, Graph.Easing(100, 200, 4, gk, 0));
            if (alpha != 255)
            {
                Reset(g);
            }
        }
    }

    /// <summary>A team battle's damage that bounces away sideways, in screen units whatever the camera, fading on its second bounce.</summary>
    private void DrawBounce(GraphicsContext g, int[] e, int f)
    {
        float drift = 20f / 12f * f;
        int x = (int)(e[8] == 1 ? e[4] + drift : e[4] - drift);
        float h;
        if (f < 12)
        {
            h = GetParabolaValue(48, 12, f);
        }
        else
        {
            h = GetParabolaValue(16, 10, f - 12);
            Fade(g, Graph.Easing(255, 0, 10, f - 12, 0));
        }
        DrawNumImage(g, e[7], NUM_NO_SYMBOL, e[6], NUM_NO_SYMBOL, x, e[5] - (int)h, 0, GraphicsContext.ANCHOR_CENTER);
        Reset(g);
    }

    /// <summary>A heart pop-up: the signed value right-aligned at the point with the heart left of it, fading in over six frames.</summary>
    private void DrawHeart(GraphicsContext g, int x, int y, int f, int value, int sheetIndex)
    {
        int rise = Graph.Easing(2, 12, 5, f, 100);
        bool faded = f <= 5;
        if (faded)
        {
            Fade(g, ((2550 * f) + 10200) / 100);
        }
        int left = DrawNumImage(g, sheetIndex, value < 0 ? NUM_MINUS : NUM_PLUS, Math.Abs((long)value), NUM_NO_SYMBOL, x, y - rise, 0,
            GraphicsContext.ANCHOR_RIGHT);
        GameSeb(TouchEffect.RESGAME_SEB_HEART)?.Draw(g, left - 16, y - rise - 2, 1, -1);
        if (faded)
        {
            Reset(g);
        }
    }

    /// <summary>An item flying along a curve from its start over a point 100 above to its target, fading out after frame 20.</summary>
    private void DrawTreasureFlight(GraphicsContext g, int camX, int camY, int[] e, int f)
    {
        int sx = camX + e[4], sy = camY + e[5], tx = camX + e[6], ty = camY + e[7];
        int t = Graph.Easing(0, Graph.BEZIER_ONE, 20, f, 90);
        int[] p = Graph.Bezier(sx, sy, sx + ((tx - sx) / 3), sy - 100, tx, ty, t, _bezier_result);
        int px = p[0], py = p[1];
        Fade(g, Graph.Easing(255, 10, 10, f - 20, 80));
        StageItemData?[] items = stageItemData_;
        if ((uint)e[3] < (uint)items.Length && items[e[3]] is { } item)
        {
            item.Draw(g, px, py, 100, true);
        }
        Reset(g);
    }

    /// <summary>The rare-get caption at double size with four sparkles, fading in and, from frame 32, out.</summary>
    private void DrawRareGet(GraphicsContext g, int x, int y, int f)
    {
        Fade(g, f <= 31 ? Graph.Easing(0, 200, 8, f, 80) : Graph.Easing(200, 0, 8, f - 32, 80));
        DrawSebScale2(g, x - 50, y, ComSeb(RESCOM_SEB_STR_RARE), 0, 200, null, null);
        DrawSebScale2(g, x - 10, y, ComSeb(RESCOM_SEB_GET), 0, 200, null, null);
        if (ComSeb(RESCOM_SEB_KIRAKIRA00) is { } sparkle && sparkle.GetMaxFrame() > 0)
        {
            int n = sparkle.GetMaxFrame();
            sparkle.Draw(g, x - 42, y - 3, f % n, -1);
            sparkle.Draw(g, x - 30, y + 21, (f + 3) % n, -1);
            sparkle.Draw(g, x + 32, y - 11, (f + 6) % n, -1);
            sparkle.Draw(g, x + 42, y + 13, (f + 6) % n, -1);
        }
        Reset(g);
    }

    // ---- curves ----

    /// <summary>The start speed that, braked evenly, covers <paramref name="dis"/> in t - 1 steps; 0 for t = 1.</summary>
    public static float SetVStop(float dis, int t) => t == 1 ? 0f : 2f * dis / (t - 1);

    /// <summary>The even braking that stops a body started at <see cref="SetVStop"/> after t - 1 steps; 0 for t of 0 or 1.</summary>
    public static float SetAStop(float dis, int t) => t is 0 or 1 ? 0f : -2f * dis / (t * (t - 1));

    /// <summary>
    /// The y of the quadratic curve through three points at frame <paramref name="f"/> of <paramref name="endFrame"/>,
    /// the step 4096 / endFrame taken in integers first (0 for an end frame of 0).
    /// </summary>
    public static int BezierY(int x1, int y1, int x2, int y2, int x3, int y3, int f, int endFrame)
    {
        int t = endFrame == 0 ? 0 : Graph.BEZIER_ONE / endFrame * f;
        return Graph.Bezier(x1, y1, x2, y2, x3, y3, t, _bezier_result)[1];
    }
}
