using DuvizUrurary.Account;
using FightingClub.Server;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;
using static Desktop.Tests.FriendChecks;

namespace Desktop.Tests;

/// <summary>
/// The friend screens reached by mouse and keyboard in the executable's game at 480 × 560, signed in at a stand-in
/// server the test starts: "ﾒﾆｭｰ" → "フレンド" shows what friends are on first use (closed with a click), then the
/// list with its rows to search; "IDを教える" opens the own ID and the search, Escape goes back; the list's first row
/// "フレンドを探す" opens the same. Each screen is checked at points of its own colours: in the window by the pixels
/// drawn, headless by the fills submitted, and both runs see the same.
/// </summary>
public sealed class FriendFormWindowTests : GameWalkTest
{
    private readonly string serverFolder_;

    public FriendFormWindowTests()
        : base("friend")
    {
        serverFolder_ = Home("server");
    }

    private static FriendForm? TopFriend() => Top() as FriendForm;

    private List<Seen> Walk(bool inWindow, string label, string url) =>
        PlayGame(inWindow, ["--server", url], Home(label), Width, Height, player =>
        {
            var seen = new List<Seen>();
            ToHome(player, "Kai");
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
            UntilKind(player, SubForm.TYPE_MENU_OTHER);
            SubForm others = player.Do(() => (SubForm)Top()!);
            player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 0) != null,
                "the others menu's フレンド entry");
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 0);

            // First use: what friends are, over the list, until a click anywhere.
            player.Until(() => TopFriend() is { type_: FriendForm.TYPE_ABOUT_FRIEND }, "the explanation of friends");
            player.Steps(6);
            int[] about = player.Do(() => (int[])TopFriend()!.drawWindow_tmp!.Clone());
            seen.AddRange(Check(player, FriendForm.TYPE_ABOUT_FRIEND,
                ("window fill", about[MyFormBase.WNDRET_LEFT] + 4, OriginY + ((about[MyFormBase.WNDRET_TOP] + about[MyFormBase.WNDRET_BOTTOM]) / 2),
                    MyFormBase.WINDOW_FILL_COLOR)));
            player.Click(120, 200);

            // The list, refreshed at the stand-in: no friends yet, so its rows invite a search.
            player.Until(() => TopFriend() is { type_: FriendForm.TYPE_FRIEND_LIST, th_: null }, "the friend list");
            player.Steps(6);
            int[] list = player.Do(() => (int[])TopFriend()!.drawWindow_tmp!.Clone());
            int rowX = list[MyFormBase.WNDRET_BOX_LEFT] + 3, rowY = OriginY + list[MyFormBase.WNDRET_BOX_TOP] + 20;
            seen.AddRange(Check(player, FriendForm.TYPE_FRIEND_LIST,
                ("search row fill", rowX + 6, rowY + 6, 0x59A799),
                ("window fill", list[MyFormBase.WNDRET_LEFT] + 4, OriginY + list[MyFormBase.WNDRET_TOP] + 100, MyFormBase.WINDOW_FILL_COLOR)));

            // "IDを教える": the own ID over the blue panel, and the search box.
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, FriendForm.FRIEND_LIST_MAX + 1));
            player.Until(() => TopFriend() is { type_: FriendForm.TYPE_SEARCH }, "the own ID and the search");
            player.Steps(6);
            seen.AddRange(Check(player, FriendForm.TYPE_SEARCH,
                ("gradation's first band", 20, OriginY + 63, 0x017DFF),
                ("ID box", 40, OriginY + 97, 0x989898),
                ("search box", 40, OriginY + 145, 0xFFFFFF)));
            player.Key("Escape");
            player.Until(() => TopFriend() is { type_: FriendForm.TYPE_FRIEND_LIST }, "the list after Escape");
            player.Steps(6);

            // The first row, "フレンドを探す", opens the same screen.
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            player.Until(() => TopFriend() is { type_: FriendForm.TYPE_SEARCH }, "the search from the first row");
            player.Steps(6);
            seen.AddRange(Check(player, FriendForm.TYPE_SEARCH, ("ID box from the row", 40, OriginY + 97, 0x989898)));
            player.Key("Escape");
            player.Until(() => TopFriend() is { type_: FriendForm.TYPE_FRIEND_LIST }, "the list again");
            player.Steps(4);
            player.Key("Escape");
            player.Until(() => TopFriend() is null, "the list closed");
            return seen;
        });

    private async Task<List<Seen>[]> WithServer(Func<string, List<Seen>[]> runs)
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            Residents = 0,
            DataFolder = serverFolder_,
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        try
        {
            return runs(server.BaseUrl);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public async Task The_friend_screens_reached_from_the_menu_show_their_colours_in_the_window_as_headless()
    {
        List<Seen>[] runs = await WithServer(url =>
        {
            List<Seen> window = Walk(true, "window", url);
            Reset();
            List<Seen> headless = Walk(false, "headless", url);
            return [window, headless];
        });
        Assert.All(runs[0], s => Assert.True(s.Shown, $"mode {s.Mode}: {s.What} not drawn in the window"));
        Assert.Equal(runs[1], runs[0]);
    }

    [Fact]
    public async Task Headless_the_friend_screens_reached_from_the_menu_submit_their_colours()
    {
        List<Seen>[] runs = await WithServer(url => [Walk(false, "headless-only", url)]);
        Assert.All(runs[0], s => Assert.True(s.Shown, $"mode {s.Mode}: {s.What} not submitted"));
        Assert.Equal([FriendForm.TYPE_ABOUT_FRIEND, FriendForm.TYPE_FRIEND_LIST, FriendForm.TYPE_SEARCH], runs[0].Select(s => s.Mode).Distinct());
    }
}
