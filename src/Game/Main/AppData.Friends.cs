using Game.Account;

namespace Game;

/// <summary>What the game clock hands the friend service: play time on every logic step, the login log at each game start.</summary>
public partial class AppData
{
    partial void LoginDateLog(string loginDateTime, string lastSaveDateTime) =>
        MyFriend.GetInstance().CgiLoginDateLog(loginDateTime, lastSaveDateTime);

    partial void UpdatePlayTime() => MyFriend.GetInstance().UpdatePlayTime();
}
