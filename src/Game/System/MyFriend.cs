using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;

namespace Game.Account;

/// <summary>
/// The game's friend module: up to ten friends, bonuses paid in tickets, the mail texts in the player's language, and
/// the game's own friend-server scripts (random players' fighters, friend data by id with ban marking, encounters and
/// their report, the purchase report, the login date log).
/// </summary>
public class MyFriend : FriendData
{
    /// <summary>The game's data version that the game's friend scripts send.</summary>
    public const int DATA_VERSION = 123;

    /// <summary>The host of the friend download page named in invitations; empty (no address line) on the desktop.</summary>
    public static string DownloadPageHost { get; set; } = "";

    protected MyFriend()
    {
        FRIEND_MAX = 10;
        bool japanese = DuvizUrurary.Language.Language.Japanese();
        INTRODUCTION_APPLY_SUBJECT = ZorviText.LT(japanese ? FriendTexts.ApplySubjectJa : FriendTexts.ApplySubjectEn);
        INTRODUCTION_APPLY_TEXT = ZorviText.LT(japanese ? FriendTexts.ApplyTextJa : FriendTexts.ApplyTextEn);
        INTRODUCTION_SUBJECT = INTRODUCTION_APPLY_SUBJECT;
        string invitation = ZorviText.LT(japanese ? FriendTexts.InvitationTextJa : FriendTexts.InvitationTextEn);
        string? page = FriendTexts.DownloadPage(DownloadPageHost, Config.PID);
        INTRODUCTION_TEXT = page is null ? invitation : invitation + "\n" + page;
        PLAY_NEW_FRIEND_BONUS = 7;
        PLAY_BONUS_INTERVAL_MINUTE = 40;
        PLAY_BONUS_MAX = 20;
    }

    /// <summary>The friend module, made and registered on first use.</summary>
    public static new MyFriend GetInstance()
    {
        if (instance_ is not MyFriend friend)
        {
            instance_ = friend = new MyFriend();
        }
        return friend;
    }

    /// <summary>Registers a module in place of the game's (tests watch the calls through one).</summary>
    internal static void SetInstanceForTests(MyFriend? module) => instance_ = module;

    /// <summary>The folder of the game's own friend-server scripts, named by the product number.</summary>
    public static string GameFolder => "friend" + Config.PID + "/";

