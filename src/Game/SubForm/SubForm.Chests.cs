using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The treasure chest list (43): the chests waiting to be opened, four to a line with their time left and price, and
// the open button under the chosen one. Opening pays the tickets at once and hands out the fighter or the item.
public partial class SubForm
{
    /// <summary>The first-visit talk of the chest list and the talk after the first fighter from a chest.</summary>
    public const int EVENT_TAKARABAKO_LIST = 12, EVENT_TAKARABAKO_CHARA = 13;

    /// <summary>The touch value of the open button (the second selection set to 100).</summary>
    public const int TAKARABAKO_OPEN = 100;

    /// <summary>The chest grid: a cell's size and the pitch of its columns and lines.</summary>
    public const int TAKARABAKO_LIST_W = 42, TAKARABAKO_LIST_H = 54;
    public const int TAKARABAKO_PITCH_X = 56, TAKARABAKO_PITCH_Y = 68;

    /// <summary>The sheets the chest list draws from.</summary>
    public const int SEB_TAKARABAKO_CELL = 71, SEB_TAKARABAKO = 159, SEB_TAKARABAKO_CHARA = 162, SEB_VIDEO_MARK = 17;
    public const int SEB_CLOCK = 29, SEB_RANK_BADGE = 32, SEB_SHINE = 45, SEB_TICKET_DIGITS = 20;
    public const int ICON_TAKARABAKO_DOUGA = 30;

    private static readonly int TakarabakoBoxColour = DuvizUrurary.Graphics.Graphics.GetColorOfRGB(234, 249, 255);

