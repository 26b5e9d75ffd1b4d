using DuvizUrurary.Lang;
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
