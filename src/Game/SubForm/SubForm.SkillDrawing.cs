using Game.Battle;
using Game.Data;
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
}