    /// <summary>The first friend whose fighter the player has taken in with that id (compared ordinally), or none.</summary>
    public Friend? GetFriend(string friendid)
    {
        foreach (Friend f in friends_)
        {
            if (string.Equals(f.friendId, friendid, StringComparison.Ordinal))
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>Pays a bonus in tickets earned in the game.</summary>
    public override void PlayBonus(int value) => AppData.Current?.AddMedal(value, MyCoin.LOGTYPE_IN_GAME);

    /// <summary>
    /// Up to <paramref name="num"/> other players near the player's rank as friends with their fighters (with
    /// <paramref name="force"/> the latest players first); known friends are updated in place. Without a nickname an
    /// empty list, and nothing is sent.
    /// </summary>
    public List<Friend> CgiRandomFriendList(int num, bool force)
    {
        if (!CheckRegistFriend() || ZorviBase.OfflineMode)
        {
            return [];
        }
        int rank = 0;
        RunOnMainThread(() => rank = AppData.Current?.GetRank() ?? 0);
        byte[]? reply = ZorviBase.Connect(GameFolder + "friend_random_list.php" + ZorviBase.MakeQuery("pid", Number(Config.PID))
                                          + ZorviBase.MakeQuery("userid", ZorviBase.GetInstance().GetUserId())
                                          + ZorviBase.MakeQuery("ver", Number(DATA_VERSION)) + ZorviBase.MakeQuery("rank", Number(rank))
                                          + ZorviBase.MakeQuery("num", Number(num)) + (force ? ZorviBase.MakeQuery("force", "1") : ""));
        List<object?[]> records = FriendReply.ReadAll("friend_random_list.php", reply, FriendReply.PlayerRecord);
        List<Friend> result = [];
        RunOnMainThread(() => result = MergePlayers(records));
        return result;
    }

    /// <summary>
    /// The players of those friend ids as friends with their fighters; known friends are updated in place. With
    /// <paramref name="check"/> (and the configuration key DEBUG off) a known friend among the ids is marked banned
    /// when a non-empty reply lacks it, and not banned when it holds it. An empty id list sends nothing.
    /// </summary>
    public List<Friend> CgiGetFriendDataList(List<string> friendIds, bool check)
    {
        ArgumentNullException.ThrowIfNull(friendIds);
        if (friendIds.Count == 0 || ZorviBase.OfflineMode)
        {
            return [];
        }
        byte[]? reply = ZorviBase.Connect(GameFolder + "get_friend_data_list.php" + ZorviBase.MakeQuery("data", string.Join(",", friendIds)));
        List<object?[]> records = FriendReply.ReadAll("get_friend_data_list.php", reply, FriendReply.PlayerRecord);
        string[] requested = [.. friendIds];
        List<Friend> result = [];
        RunOnMainThread(() =>
        {
            result = MergePlayers(records);
            if (check && !Config.DEBUG && records.Count > 0)
            {
                var answered = new HashSet<string>(records.Select(r => (string)r[0]!), StringComparer.Ordinal);
                foreach (string id in requested)
                {
                    if (GetFriend(id) is { } known)
                    {
                        known.ban_ = !answered.Contains(id);
                    }
                }
            }
        });
        return result;
    }

    /// <summary>
    /// The players who reported meeting the player, with their join and battle dates and taken markers; a new date
    /// not yet taken raises the friend's bonus flag. Without a nickname an empty list, and nothing is sent.
    /// </summary>
    public List<Friend> CgiGetSurechigai()
    {
        if (!CheckRegistFriend() || ZorviBase.OfflineMode)
        {
            return [];
        }
        byte[]? reply = ZorviBase.Connect(GameFolder + "get_surechigai.php" + ZorviBase.MakeQuery("pid", Number(Config.PID))
                                          + ZorviBase.MakeQuery("userid", ZorviBase.GetInstance().GetUserId())
                                          + ZorviBase.MakeQuery("ver", Number(DATA_VERSION)));
        List<object?[]> records = FriendReply.ReadAll("get_surechigai.php", reply, FriendReply.EncounterRecord);
        List<Friend> result = [];
        RunOnMainThread(() =>
        {
            foreach (object?[] r in records)
            {
                if (!HasFighter(r))
                {
                    continue;
                }
                string id = (string)r[0]!;
                if (GetFriend(id) is { } known)
                {
                    known.Set(id, (string)r[1]!, (int)r[2]!, (int)r[3]!, (int)r[4]!, (int)r[5]!, (string)r[6]!,
                        (long)r[7]!, (long)r[8]!, (int)r[9]!, (int)r[10]!, (long)r[11]!, known.flag_);
                    result.Add(known);
                }
                else
                {
                    result.Add(new Friend(id, (string)r[1]!, (int)r[2]!, (int)r[3]!, (int)r[4]!, (int)r[5]!, (string)r[6]!,
                        (long)r[7]!, (long)r[8]!, (int)r[9]!, (int)r[10]!, (long)r[11]!));
                }
            }
        });
        return result;
    }

    /// <summary>Reports the joins (<paramref name="join"/>) or battles with those friends; an empty list sends nothing.</summary>
    public void CgiSetSurechigai(List<Friend> list, bool join)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            return;
        }
        _ = ZorviBase.Connect(SetSurechigaiRequest(list, join));
    }

