using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;

namespace Game.Form;

// The set-up of the menu kinds (32, 33, 34 and the battle pause menu 54), the reward notices (53, 66, 71, 75, 76),
// the treasure chests (43), the training kinds (44, 62, 64, 65), the achievements (52), the friend lists (56, 57,
// 58, 61) and the room list (68): each fills its entries, lists and list geometry from the game state before its
// first frame. Their drawing and input rely on what is built here.
public partial class SubForm
{
    /// <summary>The others menu's entries that open the ranking, the news board and the match form.</summary>
    public const int MENU_MENU_06 = 19;
    public const int MENU_MENU_07 = 20;
    public const int MENU_MENU_08 = 21;

    /// <summary>The menus' entries in order: the fighter, shop and others menus, then what the pause menu adds.</summary>
    public static readonly int[] MENU_RESIDENT_ENTRIES = [4, 0, 1, 2, 3, 5];
    public static readonly int[] MENU_SHOP_ENTRIES = [9, 7, 8, 10];
    public static readonly int[] MENU_OTHER_ENTRIES = [11, 12, 13, 14, 15, 16, 19, 20, 21];
    public static readonly int[] MENU_TYUUDAN_ENTRIES = [17, 13, 14, 18];

    /// <summary>The research points a friend's waiting join or battle bonus pays.</summary>
    public const int FRIEND_BONUS_POINT = 20;

    /// <summary>The set-up of the menu, reward, chest, training, achievement, friend, room and time kinds; any other kind is left as made.</summary>
    private void InitMenuKinds(AppData app)
    {
        switch (type_)
        {
            case TYPE_MENU_RESIDENT:
                InitMenu(MENU_RESIDENT_ENTRIES, "ファイター");
                break;
            case TYPE_MENU_SHOP:
                InitMenu(MENU_SHOP_ENTRIES, "ショップ");
                break;
            case TYPE_MENU_OTHER:
                InitMenu(MENU_OTHER_ENTRIES, "その他");
                break;
            case TYPE_MENU_TYUUDAN:
                // The pause menu keeps what its opener put in it.
                foreach (int m in MENU_TYUUDAN_ENTRIES)
                {
                    AddMenu(m, 1);
                }
                break;
            case TYPE_ZISSEKI_GET or TYPE_TICKET_GET or TYPE_ZISSEKI_GET_RESEARCH_POINT or TYPE_GETSUGAKU_LOGIN_BONUS
                or TYPE_RESEARCH_POINT_GET:
                InitRewardNotice();
                break;
            case TYPE_TAKARABAKO_LIST:
                InitTakarabakoList(app);
                break;
            case TYPE_SYUGYOU_LIST:
                ary1_ = VectorOf(app.syugyouList_);
                touchScroll_ = 0;
                SetColumnGeometry(VIEW_H - 82, 59, 3, ary1_.Size());
                break;
            case TYPE_SYUGYOU_MAPGROUP_LIST:
                page_ = 0;
                ary1_ = VectorOf(app.GetMapGroupList(0).Where(g => g.Check(MapGroupData.FLAG_SYUGYOU) && g.IsClear()));
                SYUGYOU_MAPGROUP_LIST_TOP = ((VIEW_H - 280) / 2) + 44;
                touchScroll_ = 0;
                SetColumnGeometry(180, 28, 0, ary1_.Size());
                break;
            case TYPE_SYUGYOU_CONFIRM:
                value1_ = -1;
                ary1_ = new Vector();
                break;
            case TYPE_SYUGYOU_RESULT:
                InitSyugyouResult(app);
                break;
            case TYPE_ZISSEKI:
                InitZisseki(app);
                break;
            case TYPE_FRIEND_SENTAKU_LIST:
                value1_ = 0;
                InitFriendTabs([new Vector(), VectorOf(app.GetResidentFriendList())], VIEW_H - FRIEND_SENTAKU_LIST_TOP - 48);
                break;
            case TYPE_FRIEND_LIST or TYPE_FRIEND_OWAKARE_LIST:
                List<Human> friends = app.GetResidentFriendList();
                if (human_ is not null)
                {
                    // The friend now in the line-up's friend slot is not offered again.
                    friends.Remove(human_);
                    human_ = null;
                }
                FRIEND_SENTAKU_LIST_TOP = 34;
                InitFriendTabs([VectorOf(friends)], VIEW_H - 82);
                break;
            case TYPE_FRIEND_BONUS:
                InitFriendBonus(app);
                break;
            case TYPE_HEYA_LIST:
                InitHeyaList(app);
                break;
            case TYPE_DEBUG_TIMEADVANCE:
                InitTimeAdvance(app);
                break;
        }
    }

