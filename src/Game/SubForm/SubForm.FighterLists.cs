using DuvizUrurary.Lang;
using Game.Battle;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The drawing of the fighter grids: 17 fighters, 18 fusion materials, 19 selling, 42 teachers, 47 item users,
// 63 trainees, 67 fighters to strengthen, 80 fighters to exchange, 82 and 83 skill and ability resets. Four cards a
// line on a 54 × 56 pitch, each dimmed, marked and numbered by what the kind is for, and the detail box below.
public partial class SubForm
{
    /// <summary>The touch flag of a card that a first touch marks and a second confirms.</summary>
    public const int CARD_FLAG_MARKER = 21;

    /// <summary>The touch flag of a card that one touch confirms.</summary>
    public const int CARD_FLAG_SELECT = 5;

    private static readonly int DetailBoxColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(234, 249, 255);
    private static readonly int TeamLabelColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(255, 252, 0);

    private string? teamLabel_;
    private string? detailHint_;

    /// <summary>Whether the kind is one of the fighter grids.</summary>
    public static bool IsFighterGrid(int type) => type is TYPE_RESIDENT_LIST or TYPE_RESIDENT_POWERUP_LIST or TYPE_RESIDENT_CELL_LIST
        or TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST or TYPE_ITEM_RESIDENT_LIST or TYPE_SYUGYOU_RESIDENT_LIST
        or TYPE_GOUSEI_RESIDENT_LIST or TYPE_RESIDENT_RECYCLE_LIST or TYPE_RESIDENT_LIST_SKILL_RESET
        or TYPE_RESIDENT_LIST_NOURYOKU_RESET;

    /// <summary>Whether a first touch of a card only marks it.</summary>
    private bool CardsMarkFirst() => type_ is TYPE_RESIDENT_LIST or TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST
        or TYPE_ITEM_RESIDENT_LIST or TYPE_GOUSEI_RESIDENT_LIST;

    /// <summary>The left edge of the grid, centred on the view.</summary>
    private int GridLeft() => (VIEW_W - (54 * numMaxViewW_) + 12) / 2;