    /// <summary>
    /// Queues the report of the joins (<paramref name="join"/>) or battles with those friends in the persisted
    /// request queue, held until a system record holding it has been written; a failed send stays queued for a
    /// week. An empty list queues nothing.
    /// </summary>
    public void QueueSetSurechigai(List<Friend> list, bool join)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            return;
        }
        ZorviBase.ConnectAsync(SetSurechigaiRequest(list, join), null, -1, 7, true);
    }

    private static string SetSurechigaiRequest(List<Friend> list, bool join) =>
        GameFolder + "set_surechigai.php" + ZorviBase.MakeQuery("join", join ? "1" : "0")
        + ZorviBase.MakeQuery("data", string.Join(",", list.Select(f => f.friendId)));

    /// <summary>Reports what the player bought with tickets (<see cref="MakeKounyuuReport"/>); an empty report sends nothing.</summary>
    public void CgiSetItemKounyuu()
    {
        string report = "";
        RunOnMainThread(() => report = AppData.Current is { } app ? MakeKounyuuReport(app) : "");
        if (report.Length == 0)
        {
            return;
        }
        _ = ZorviBase.Connect(GameFolder + "set_kounyuu_naiyou.php" + ZorviBase.MakeQuery("data", report));
    }

    /// <summary>
    /// The purchase report: "key&amp;value&amp;value" entries joined by ",": each ticket-priced item bought, the
    /// training places opened at a cost, the chest, continue, stamina and fighter-box counters, the club application
    /// when installed, and the highest cleared normal map.
    /// </summary>
    public static string MakeKounyuuReport(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var entries = new List<string>();
        foreach (StageItemData? item in app.stageItemData_)
        {
            if (item is not null && item.purchaseType_ == StageItemData.PURCHASETYPE_TICKET && item.buyNum_ > 0)
            {
                entries.Add("item&" + Number(item.id_) + "&" + Number(item.buyNum_));
            }
        }
        int opened = 0;
        for (int i = 0; i < app.syugyouList_.Count && i < Syugyou.OPEN_COST.Length; i++)
        {
            if (app.syugyouList_[i].enable_ && Syugyou.OPEN_COST[i] > 0)
            {
                opened++;
            }
        }
        if (opened > 0)
        {
            entries.Add("syugyou_open&0&" + Number(opened));
        }
        foreach ((int index, string key) in (ReadOnlySpan<(int, string)>)
                 [
                     (AppData.SAVEI_OPEN_TAKARABAKO_NUM_CHARA, "takarabako_chara"),
                     (AppData.SAVEI_OPEN_TAKARABAKO_NUM_SKILL, "takarabako_skill"),
                     (AppData.SAVEI_OPEN_TAKARABAKO_NUM_NOURYOKU, "takarabako_nouryoku"),
                     (AppData.SAVEI_CONTINUE_NUM, "continue"),
                     (AppData.SAVEI_STAMINA_KAIHUKU_NUM, "stamina"),
                     (AppData.SAVEI_RESIDENT_BOX_KAKUTYOU_NUM, "fighter_box"),
                 ])
        {
            int value = app.GetInt(index);
            if (value > 0)
            {
                entries.Add(key + "&0&" + Number(value));
            }
        }
        if (app.CheckInstallAppli(ClubPackage))
        {
            entries.Add("zorvi_club&0&1");
        }
        int map = -1;
        for (int i = 0; i < app.mapData_.Length; i++)
        {
            if (app.mapData_[i] is { type_: MapData.TYPE_NORMAL, clear_: true })
            {
                map = i;
            }
        }
        if (map >= 0)
        {
            entries.Add("map&0&" + Number(map));
        }
        var text = new StringBuilder();
        foreach (string e in entries)
        {
            text.Append(text.Length == 0 ? "" : ",").Append(e);
        }
        return text.ToString();
    }

    /// <summary>The package of the maker's club application.</summary>
    public const string ClubPackage = "net.pelmarine.android.zorviclub";

    /// <summary>
    /// Queues the report of the login date and the last save date (texts such as 20240105_093007) in the persisted
    /// request queue, so the caller (the catch-up on the main thread) never waits for the network and a kill before
    /// it is sent loses nothing; the reply is not read. Offline nothing is queued.
    /// </summary>
    public virtual void CgiLoginDateLog(string loginDateTime, string lastSaveDateTime)
    {
        if (ZorviBase.OfflineMode)
        {
            return;
        }
        ZorviBase.ConnectAsync(GameFolder + "login_date_log.php" + ZorviBase.MakeQuery("login_date", loginDateTime)
                               + ZorviBase.MakeQuery("last_save_date", lastSaveDateTime), null);
    }

    // Runs on the main thread: each player record updates the known friend of its id (keeping the friend's dates,
    // markers and flags) or makes a new one; a record whose fighter is outside the game's tables is left out.
    private List<Friend> MergePlayers(List<object?[]> records)
    {
        var result = new List<Friend>();
        foreach (object?[] r in records)
        {
            if (!HasFighter(r))
            {
                continue;
            }
            string id = (string)r[0]!;
            if (GetFriend(id) is { } known)
            {
                known.Set(id, (string)r[1]!, (int)r[2]!, (int)r[3]!, (int)r[4]!, (int)r[5]!, (string)r[6]!,
                    known.be_join_date_, known.be_battle_date_, known.get_be_join_date_, known.get_be_battle_date_,
                    (long)r[7]!, known.flag_);
                result.Add(known);
            }
            else
            {
                result.Add(new Friend(id, (string)r[1]!, (int)r[2]!, (int)r[3]!, (int)r[4]!, (int)r[5]!, (string)r[6]!,
                    0, 0, -1, -1, (long)r[7]!));
            }
        }
        return result;
    }

    // Whether the record's character and skill are in the game's tables; logged when not.
    private static bool HasFighter(object?[] r)
    {
        AppData? app = AppData.Current;
        int chara = (int)r[3]!;
        int skill = (int)r[5]!;
        bool ok = (uint)chara < (uint)(app?.characters_.Length ?? 0) && app!.characters_[chara] is not null
                  && (uint)skill < (uint)app.attackMotionData_.Length && app.attackMotionData_[skill] is not null;
        if (!ok)
        {
            Log.Info("friend " + r[0] + ": character " + chara + " or skill " + skill + " is outside the game's tables; left out");
        }
        return ok;
    }
}