    /// <summary>
    /// The chest list's step: the first-visit talk; on the open button the chosen chest opens (the video chest plays
    /// its video instead, free); the back and home labels clear the new marks and close.
    /// </summary>
    private bool StepTakarabakoList()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (!app.CheckAlreadyEvent(EVENT_TAKARABAKO_LIST))
        {
            app.ExecEvent(EVENT_TAKARABAKO_LIST, null, null);
        }
        if (SelectPulse())
        {
            if (select2_ == TAKARABAKO_OPEN)
            {
                select2_ = -1;
                OpenTakarabako(app);
            }
            return true;
        }
        bool home = AppData.IsPushSoftLabel(AppData.SOFT_HOME);
        if (!home && !AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            return false;
        }
        foreach (Takarabako t in Chests())
        {
            t.new_ = false;
        }
        if (home)
        {
            PopAllSubForms();
        }
        else
        {
            Pop();
        }
        return true;
    }

    /// <summary>The chests listed, in their order.</summary>
    private IEnumerable<Takarabako> Chests()
    {
        int n = ary1_?.Size() ?? 0;
        for (int i = 0; i < n; i++)
        {
            if (ary1_!.ElementAt(i) is Takarabako t)
            {
                yield return t;
            }
        }
    }

    /// <summary>
    /// Opens the chosen chest: the price as the screen shows it now, refused with the ticket shortage notice when the
    /// tickets fall short. A chest the clock took away while the list was open is dropped from the list, unpaid.
    /// </summary>
    private void OpenTakarabako(AppData app)
    {
        if (ary1_ is not { } list || select_ < 0 || select_ >= list.Size() || list.ElementAt(select_) is not Takarabako chest)
        {
            return;
        }
        if (chest.type_ == Takarabako.TYPE_DOUGA)
        {
            // No videos on the desktop: nothing is charged, opened or removed.
            TapjoyForm.ShowMovie();
            return;
        }
        if (!app.takarabako_.Contains(chest))
        {
            Log.Info("chest list: the chosen chest ran out of time while the list was open; it is dropped, nothing is paid");
            RemoveTakarabako(list, chest);
            return;
        }
        int price = chest.GetTicket();
        if (app.GetMedal() < price)
        {
            OpenChild(new SubForm(TYPE_TICKET_TARINAI));
            return;
        }
        if (chest.type_ == Takarabako.TYPE_CHARA)
        {
            if (chest.GetCharacter() is null)
            {
                Log.Info("chest list: a character chest names character " + chest.id_ + ", which the table lacks; it is dropped unpaid");
                app.takarabako_.Remove(chest);
                RemoveTakarabako(list, chest);
                return;
            }
            Human h = app.AddResident(chest.id_);
            Push(new SubForm(TYPE_NEW_RESIDENT) { human_ = h });
            if (!app.CheckAlreadyEvent(EVENT_TAKARABAKO_CHARA))
            {
                app.ExecEvent(EVENT_TAKARABAKO_CHARA, null, [h.id_]);
            }
            CountUp(app, AppData.SAVEI_OPEN_TAKARABAKO_NUM_CHARA);
            CountUsage("ticket_takarabako_chara");
        }
        else
        {
            if (chest.GetStageItemData() is not { } item)
            {
                Log.Info("chest list: an item chest names item " + chest.id_ + ", which the table lacks; it is dropped unpaid");
                app.takarabako_.Remove(chest);
                RemoveTakarabako(list, chest);
                return;
            }
            Push(new SubForm(TYPE_ITEM_GET) { value1_ = item.id_, value2_ = 1 });
            item.AddStock(1);
            if (item.type_ == StageItemData.TYPE_SKILL_OBOERU)
            {
                CountUp(app, AppData.SAVEI_OPEN_TAKARABAKO_NUM_SKILL);
                CountUsage("ticket_takarabako_skill");
            }
            else if (item.type_ == StageItemData.TYPE_NOURYOKU_OBOERU)
            {
                CountUp(app, AppData.SAVEI_OPEN_TAKARABAKO_NUM_NOURYOKU);
                CountUsage("ticket_takarabako_nouryoku");
            }
        }
        app.SubMedal(price);
        app.takarabako_.Remove(chest);
        RemoveTakarabako(list, chest);
        try
        {
            ZorviService.GetInstance().SaveAll();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the save after a chest opened failed", e);
        }
    }

    private static void CountUp(AppData app, int index) => app.SetInt(index, Inc(app.GetInt(index)));

    /// <summary>
    /// Takes the chest out of the shown list and shows the list from its top; the selection stays where it was, so
    /// the chest that moved up is chosen, and nothing when the last one went.
    /// </summary>
    private void RemoveTakarabako(Vector list, Takarabako chest)
    {
        list.RemoveElement(chest);
        touchScroll_ = 0;
        scrollValue_ = 0;
        numElements_ = numMaxElements_ = list.Size();
        if (select_ >= list.Size())
        {
            select_ = -1;
        }
    }

    /// <summary>The grid's left edge: four cells with their gaps, centred.</summary>
    private int TakarabakoLeft() => (VIEW_W - (TAKARABAKO_LIST_X_NUM * TAKARABAKO_PITCH_X) + 14) / 2;

    /// <summary>
    /// The chest list: its title and warning, the scrolling grid of cells (chest, contents, time left, price, the
    /// campaign badge and the shine), the open button by the chosen cell and the chosen chest's texts below.
    /// </summary>
    private void DrawTakarabakoList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, LT("宝箱一覧"));
        AppData.DrawString(g, LT("時間がたつと宝箱がなくなるよ"), VIEW_W / 2, 35, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_CENTER, 8);
        ScrollList(TAKARABAKO_LIST_H, space_);
        int columns = Math.Max(1, TAKARABAKO_LIST_X_NUM);
        int x0 = TakarabakoLeft(), y0 = TAKARABAKO_LIST_TOP;
        int n = ary1_?.Size() ?? 0;
        int lines = (n + columns - 1) / columns;
        if (n > columns * numMaxViewH_)
        {
            app.DrawVerticalScroll00(g, x0 + (columns * TAKARABAKO_PITCH_X) - 10, y0, 8, listViewH_, -touchScroll_,
                (lines * TAKARABAKO_PITCH_Y) - 14, listViewH_);
        }
        g.PushClip(0, y0, VIEW_W, listViewH_);
        AddListDragArea(g, x0, y0, (view_ ?? GameView.GetInstance()).GetGameWidth(), listViewH_);
        bool rank = app.IsBonusDayTakarabakoRank() && update_ / 10 % 2 == 1;
        bool shine = BlinkShown();
        for (int i = 0; i < n; i++)
        {
            int line = i / columns;
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not Takarabako chest)
            {
                continue;
            }
            int x = x0 + (TAKARABAKO_PITCH_X * (i % columns));
            int y = y0 + touchScroll_ + (TAKARABAKO_PITCH_Y * line);
            DrawTakarabakoCell(g, app, chest, x, y, rank, shine);
            AddScrollListTouch(g, x, y, TAKARABAKO_LIST_W, TAKARABAKO_LIST_H, y0, listViewH_, i, CARD_FLAG_SELECT);
        }
        g.PopClip();
        DrawTakarabakoButton(g, x0, y0, columns);
        AppData.DrawBoxSized(g, 45, VIEW_H - 45, VIEW_W - 90, 44, TakarabakoBoxColour);
        if (select_ >= 0 && select_ < n && ary1_!.ElementAt(select_) is Takarabako chosen && TakarabakoTexts(chosen) is var (title, explain))
        {
            AppData.DrawString(g, LT(title), 48, VIEW_H - 42, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, LT(explain), 48, VIEW_H - 30, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
        }
    }

    /// <summary>One chest's cell at (x, y).</summary>
    private void DrawTakarabakoCell(GraphicsContext g, AppData app, Takarabako chest, int x, int y, bool rank, bool shine)
    {
        app.resInterface_?.DrawSeb(g, x, y, SEB_TAKARABAKO_CELL, 0);
        StageItemData? item = chest.GetStageItemData();
        int icon = chest.type_ switch
        {
            Takarabako.TYPE_CHARA => Takarabako.ICON_TAKARABAKO_CHARA,
            Takarabako.TYPE_DOUGA => ICON_TAKARABAKO_DOUGA,
            _ => item?.type_ == StageItemData.TYPE_NOURYOKU_OBOERU ? Takarabako.ICON_TAKARABAKO_NOURYOKU : Takarabako.ICON_TAKARABAKO_SKILL,
        };
        app.resCom_?.DrawSeb(g, x + 21, y + 49, SEB_TAKARABAKO, icon);
        // The contents peek out of the chest, never below its lid.
        g.PushClip(x, y, TAKARABAKO_LIST_W, 33);
        if (chest.type_ == Takarabako.TYPE_CHARA)
        {
            app.resCom_?.DrawSeb(g, x + 21, y + 41, SEB_TAKARABAKO_CHARA, 0);
        }
        else if (item is not null)
        {
            item.Draw(g, x + 5, y + 16, 100, false);
        }
        g.PopClip();
        if (chest.type_ == Takarabako.TYPE_DOUGA)
        {
            app.resCom_?.DrawSeb(g, x + 21, y + 2, SEB_VIDEO_MARK, 1);
        }
        else
        {
            int left = app.DrawTimeImage(g, chest.second_, x + 42, y + 49, GraphicsContext.ANCHOR_RIGHT, AppData.RESNUM_SEB_NUM00);
            app.resCom_?.DrawSeb(g, left - 16, y + 39, SEB_CLOCK, 0);
            app.DrawNumTicketImage(g, SEB_TICKET_DIGITS, "", chest.GetTicket(), "", x + 21, y + 2, 0, GraphicsContext.ANCHOR_CENTER);
        }
        if (rank && TakarabakoRankFrame(app, chest) is int badge)
        {
            app.resCom_?.DrawSeb(g, x + 1, y + 2, SEB_RANK_BADGE, badge);
        }
        if (shine)
        {
            app.resCom_?.DrawSeb(g, x, y, SEB_SHINE, 0);
        }
    }

    /// <summary>
    /// The frame of a chest's rank badge: a character chest's fighter's rarity less 5, a scroll's skill's or a book's
    /// ability's rarity; none for the video chest or a chest whose record the tables lack.
    /// </summary>
    public static int? TakarabakoRankFrame(AppData app, Takarabako chest)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(chest);
        if (chest.type_ == Takarabako.TYPE_CHARA)
        {
            return chest.GetCharacter() is { } chara ? chara.star_ - 5 : null;
        }
        if (chest.type_ != Takarabako.TYPE_ITEM || chest.GetStageItemData() is not { } item)
        {
            return null;
        }
        return item.type_ switch
        {
            StageItemData.TYPE_SKILL_OBOERU when (uint)item.skill_ < (uint)app.attackMotionData_.Length => app.attackMotionData_[item.skill_]?.star_,
            StageItemData.TYPE_NOURYOKU_OBOERU when (uint)item.nouryoku_ < (uint)app.nouryokuData_.Length => app.nouryokuData_[item.nouryoku_]?.star_,
            _ => null,
        };
    }

    /// <summary>The open button by the chosen cell: under it while it fits, else above it, else just above the list.</summary>
    private void DrawTakarabakoButton(GraphicsContext g, int x0, int y0, int columns)
    {
        if (ary1_ is not { } list || select_ < 0 || select_ >= list.Size() || list.ElementAt(select_) is not Takarabako chosen)
        {
            return;
        }
        int x = x0 + (TAKARABAKO_PITCH_X * (select_ % columns)) + 21;
        int y = y0 + touchScroll_ + (TAKARABAKO_PITCH_Y * (select_ / columns));
        int bottom = y0 + listViewH_;
        int by;
        if (y < y0 && y + TAKARABAKO_LIST_H >= y0)
        {
            by = y0 - 30;
        }
        else if (y >= y0 && y + 84 < bottom)
        {
            by = y + TAKARABAKO_LIST_H;
        }
        else
        {
            by = y - 30;
        }
        string caption = chosen.type_ == Takarabako.TYPE_DOUGA ? "動画を見る" : "開ける";
        AddCommandButtonSmallCenter(g, x, by, LT(caption), GameView.VALUE_SELECT2 + TAKARABAKO_OPEN, true, 0);
    }

    /// <summary>The info box's title and explanation of a chest; none for an item chest of any other item.</summary>
    public static (string Title, string Explain)? TakarabakoTexts(Takarabako chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        return chest.type_ switch
        {
            Takarabako.TYPE_CHARA => ("ファイター？？？？？", "新しいファイターを手に入れることができます"),
            Takarabako.TYPE_DOUGA => ("チケットをGETする", "無料動画を見てチケットをGET!!"),
            _ => chest.GetStageItemData()?.type_ switch
            {
                StageItemData.TYPE_SKILL_OBOERU => ("スキル？？？？？の巻物", "ファイターに使うと新しいスキルを覚えます"),
                StageItemData.TYPE_NOURYOKU_OBOERU => ("能力？？？？？の心得", "ファイターに使うと新しい能力覚えます"),
                _ => null,
            },
        };
    }
}