    /// <summary>A home menu: its entries alone, each open, and its title in the display language.</summary>
    private void InitMenu(int[] entries, string title)
    {
        menus_ = [];
        foreach (int m in entries)
        {
            AddMenu(m, 1);
        }
        text_ = LT(title);
    }

    /// <summary>
    /// A reward notice: the reward just granted is saved at once (a failing save is only logged, the notice still
    /// shows; the install bonus's flow saves its own grant), then the happy picture set is loaded with its jingle. A
    /// set that cannot be loaded closes the notice.
    /// </summary>
    private void InitRewardNotice()
    {
        try
        {
            if (!IsInstallBonusNotice())
            {
                ZorviService.GetInstance().SaveAll();
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the save as reward notice " + type_ + " opened failed", e);
        }
        resEvents_ = new ResourceManager?[EVENT_END];
        eventIds_ = [EVENT_HAPPY];
        try
        {
            SetEvent(0);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("reward notice " + type_ + ": picture set " + EVENT_HAPPY + " of the event archive did not load", e);
            Pop();
        }
    }

    /// <summary>
    /// The treasure chests: the video chest that never runs out first once event 30 has run, then the player's chests
    /// in order, four to a line.
    /// </summary>
    private void InitTakarabakoList(AppData app)
    {
        ary1_ = new Vector();
        if (app.CheckAlreadyEvent(30))
        {
            ary1_.AddElement(new Takarabako(Takarabako.TYPE_DOUGA, 0, long.MaxValue));
        }
        foreach (Takarabako t in app.takarabako_)
        {
            if (t.IsValid())
            {
                ary1_.AddElement(t);
            }
            else
            {
                // A damaged save may name a record the tables lack: such a chest is not offered.
                Log.Warning("chest list: a chest of kind " + t.type_ + " names record " + t.id_ + ", which the tables lack; it is not listed");
            }
        }
        TAKARABAKO_LIST_X_NUM = 4;
        listViewH_ = VIEW_H - TAKARABAKO_LIST_TOP - 50;
        TAKARABAKO_LIST_Y_NUM = listViewH_ / 68;
        numElements_ = numMaxElements_ = ary1_.Size();
        numMaxViewW_ = TAKARABAKO_LIST_X_NUM;
        numMaxViewH_ = TAKARABAKO_LIST_Y_NUM;
        listBoxHeight_ = 54;
        space_ = 14;
        select_ = -1;
        select2_ = -1;
    }

    /// <summary>The training result of slot <see cref="value1_"/> with its sound; a slot that does not exist closes the screen.</summary>
    private void InitSyugyouResult(AppData app)
    {
        if (value1_ < 0 || value1_ >= app.syugyouList_.Count)
        {
            Log.Info("training result: kind " + type_ + " names training slot " + value1_ + " of the " + app.syugyouList_.Count + " slots");
            Pop();
            return;
        }
        Syugyou box = app.syugyouList_[value1_];
        // A reward naming a record the tables lack is never paid: neither a chest of nothing nor stock of no item.
        box.rewards_.RemoveAll(r =>
        {
            bool known = r.type_ switch
            {
                Reward.TYPE_CHARA or Reward.TYPE_TAKARABAKO_CHARA => (uint)r.value_ < (uint)app.characters_.Length && app.characters_[r.value_] is not null,
                Reward.TYPE_TAKARABAKO_ITEM or Reward.TYPE_ITEM => (uint)r.value_ < (uint)app.stageItemData_.Length && app.stageItemData_[r.value_] is not null,
                _ => true,
            };
            if (!known)
            {
                Log.Warning("training result: box " + value1_ + " holds a reward of type " + r.type_ + " naming record " + r.value_
                    + ", which the tables lack; it is dropped");
            }
            return !known;
        });
        box.Result();
        // The levels before the experience is handed out, against which the details mark a level-up.
        list1_ = [.. box.residents_.Select(h => h.GetLevel())];
        app.PlaySe(31);
    }

    /// <summary>
    /// The achievements in three tabs by type: the achieved lead their tab (the later in the table first), except a
    /// daily one already counting again; the limited ones only while their term holds. The first tab is shown.
    /// </summary>
    private void InitZisseki(AppData app)
    {
        ary2_ = new Vector();
        for (int type = 0; type < ZissekiData.TYPE_NAME.Length; type++)
        {
            var list = new List<ZissekiData>();
            foreach (ZissekiData? z in app.zissekiData_)
            {
                if (z is null || z.type_ != type)
                {
                    continue;
                }
                if (!ZissekiRewardKnown(app, z))
                {
                    Log.Warning("achievement list: goal " + z.id_ + " gives record " + ZissekiScriptReward(z)!.Value.Index
                        + ", which the tables lack; it is not listed");
                    continue;
                }
                if (type == ZissekiData.TYPE_WEEKLY && !app.CheckTermScript(z.termScript_, null))
                {
                    continue;
                }
                if (z.IsTassei() && !(z.type_ == ZissekiData.TYPE_DAILY && z.count_ > 0))
                {
                    list.Insert(0, z);
                }
                else
                {
                    list.Add(z);
                }
            }
            ary2_.AddElement(VectorOf(list));
        }
        ary1_ = (Vector)ary2_.ElementAt(0)!;
        touchScroll_ = 0;
        SetColumnGeometry(VIEW_H - ZISSEKI_LIST_TOP - 48, 56, 0, ary1_.Size());
    }

    /// <summary>Whether the item or fighter a goal's reward script gives is in the tables; true for any other reward.</summary>
    private static bool ZissekiRewardKnown(AppData app, ZissekiData z) => z.pointType_ is ZissekiData.POINTTYPE_TICKET or ZissekiData.POINTTYPE_RESEARCH_POINT
        || ZissekiScriptReward(z) switch
        {
            (EventData.SCR_ITEM, int i) => (uint)i < (uint)app.stageItemData_.Length && app.stageItemData_[i] is not null,
            (EventData.SCR_CHARACTER, int i) => (uint)i < (uint)app.characters_.Length && app.characters_[i] is not null,
            _ => true,
        };

    /// <summary>A friend list of tabs: the tab <see cref="page_"/> shown, rows of 44 with a gap of 2, nothing chosen.</summary>
    private void InitFriendTabs(Vector[] tabs, int viewH)
    {
        ary1_ = VectorOf(tabs);
        int page = Math.Clamp(page_, 0, tabs.Length - 1);
        ary3_ = tabs[page];
        listViewH_ = viewH;
        numMaxViewW_ = 1;
        numElements_ = numMaxElements_ = ary3_.Size();
        numMaxViewH_ = listViewH_ / 46;
        listBoxHeight_ = 44;
        space_ = 2;
        select3_ = -1;
    }

    /// <summary>
    /// The friend bonus notice: the fighter of every friend with a waiting join or battle bonus, 20 research points
    /// each; the bonus flags of each credited friend are cleared before the save, so a bonus is paid once whichever
    /// way the notice is left. A friend whose fighter cannot be given is neither listed nor credited and keeps its
    /// flags. The game is saved at once (a failing save is only logged).
    /// </summary>
    private void InitFriendBonus(AppData app)
    {
        var list = new Vector();
        foreach (Friend f in MyFriend.GetInstance().friends_)
        {
            if ((f.flag_ & (Friend.FLAG_BONUS_JOIN | Friend.FLAG_BONUS_BATTLE)) == 0)
            {
                continue;
            }
            Human? h = f.GetHuman();
            if (h is null)
            {
                Log.Info("friend bonus: friend " + f.friendId + " has a bonus waiting but no fighter; it stays waiting");
                continue;
            }
            list.AddElement(h);
            app.AddResearchPoint(FRIEND_BONUS_POINT);
            f.flag_ &= ~(Friend.FLAG_BONUS_JOIN | Friend.FLAG_BONUS_BATTLE);
        }
        ary1_ = VectorOf([list]);
        ary3_ = list;
        listViewH_ = 180;
        FRIEND_BONUS_LIST_TOP = ((VIEW_H - 280) / 2) + 44;
        numMaxViewW_ = 1;
        numMaxViewH_ = 180 / 44;
        numElements_ = numMaxElements_ = list.Size();
        listBoxHeight_ = 44;
        space_ = 0;
        try
        {
            ZorviService.GetInstance().SaveAll();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the save as the friend bonus notice opened failed", e);
        }
    }

    /// <summary>
    /// The rooms that can be placed (found and movable) in two tabs by size, opened on the tab of the size of room
    /// <see cref="value1_"/>; a room the table lacks opens the first tab.
    /// </summary>
    private void InitHeyaList(AppData app)
    {
        HeyaData?[] rooms = app.heyaData_ ?? [];
        var tabs = new Vector();
        for (int size = 1; size <= 2; size++)
        {
            int s = size;
            tabs.AddElement(VectorOf(rooms.Where(r => r is { state_: HeyaData.STATE_FINDED } && r.Check(HeyaData.FLAG_SAIHAICHI_KANOU) && r.size_ == s)));
        }
        ary2_ = tabs;
        HeyaData? placed = value1_ >= 0 && value1_ < rooms.Length ? rooms[value1_] : null;
        if (placed is null || placed.size_ is < 1 or > 2)
        {
            Log.Info("room list: kind " + type_ + " names room " + value1_ + ", which the room table (" + rooms.Length + ") lacks or gives no size of 1 or 2");
            page_ = 0;
        }
        else
        {
            page_ = placed.size_ - 1;
        }
        ary1_ = (Vector)tabs.ElementAt(page_)!;
        SetColumnGeometry(VIEW_H - 115, 62, 4, ary1_.Size());
    }
}
