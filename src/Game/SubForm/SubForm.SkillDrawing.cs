using Game.Battle;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The skill list's and the ability list's drawing: rows of names with their MP or cost, the equipped mark on a
// ten-frame beat, locked abilities with the level that frees them, the cost line and the information box.
public partial class SubForm
{
    private static readonly int SkillInfoFill = GraphicsContext.GetColorOfRGB(214, 241, 255, 153);

    /// <summary>Whether the equipped mark shows on this frame: ten frames on, ten off.</summary>
    public bool EquipMarkShown() => draw_ / 10 % 2 == 0;

    /// <summary>The skill list: its rows with rank stars, names and MP costs, and the chosen skill's explanation.</summary>
    private void DrawSkillList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, LT("どのスキルを装備しますか？"));
        ScrollList(28, 2);
        int columns = Math.Max(1, numMaxViewW_);
        int x0 = (VIEW_W - (columns * 180)) / 2, top = 34;
        int n = ary1_?.Size() ?? 0;
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, columns * 180, listViewH_);
        for (int i = 0; i < n; i++)
        {
            int line = i / columns;
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not Skill skill)
            {
                continue;
            }
            int x = x0 + (180 * (i % columns)), y = top + touchScroll_ + (30 * line);
            AppData.DrawListBox(g, x, y, 180, 28, i == select_, false);
            if (skill.GetAttackMotionData() is { } move)
            {
                app.DrawSkillStar(g, move, x + 12, y + 4);
                app.DrawNumImage(g, 8, "", move.mp_, "", x + 180 - 24, y + 8);
            }
            AppData.DrawString(g, skill.GetName(), x + 30, y + 13, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            AppData.DrawString(g, "MP", x + 180 - 12, y + 13, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
            AddScrollListTouch(g, x, y, 180, 28, top, listViewH_, i, CARD_FLAG_SELECT);
        }
        g.PopClip();
        AppData.DrawBoxSized(g, 45, VIEW_H - 45, VIEW_W - 90, 44, SkillInfoFill);
        if (select_ >= 0 && select_ < n && ary1_!.ElementAt(select_) is Skill chosen && chosen.GetAttackMotionData() is { } m)
        {
            AppData.DrawString(g, m.name_, 48, VIEW_H - 42, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, m.explain_, 48, VIEW_H - 31, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
        }
    }

    /// <summary>The ability list: the cost line, its rows (equipped, usable, locked) and the chosen ability's explanation.</summary>
    private void DrawNouryokuList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, LT("どの能力を装備しますか？"));
        ScrollList(28, 2);
        int columns = Math.Max(1, numMaxViewW_);
        int x0 = (VIEW_W - (columns * 200)) / 2, top = 49;
        app.DrawNumImage(g, 20, human_?.GetCost() ?? 0, x0 + 118, 34, 0, GraphicsContext.ANCHOR_RIGHT);
        AppData.DrawString(g, "/", x0 + 120, 34, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        app.DrawNumImage(g, 20, human_?.GetCostMax() ?? 0, x0 + 128, 34, 0, GraphicsContext.ANCHOR_LEFT);
        int n = ary1_?.Size() ?? 0;
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, columns * 200, listViewH_);
        KoseiData? kosei = human_?.GetKosei();
        for (int i = 0; i < n; i++)
        {
            int line = i / columns;
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not Nouryoku ability)
            {
                continue;
            }
            int x = x0 + (200 * (i % columns)), y = top + touchScroll_ + (30 * line);
            NouryokuData? data = ability.GetData();
            AppData.DrawListBox(g, x, y, 200, 28, ability.equip_, !ability.enable_);
            if (ability.enable_)
            {
                AppData.DrawString(g, data?.name_, x + 28, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
                if (ability.equip_ && EquipMarkShown())
                {
                    AppData.DrawStringBold(g, LT("装備中"), x + 200 - 44, y + 14, AppData.COLOR_WHITE, AppData.COLOR_BLUE,
                        GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
                }
            }
            else
            {
                string text = EquipMarkShown() ? data?.name_ ?? "" : LT("レベル<0>で解放", kosei?.GetSyuutokuLevel(data) ?? 0);
                AppData.DrawString(g, text, x + 28, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            }
            AppData.DrawString(g, LT("ｺｽﾄ:") + ability.GetCost(), x + 200 - 16, y + 14, AppData.COLOR_BLACK,
                GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
            AddScrollListTouch(g, x, y, 200, 28, top, listViewH_, i);
        }
        g.PopClip();
        AppData.DrawBoxSized(g, 45, VIEW_H - 45, VIEW_W - 90, 44, ShopInfoFill);
        if (select_ >= 0 && select_ < n && ary1_!.ElementAt(select_) is Nouryoku { enable_: true } chosen && chosen.GetData() is { } d)
        {
            AppData.DrawString(g, d.name_, 48, VIEW_H - 42, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, d.explain_, 48, VIEW_H - 31, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
        }
    }

    /// <summary>The outline of the learning's two fighter frames.</summary>
    public static readonly int SyuutokuFrameColour = GraphicsContext.GetColorOfRGB(255, 209, 25);

    /// <summary>The ability learning: the learner's and the teacher's frames, the message of the page, the total and the OK button.</summary>
    private void DrawSyuutoku(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int[] w = DrawWindow(g, 240, 200, LT("能力習得"), WNDFLAG_FILL_WINDOW);
        int l = w[WNDRET_LEFT], t = w[WNDRET_TOP], width = w[WNDRET_WIDTH];
        bool choosing = page_ is SYUUTOKU_PAGE_CHOOSE or SYUUTOKU_PAGE_LEARNED;
        AppData.DrawString(g, LT("覚えるファイター"), l + 60, t + 24, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM, 10);
        AppData.DrawString(g, LT("教えるファイター"), width - 60, t + 24, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM, 10);
        DrawSyuutokuFrame(g, l + 24, t + 26, human_, l + 60, t + 80, choosing ? SYUUTOKU_SELECT_LEARNER : -1);
        bool teacherShown = page_ != SYUUTOKU_PAGE_LEAVE || frame_ < 30;
        if (page_ == SYUUTOKU_PAGE_LEAVE)
        {
            g.SetRenderMode(0, Graph.Easing(255, 0, 30, frame_, 0), 0);
        }
        DrawSyuutokuFrame(g, width - 96, t + 26, teacherShown ? human2_ : null, width - 60, t + 80, choosing ? SYUUTOKU_SELECT_TEACHER : -1);
        g.SetRenderMode(0, 255, 0);
        string message = page_ switch
        {
            SYUUTOKU_PAGE_CHOOSE => human2_ is null ? "能力を教えるファイターを\n選択してください" : "教えるファイターはいなくなります。\n能力を覚えますか？",
            SYUUTOKU_PAGE_LEARNED => "新しい能力を覚えた！！",
            _ => "能力習得中・・・",
        };
        AppData.DrawString(g, LT(message), l + 6, t + 100, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        long price = PriceOf(ary1_);
        int bx = l + ((width - 160) / 2), by = t + 127;
        AppData.DrawString(g, LT("合計金額"), bx + 9, by + 10, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
        app.DrawNumMoneyImage(g, app.GetMoney() < price ? 22 : 21, "", price, "", bx + 160 - 9, by + 10, 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
        if (human2_ is not null && page_ == SYUUTOKU_PAGE_CHOOSE)
        {
            AddCommandButton(g, VIEW_X + ((VIEW_W - BUTTON_SIZE_BIG_WIDTH) / 2), w[WNDRET_BOTTOM] - 37, LT("OK"), BUTTON_SIZE_BIG,
                GameView.VALUE_SELECT + SYUUTOKU_SELECT_OK);
        }
    }

    private void DrawSyuutokuFrame(GraphicsContext g, int x, int y, Human? fighter, int fx, int fy, int touchValue)
    {
        AppData.DrawRect(g, x, y, 72, 64, SyuutokuFrameColour);
        g.PushClip(x + 1, y + 1, 70, 62);
        fighter?.DrawHuman(g, fx, fy, 4, 0);
        g.PopClip();
        if (touchValue != -1)
        {
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, 72, 64, GameView.VALUE_SELECT + touchValue, TouchOption.Create());
        }
    }
}
