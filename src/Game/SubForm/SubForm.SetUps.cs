using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;

namespace Game.Form;

// The set-up of the game kinds before their first frame: the battle preparation kinds (12 map groups, 13 maps of a
// group, 15 line-up editor, 16 sortie confirmation, 36 tactics), the fighter lists (17, 18, 19, 42, 47, 63, 67, 80,
// 82, 83), the fighter details (10, 48, 60), the jingle kinds (22, 25, 27, 49, 50, 51, 35), the button kinds (14, 20,
// 21, 23, 24, 26, 28, 31, 59, 69, 70, 77), the skill and ability lists (37, 38) and the item lists (39, 46).
public partial class SubForm
{
    /// <summary>The row pitch of the map-group list: a 28-unit row and a 2-unit gap.</summary>
    public const int MAPGROUP_ROW_PITCH = 30;

    /// <summary>The row pitch of the map cells: a 28-unit cell and a 3-unit gap.</summary>
    public const int MAP_ROW_PITCH = 31;

    /// <summary>The pitch of the fighter grids' lines: a 44-unit card and a 12-unit gap.</summary>
    public const int CARD_LINE_PITCH = 56;

    /// <summary>The material slots of a fusion.</summary>
    public const int GOUSEI_SENTAKU_NUM = 4;

