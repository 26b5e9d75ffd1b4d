using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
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

    /// <summary>The plate of the interface sheet under the footers' totals.</summary>
    public const int SEB_FOOTER_PLATE = 70;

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
        gridTexts_ ??= [LT("使うファイター"), LT("誰の能力を\nリセットしますか？"), LT("誰のスキルを\nリセットしますか？"),
            LT("交換するファイターを\n選択してください"), LT("合計金額"), LT("売る"), LT("合計価格"), LT("決定"), LT("交換する"),
            LT("★3.5以上 あと<0>人選んでください")];
        DrawFullScreenTitle(g, type_ == TYPE_RESIDENT_POWERUP_LIST ? gridTexts_[0] : text_);
        string? prompt = type_ switch
        {
            TYPE_RESIDENT_LIST_NOURYOKU_RESET => gridTexts_[1],
            TYPE_RESIDENT_LIST_SKILL_RESET => gridTexts_[2],
            TYPE_RESIDENT_RECYCLE_LIST => gridTexts_[3],
            _ => null,
        };
        if (prompt is not null)
        {
            g.PushFont(10);
            TextLayout.Draw(g, prompt, VIEW_W / 2, 4, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER);
            g.PopFont();
        }
        if (type_ == TYPE_RESIDENT_POWERUP_LIST)
        {
            FollowPage();
        }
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
        Vector? shown = ary3_;
        int n = shown?.Size() ?? 0;
        bool blink = BlinkShown();
        gridItem_ = type_ == TYPE_ITEM_RESIDENT_LIST ? ItemOf(app, value3_) : null;
        // The foot first: the cards' clip is restored only for what follows it on some backends.
        AppData.DrawBoxSized(g, 45, VIEW_H - 45, VIEW_W - 90, 44, DetailBoxColour);
        if (select_ >= 0 && select_ < n && shown!.ElementAt(select_) is Human chosen)
        {
            DrawResidentInfo(g, chosen, 45 - 2, VIEW_H - 45 + 2, VIEW_W - 90 - 2, 44);
        }
        DrawGridFooter(g, app);
        g.PushClip(0, 30, VIEW_W, listViewH_ + 8);
        AddListDragArea(g, left, 34, GameView.GetInstance()?.GetWidth() ?? VIEW_W, listViewH_);
        // Only the lines in view are walked, however many fighters the box holds.
        int from = Math.Max(0, (scrollValue_ - 1) * 4), to = Math.Min(n, (scrollValue_ + numMaxViewH_ + 2) * 4);
        int flag = CardsMarkFirst() ? CARD_FLAG_MARKER : CARD_FLAG_SELECT;
        hasLevelMark_ = app.resCom_?.TryGetPlainCut(SEB_LEVEL_MARK, 1, out levelMark_) == true;
        levelMaxBonus_ = blink ? Character.LevelMaxBonus() : 0;
        for (int i = from; i < to; i++)
        {
            int line = i / 4;
            if (shown!.ElementAt(i) is not Human h)
            {
                continue;
            }
            int x = left + (54 * (i % 4));
            int y = touchScroll_ + (CARD_LINE_PITCH * line) + 34;
            AddScrollListTouch(g, x, y, 42, 44, 34, listViewH_, i, flag);
            DrawGridCard(g, app, h, x, y, blink);
        }
        g.PopClip();
    }

    private string[]? gridTexts_;

    /// <summary>The mark after a card's level, in the common sheet.</summary>
    private const int SEB_LEVEL_MARK = 40;

    /// <summary>
    /// The level mark's image cut, taken once a frame: every card draws it, and the cut spares each card the sheet's
    /// look-ups while adding the same quads. Without a plain cut the cards draw the mark from the sheet.
    /// </summary>
    private SebCut levelMark_;
    private bool hasLevelMark_;

    /// <summary>The rooms' level-cap bonus, taken once a frame for the cards' level-cap marks.</summary>
    private int levelMaxBonus_;

    /// <summary>The item kind 47 is about, found once a frame; none for the other kinds or an id the table lacks.</summary>
    private StageItemData? gridItem_;

    /// <summary>The page kind 18 last drew; none before its first frame.</summary>
    private int? drawnPage_;

    /// <summary>The missing count the exchange footer's text was made for, and that text.</summary>
    private int footerMissing_ = int.MinValue;
    private string? footerMissingText_;

    /// <summary>The item of the id; none outside the table.</summary>
    private static StageItemData? ItemOf(AppData app, int id)
    {
        foreach (StageItemData? item in app.stageItemData_)
        {
            if (item is not null && item.id_ == id)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>
    /// Kind 18 keeps a page number that the paging keys and the return from the details move: when it has changed
    /// since the last frame the grid scrolls so that the page's first card starts the view, clamped as a drag is.
    /// </summary>
    private void FollowPage()
    {
        if (drawnPage_ is int last && last != page_)
        {
            touchScrollSpeed_ = 0;
            touchScroll_ = -CARD_LINE_PITCH * (18 * page_ / 4);
        }
        drawnPage_ = page_;
    }

    /// <summary>
    /// The line under the sell, training, exchange and fusion grids: the plate with the total, the price or what is
    /// still missing, and the kind's button.
    /// </summary>
    private void DrawGridFooter(GraphicsContext g, AppData app)
    {
        if (type_ is not (TYPE_RESIDENT_CELL_LIST or TYPE_SYUGYOU_RESIDENT_LIST or TYPE_RESIDENT_RECYCLE_LIST or TYPE_RESIDENT_POWERUP_LIST))
        {
            return;
        }
        string[] texts = gridTexts_!;
        int y0 = VIEW_H - 72;
        int hb = app.InterfaceSeb(SEB_FOOTER_PLATE) is { } plate ? plate.GetBoundingRect(0)[3] : 0;
        int mid = y0 + (hb / 2);
        app.resInterface_?.DrawSeb(g, 9, y0, SEB_FOOTER_PLATE, 0);
        int chosen = ary2_?.Size() ?? 0;
        switch (type_)
        {
            case TYPE_RESIDENT_CELL_LIST:
            {
                long total = 0;
                for (int i = 0; i < chosen; i++)
                {
                    if (ary2_!.ElementAt(i) is Human h)
                    {
                        total += h.GetPrice();
                    }
                }
                AppData.DrawString(g, texts[4], 18, mid, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_MIDDLE, 10);
                app.DrawNumMoneyImage(g, 21, AppData.NUM_NO_SYMBOL, total, AppData.NUM_NO_SYMBOL, 153, mid, 0,
                    GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
                AddCommandButton(g, (VIEW_W / 2) + 37, VIEW_H - 75, texts[5], BUTTON_SIZE_SMALL, GameView.VALUE_SELECT2 + 2);
                break;
            }
            case TYPE_SYUGYOU_RESIDENT_LIST:
            {
                long price = (uint)value4_ < (uint)app.mapgroupData_.Length && app.mapgroupData_[value4_] is { } group
                    ? (long)group.syugyouMoney_ * chosen : 0;
                AppData.DrawString(g, texts[6], 45, VIEW_H - 65, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT, 10);
                app.DrawNumImage(g, 21, price, (VIEW_W / 2) + 29, VIEW_H - 64, 0, GraphicsContext.ANCHOR_RIGHT);
                AddCommandButton(g, (VIEW_W / 2) + 33, VIEW_H - 75, texts[7], BUTTON_SIZE_SMALL, GameView.VALUE_SELECT2 + 2);
                break;
            }
            case TYPE_RESIDENT_RECYCLE_LIST:
            {
                int need = (uint)value3_ < (uint)AppData.RECYCLE_KOUKAN_TERM_VALUE.Length ? AppData.RECYCLE_KOUKAN_TERM_VALUE[value3_] : 0;
                int missing = need - chosen;
                if (missing != footerMissing_)
                {
                    footerMissing_ = missing;
                    footerMissingText_ = StringUtil.Replace(texts[9], missing.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                AppData.DrawString(g, missing < 1 ? texts[8] : footerMissingText_, 13, VIEW_H - 64, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT, 9);
                AddCommandButton(g, (VIEW_W / 2) + 33, VIEW_H - 75, texts[7], BUTTON_SIZE_SMALL, GameView.VALUE_SELECT2 + 2, null, missing == 0);
                break;
            }
            default:
            {
                (long exp, long price) = FusionSums();
                app.resCom_?.DrawSeb(g, 18, VIEW_H - 63, 86, 0);
                app.DrawNumImage(g, 21, exp, 37, mid, 0, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE);
                app.DrawNumMoneyImage(g, app.GetMoney() < price ? 22 : 21, AppData.NUM_NO_SYMBOL, price, AppData.NUM_NO_SYMBOL, 153, mid, 0,
                    GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
                AddCommandButton(g, (VIEW_W / 2) + 37, VIEW_H - 75, "OK", BUTTON_SIZE_SMALL, GameView.VALUE_SELECT2 + 2);
                break;
            }
        }
    }

    /// <summary>
    /// The experience the fusion target gains and the price of the fusion: every fighter of the grid in a material
    /// slot counts, whether its card is in view or not. The grid is walked only when the slots, the target or the
    /// grid's size have changed since the last sums, so a frame of a large box costs no more than one of a small box.
    /// </summary>
    internal (long Exp, long Price) FusionSums()
    {
        int[] slots = list1_ ?? [];
        int n = ary3_?.Size() ?? 0;
        if (fusionSumsSlots_ is { } last && last.AsSpan().SequenceEqual(slots) && ReferenceEquals(fusionSumsTarget_, human_)
            && fusionSumsCount_ == n)
        {
            return fusionSums_;
        }
        long exp = 0, price = 0;
        for (int i = 0; i < n; i++)
        {
            if (ary3_!.ElementAt(i) is Human h && MaterialSlot(h) >= 0)
            {
                exp += h.GetGouseiExp(human_);
                price += h.GetGouseiPrice();
            }
        }
        fusionSumsSlots_ = (int[])slots.Clone();
        fusionSumsTarget_ = human_;
        fusionSumsCount_ = n;
        fusionSums_ = (exp, price);
        return fusionSums_;
    }

    // The slots, target and grid size the last fusion sums were made from, and the sums.
    private int[]? fusionSumsSlots_;
    private Human? fusionSumsTarget_;
    private int fusionSumsCount_;
    private (long Exp, long Price) fusionSums_;

    /// <summary>One card of the grid with its dimming, badge, number, favourite, line-up and condition marks.</summary>
    private void DrawGridCard(GraphicsContext g, AppData app, Human h, int x, int y, bool blink)
    {
        // The line-up slot is looked up once and serves the dimming and the blinking label alike.
        int slot = app.GetBattleResidentIndex(h);
        bool dim = type_ == TYPE_RESIDENT_POWERUP_LIST ? IsMaterialDimmed(app, h) : IsCardDimmed(app, h, slot);
        if (dim)
        {
            g.SetRenderMode(0, 192, 0);
        }
        bool marker = type_ == TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST ? ary2_?.Contains(h) == true : type_ == TYPE_RESIDENT_POWERUP_LIST && h == human_;
        DrawCharaBox01(g, x, y, h, marker);
        if (type_ is TYPE_RESIDENT_CELL_LIST or TYPE_SYUGYOU_RESIDENT_LIST or TYPE_RESIDENT_RECYCLE_LIST or TYPE_RESIDENT_POWERUP_LIST)
        {
            int order = type_ == TYPE_RESIDENT_POWERUP_LIST ? MaterialSlot(h) : ary2_?.IndexOf(h) ?? -1;
            if (order >= 0)
            {
                app.resInterface_?.DrawSeb(g, x, y, SEB_CARD_BADGE, 0);
                app.DrawNumImage(g, 3, order + 1, x + 35, y - 1, 0, GraphicsContext.ANCHOR_CENTER);
            }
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
        if (blink && slot >= 0)
        {
            teamLabel_ ??= LT("チーム");
            AppData.DrawStringBold(g, teamLabel_, x + 21, y + 22, AppData.COLOR_BLACK, TeamLabelColour,
                GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE, 9);
        }
        if (type_ == TYPE_RESIDENT_LIST)
        {
            DrawCardCondition(g, app, h, x, y);
        }
        if (dim)
        {
            g.SetRenderMode(0, 255, 0);
        }
    }

    /// <summary>
    /// A card's condition in the fighter list: an excellent one blinks its mark and word, a bad one shows its mark
    /// and the battles it still lasts.
    /// </summary>
    private void DrawCardCondition(GraphicsContext g, AppData app, Human h, int x, int y)
    {
        // The health is read once for both questions and the count: each read of the guarded value takes its lock.
        int kenkou = h.kenkou_;
        if (Human.IsZekkoutyou(kenkou))
        {
            if (update_ / 10 % 2 == 1)
            {
                app.DrawSebScale2(g, x - 1, y - 1, app.resCom_?.GetSeb(160), 0, 75, null, null);
                conditionTexts_ ??= [LT("絶好調")];
                AppData.DrawStringBold(g, conditionTexts_[0], x + 14, y + 1, AppData.COLOR_WHITE, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT, 10);
            }
        }
        else if (Human.IsZehhutyou(kenkou))
        {
            app.DrawSebScale2(g, x - 1, y - 1, app.resCom_?.GetSeb(160), 1, 75, null, null);
            app.resCom_?.DrawSeb(g, x + 13, y + 1, 29, 0);
            app.DrawNumImage(g, 22, AppData.NUM_NO_SYMBOL, -kenkou, AppData.NUM_KAI, x + 29, y + 1, 0, GraphicsContext.ANCHOR_LEFT);
        }
    }

    private string[]? conditionTexts_;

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
            int count = type_ == TYPE_RESIDENT_LIST_SKILL_RESET ? h.skill_.Count - 1 : LearnedAbilities(h);
            app.DrawNumImage(g, 21, AppData.NUM_NO_SYMBOL, count, AppData.NUM_KO, x + 38, y + 38, 0, anchor);
        }
        else if (value1_ is EDIT_LIST_SHOW_RARE or EDIT_LIST_SHOW_LEVEL)
        {
            int level = h.GetLevel();
            int l = app.DrawNumImage(g, 12, level, x + 38, y + 38, 0, anchor);
            if (hasLevelMark_ && !g.CheckLocalMatrix())
            {
                levelMark_.Draw(g, l - 2, y + 38);
            }
            else
            {
                app.resCom_?.DrawSeb(g, l - 2, y + 38, SEB_LEVEL_MARK, 1);
            }
            if (blink && level >= h.GetLevelMax(levelMaxBonus_))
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

    /// <summary>
    /// Whether the card is dimmed: chosen or excluded by the kind's terms, or unable to take the item or reset;
    /// <paramref name="slot"/> is the fighter's line-up slot, -1 none.
    /// </summary>
    private bool IsCardDimmed(AppData app, Human h, int slot)
    {
        bool member = slot >= 0;
        // The walks stop at the first answer: a card already dimmed asks nothing more of the lists.
        bool first = value2_ != EDIT_LIST_MODE_SELECT_ALL && ((!member && (h == human_ || ary1_?.Contains(h) == true || ary2_?.Contains(h) == true))
            || type_ switch
            {
                TYPE_RESIDENT_LIST when value2_ == EDIT_LIST_MODE_SELECT => member || app.IsSyugyouHuman(h),
                TYPE_RESIDENT_CELL_LIST or TYPE_SYUGYOU_RESIDENT_LIST => h.favorite_ || member || app.IsSyugyouHuman(h),
                TYPE_RESIDENT_RECYCLE_LIST => h.favorite_ || member || h.GetCharacter()?.IsRare() != true || app.IsSyugyouHuman(h),
                TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST => (member && ary2_?.Contains(h) != true) || app.IsSyugyouHuman(h),
                _ => false,
            });
        bool second = type_ switch
        {
            TYPE_ITEM_RESIDENT_LIST => ary4_?.Contains(h) == true || CannotTake(app, h, gridItem_),
            TYPE_RESIDENT_LIST_SKILL_RESET => h.skill_.Count == 1,
            TYPE_RESIDENT_LIST_NOURYOKU_RESET => LearnedAbilities(h) == 0,
            _ => false,
        };
        return first || second;
    }

    /// <summary>
    /// Whether the fighter cannot take the item: a skill it already has, one its body kind may not use or of another
    /// element; an ability it has learned.
    /// </summary>
    private static bool CannotTake(AppData app, Human h, StageItemData? item)
    {
        if (item is null)
        {
            return false;
        }
        if (item.type_ == StageItemData.TYPE_SKILL_OBOERU)
        {
            foreach (Skill s in h.skill_)
            {
                if (s.attackId_ == item.skill_)
                {
                    return true;
                }
            }
            int bodyType = h.GetCharacter()?.type_ ?? 0;
            bool usable = item.skill_ == -1
                || ((uint)item.skill_ < (uint)app.attackMotionData_.Length && app.attackMotionData_[item.skill_] is not null && item.IsItemUseCharaType(bodyType));
            return !usable || (item.element_ != -1 && item.element_ != h.GetElement());
        }
        if (item.type_ == StageItemData.TYPE_NOURYOKU_OBOERU)
        {
            foreach (Nouryoku n in h.nouryoku_)
            {
                if (n.enable_ && n.nouryokuId_ == item.nouryoku_)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The fighter's abilities that are not innate to its personality: those an ability reset returns.</summary>
    private static int LearnedAbilities(Human h)
    {
        int[][] innate = h.GetKosei()?.nouryoku_ ?? [];
        int count = 0;
        foreach (Nouryoku n in h.nouryoku_)
        {
            bool isInnate = false;
            foreach (int[] row in innate)
            {
                if (row.Length > KoseiData.NOURYOKU_DATA && row[KoseiData.NOURYOKU_DATA] == n.nouryokuId_)
                {
                    isInnate = true;
                    break;
                }
            }
            if (!isInnate)
            {
                count++;
            }
        }
        return count;
    }
}
