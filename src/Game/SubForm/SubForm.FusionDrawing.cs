using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The fusion's drawing: the training-hall backdrop, the base's panel with its parameters, the experience and money
// the fusion gives and costs, the four material slots and the button that fuses; and the power-up show: the base
// striking the materials on a little stage, the experience each landing gives, the gauge filling and, at each
// level-up, the banner and the parameters counting up to their new values.
public partial class SubForm
{
    /// <summary>The pictures of the fusion's event set: the backdrop and the decorations.</summary>
    public const int SEB_GOUSEI_BACKDROP = 11;
    public const int SEB_GOUSEI_DECORATION = 20;

    public static readonly int GouseiMainPanel = GraphicsContext.GetColorOfRGB(204, 244, 255, 204);
    public static readonly int GouseiBasePanel = GraphicsContext.GetColorOfRGB(38, 173, 217, 165);
    private static readonly int GouseiHeader = GraphicsContext.GetColorOfRGB(0, 171, 237);
    private static readonly int GouseiCaptionShadow = GraphicsContext.GetColorOfRGB(4, 125, 181);
    private static readonly int GouseiParamText = GraphicsContext.GetColorOfRGB(22, 91, 121);

    /// <summary>The top-left corner of material slot <paramref name="slot"/> under the money box.</summary>
    public (int X, int Y) GouseiSlotAt(int slot)
    {
        int top = (VIEW_H - 286) / 2;
        int moneyBottom = top + 96 + 20;
        return (5 + 86 + 30 + (51 * (slot % 2)), moneyBottom + 16 + (51 * (slot / 2)));
    }

