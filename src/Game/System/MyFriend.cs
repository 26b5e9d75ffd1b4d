using DuvizUrurary.Account;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>The game's friend module: up to ten friends, bonuses paid in tickets, and the game's own friend-server scripts.</summary>
public class MyFriend : FriendData
{
    protected MyFriend()
    {
        FRIEND_MAX = 10;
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
    /// Reports the login date and the last save date (texts such as 20240105_093007) to the friend server; the
    /// reply is not read. Blocking: runs on a worker thread. Offline nothing is sent.
    /// </summary>
    public virtual void CgiLoginDateLog(string loginDateTime, string lastSaveDateTime) =>
        _ = ZorviBase.Connect(GameFolder + "login_date_log.php"
                              + ZorviBase.MakeQuery("login_date", loginDateTime)
                              + ZorviBase.MakeQuery("last_save_date", lastSaveDateTime));
}
