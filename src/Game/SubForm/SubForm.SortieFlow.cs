using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The steps of the kinds that lead from the home into a battle: 12 the map groups, 13 the maps of a group with the
// difficulty and the sortie checks, 15 the line-up editor and 16 the sortie confirmation (slots, items, the
// automatic item choice and the upload before the sortie), 36 the tactics and 39 the battle item chooser.
public partial class SubForm
{
    /// <summary>The line-up slot of the borrowed friend.</summary>
    public const int FRIEND_SLOT = 3;

    /// <summary>The items a battle carries at most, and the recovery items of each kind the automatic choice tops up to.</summary>
    public const int BATTLE_ITEMS_MAX = 5;
    public const int AUTO_ITEMS_PER_KIND = 2;

    /// <summary>The touch values of the line-up kinds: an item ring from 100 on, the automatic choice, the sortie button.</summary>
    public const int LINEUP_ITEM_RING = 100;
    public const int LINEUP_AUTO_ITEMS = 1000;
    public const int LINEUP_SORTIE = 1;

    /// <summary>The home music the map list leaves playing when it closes.</summary>
    public const int BGM_AFTER_MAP_LIST = 54;

    /// <summary>The tutorial events of the line-up kinds.</summary>
    public const int EVENT_EDIT_TEAM = 15, EVENT_EDIT_TEAM_AFTER_A = 10, EVENT_EDIT_TEAM_AFTER_B = 12;
    public const int EVENT_BAD_CONDITION = 53, EVENT_GOOD_CONDITION = 54;

    /// <summary>The per-slot tactic: only under it do the arrows change a slot's aim and fighting style.</summary>
    public const int SAKUSEN_PER_SLOT = 3;

    public const string MAP_WAIT_TEXT = "あと<0>\nは出撃できません。";
    public const string NO_FIGHTER_TEXT = "使うファイターを選択して下さい";
    public const string NOT_BATTLE_ITEM_TEXT = "ﾊﾞﾄﾙ用以外のｱｲﾃﾑは選択できません。";

    private Canvas Keys() => canvas_ ?? Canvas.GetInstance();

    private bool SelectPulse() => Keys().CheckKeyPulse(Canvas.KEY_SELECT);

    /// <summary>Opens <paramref name="child"/> above this sub-form and waits for it.</summary>
    private bool OpenChild(SubForm child)
    {
        dialog_ = child;
        Push(child);
        return true;
    }