    /// <summary>
    /// The set-up of the game kinds: each fills its lists, selections and list geometry from the game state; the
    /// kinds that need none are left as made.
    /// </summary>
    public bool Init2()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        switch (type_)
        {
            case TYPE_NEW_GAME:
                InitNewGame();
                break;
            case TYPE_RESIDENT_INFO or TYPE_NEW_RESIDENT or TYPE_FRIEND_INFO:
                InitFighterDetails();
                break;
            case TYPE_STAGE_RESULT:
                InitStageResult(app);
                break;
            case TYPE_HONBU_LEVEL_UP:
                jingle_ = 7;
                InitEventPictures(EVENT_RANKUP);
                break;
            case TYPE_MAPGROUP_LIST:
                InitMapGroupList(app);
                break;
            case TYPE_MAP_LIST:
                InitMapList(app);
                break;
            case TYPE_EDIT_TEAM:
                select2_ = -1;
                break;
            case TYPE_SYUTUDOU_KAKUNIN:
                ary1_ = VectorOf(app.editResidents_);
                app.toBattleItems_ = [];
                select2_ = -1;
                break;
            case TYPE_SAKUSEN_LIST:
                ary1_ = VectorOf(app.sakusenData_.Where(s => s is not null && s.Check(SakusenData.FLAG_INIT)));
                value1_ = app.GetSakusen()?.id_ ?? 0;
                break;
            case TYPE_RESIDENT_LIST or TYPE_RESIDENT_CELL_LIST or TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST
                or TYPE_ITEM_RESIDENT_LIST or TYPE_SYUGYOU_RESIDENT_LIST or TYPE_GOUSEI_RESIDENT_LIST
                or TYPE_RESIDENT_RECYCLE_LIST or TYPE_RESIDENT_LIST_SKILL_RESET or TYPE_RESIDENT_LIST_NOURYOKU_RESET:
                InitResidentList(app);
                break;
            case TYPE_RESIDENT_POWERUP_LIST:
                InitPowerUpList(app);
                break;
            case TYPE_CONTINUE or TYPE_STAMINA_KAIHUKU or TYPE_RESIDENT_BOX_KAKUTYOU or TYPE_ITEM_GET
                or TYPE_ITEM_SKILL_OBOETA or TYPE_ITEM_NOURYOKU_OBOETA:
                jingle_ = 7;
                break;
            case TYPE_CANCEL or TYPE_CONFIRM_CELL or TYPE_CONFIRM_CONTINUE or TYPE_CONFIRM_STAMINA_KAIHUKU
                or TYPE_CONFIRM_RESIDENT_BOX_KAKUTYOU or TYPE_FRIEND_TOUROKU_KAKUNIN or TYPE_HEYA_LEVEL_UP
                or TYPE_HEYA_CONFIRM or TYPE_HEYA_KAIHOU_CONFIRM:
                selectButtons_ = BUTTONSTR_HAI_IIE.Split('\t');
                break;
            case TYPE_TICKET_TARINAI:
                selectButtons_ = [LT("いいえ"), LT("無料ﾁｹｯﾄGET")];
                break;
            case TYPE_RESIDENT_BOX_TARINAI:
                selectButtons_ = LT("拡張\t強化\t売却").Split('\t');
                break;
            case TYPE_TERM_LIST:
                selectButtons_ = (text2_ ?? "").Split('\t');
                list1_ ??= new int[selectButtons_.Length];
                break;
            case TYPE_RESIDENT_GOUSEI:
                InitEventPictures(EVENT_11);
                list1_ = [-1, -1, -1, -1];
                break;
            case TYPE_RESIDENT_POWERUP:
                InitPowerUp(app);
                break;
            case TYPE_NOURYOKU_SYUUTOKU_LIST:
                InitTeachableAbilities(app);
                break;
            case TYPE_ITEM_SHOP:
                InitItemShop(app);
                break;
            case TYPE_RECYCLE_SHOP:
                InitRecycleShop(app);
                break;
            case TYPE_ITEM_RECYCLE_LIST:
                InitRecycleItems(app);
                break;
            case TYPE_SKILL_LIST:
                ary1_ = VectorOf(human_?.skill_ ?? []);
                touchScroll_ = 0;
                SetColumnGeometry(VIEW_H - 82, 28, 2, ary1_.Size());
                break;
            case TYPE_NOURYOKU_LIST:
                ary1_ = VectorOf(AbilitiesInListOrder(human_));
                SetColumnGeometry(VIEW_H - 97, 28, 2, ary1_.Size());
                break;
            case TYPE_EDIT_ITEM or TYPE_ITEM_LIST:
                ary1_ = VectorOf(type_ == TYPE_EDIT_ITEM ? app.GetBattleItemList() : app.GetResidentItemList());
                touchScroll_ = 0;
                listViewH_ = VIEW_H - 82;
                numMaxViewW_ = 4;
                numElements_ = numMaxElements_ = ary1_.Size();
                numMaxViewH_ = listViewH_ / 50;
                listBoxHeight_ = 50;
                space_ = 0;
                select_ = -1;
                page_ = 0;
                break;
            default:
                InitMenuKinds(app);
                break;
        }
        return true;
    }

    /// <summary>
    /// The stage result: a team battle's rewards are fixed here; the frames at which the money, research and
    /// experience lines and the end appear; the collected fighters and items; the experience of the stage, 0 at the
    /// top headquarters rank so that the sheet has nothing left to count.
    /// </summary>
    private void InitStageResult(AppData app)
    {
        StageMap? map = app.stageMap_;
        int nanido = app.GetInt(AppData.SAVEI_NANIDO);
        if (map?.mapData_ is not { } mapData)
        {
            Log.Info("stage result: kind " + type_ + " opened without a finished stage map");
            list1_ = [0, 0, 0, 20];
            ary1_ = new Vector();
            value3_ = 0;
            return;
        }
        if (mapData.type_ == MapData.TYPE_DANTAISEN)
        {
            map.rewardMoney_ = (long)mapData.GetMoneyValue(nanido) * mapData.moneyNum_ * 16;
            map.rewardResearchPoint_ = AppData.Random4battle2(5) + 10;
        }
        bool money = map.rewardMoney_ > 0, research = map.rewardResearchPoint_ > 0;
        int lines = (money ? 1 : 0) + (research ? 1 : 0);
        int[] at = [money ? 20 : 0, research ? (money ? 30 : 20) : 0, 0, 20 + (10 * lines)];
        int exp = mapData.GetExp(nanido);
        bool ranks = exp > 0 && app.GetRank() < app.GetMaxHonbuLevel();
        if (ranks)
        {
            at[2] = 20 + (10 * lines);
            at[3] += 30;
        }
        list1_ = at;
        ary1_ = VectorOf(map.rewards_.Where(r => r.state_ == Reward.STATE_GETTED
            && r.type_ is Reward.TYPE_CHARA or Reward.TYPE_TAKARABAKO_CHARA or Reward.TYPE_TAKARABAKO_ITEM or Reward.TYPE_ITEM));
        value3_ = ranks ? exp : 0;
    }

    /// <summary>
    /// The event pictures of a kind that shows one scene: 13 empty slots and the scene's set loaded. A set that
    /// cannot be loaded leaves the slots empty and the kind draws without it.
    /// </summary>
    private void InitEventPictures(int eventId)
    {
        resEvents_ = new ResourceManager?[EVENT_END];
        eventIds_ = [eventId];
        try
        {
            SetEvent(0);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("kind " + type_ + ": event picture set " + eventId + " did not load", e);
        }
    }

    /// <summary>The layer of a body animation whose second value marks the frames at which a blow lands.</summary>
    private const int POWERUP_HIT_LAYER = 5;

    /// <summary>
    /// The fusion show: each material bounces in and rests; the target pauses (or walks to the next material) and
    /// strikes it with its two attack motions; the frames at which the blows land and the experience each shows.
    /// Without a target there is nothing to show and the sub-form closes.
    /// </summary>
    private void InitPowerUp(AppData app)
    {
        if (human_ is not { } target)
        {
            Log.Info("fusion show: kind " + type_ + " opened without a target");
            Pop();
            return;
        }
        List<Human> materials = ary1_?.List.OfType<Human>().ToList() ?? [];
        int n = materials.Count;
        qlist2_ = new int[n][];
        flist1_ = new float[n];
        for (int k = 0; k < n; k++)
        {
            qlist2_[k] = [10, 0, 0];
            flist1_[k] = 50;
        }
        (int motionA, int motionB) = AttackMotionsOf(app, target);
        int framesA = MotionFrames(app, motionA), framesB = MotionFrames(app, motionB);
        qlist3_ = new int[3 * n][];
        int end = 0;
        for (int k = 0; k < n; k++)
        {
            end = k == 0 ? 40 : end + 20;
            qlist3_[3 * k] = [k == 0 ? -1 : -2, end, 0];
            end += framesA;
            qlist3_[(3 * k) + 1] = [motionA, end, 0];
            end += framesB;
            qlist3_[(3 * k) + 2] = [motionB, end, 0];
        }
        list2_ = HitFrames(app, qlist3_);
        list3_ = GainsPerHit(materials, target, list2_.Length);
        target.state_ = 2;
        fvalue1_ = 115 - (10 * n);
        value1_ = 0;
        value2_ = end + 20;
        list1_ = [target.GetLevel(), 0, 0];
    }

    /// <summary>
    /// The target's two attack motions: the first of its motion table's attack rows, and the second row's for a
    /// character of type 0 with at least two rows, else the first again; -1 when the table has none.
    /// </summary>
    private static (int A, int B) AttackMotionsOf(AppData app, Human target)
    {
        Character? chara = target.GetCharacter();
        MotionData? motion = chara is not null && (uint)chara.motion_ < (uint)app.motionData_.Length ? app.motionData_[chara.motion_] : null;
        int[][] rows = motion?.attackMotion_ ?? [];
        int a = rows.Length > 0 && rows[0].Length > Character.MOTION_ID ? rows[0][Character.MOTION_ID] : -1;
        int b = rows.Length >= 2 && chara!.type_ == 0 && rows[1].Length > Character.MOTION_ID ? rows[1][Character.MOTION_ID] : a;
        return (a, b);
    }

    /// <summary>The attack motion's record, or none (logged) when the table lacks it.</summary>
    private AttackMotionData? MotionRecord(AppData app, int id)
    {
        if ((uint)id < (uint)app.attackMotionData_.Length && app.attackMotionData_[id] is { } move)
        {
            return move;
        }
        Log.Info("fusion show: attack motion " + id + " is not in the table; its frames are skipped");
        return null;
    }

    /// <summary>The frame count of the attack motion's body animation; 0 for a motion or animation that is missing.</summary>
    private int MotionFrames(AppData app, int id) =>
        MotionRecord(app, id) is { } move ? Math.Max(0, app.BodySeb(move.seb_)?.GetMaxFrame() ?? 0) : 0;

    /// <summary>
    /// The frames of the track at which a blow lands: within each motion, the animation frames whose hit layer
    /// carries a mark of -2 or less; a frame without that layer counts none.
    /// </summary>
    private int[] HitFrames(AppData app, int[][] track)
    {
        var hits = new List<int>();
        int running = 0, previous = 0;
        foreach (int[] entry in track)
        {
            int code = entry[0], end = entry[1];
            if (code < 0)
            {
                running += end - previous;
            }
            else if (MotionRecord(app, code) is { } move && app.BodySeb(move.seb_) is { } seb)
            {
                int frames = Math.Max(0, seb.GetMaxFrame());
                for (int f = 0; f < frames; f++)
                {
                    if (seb.GetSprite(f, POWERUP_HIT_LAYER) is { Length: > Seb.SP_TEX_ID } sp && sp[Seb.SP_TEX_ID] <= -2)
                    {
                        hits.Add(running + f);
                    }
                }
                running += frames;
            }
            previous = end;
        }
        return [.. hits];
    }

    /// <summary>
    /// The experience each blow shows: every material's experience split over its equal share of the blows, a
    /// part of at least 1 for each but the last, never passing what is left, the rest on the last; blows left over
    /// after the last material's share show 0.
    /// </summary>
    internal static int[] GainsPerHit(List<Human> materials, Human target, int hitCount)
    {
        var gains = new int[hitCount];
        int n = materials.Count;
        int d = n > 0 ? hitCount / n : 0;
        for (int k = 0; k < n && d > 0; k++)
        {
            int c = materials[k].GetGouseiExp(target);
            int sum = 0;
            for (int j = 0; j < d - 1; j++)
            {
                int part = Math.Min(Math.Max(1, c / (d + 1)), c - sum);
                gains[(k * d) + j] = part;
                sum += part;
            }
            gains[(k * d) + d - 1] = c - sum;
        }
        return gains;
    }

    /// <summary>
    /// The abilities a teacher can pass on: its abilities' records, those it cannot teach yet at the end; the
    /// learner's abilities already learned and those its character cannot use; none chosen yet.
    /// </summary>
    private void InitTeachableAbilities(AppData app)
    {
        if (human_ is not { } teacher)
        {
            Log.Info("ability learning: kind " + type_ + " opened without a teacher");
            Pop();
            return;
        }
        List<NouryokuData> all = [.. teacher.GetEquipNouryokuListAll().Select(n => n.GetData()).OfType<NouryokuData>()];
        KoseiData? kosei = teacher.GetKosei();
        int level = teacher.GetLevel();
        List<NouryokuData> locked = [.. all.Where(d => kosei is not null && kosei.GetSyuutokuLevel(d) > level)];
        ary2_ = VectorOf(locked);
        ary4_ = new Vector();
        ary5_ = new Vector();
        int charaType = human2_?.GetCharacter()?.type_ ?? 0;
        foreach (Nouryoku n in human2_?.nouryoku_ ?? [])
        {
            if (n.GetData() is not { } data)
            {
                continue;
            }
            if (n.enable_)
            {
                if (all.Contains(data))
                {
                    ary4_.AddElement(data);
                }
            }
            else if ((uint)data.attackId_ < (uint)app.attackMotionData_.Length && app.attackMotionData_[data.attackId_] is { } move
                && !move.IsUseCharaType(charaType))
            {
                ary5_.AddElement(data);
            }
        }
        ary3_ = new Vector();
        ary1_ = VectorOf(all.Where(d => !locked.Contains(d)).Concat(all.Where(locked.Contains)));
        list1_ = new int[all.Count];
        touchScroll_ = 0;
        SetColumnGeometry(VIEW_H - 111, 28, 2, all.Count);
    }

    /// <summary>The items of the table ordered by their sort number, equal numbers in table order.</summary>
    private static List<StageItemData> BySort(IEnumerable<StageItemData> items) => [.. items.OrderBy(i => i.sort_)];

    /// <summary>
    /// The item shop: the items on sale for money and those on sale for tickets, within the level of the built
    /// shops, each by sort number; the money tab shown.
    /// </summary>
    private void InitItemShop(AppData app)
    {
        int shopLevel = app.GetItemShopLevel();
        ary2_ = new Vector();
        for (int i = 0; i < StageItemData.PURCHASETYPE_END; i++)
        {
            int purchase = i;
            ary2_.AddElement(VectorOf(BySort(app.stageItemData_.OfType<StageItemData>()
                .Where(s => s.Check(StageItemData.FLAG_PURCHASE) && s.level_ <= shopLevel && s.purchaseType_ == purchase))));
        }
        ary1_ = (Vector)ary2_.ElementAt(0)!;
        listViewH_ = VIEW_H - ITEMSHOP_LIST_TOP - 48;
        numMaxViewW_ = 1;
        numMaxViewH_ = listViewH_ / 42;
        numElements_ = numMaxElements_ = ary1_.Size();
        listBoxHeight_ = 38;
        space_ = 4;
        touchScroll_ = 0;
        select_ = -1;
    }

    /// <summary>
    /// The recycle exchange of the chosen grade: the rare fighters, the skill scrolls and the ability books it
    /// sells, one tab each. A grade outside the terms gives empty tabs.
    /// </summary>
    private void InitRecycleShop(AppData app)
    {
        int grade = value1_;
        ary2_ = new Vector();
        if ((uint)grade < (uint)AppData.RECYCLE_KOUKAN_TERM_VALUE.Length)
        {
            int itemStar = AppData.RECYCLE_KOUKAN_TERM_STAR_ITEM[grade];
            ary2_.AddElement(VectorOf(app.GetRareCharacterList(AppData.RECYCLE_KOUKAN_TERM_STAR_CHARA[grade])));
            ary2_.AddElement(VectorOf(app.GetItemSkillList(itemStar)));
            ary2_.AddElement(VectorOf(app.GetItemNouryokuList(itemStar)));
        }
        else
        {
            Log.Info("recycle exchange: kind " + type_ + " names exchange grade " + grade + ", which the terms lack");
            for (int i = 0; i < 3; i++)
            {
                ary2_.AddElement(new Vector());
            }
        }
        ary1_ = (Vector)ary2_.ElementAt(Math.Clamp(page_, 0, 2))!;
        listViewH_ = VIEW_H - RECYCLE_SHOP_LIST_TOP - 48;
        numMaxViewW_ = 1;
        numMaxViewH_ = listViewH_ / 46;
        numElements_ = numMaxElements_ = ary1_.Size();
        listBoxHeight_ = 44;
        space_ = 2;
        touchScroll_ = 0;
        select_ = -1;
    }

    /// <summary>
    /// The items the player can give in exchange: the skill scrolls (or, with <see cref="value2_"/> 1, the ability
    /// books) in stock, by sort number, none counted yet. With nothing to give a message says so and the list closes.
    /// </summary>
    private void InitRecycleItems(AppData app)
    {
        bool books = value2_ == 1;
        List<StageItemData> items = BySort(app.stageItemData_.OfType<StageItemData>()
            .Where(i => i.stock_ > 0 && (books ? i.nouryoku_ != -1 : i.skill_ != -1)));
        if (items.Count == 0)
        {
            Push(MakeDialog(LT("交換できるアイテムが\nありません")));
            Pop();
            return;
        }
        ary1_ = VectorOf(items);
        list1_ = new int[items.Count];
        listViewH_ = VIEW_H - 111;
        touchScroll_ = 0;
        numMaxViewW_ = 1;
        numElements_ = numMaxElements_ = items.Count;
        numMaxViewH_ = listViewH_ / 38;
        listBoxHeight_ = 36;
        space_ = 2;
    }

    /// <summary>A new list of the entries in order.</summary>
    private static Vector VectorOf<T>(IEnumerable<T> items)
    {
        var v = new Vector();
        foreach (T item in items)
        {
            v.AddElement(item);
        }
        return v;
    }

    /// <summary>A one-column list: its visible height, rows of the height and gap, the entries, nothing chosen.</summary>
    private void SetColumnGeometry(int viewH, int rowH, int gap, int entries)
    {
        listViewH_ = viewH;
        numMaxViewW_ = 1;
        numElements_ = numMaxElements_ = entries;
        numMaxViewH_ = listViewH_ / (rowH + gap);
        listBoxHeight_ = rowH;
        space_ = gap;
        select_ = -1;
    }

    /// <summary>
    /// The fighter details: without a fighter the sub-form closes before its first frame; the browsed list defaults
    /// to the one fighter; the equipped abilities in rows of 12, six in the friend's details, four otherwise.
    /// </summary>
    private void InitFighterDetails()
    {
        if (human_ is null)
        {
            Pop();
            return;
        }
        ary1_ ??= VectorOf([human_]);
        List<Nouryoku> equipped = human_.GetEquipNouryokuList(true);
        ary2_ = VectorOf(equipped);
        touchScroll_ = 0;
        numElements_ = numMaxElements_ = equipped.Count;
        numMaxViewW_ = 1;
        numMaxViewH_ = type_ == TYPE_FRIEND_INFO ? 6 : 4;
        listViewH_ = 12 * numMaxViewH_;
        listBoxHeight_ = 12;
        space_ = 0;
        select_ = -1;
        if (type_ == TYPE_NEW_RESIDENT)
        {
            jingle_ = 7;
        }
    }

    /// <summary>The equipped abilities, then the enabled ones, then the disabled ones, each in the fighter's order.</summary>
    private static List<Nouryoku> AbilitiesInListOrder(Human? human)
    {
        if (human is null)
        {
            return [];
        }
        List<Nouryoku> list = human.GetEquipNouryokuList(true);
        foreach (Nouryoku n in human.GetEquipNouryokuList(false))
        {
            if (n.enable_)
            {
                int at = list.FindIndex(e => !e.enable_);
                list.Insert(at < 0 ? list.Count : at, n);
            }
            else
            {
                list.Add(n);
            }
        }
        return list;
    }

    /// <summary>The map groups: the three category lists, the normal tab shown, nothing chosen.</summary>
    private void InitMapGroupList(AppData app)
    {
        page_ = 0;
        ary2_ = new Vector();
        for (int c = 0; c < 3; c++)
        {
            ary2_.AddElement(VectorOf(app.GetMapGroupList(c)));
        }
        ary1_ = (Vector)ary2_.ElementAt(page_)!;
        listViewH_ = VIEW_H - MAPGROUP_LIST_TOP - 48;
        numMaxViewW_ = 1;
        numElements_ = numMaxElements_ = ary1_.Size();
        numMaxViewH_ = listViewH_ / MAPGROUP_ROW_PITCH;
        listBoxHeight_ = 28;
        space_ = 2;
        touchScroll_ = 0;
        select_ = -1;
    }

    /// <summary>
    /// The maps of group <see cref="value1_"/>: the cursor on the first map not yet cleared at index 1 or later,
    /// else on the first; two columns; every opening starts at the normal difficulty. A group the table lacks
    /// gives an empty list.
    /// </summary>
    private void InitMapList(AppData app)
    {
        MapGroupData? group = app.mapgroupData_.FirstOrDefault(g => g is not null && g.id_ == value1_);
        if (group is null)
        {
            Log.Info("map list: kind " + type_ + " names map group " + value1_ + ", which the table lacks");
        }
        List<MapData> maps = group?.GetMapList() ?? [];
        ary1_ = VectorOf(maps);
        for (int i = 0; i < maps.Count; i++)
        {
            maps[i].UpdateStaminaCache();
            if (select_ == 0 && maps[i].state_ != MapData.STATE_CLEAR)
            {
                select_ = i;
            }
        }
        listViewH_ = 90;
        MAP_LIST_TOP = ((VIEW_H - 278) / 2) + 32;
        numMaxViewW_ = 2;
        numElements_ = numMaxElements_ = maps.Count;
        numMaxViewH_ = 90 / MAP_ROW_PITCH;
        listBoxHeight_ = 28;
        space_ = 3;
        touchScroll_ = 0;
        app.SetInt(AppData.SAVEI_NANIDO, 0);
    }

    /// <summary>Whether the kind's grid has a footer line under it.</summary>
    private bool HasListFooter() => type_ is TYPE_RESIDENT_CELL_LIST or TYPE_SYUGYOU_RESIDENT_LIST or TYPE_RESIDENT_RECYCLE_LIST;

    /// <summary>The grid of the player's fighters sorted by the key, with the kind's title and geometry.</summary>
    private void InitResidentList(AppData app)
    {
        foreach (Human h in app.residents_)
        {
            h.UpdatePriceCache();
        }
        ary1_ = new Vector();
        selectButtons_ = TEXT_EDIT_SORT().Split('\t');
        ary2_ ??= new Vector();
        List<Human> shown = app.SortResidentList([.. app.residents_], value1_);
        if (type_ == TYPE_ITEM_RESIDENT_LIST)
        {
            StageItemData? item = app.stageItemData_.FirstOrDefault(i => i is not null && i.id_ == value3_);
            if (item is null)
            {
                Log.Info("fighter list: kind " + type_ + " names item " + value3_ + ", which the table lacks");
                shown = [];
            }
            else if (item.skill_ != -1)
            {
                List<Human> sorted = shown;
                shown = app.AdjustSkillResidentList(sorted, item, false);
                ary4_ = VectorOf(app.AdjustSkillResidentList(shown, item, true));
            }
            else if (item.nouryoku_ != -1)
            {
                List<Human> sorted = shown;
                shown = app.AdjustNouryokuResidentList(sorted, item, false);
                ary4_ = VectorOf(app.AdjustNouryokuResidentList(shown, item, true));
            }
        }
        if (type_ == TYPE_SYUGYOU_RESIDENT_LIST && ((uint)value4_ >= (uint)app.mapgroupData_.Length || app.mapgroupData_[value4_] is null))
        {
            Log.Info("fighter list: kind " + type_ + " names map group " + value4_ + ", which the table lacks");
            shown = [];
        }
        ary3_ = VectorOf(shown);
        switch (type_)
        {
            case TYPE_RESIDENT_CELL_LIST:
                text_ = LT("誰を売却しますか？");
                break;
            case TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST:
                text_ = LT("誰に教えてもらいますか？");
                break;
            case TYPE_ITEM_RESIDENT_LIST:
                text_ = LT("アイテムを誰に使いますか？");
                break;
            case TYPE_SYUGYOU_RESIDENT_LIST:
                text_ = LT("誰が修行に行きますか？");
                break;
            case TYPE_RESIDENT_RECYCLE_LIST or TYPE_RESIDENT_LIST_SKILL_RESET or TYPE_RESIDENT_LIST_NOURYOKU_RESET:
                text_ = "";
                break;
            default:
                text_ ??= LT("ファイター一覧");
                break;
        }
        listViewH_ = VIEW_H - (HasListFooter() ? 109 : 82);
        SetGridGeometry(shown.Count);
    }

    /// <summary>The fusion materials' grid: the player's fighters sorted by the key, with a footer line.</summary>
    private void InitPowerUpList(AppData app)
    {
        select_ = -1;
        foreach (Human h in app.residents_)
        {
            h.UpdateGouseiExp();
        }
        selectButtons_ = TEXT_EDIT_SORT().Split('\t');
        List<Human> shown = app.SortResidentList([.. app.residents_], value1_);
        ary3_ = VectorOf(shown);
        ary2_ ??= new Vector();
        text_ ??= LT("ファイター一覧");
        listViewH_ = VIEW_H - 109;
        SetGridGeometry(shown.Count);
    }

    /// <summary>The four-column card grid from the top, nothing chosen, first page.</summary>
    private void SetGridGeometry(int entries)
    {
        touchScroll_ = 0;
        numMaxViewW_ = 4;
        numElements_ = numMaxElements_ = entries;
        numMaxViewH_ = listViewH_ / CARD_LINE_PITCH;
        listBoxHeight_ = 44;
        space_ = 12;
        select_ = -1;
        page_ = 0;
    }
}