    /// <summary>The fusion: the backdrop, the panels, the base and its parameters, the totals, the slots and the button.</summary>
    private void DrawGousei(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int top = (VIEW_H - 286) / 2;
        if (resEvents_ is { Length: > EVENT_11 } sets && sets[EVENT_11] is { } pictures)
        {
            pictures.DrawSeb(g, VIEW_W / 2, top, SEB_GOUSEI_BACKDROP, 0);
            pictures.DrawSeb(g, 2, top + 226, SEB_GOUSEI_DECORATION, 0);
            pictures.DrawSeb(g, VIEW_W - 21, top + 226, SEB_GOUSEI_DECORATION, 1);
        }
        app.DrawTitleBar02(g, VIEW_W / 2, top + 4, LT("ファイターの強化"));
        AppData.FillRect(g, 2, top + 46, VIEW_W - 4, 180, GouseiMainPanel);
        int px = 5, py = top + 49;
        AppData.FillRect(g, px, py, 86, 162, GouseiBasePanel);
        AppData.FillRect(g, px, py + 13, 86, 6, GouseiHeader);
        AppData.DrawStringBold(g, LT("強化ファイター"), px + 43, py + 6, AppData.COLOR_WHITE, GouseiCaptionShadow,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        DrawCharaBox01(g, px + 19, py + 19, human_, false);
        GameView.AddTouch(g, GameView.ID_GRADATION_BOX, px + 19, py + 19, 51, 51, GameView.VALUE_SELECT + GOUSEI_SELECT_BASE, TouchOption.Create());
        if (human_ is { } target)
        {
            app.DrawNumImage(g, 12, target.GetLevel(), px + 65, py + 57);
        }
        for (int i = 0; i < Character.PARAM_NAME.Length; i++)
        {
            int y = py + 76 + (12 * i);
            AppData.DrawString(g, LT(Character.PARAM_NAME[i]), px + 5, y, GouseiParamText, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
            AppData.DrawString(g, ":", px + 50, y, GouseiParamText, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
            app.DrawNumImage(g, 10, human_?.GetParam(i) ?? 0, px + 70, y);
        }
        (int exp, long cost, _) = GouseiTotals(app, human_, list1_ ?? [-1, -1, -1, -1]);
        int cx = 2 + 86 + 6, cw = VIEW_W - 4 - 86 - 9;
        AppData.DrawBoxSized(g, cx, py, cw, 20, AppData.BoxColor);
        if (human_ is { } b && b.GetNextExp(b.GetLevel()) is var next and >= 0)
        {
            app.DrawNumImage(g, 20, Math.Max(0, next - b.exp_), cx + cw - 4, py + 4, 0, GraphicsContext.ANCHOR_RIGHT);
        }
        AppData.DrawBoxSized(g, cx, top + 71, cw, 20, AppData.BoxColor);
        AppData.DrawString(g, LT("取得経験値"), cx + 4, top + 75, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
        app.DrawNumImage(g, 20, exp, cx + cw - 4, top + 75, 0, GraphicsContext.ANCHOR_RIGHT);
        AppData.DrawBoxSized(g, cx, top + 96, cw, 20, AppData.BoxColor);
        AppData.DrawString(g, LT("お金"), cx + 4, top + 100, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 9);
        app.DrawNumMoneyImage(g, app.GetMoney() < cost ? 22 : 21, "", cost, "", cx + cw - 4, top + 100, 0, GraphicsContext.ANCHOR_RIGHT);
        for (int l = 0; l < GOUSEI_SENTAKU_NUM; l++)
        {
            (int sx, int sy) = GouseiSlotAt(l);
            Human? material = list1_ is { } slots && slots[l] != -1 ? app.GetHuman(slots[l]) : null;
            if (human_ is null)
            {
                g.SetRenderMode(0, 128, 0);
            }
            DrawCharaBox01(g, sx, sy, material, false);
            if (human_ is null)
            {
                g.SetRenderMode(0, 255, 0);
            }
            else
            {
                GameView.AddTouch(g, GameView.ID_GRADATION_BOX, sx, sy, 42, 44, GameView.VALUE_SELECT + l, TouchOption.Create());
            }
        }
        AddCommandButton(g, VIEW_X + ((VIEW_W - BUTTON_SIZE_BIG_WIDTH) / 2), VIEW_H - 38, LT("強化する"), BUTTON_SIZE_BIG,
            GameView.VALUE_SELECT + GOUSEI_SELECT_BUTTON);
    }

    // Common pictures of the power-up show: the level icon, the separator of the level line, the experience icon,
    // the gauge's flash, the stage, the level-up banner and the icon of the experience figures.
    public const int SEB_POWERUP_LEVEL_ICON = SEB_LEVEL_LABEL;
    public const int SEB_POWERUP_SEPARATOR = 38;
    public const int SEB_POWERUP_EXP_ICON = 162;
    public const int SEB_POWERUP_FLASH = 167;
    public const int SEB_POWERUP_STAGE = 98;
    public const int SEB_POWERUP_LEVEL_UP = 17;
    public const int SEB_POWERUP_HIT = 59;

    /// <summary>The outline of the power-up show's stage.</summary>
    public static readonly int PowerUpStageOutline = GraphicsContext.GetColorOfRGB(255, 209, 25);

    /// <summary>The fill of the power-up show's parameter panel.</summary>
    public static readonly int PowerUpPanelFill = GraphicsContext.GetColorOfRGB(239, 250, 255);
    private static readonly int PowerUpPanelBorder = GraphicsContext.GetColorOfRGB(102, 164, 193);

    /// <summary>The frames an experience figure rises after its landing, and the frames a struck material is knocked back.</summary>
    public const int POWERUP_FIGURE_FRAMES = 20;
    public const int POWERUP_KNOCK_FRAMES = 20;

    /// <summary>The top-left corner of the power-up show's window.</summary>
    public (int X, int Y) PowerUpWindowAt() => (0, ((VIEW_H - 266) / 2) + 20);

    /// <summary>Where material <paramref name="k"/> of <paramref name="n"/> stands on the stage of the window at <paramref name="left"/>.</summary>
    public int PowerUpMaterialX(int left, int n, int k) => left + ((VIEW_W - 12) / 2) - (10 * n) + 31 + (30 * k);

    /// <summary>The parameter panel's box: its corner and size.</summary>
    public (int X, int Y, int W, int H) PowerUpPanelAt()
    {
        (int l, int t) = PowerUpWindowAt();
        return (l + 6, t + 97, 229, 93);
    }

    /// <summary>
    /// The power-up show: the window with the base's name, level line and experience gauge, the stage with the
    /// materials and the base, the rising experience figures, the pending experience, the level-up banner and the
    /// parameter panel; a touch anywhere is a select.
    /// </summary>
    private void DrawPowerUp(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        (int wx, int wy) = PowerUpWindowAt();
        app.DrawTitleBar02(g, VIEW_W / 2, (VIEW_H - 266) / 2, LT("結果発表"));
        int[] w = DrawWindow(g, wx, wy, 240, 200, null, WNDFLAG_FILL_WINDOW);
        int l = w[WNDRET_LEFT], t = w[WNDRET_TOP];
        if (human_ is not { } target)
        {
            GameView.AddTouch(GameView.ID_DLGCMD);
            return;
        }
        bool atCap = target.GetLevel() >= target.GetLevelMax();
        bool blink = draw_ / 10 % 2 == 0;
        AppData.DrawString(g, target.GetName(), l + 66, t + 13, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 10);
        app.resCom_?.DrawSeb(g, l + 111, t + 13, SEB_POWERUP_LEVEL_ICON, 0);
        app.DrawNumImage(g, 12, target.GetLevel(), l + 141, t + 13, 0, GraphicsContext.ANCHOR_CENTER);
        if (atCap && frame2_ == 1 && blink)
        {
            app.resCom_?.DrawSeb(g, l + 141, t + 13, SEB_LEVEL_CAP_MARK, 0);
        }
        app.resCom_?.DrawSeb(g, l + 162, t + 11, SEB_POWERUP_SEPARATOR, 0);
        app.resCom_?.DrawSeb(g, l + 186, t + 13, SEB_POWERUP_LEVEL_ICON, 0);
        app.DrawNumImage(g, 12, target.GetLevelMax(), l + 216, t + 13, 0, GraphicsContext.ANCHOR_CENTER);
        DrawPowerUpGauge(g, app, target, l, t, atCap);
        DrawPowerUpStage(g, app, target, l, t);
        DrawPowerUpFigures(g, app, l, t);
        int pending = app.DrawNumImage(g, 21, value3_, l + VIEW_W - 9, t + 38, 0, GraphicsContext.ANCHOR_RIGHT);
        app.resCom_?.DrawSeb(g, pending - 18, t + 38, SEB_POWERUP_EXP_ICON, 0);
        if (frame2_ > 0)
        {
            DrawPowerUpBanner(g, app, target, t);
        }
        DrawPowerUpPanel(g, app, target);
        GameView.AddTouch(GameView.ID_DLGCMD);
    }

    /// <summary>The experience line: the icon, the gauge (full while the level-up display begins), its flash and what the next level still needs.</summary>
    private void DrawPowerUpGauge(GraphicsContext g, AppData app, Human target, int l, int t, bool atCap)
    {
        app.resCom_?.DrawSeb(g, l + 62, t + 26, SEB_POWERUP_EXP_ICON, 0);
        int next = target.GetNextExp(target.GetLevel());
        int max = next > 0 ? next : 1;
        int value = frame2_ > LEVEL_UP_JINGLE_FRAME || next < 0 ? max : Math.Clamp(target.exp_, 0, max);
        app.DrawGauge02(g, l + 81, t + 26, 80, value, max, 0);
        if (frame2_ is > 0 and <= 84 && app.resCom_?.GetSeb(SEB_POWERUP_FLASH) is { } flash && 85 - frame2_ < flash.GetMaxFrame())
        {
            app.resCom_.DrawSeb(g, l + 121, t + 29, SEB_POWERUP_FLASH, 85 - frame2_);
        }
        if (atCap || next < 0)
        {
            app.resCom_?.DrawSeb(g, l + 180, t + 25, SEB_LEVEL_CAP_MARK, 0);
        }
        else
        {
            app.DrawNumImage(g, 20, Math.Max(0, next - target.exp_), l + 180, t + 25);
        }
    }

    /// <summary>
    /// The stage: its outline and backdrop, the materials from the last to the first (waiting, hit, knocked away and
    /// gone after their last landing) and the base in the pose of its track row.
    /// </summary>
    private void DrawPowerUpStage(GraphicsContext g, AppData app, Human target, int l, int t)
    {
        AppData.DrawRect(g, l + 6, t + 36, VIEW_W - 12, 59, PowerUpStageOutline);
        g.PushClip(l + 7, t + 37, VIEW_W - 14, 57);
        try
        {
            app.resCom_?.DrawSeb(g, l + 6, t + 36, SEB_POWERUP_STAGE, 0);
            int ground = t + 88;
            int n = ary1_?.Size() ?? 0;
            int[] hits = list2_ ?? [];
            int perMaterial = n == 0 ? 0 : hits.Length / n;
            for (int k = n - 1; k >= 0; k--)
            {
                if (ary1_!.ElementAt(k) is not Human material)
                {
                    continue;
                }
                int x = PowerUpMaterialX(l, n, k);
                int y = ground - (int)(flist1_ is { } heights && k < heights.Length ? heights[k] : 0);
                Character? chara = material.GetCharacter();
                int lastHit = perMaterial > 0 ? hits[(k * perMaterial) + perMaterial - 1] : int.MaxValue;
                if (frame_ >= lastHit)
                {
                    int since = frame_ - lastHit;
                    if (since >= POWERUP_KNOCK_FRAMES)
                    {
                        continue;
                    }
                    int shake = since < 4 ? -since : since <= 6 ? since - 6 : 0;
                    int px = x + Graph.Easing(0, 100, 6, since, 80) + shake;
                    DrawPose(g, app, material, px, y, chara?.GetSebKnockBack() ?? 10, since);
                    if (app.resCom_?.GetSeb(SEB_POWERUP_HIT) is { } hit && since < hit.GetMaxFrame())
                    {
                        app.resCom_.DrawSeb(g, px, y - 20, SEB_POWERUP_HIT, since);
                    }
                    continue;
                }
                int struck = -1;
                for (int i = k * perMaterial; i < (k + 1) * perMaterial; i++)
                {
                    if (frame_ >= hits[i] && frame_ < hits[i] + 3)
                    {
                        struck = frame_ - hits[i];
                    }
                }
                if (struck >= 0)
                {
                    DrawPose(g, app, material, x, y, chara?.GetSebDamage() ?? 8, struck);
                }
                else
                {
                    DrawPose(g, app, material, x, y, chara?.GetSebWait() ?? 4, draw_);
                }
            }
            (int seb, int within) = BasePose(app, target);
            DrawPose(g, app, target, (int)fvalue1_, ground, seb, within);
        }
        finally
        {
            g.PopClip();
        }
    }

    /// <summary>The base's pose on the track: waiting in the first row, walking in walk rows, the attack's sprite in attack rows; and the frame reached in the row.</summary>
    private (int Seb, int Frame) BasePose(AppData app, Human target)
    {
        Character? chara = target.GetCharacter();
        int start = 0;
        foreach (int[] row in qlist3_ ?? [])
        {
            if (frame_ < row[1])
            {
                int within = frame_ - start;
                return row[0] switch
                {
                    -1 => (chara?.GetSebWait() ?? 4, within),
                    -2 => (chara?.GetSebWalk() ?? 0, within),
                    int id when (uint)id < (uint)app.attackMotionData_.Length && app.attackMotionData_[id] is { } move => (move.seb_, within),
                    _ => (chara?.GetSebWait() ?? 4, within),
                };
            }
            start = row[1];
        }
        return (chara?.GetSebWait() ?? 4, draw_);
    }

    /// <summary>A fighter in a body pose, its frame wrapped into the pose's frames.</summary>
    private static void DrawPose(GraphicsContext g, AppData app, Human fighter, int x, int y, int seb, int frame)
    {
        int frames = app.BodySeb(seb)?.GetMaxFrame() ?? 0;
        if (frames <= 0)
        {
            return;
        }
        fighter.DrawHuman(g, x, y, seb, ((frame % frames) + frames) % frames);
    }

    /// <summary>The experience of each landing, rising one unit a frame from over its material for twenty frames.</summary>
    private void DrawPowerUpFigures(GraphicsContext g, AppData app, int l, int t)
    {
        int[] hits = list2_ ?? [];
        int[] gains = list3_ ?? [];
        int n = ary1_?.Size() ?? 0;
        int perMaterial = n == 0 ? 0 : hits.Length / n;
        for (int i = 0; i < hits.Length && i < gains.Length && perMaterial > 0; i++)
        {
            int since = frame_ - hits[i];
            if (since < 0 || since >= POWERUP_FIGURE_FRAMES)
            {
                continue;
            }
            int x = PowerUpMaterialX(l, n, i / perMaterial);
            int y = t + 64 - since;
            app.DrawNumImage(g, 21, AppData.NUM_PLUS, gains[i], "", x, y, 0, GraphicsContext.ANCHOR_LEFT);
            app.resCom_?.DrawSeb(g, x - 18, y, SEB_POWERUP_EXP_ICON, 0);
        }
    }

    /// <summary>The level-up banner over the base, uncovered from its left edge over the display's first ten frames.</summary>
    private void DrawPowerUpBanner(GraphicsContext g, AppData app, Human target, int t)
    {
        if (app.resCom_?.GetSeb(SEB_POWERUP_LEVEL_UP) is not { } banner || banner.GetMaxFrame() <= 0)
        {
            return;
        }
        int width = banner.GetBoundingRect(0)[2];
        int x = (int)fvalue1_, y = t - (target.GetCharacter()?.height_ ?? 0) + 82;
        int shown = Graph.Easing(0, width + 1, 10, Math.Min(LEVEL_UP_FRAMES - frame2_, 10), 80);
        g.PushClip(x - (width / 2), 0, shown, VIEW_H);
        app.resCom_.DrawSeb(g, x, y, SEB_POWERUP_LEVEL_UP, 0);
        g.PopClip();
    }

    /// <summary>
    /// The parameter panel: the seven parameters at the current level; during a level-up display the grown ones
    /// keep their old value until their turn (the first below frame 78, each further one ten frames later), then
    /// count up over ten frames with the gain beside them.
    /// </summary>
    private void DrawPowerUpPanel(GraphicsContext g, AppData app, Human target)
    {
        (int px, int py, int pw, int ph) = PowerUpPanelAt();
        AppData.FillRect2(g, px, py, pw, ph, PowerUpPanelBorder, PowerUpPanelFill);
        int centre = px + (pw / 2);
        int level = target.GetLevel();
        bool showing = frame2_ is >= 1 and <= LEVEL_UP_FRAMES;
        int grown = 0;
        for (int i = 0; i < Character.PARAM_NAME.Length; i++)
        {
            int y = py + 5 + (12 * i);
            AppData.DrawStringShadow(g, LT(Character.PARAM_NAME[i]), centre - 46, y, AppData.COLOR_BLACK, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
            AppData.DrawStringShadow(g, ":", centre, y, AppData.COLOR_BLACK, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP, 10);
            int now = ParamAt(target, i, level);
            int old = level > 1 ? ParamAt(target, i, level - 1) : now;
            int shown = now;
            if (showing && now > old)
            {
                int turn = 78 - (10 * grown);
                grown++;
                if (frame2_ >= turn)
                {
                    shown = old;
                }
                else
                {
                    shown = Graph.Easing(old, now, 10, Math.Min(turn - frame2_, 10), 80);
                    int lift = frame2_ > turn - 10 && frame2_ < turn - 5 ? 1 : 0;
                    app.DrawNumImage(g, 20, AppData.NUM_PLUS, now - old, "", centre + 45, y + 1 - lift, 0, GraphicsContext.ANCHOR_LEFT);
                }
            }
            app.DrawNumImage(g, 4, shown, centre + 43, y + 1, 0, GraphicsContext.ANCHOR_RIGHT);
        }
        if (frame2_ == 1)
        {
            app.resCom_?.DrawSeb(g, px + pw - 10, py + ph - 10, RESCOM_SEB_NEW_RESIDENT);
        }
    }

    /// <summary>Parameter <paramref name="p"/> of the fighter at level <paramref name="level"/>, as the panel shows it.</summary>
    public static int ParamAt(Human fighter, int p, int level) => p switch
    {
        Character.PARAM_0 => fighter.GetHpMax(level, true),
        Character.PARAM_1 => fighter.GetMpMax(level, true),
        Character.PARAM_2 => fighter.GetPower(level, true),
        Character.PARAM_3 => fighter.GetDefence(level, true),
        Character.PARAM_4 => fighter.GetChiryoku(level, true),
        Character.PARAM_5 => fighter.GetSpeed(level, true),
        Character.PARAM_6 => fighter.GetCostMax(level, true),
        _ => 0,
    };
}