    /// <summary>
    /// The grid: the title and the sort label, the scroll bar when the cards outnumber the view, the cards of the
    /// lines in view with their touch areas, and the detail box of the chosen card.
    /// </summary>
    private void DrawFighterGrid(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, type_ == TYPE_RESIDENT_POWERUP_LIST ? LT("使うファイター") : text_);
        ScrollList(44, 12);
        string[] labels = selectButtons_ ?? [];
        AppData.DrawString(g, (uint)value1_ < (uint)labels.Length ? labels[value1_] : "", 1, 30, AppData.COLOR_BLACK,
            GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_BOTTOM, 8);
        detailHint_ ??= LT("長押しで詳細");
        AppData.DrawString(g, detailHint_, VIEW_W - 1, 30, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_BOTTOM, 8);
        int left = GridLeft();
        if (numMaxViewW_ * numMaxViewH_ < numElements_)
        {
            int bar = left + (54 * numMaxViewW_) - (type_ == TYPE_RESIDENT_POWERUP_LIST ? 5 : 8);
            app.DrawVerticalScroll00(g, bar, 34, 8, listViewH_, -touchScroll_, (GetLinesNum() * CARD_LINE_PITCH) - 12, listViewH_);
        }
        g.SetClip(0, 30, VIEW_W, listViewH_ + 8);
        AddListDragArea(g, left, 34, GameView.GetInstance()?.GetWidth() ?? VIEW_W, listViewH_);
        Vector? shown = ary3_;
        int n = shown?.Size() ?? 0;
        bool blink = BlinkShown();
        for (int i = 0; i < n; i++)
        {
            int line = i / 4;
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1 || shown!.ElementAt(i) is not Human h)
            {
                continue;
            }
            int x = left + (54 * (i % 4));
            int y = touchScroll_ + (CARD_LINE_PITCH * line) + 34;
            AddScrollListTouch(g, x, y, 42, 44, 34, listViewH_, i, CardsMarkFirst() ? CARD_FLAG_MARKER : CARD_FLAG_SELECT);
            DrawGridCard(g, app, h, x, y, blink);
        }
        g.ClearClip();
        AppData.DrawBoxSized(g, 45, VIEW_H - 45, VIEW_W - 90, 44, DetailBoxColour);
        if (select_ >= 0 && select_ < n && shown!.ElementAt(select_) is Human chosen)
        {
            DrawResidentInfo(g, chosen, 45 - 2, VIEW_H - 45 + 2, VIEW_W - 90 - 2, 44);
        }
    }

    /// <summary>One card of the grid with its dimming, badge, number, favourite, line-up and condition marks.</summary>
    private void DrawGridCard(GraphicsContext g, AppData app, Human h, int x, int y, bool blink)
    {
        bool dim = type_ == TYPE_RESIDENT_POWERUP_LIST ? IsMaterialDimmed(app, h) : IsCardDimmed(app, h);
        if (dim)
        {
            g.SetRenderMode(0, 192, 0);
        }
        bool marker = type_ == TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST ? ary2_?.Contains(h) == true : type_ == TYPE_RESIDENT_POWERUP_LIST && h == human_;
        DrawCharaBox01(g, x, y, h, marker);
        int order = ary2_?.IndexOf(h) ?? -1;
        if (type_ == TYPE_RESIDENT_POWERUP_LIST)
        {
            order = MaterialSlot(h);
        }
        if (order >= 0 && type_ is TYPE_RESIDENT_CELL_LIST or TYPE_SYUGYOU_RESIDENT_LIST or TYPE_RESIDENT_RECYCLE_LIST or TYPE_RESIDENT_POWERUP_LIST)
        {
            app.resInterface_?.DrawSeb(g, x, y, SEB_CARD_BADGE, 0);
            app.DrawNumImage(g, 3, order + 1, x + 35, y - 1, 0, GraphicsContext.ANCHOR_CENTER);
        }
        DrawCardNumber(g, app, h, x, y, blink);
        if (h.favorite_)
        {
            app.resCom_?.DrawSeb(g, x + 26, y - 2, 108, 0);
        }
        if (type_ == TYPE_RESIDENT_LIST && blink && h.new_)
        {
            app.resCom_?.DrawSeb(g, x, y, SEB_MARK_NEW, 0);
        }
        if (blink && app.IsBattleMember(h))
        {
            teamLabel_ ??= LT("チーム");
            AppData.DrawStringBold(g, teamLabel_, x + 21, y + 22, AppData.COLOR_BLACK, TeamLabelColour,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 9);
        }
        if (dim)
        {
            g.SetRenderMode(0, 255, 0);
        }
    }

    /// <summary>The number under a card: the level under keys 0 and 1, the key's value under the others.</summary>
    private void DrawCardNumber(GraphicsContext g, AppData app, Human h, int x, int y, bool blink)
    {
        const int anchor = GraphicsContext.ANCHOR_RIGHT;
        if ((uint)value1_ > EDIT_LIST_SHOW_PRICE)
        {
            app.DrawNumImage(g, 12, 0, x + 38, y + 38, 0, anchor);
        }
        else if (value1_ == EDIT_LIST_SHOW_RARE && type_ is TYPE_RESIDENT_LIST_SKILL_RESET or TYPE_RESIDENT_LIST_NOURYOKU_RESET)
        {
            int count = type_ == TYPE_RESIDENT_LIST_SKILL_RESET ? h.skill_.Count - 1 : 0;
            app.DrawNumImage(g, 21, AppData.NUM_NO_SYMBOL, count, AppData.NUM_KO, x + 38, y + 38, 0, anchor);
        }
        else if (value1_ is EDIT_LIST_SHOW_RARE or EDIT_LIST_SHOW_LEVEL)
        {
            int l = app.DrawNumImage(g, 12, h.GetLevel(), x + 38, y + 38, 0, anchor);
            app.resCom_?.DrawSeb(g, l - 2, y + 38, 40, 1);
            if (blink && h.GetLevel() >= h.GetLevelMax())
            {
                app.resCom_?.DrawSeb(g, l - 1, y + 40, 121, 0);
            }
        }
        else
        {
            app.DrawNumImage(g, 12, AppData.SortKey(h, value1_), x + 38, y + 38, 0, anchor);
        }
    }

    /// <summary>The material slot of kind 18 that holds the fighter's id; -1 none.</summary>
    private int MaterialSlot(Human h)
    {
        int[] slots = list1_ ?? [];
        for (int s = 0; s < slots.Length; s++)
        {
            if (slots[s] == h.id_)
            {
                return s;
            }
        }
        return -1;
    }

    /// <summary>A fusion material is dimmed in a slot, taken by another use, a favourite, or training.</summary>
    private bool IsMaterialDimmed(AppData app, Human h) =>
        MaterialSlot(h) >= 0 || (h != human_ && (ary2_?.Contains(h) == true || h.favorite_)) || app.IsSyugyouHuman(h);

    /// <summary>Whether the card is dimmed: chosen or excluded by the kind's terms, or unable to take the item or reset.</summary>
    private bool IsCardDimmed(AppData app, Human h)
    {
        bool member = app.IsBattleMember(h);
        bool training = app.IsSyugyouHuman(h);
        bool used = (ary1_?.Contains(h) == true || ary2_?.Contains(h) == true || h == human_) && app.GetBattleResidentIndex(h) == -1;
        bool first = type_ switch
        {
            TYPE_RESIDENT_LIST when value2_ == EDIT_LIST_MODE_SHOW => used,
            TYPE_RESIDENT_LIST when value2_ == EDIT_LIST_MODE_SELECT => used || training || member,
            TYPE_RESIDENT_CELL_LIST or TYPE_SYUGYOU_RESIDENT_LIST => used || h.favorite_ || member || training,
            TYPE_RESIDENT_RECYCLE_LIST => used || h.favorite_ || member || training || h.GetCharacter()?.IsRare() != true,
            TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST => used || (member && ary2_?.Contains(h) != true) || training,
            _ => used,
        };
        if (value2_ == EDIT_LIST_MODE_SELECT_ALL)
        {
            first = false;
        }
        bool second = type_ switch
        {
            TYPE_ITEM_RESIDENT_LIST => ary4_?.Contains(h) == true,
            TYPE_RESIDENT_LIST_SKILL_RESET => h.skill_.Count == 1,
            _ => false,
        };
        return first || second;
    }
}
