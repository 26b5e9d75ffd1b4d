using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The drawing of the stage result, kind 11: the map's name, the money and research points counted up, the
// experience handed out with the headquarters rank and its gauge, the rewards five to a page with their page arrows,
// and the OK button once the count is done. Its set-up and its step live with the set-ups and the battle flow.
public partial class SubForm
{
    /// <summary>The rewards one page of the result shows.</summary>
    public const int RESULT_REWARDS_PER_PAGE = 5;

    /// <summary>The frames a count-up of the result lasts.</summary>
    public const int RESULT_COUNT_FRAMES = 20;

    // Interface sprites of the result: the title plate and a reward slot.
    public const int SEB_RESULT_TITLE = 48;
    public const int SEB_RESULT_SLOT = 71;

    // Common sprites of the result.
    public const int SEB_RESULT_LABEL = 17;
    public const int SEB_RESULT_TITLE_MARK = 30;
    public const int SEB_RESULT_MONEY = 165;
    public const int SEB_RESULT_RESEARCH = 176;
    public const int SEB_RESULT_EXP = 27;
    public const int SEB_RESULT_RANK = 38;
    public const int SEB_RESULT_MISSING = 29;
    public const int SEB_RESULT_CHEST = 159;
    public const int SEB_RESULT_CHEST_LID = 162;
    public const int SEB_RARE_MARK = 103;

    // The digit sheets of the result: the counts, the rank, the missing experience.
    public const int NUM_RESULT_COUNT = 21;
    public const int NUM_RESULT_RANK = 2;
    public const int NUM_RESULT_MISSING = 20;

    /// <summary>The border and the fill of the pale panels of the result and the details.</summary>
    public static readonly int PanelBorder = GraphicsContext.GetColorOfRGB(102, 164, 193);
    public static readonly int PanelFill = GraphicsContext.GetColorOfRGB(239, 250, 255);

