using System.Globalization;
using FightingClub.Server;
using Game.Account;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Friends;

/// <summary>A game killed while its friend list refresh waits for the reply loses nothing of its last save.</summary>
[Collection(GameGlobals.Name)]
public sealed class FriendRefreshKillTests : GameStateTest
{
    [Fact]
    public async Task The_next_start_loads_the_last_saved_friend_block_whole_and_sends_the_queued_login_log()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions { Residents = 0, DataFolder = Path.Combine(Root, "server"), QueryKey = FriendRefreshProcess.Key });
        try
        {
            const string List = "OK\n11|a|3|300|0";
            // The child's first refresh gets this list; its second one hangs, which raises Hanging
            // to 1 and triggers the kill below.
            server.ReplyNextThenHang("friend/friend_get.php", List);

            int saved = WriterProcess.RunAndKillWhen(typeof(FriendRefreshProcess).Assembly, FriendRefreshProcess.Variable,
                DataPath + "\n" + server.BaseUrl, 1, () => server.Hanging == 1);
            // Generation 2 would mean that the held refresh had returned before the kill.
            Assert.Equal(1, saved);

            using TestHost host = FriendRefreshProcess.Host(DataPath);
            FriendRefreshProcess.Start(host, DataPath, server.BaseUrl);
            MyFriend friends = MyFriend.GetInstance();
            Assert.Equal([("11", 300, 3)], friends.friendHistory_.Select(h => (h.friendId_, h.minute_, h.state_)));
            Assert.Equal(["11"], friends.newFriendList_.Select(f => f.friendId));
            Assert.Equal((300, 300, 300), (friends.GetInt(FriendData.FRISAVEI_MINUTE_DIFF), friends.GetInt(FriendData.FRISAVEI_MINUTE_TOTAL),
                friends.GetInt(FriendData.FRISAVEI_MINUTE_PREVIOUS)));
            Assert.True(friends.CheckRegistFriend());

            // The same list as the killed refresh would have read: nothing gained, as in a run never killed.
            server.ReplyNext("friend/friend_get.php", List);
            FriendRefreshProcess.OnWorker(host, friends.RefreshFriendList);
            Assert.Equal((300, 300), (friends.GetInt(FriendData.FRISAVEI_MINUTE_DIFF), friends.GetInt(FriendData.FRISAVEI_MINUTE_TOTAL)));
            Assert.Single(friends.newFriendList_);

            string me = Game.Account.ZorviService.GetInstance().GetFriendId();
            // One entry shows that the log queued by the killed process went out with this run's
            // requests, and was not sent twice.
            Assert.Equal([("20240105_093007", "20240104_220000")], server.LoginLogOf(long.Parse(me, CultureInfo.InvariantCulture)));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