    /// <summary>The map groups: a group's maps open on confirm; the map the chain brings back closes the list with it.</summary>
    private bool StepMapGroupList()
    {
        if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.result_ != -1)
            {
                result_ = child.result_;
                Pop();
                return true;
            }
        }
        if (SelectPulse() && ary1_ is { } groups && select_ >= 0 && select_ < groups.Size() && groups.ElementAt(select_) is MapGroupData group)
        {
            result_ = -1;
            return OpenChild(new SubForm(TYPE_MAP_LIST) { result_ = -1, value1_ = group.id_ });
        }
        return false;
    }

    /// <summary>The map at the cursor of the map list; none outside the list.</summary>
    private MapData? MapAtCursor() =>
        ary1_ is { } maps && select_ >= 0 && select_ < maps.Size() ? maps.ElementAt(select_) as MapData : null;

    private static SubForm SortieFor(MapData map) => new(TYPE_SYUTUDOU_KAKUNIN) { value1_ = map.id_ };

    /// <summary>
    /// The maps of a group: the friend choice leads on to the sortie confirmation whatever it answered; a sortie
    /// brings the map back; the difficulty shown is the one saved; the sortie button runs the checks for the map at
    /// the cursor: its waiting time, the stamina, then the friend choice unless a team map or a friend already chosen.
    /// </summary>
    private bool StepMapList()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (dialog_ is { type_: TYPE_FRIEND_SENTAKU_LIST } friends)
        {
            dialog_ = null;
            if (friends.result_ != -1)
            {
                app.editResidents_[FRIEND_SLOT] = friends.human_;
            }
            if (MapAtCursor() is { } chosen)
            {
                return OpenChild(SortieFor(chosen));
            }
        }
        else if (dialog_ is { } child)
        {
            dialog_ = null;
            if (child.type_ == TYPE_SYUTUDOU_KAKUNIN && child.result_ != -1)
            {
                result_ = child.value1_;
                app.bgm_ = BGM_AFTER_MAP_LIST;
                Pop();
                return true;
            }
        }
        app.SetInt(AppData.SAVEI_NANIDO, select2_);
        if (SelectPulse() && select3_ != 0 && MapAtCursor() is { } map)
        {
            if (map.waitSecond_ >= 0)
            {
                Push(MakeDialog(StringUtil.Replace(LT(MAP_WAIT_TEXT), AppData.GetTimeString(map.waitSecond_)) ?? ""));
                return true;
            }
            if (app.GetStamina() < map.GetStamina())
            {
                Push(new SubForm(TYPE_CONFIRM_STAMINA_KAIHUKU));
                return true;
            }
            if (map.type_ == MapData.TYPE_DANTAISEN || app.editResidents_[FRIEND_SLOT] is not null)
            {
                return OpenChild(SortieFor(map));
            }
            return OpenChild(new SubForm(TYPE_FRIEND_SENTAKU_LIST));
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            result_ = -1;
            app.bgm_ = BGM_AFTER_MAP_LIST;
            Pop();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The line-up editor (15) and the sortie confirmation (16): the first-visit events; the end of the upload
    /// starts the sortie; a chosen fighter or item fills its slot; a slot, an item ring, the automatic choice or the
    /// sortie button acts on confirm; leaving needs a fighter in the editor and empties the friend slot in the
    /// confirmation.
    /// </summary>
    private bool StepLineUp()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        bool sortie = type_ == TYPE_SYUTUDOU_KAKUNIN;
        if (LineUpEvents(app, sortie))
        {
            return true;
        }
        if (sortie && friendForm_ is not null)
        {
            // The upload has closed, whatever it reported: the sortie starts and its stamina is spent.
            friendForm_ = null;
            if ((uint)value1_ < (uint)app.mapData_.Length && app.mapData_[value1_] is { } map)
            {
                app.SubStamina(map.GetStamina());
            }
            result_ = 0;
            Pop();
            return true;
        }
        if (dialog_ is { } child)
        {
            dialog_ = null;
            ApplyLineUpChoice(app, child, sortie);
        }
        if (SelectPulse())
        {
            int touched = select2_;
            select2_ = -1;
            switch (touched)
            {
                case -1:
                    return OpenSlotChooser(app, sortie);
                case LINEUP_AUTO_ITEMS:
                    AutoSelectItems(app);
                    break;
                case >= LINEUP_ITEM_RING:
                    select3_ = touched - LINEUP_ITEM_RING;
                    return OpenChild(new SubForm(TYPE_EDIT_ITEM));
                default:
                    if (sortie)
                    {
                        StartUpload(app);
                        return true;
                    }
                    break;
            }
        }
        bool back = AppData.IsPushSoftLabel(AppData.SOFT_MODORU), home = AppData.IsPushSoftLabel(AppData.SOFT_HOME);
        if (!back && !home)
        {
            return false;
        }
        if (sortie)
        {
            app.editResidents_[FRIEND_SLOT] = null;
        }
        else if (Array.TrueForAll(app.editResidents_, h => h is null))
        {
            Push(MakeDialog(LT(NO_FIGHTER_TEXT)));
            return true;
        }
        if (back)
        {
            Pop();
        }
        else
        {
            PopAllSubForms();
        }
        return true;
    }

    /// <summary>The line-up kinds' first-visit events; true when one started.</summary>
    private static bool LineUpEvents(AppData app, bool sortie)
    {
        if (!sortie)
        {
            return app.CheckAlreadyEvent(EVENT_EDIT_TEAM_AFTER_A) && app.CheckAlreadyEvent(EVENT_EDIT_TEAM_AFTER_B)
                && RunFirst(app, EVENT_EDIT_TEAM);
        }
        Human[] fighters = [.. app.editResidents_.OfType<Human>()];
        if (Array.Exists(fighters, h => h.IsZehhutyou()) && RunFirst(app, EVENT_BAD_CONDITION))
        {
            return true;
        }
        return Array.Exists(fighters, h => h.IsZekkoutyou()) && RunFirst(app, EVENT_GOOD_CONDITION);
    }

    /// <summary>Starts the event unless it has run; true when it started.</summary>
    private static bool RunFirst(AppData app, int id)
    {
        if (app.CheckAlreadyEvent(id))
        {
            return false;
        }
        app.ExecEvent(id, null, null);
        return true;
    }

    /// <summary>
    /// The answer of a closed chooser: a friend or a fighter for the touched slot, an item for the touched ring (the
    /// piece it replaces back in stock first, the new piece last). An answer naming no slot, fighter or item is dropped.
    /// </summary>
    private void ApplyLineUpChoice(AppData app, SubForm child, bool sortie)
    {
        int r = child.result_;
        if (r == -1)
        {
            return;
        }
        bool slot = select_ >= 0 && select_ < app.editResidents_.Length;
        switch (child.type_)
        {
            case TYPE_FRIEND_LIST when !sortie && slot:
            case TYPE_FRIEND_SENTAKU_LIST when sortie && slot:
                app.editResidents_[select_] = child.human_;
                break;
            case TYPE_RESIDENT_LIST when slot && r >= 0 && r < app.residents_.Count:
                app.editResidents_[select_] = app.residents_[r];
                break;
            case TYPE_EDIT_ITEM when r >= 0 && r < app.stageItemData_.Length && app.stageItemData_[r] is { } item
                && select3_ >= 0 && select3_ < BATTLE_ITEMS_MAX:
                List<StageItemData> carried = app.editStageItem_;
                if (select3_ < carried.Count)
                {
                    carried[select3_].AddStock(1);
                    carried.RemoveAt(select3_);
                }
                carried.Add(item);
                item.SubStock(1);
                break;
        }
    }

    /// <summary>
    /// The chooser of the touched slot: the friend slot opens the friend list (editor) or the friend choice
    /// (confirmation); a fighter slot the resident list without the fighters of the other slots.
    /// </summary>
    private bool OpenSlotChooser(AppData app, bool sortie)
    {
        if (select_ < 0 || select_ >= app.editResidents_.Length)
        {
            return false;
        }
        Human? current = app.editResidents_[select_];
        if (select_ == FRIEND_SLOT)
        {
            return OpenChild(sortie
                ? new SubForm(TYPE_FRIEND_SENTAKU_LIST)
                : new SubForm(TYPE_FRIEND_LIST) { value1_ = FRIEND_LIST_EDIT, human_ = current });
        }
        var others = new Vector();
        for (int i = 0; i < app.editResidents_.Length; i++)
        {
            if (i != select_ && app.editResidents_[i] is { } h)
            {
                others.AddElement(h);
            }
        }
        return OpenChild(new SubForm(TYPE_RESIDENT_LIST) { ary2_ = others, human_ = current });
    }

    /// <summary>The sortie button: a friend not known yet joins the combatants, the game is saved, the upload opens.</summary>
    private void StartUpload(AppData app)
    {
        if (app.editResidents_[FRIEND_SLOT] is { } friend && app.GetHuman(friend.id_) is null)
        {
            app.humans_.Add(friend);
        }
        ZorviService.GetInstance().SaveAll();
        var upload = new FriendForm(FRIEND_TYPE_RESIST_MY_GAMEDATA);
        friendForm_ = upload;
        Push(upload);
    }

    /// <summary>
    /// The automatic item choice: tops the battle items up to two MP recovery items, then two HP recovery items,
    /// walking the item table from its last record down and taking pieces from stock, never beyond five items.
    /// </summary>
    public static void AutoSelectItems(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        List<StageItemData> carried = app.editStageItem_;
        int mp = carried.Count(i => i.CheckItemKouka(StageItemData.KOUKATYPE_MP_KOTEI));
        int hp = carried.Count(i => i.CheckItemKouka(StageItemData.KOUKATYPE_HP_KOTEI));
        TopUp(app, carried, StageItemData.KOUKATYPE_MP_KOTEI, mp);
        TopUp(app, carried, StageItemData.KOUKATYPE_HP_KOTEI, hp);
    }

    private static void TopUp(AppData app, List<StageItemData> carried, int kouka, int count)
    {
        for (int i = app.stageItemData_.Length - 1; i >= 0; i--)
        {
            if (app.stageItemData_[i] is not { } item || !item.CheckItemKouka(kouka) || item.stock_ < 1)
            {
                continue;
            }
            while (count < AUTO_ITEMS_PER_KIND && carried.Count < BATTLE_ITEMS_MAX && item.stock_ > 0)
            {
                carried.Add(item);
                item.SubStock(1);
                count++;
            }
            if (count >= AUTO_ITEMS_PER_KIND && carried.Count >= BATTLE_ITEMS_MAX)
            {
                break;
            }
        }
    }

    /// <summary>
    /// The tactics: confirm chooses the row; under the per-slot tactic the arrows cycle the chosen slot's aim
    /// (0, 2, 1) or fighting style (0, 1, 2); leaving under a changed tactic lets every free fighter choose again.
    /// </summary>
    private bool StepSakusenList()
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        if (SelectPulse() && select_ >= 0 && select_ < (ary1_?.Size() ?? 0))
        {
            app.SetInt(AppData.SAVEI_SAKUSEN, select_);
        }
        Canvas canvas = Keys();
        if (app.GetInt(AppData.SAVEI_SAKUSEN) == SAKUSEN_PER_SLOT && select2_ >= 0 && select2_ / 100 < 4
            && (canvas.CheckKeyRepeat(Canvas.KEY_LEFT) || canvas.CheckKeyRepeat(Canvas.KEY_RIGHT)))
        {
            int s = select2_ / 100;
            if (select2_ % 2 == 0)
            {
                int at = AppData.SAVEI_SAKUSEN_NERAUTEKI0 + s;
                app.SetInt(at, (app.GetInt(at) + 2) % 3);
            }
            else
            {
                int at = AppData.SAVEI_SAKUSEN_TATAKAIKATA0 + s;
                app.SetInt(at, (app.GetInt(at) + 1) % 3);
            }
        }
        if (!AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            return false;
        }
        if (app.GetInt(AppData.SAVEI_SAKUSEN) != value1_)
        {
            foreach (Human h in app.GetBattleResidentList())
            {
                if (!h.IsSkill() && !h.IsAttackState())
                {
                    h.lock_ = null;
                    h.SetTarget(null);
                }
            }
        }
        result_ = -1;
        Pop();
        return true;
    }

    /// <summary>The battle item chooser: a battle item is the answer; any other item is refused.</summary>
    private bool StepEditItem()
    {
        if (!SelectPulse() || ary1_ is not { } items || select_ < 0 || select_ >= items.Size() || items.ElementAt(select_) is not StageItemData item)
        {
            return false;
        }
        if (item.type_ != StageItemData.TYPE_BATTLE_ITEM)
        {
            Push(MakeDialog(LT(NOT_BATTLE_ITEM_TEXT)));
            return true;
        }
        result_ = item.id_;
        Pop();
        return true;
    }

    /// <summary>The cell frame of the common sheet the item chooser's cells stand on.</summary>
    public const int SEB_ITEM_CELL = 69;

    private static readonly int ItemBoxColour = unchecked((int)0xFFEAF9FF);

    /// <summary>
    /// The battle item chooser: its title, a scrolling grid of 50-unit cells from y 34 (the cell frame, the item, its
    /// stock), other items at half opacity, and the chosen item's name and explanation in the box below.
    /// </summary>
    private void DrawEditItem(GraphicsContext g) => DrawItemGrid(g, LT("アイテムを選択してください"));

    /// <summary>The grid of item cells under the title; the item list of the home menu draws the same.</summary>
    private void DrawItemGrid(GraphicsContext g, string title)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, title);
        ScrollList(50, 0);
        Vector? items = ary1_;
        int n = items?.Size() ?? 0;
        int columns = Math.Max(1, numMaxViewW_);
        int left = (VIEW_W - (50 * columns)) / 2;
        g.SetClip(0, 34, VIEW_W, listViewH_);
        AddListDragArea(g, left, 34, 50 * columns, listViewH_);
        for (int i = 0; i < n; i++)
        {
            int line = i / columns;
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1 || items!.ElementAt(i) is not StageItemData item)
            {
                continue;
            }
            int x = left + (50 * (i % columns));
            int y = touchScroll_ + (50 * line) + 34;
            AddScrollListTouch(g, x, y, 50, 50, 34, listViewH_, i, CARD_FLAG_SELECT);
            bool battle = item.type_ == StageItemData.TYPE_BATTLE_ITEM;
            // The sortie's choice greys what cannot go into a battle; the item list greys what only a battle uses.
            bool dimmed = type_ == TYPE_ITEM_LIST ? battle : !battle;
            if (dimmed)
            {
                g.SetRenderMode(0, 128, 0);
            }
            app.resCom_?.DrawSeb(g, x, y, SEB_ITEM_CELL, 1);
            item.Draw(g, x + 8, y + 10, 100, false);
            app.DrawNumImage(g, AppData.RESNUM_SEB_NUM00, AppData.NUM_MUL, item.GetStock(), "", x + 46, y + 46, 0,
                GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_BOTTOM);
            if (dimmed)
            {
                g.SetRenderMode(0, 255, 0);
            }
        }
        g.ClearClip();
        AppData.DrawBoxSized(g, 45, VIEW_H - 45, VIEW_W - 90, 44, ItemBoxColour);
        if (select_ >= 0 && select_ < n && items!.ElementAt(select_) is StageItemData chosen)
        {
            AppData.DrawString(g, chosen.name_, 49, VIEW_H - 43, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, chosen.explain_, 49, VIEW_H - 31, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
        }
    }
}