    /// <summary>
    /// The stage result, drawn only while it is the top form: the window, the map's name and the title plate, the
    /// earnings panel with its three count-ups and the rank block, the rewards of the page, the OK button and, when
    /// the rewards fill two pages or more, the swaying page arrows.
    /// </summary>
    private void DrawStageResult(GraphicsContext g)
    {
        if (!AppData.IsTopForm(this))
        {
            return;
        }
        AppData app = apdat_ ?? AppData.GetInstance();
        StageMap? map = app.stageMap_;
        int[] w = DrawFillWindow(g, 0, ((VIEW_H - 220) / 2) + 20, WINDOW_WND_W, WINDOW_WND_H, null, 0);
        int left = w[WNDRET_LEFT], top = w[WNDRET_TOP], right = w[WNDRET_RIGHT], bottom = w[WNDRET_BOTTOM], width = w[WNDRET_WIDTH];
        AppData.DrawString(g, map?.mapData_?.name_ ?? "", left + (width / 2), top + 10, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER, 10);
        app.resInterface_?.DrawSeb(g, VIEW_W / 2, top - 20, SEB_RESULT_TITLE, 0);
        app.resCom_?.DrawSeb(g, VIEW_W / 2, top - 14, SEB_RESULT_TITLE_MARK, 0);

        int[] a = AppData.FillRect2(g, left + 10, top + 25, width - 20, 76, PanelBorder, PanelFill);
        int ax = a[0], ay = a[1], aw = a[2];
        int[] timeline = list1_ ?? [];
        app.resCom_?.DrawSeb(g, ax + 46, ay + 3, SEB_RESULT_LABEL, 0);
        app.resCom_?.DrawSeb(g, ax + 111, ay + 2, SEB_RESULT_MONEY, 1);
        app.DrawNumConnmaImage(g, NUM_RESULT_COUNT, "", CountedUp(map?.rewardMoney_ ?? 0, Timeline(timeline, 0)), "", ax + 133, ay + 4, 0,
            GraphicsContext.ANCHOR_LEFT);
        app.resCom_?.DrawSeb(g, ax + 47, ay + 17, SEB_RESULT_LABEL, 0);
        app.resCom_?.DrawSeb(g, ax + 111, ay + 16, SEB_RESULT_RESEARCH, 0);
        app.DrawNumConnmaImage(g, NUM_RESULT_COUNT, "", CountedUp(map?.rewardResearchPoint_ ?? 0, Timeline(timeline, 1)), "", ax + 133, ay + 18, 0,
            GraphicsContext.ANCHOR_LEFT);
        app.resCom_?.DrawSeb(g, ax + 47, ay + 31, SEB_RESULT_LABEL, 0);
        app.resCom_?.DrawSeb(g, ax + 110, ay + 34, SEB_RESULT_EXP, 0);
        app.DrawNumConnmaImage(g, NUM_RESULT_COUNT, "", value4_, "", ax + 133, ay + 32, 0, GraphicsContext.ANCHOR_LEFT);
        DrawResultRank(g, app, ax, ay, aw);

        DrawResultRewards(g, app, left, top);
        AddCommandButtonOK(g, left + ((width - BUTTON_OK_WIDTH) / 2), bottom - 35, frame_ >= Timeline(timeline, 2) && value3_ < 1,
            GameView.VALUE_SELECT + 0);
        int count = ary1_?.Size() ?? 0;
        if ((count + RESULT_REWARDS_PER_PAGE - 1) / RESULT_REWARDS_PER_PAGE >= 2 && app.ComSeb(SEB_PAGE_ARROW) is { } arrow)
        {
            int s = draw_ % 20 / 5;
            GameView.AddTouch(g, GameView.ID_DLGPAGE, left - s + 18, top + 133, arrow, 3, GameView.KEYID_LEFT,
                TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY).Margin(30, 30, 30, 30));
            GameView.AddTouch(g, GameView.ID_DLGPAGE, right + s - 18, top + 133, arrow, 1, GameView.KEYID_RIGHT,
                TouchOption.Create(TouchOption.FLAG_MAX_PRIORITY).Margin(30, 30, 30, 30));
        }
    }

    /// <summary>Entry <paramref name="i"/> of the result's timeline; 0 when the set-up left it out.</summary>
    private static int Timeline(int[] timeline, int i) => i < timeline.Length ? timeline[i] : 0;

    /// <summary>A count-up of the result: 0 before its start, then eased to the amount over 20 frames.</summary>
    private long CountedUp(long amount, int start) =>
        frame_ < start ? 0 : Graph.Easing(0L, amount, RESULT_COUNT_FRAMES, frame_ - start, 80);

    /// <summary>
    /// The rank block: the rank mark and number, the experience still missing below the top rank, and the gauge;
    /// during the pause after a rank-up the gauge shows the old rank full while the number shows the new one. The
    /// top rank has no next amount, and its gauge is drawn full.
    /// </summary>
    private void DrawResultRank(GraphicsContext g, AppData app, int ax, int ay, int aw)
    {
        int rank = app.GetRank();
        int f = frame2_ > 0 ? rank - 1 : rank;
        int next = app.GetNextExpHonbu(f);
        int val = frame2_ > 0 ? next : app.GetExp();
        app.resCom_?.DrawSeb(g, ax + 8, ay + 49, SEB_RESULT_RANK, 0);
        app.DrawNumImage(g, NUM_RESULT_RANK, rank, ax + 28, ay + 45, 0, GraphicsContext.ANCHOR_LEFT);
        if (f < app.GetMaxHonbuLevel() && next >= 0)
        {
            int l = app.DrawNumConnmaImage(g, NUM_RESULT_MISSING, "", next - val, "", ax + aw - 8, ay + 49, 0, GraphicsContext.ANCHOR_RIGHT);
            app.resCom_?.DrawSeb(g, l - 16, ay + 49, SEB_RESULT_MISSING, 0);
        }
        if (next < 0)
        {
            val = next = 1;
        }
        app.DrawGaugeExp(g, ax + (aw / 2), ay + 61, val, next);
    }

    /// <summary>The five reward slots of the page, each with the reward it holds, its chest mark and its rare mark.</summary>
    private void DrawResultRewards(GraphicsContext g, AppData app, int left, int top)
    {
        int b = update_ / 10 % 2;
        int count = ary1_?.Size() ?? 0;
        for (int k = 0; k < RESULT_REWARDS_PER_PAGE; k++)
        {
            int o = left + 32 + (44 * k);
            app.resInterface_?.DrawSeb(g, o - 21, top + 105, SEB_RESULT_SLOT, 0);
            int index = (RESULT_REWARDS_PER_PAGE * page_) + k;
            if (index < 0 || index >= count || ary1_!.ElementAt(index) is not Reward reward)
            {
                continue;
            }
            bool chest = false;
            switch (reward.type_)
            {
                case Reward.TYPE_CHARA:
                    if (TableEntry(app.characters_, reward.value_, "fighter") is { } chara)
                    {
                        chara.DrawPanelChara(g, o, top + 154);
                    }
                    break;
                case Reward.TYPE_TAKARABAKO_CHARA:
                    app.resCom_?.DrawSeb(g, o, top + 154, SEB_RESULT_CHEST, Takarabako.ICON_TAKARABAKO_CHARA);
                    ClipAboveLid(g, top);
                    app.resCom_?.DrawSeb(g, o, top + 147, SEB_RESULT_CHEST_LID, 0);
                    g.ClearClip();
                    chest = true;
                    break;
                case Reward.TYPE_TAKARABAKO_ITEM:
                    if (TableEntry(app.stageItemData_, reward.value_, "item") is { } taught
                        && taught.type_ is StageItemData.TYPE_SKILL_OBOERU or StageItemData.TYPE_NOURYOKU_OBOERU)
                    {
                        int icon = taught.type_ == StageItemData.TYPE_NOURYOKU_OBOERU
                            ? Takarabako.ICON_TAKARABAKO_NOURYOKU
                            : Takarabako.ICON_TAKARABAKO_SKILL;
                        app.resCom_?.DrawSeb(g, o, top + 154, SEB_RESULT_CHEST, icon);
                        ClipAboveLid(g, top);
                        taught.Draw(g, o - 16, top + 122, 100, false);
                        g.ClearClip();
                        chest = true;
                    }
                    break;
                case Reward.TYPE_ITEM:
                    TableEntry(app.stageItemData_, reward.value_, "item")?.Draw(g, o - 15, top + 122, 100, true);
                    break;
            }
            if (chest)
            {
                app.resCom_?.DrawSeb(g, o, top + 105 + b, SEB_RESULT_LABEL, 1);
            }
            if (reward.IsRare())
            {
                app.resCom_?.DrawSeb(g, o, top + 105 - b, SEB_RARE_MARK, 1);
            }
        }
    }

    /// <summary>Clips what a chest shows over itself to the part above its lid's line.</summary>
    private void ClipAboveLid(GraphicsContext g, int top) => g.SetClip(-VIEW_X, -VIEW_Y - 1000, VIEW_W + 1000, top + 139 + VIEW_Y + 1000);

    /// <summary>The table entry a reward names; none, logged once per table and index, when it lies outside.</summary>
    private T? TableEntry<T>(T?[] table, int index, string what) where T : class
    {
        if ((uint)index < (uint)table.Length && table[index] is { } entry)
        {
            return entry;
        }
        if (reportedRewards_.Add((what, index)))
        {
            Log.Info("stage result: the reward names " + what + " " + index + ", which the table lacks; only its slot is drawn");
        }
        return null;
    }

    private readonly HashSet<(string, int)> reportedRewards_ = [];
}
