using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>
/// The requests of the common friend scripts: registering the nickname and the play minutes, the friend list,
/// searching, applying, approving, refusing and a random friend. Each blocks the calling worker; offline each gives
/// its empty result and sends nothing.
/// </summary>
public partial class FriendData
{
    /// <summary>The folder of the common friend scripts.</summary>
    public const string CommonFolder = "friend/";

    /// <summary>Registers or renames the player (with a name), or reports the play minutes (without; -1 sends no minutes).</summary>
    public void CgiRegistFriend(string? name, int minute)
    {
        _ = ZorviBase.Connect(CommonFolder + "regist_friend.php" + ZorviBase.MakeQuery("name", name)
                              + (minute == -1 ? "" : ZorviBase.MakeQuery("m", Number(minute))));
    }

    /// <summary>
    /// The friend list: the friends (state 3) and the applications to the player (state 1) of the reply replace
    /// <see cref="friendList_"/> and <see cref="applyList_"/>; other states are dropped. A failed request or a bad
    /// record leaves both lists empty and is passed on.
    /// </summary>
    public virtual List<Friend> CgiGetFriendList()
    {
        if (ZorviBase.OfflineMode)
        {
            return [];
        }
        RunOnMainThread(() =>
        {
            friendList_ = [];
            applyList_ = [];
        });
        var friends = new List<Friend>();
        var applications = new List<Friend>();
        try
        {
            byte[]? reply = ZorviBase.Connect(CommonFolder + "friend_get.php");
            foreach (Friend f in FriendReply.Reading("friend_get.php", () => FriendReply.Split(reply).Select(Friend.FromListRecord).ToList()))
            {
                if (f.state_ == Friend.STATE_APPLY)
                {
                    applications.Add(f);
                }
                else if (f.state_ == Friend.STATE_FRIEND)
                {
                    friends.Add(f);
                }
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            RunOnMainThread(() =>
            {
                friendList_ = [];
                applyList_ = [];
            });
            throw;
        }
        RunOnMainThread(() =>
        {
            friendList_ = friends;
            applyList_ = applications;
        });
        return friends;
    }

    /// <summary>The player with that friend id as a list record, or none.</summary>
    /// <exception cref="IOException">Without a nickname (no message), or when the request fails.</exception>
    public Friend? CgiSearchFriend(string friendId)
    {
        CheckRegistered();
        return FirstListRecord("friend_search.php", ZorviBase.Connect(CommonFolder + "friend_search.php"
                                                 + ZorviBase.MakeQuery("friendid", FriendReply.Trim(friendId ?? ""))));
    }

    /// <summary>Applies to become the friend of that player.</summary>
    public void CgiApplyFriend(string friendId)
    {
        CheckRegistered();
        _ = ZorviBase.Connect(CommonFolder + "friend_apply.php" + ZorviBase.MakeQuery("friendid", friendId)
                              + ZorviBase.MakeQuery("max", Number(FRIEND_MAX)));
    }

    /// <summary>Approves that player's application.</summary>
    public void CgiApproveFriend(string friendId)
    {
        CheckRegistered();
        _ = ZorviBase.Connect(CommonFolder + "friend_approve.php" + ZorviBase.MakeQuery("friendid", friendId)
                              + ZorviBase.MakeQuery("max", Number(FRIEND_MAX)));
    }

    /// <summary>Refuses an application, withdraws one, or ends a friendship with that player.</summary>
    public void CgiRefuseFriend(string friendId)
    {
        CheckRegistered();
        _ = ZorviBase.Connect(CommonFolder + "friend_refuse.php" + ZorviBase.MakeQuery("friendid", friendId));
    }

    /// <summary>A random other player as a list record, or none; without a nickname none, and nothing is sent.</summary>
    public Friend? CgiRandomFriend()
    {
        if (!CheckRegistFriend())
        {
            return null;
        }
        return FirstListRecord("friend_random.php", ZorviBase.Connect(CommonFolder + "friend_random.php"));
    }

    private static Friend? FirstListRecord(string script, byte[]? reply) => FriendReply.Reading(script, () =>
    {
        List<string[]> records = FriendReply.Split(reply);
        return records.Count == 0 ? null : Friend.FromListRecord(records[0]);
    });

    // The registration check of the requests that need a nickname: an error without a message, before anything is sent.
    private void CheckRegistered()
    {
        if (!CheckRegistFriend())
        {
            throw new IOException(string.Empty);
        }
    }

    protected static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Refreshes the friend list and counts the friends' play minutes since the last refresh: a friend seen for the
    /// first time counts all its minutes and becomes a new friend, a known one the minutes it gained; the sum goes to
    /// the play-time counters, and a friend gone from the list keeps its entry with state -1. The system record is
    /// saved at the end. Without a nickname, and offline, nothing happens (an offline list would be empty and mark
    /// every friend as gone). A failed request changes no counter and is passed on.
    /// </summary>
    public void RefreshFriendList()
    {
        if (!CheckRegistFriend() || ZorviBase.OfflineMode)
        {
            return;
        }
        RunOnMainThread(() => friendDataUpdated_ = false);
        try
        {
            CgiGetFriendList();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("the friend list refresh failed", e);
            }
            RunOnMainThread(() => friendDataUpdated_ = false);
            throw;
        }
        RunOnMainThread(CountFriendMinutes);
        ZorviBase.GetInstance().Save();
    }

    // Runs on the main thread over the lists the friend list request has just filled.
    private void CountFriendMinutes()
    {
        long sum = 0;
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (Friend f in friendList_)
        {
            listed.Add(f.friendId);
        }
        foreach (Friend f in (IEnumerable<Friend>)[.. friendList_, .. applyList_])
        {
            FriendPlayTimeData? entry = friendHistory_.Find(h => string.Equals(h.friendId_, f.friendId, StringComparison.Ordinal));
            if (entry is not null)
            {
                if (f.state_ == Friend.STATE_FRIEND)
                {
                    sum += Math.Max(0L, (long)f.minute_ - entry.minute_);
                    entry.minute_ = f.minute_;
                }
                entry.state_ = f.state_;
                continue;
            }
            if (f.state_ == Friend.STATE_FRIEND)
            {
                friendHistory_.Add(new FriendPlayTimeData(f.friendId, f.minute_, Friend.STATE_FRIEND));
                newFriendList_.Add(f);
                sum += Math.Max(0, f.minute_);
            }
            friendDataUpdated_ = true;
        }
        SetInt(FRISAVEI_MINUTE_DIFF, Clamp(GetInt(FRISAVEI_MINUTE_DIFF) + sum));
        SetInt(FRISAVEI_MINUTE_TOTAL, Clamp(GetInt(FRISAVEI_MINUTE_TOTAL) + sum));
        foreach (FriendPlayTimeData h in friendHistory_)
        {
            if (h.state_ == Friend.STATE_FRIEND && !listed.Contains(h.friendId_))
            {
                h.state_ = -1;
            }
        }
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
