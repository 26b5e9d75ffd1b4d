using DuvizUrurary.Account;
using DuvizUrurary.App;
using FightingClub.Server;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using static Desktop.Tests.ClubScreens;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The friend list's search and the friends' bonus in the executable's game, headless, pointed with "--server" at a
/// stand-in the test starts, over three data folders in turn: Bea starts and uploads; Kai and Cai each type her
/// friend ID into the friend list's entry, the stand-in finds her, and "はい" on the registration question registers
/// her, saved; their next starts report it. Bea's next start opens the friends' bonus list with both, which pays 20
/// research points a friend once: the start after pays nothing.
/// </summary>
public sealed class ClubFriendsWalkTests : GameWalkTest
{
    public ClubFriendsWalkTests()
        : base("club-friends")
    {
    }

    private static bool AnyFriendForm()
    {
        FormManager forms = FormManager.GetInstance();
        return Enumerable.Range(0, forms.GetFormsNum()).Any(i => forms.GetForm(i) is FriendForm);
    }

    /// <summary>
    /// "ﾌｧｲﾀｰ" → "フレンド一覧" → "ﾌﾚﾝﾄﾞIDを入力" → the ID typed: the registration question of the one found, "はい",
    /// and back home. The name the question showed.
    /// </summary>
    private static string Registers(Player player, string id)
    {
        GameForm home = HomeNow(player);
        SubForm menu = Menu(player, GameForm.BUTTON_RESIDENT, SubForm.TYPE_MENU_RESIDENT, Array.IndexOf(SubForm.MENU_RESIDENT_ENTRIES, SubForm.MENU_RESIDENT_05));
        SubForm list = Settle(player, SubForm.TYPE_FRIEND_LIST);
        ClickWhenThere(player, GameView.VALUE_SELECT2 + SubForm.FRIEND_ID_BUTTON);
        player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the friend-ID entry");
        player.Type(id);
        player.Key("Return");
        player.Until(() => Top() is SubForm { type_: SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN, frame_: >= 3, human_: not null }, "the registration question");
        player.Until(() => !IApplication.GetCurrentApp()!.IsGUIOpen() && !Canvas.GetInstance().CheckInputGuard(), "the entry to close");
        player.Steps(4);
        string name = player.Do(() => ((SubForm)Top()!).human_!.GetName());
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 0);
        for (int i = 0; i < 100 && !player.Do(() => Top() == list); i++)
        {
            PassOrWait(player);
        }
        player.Until(() => Top() == list, "the friend list after はい");
        player.Steps(4);
        player.Key("Escape");
        player.Until(() => Top() == menu, "the fighter menu after the friend list");
        Back(player, home);
        return name;
    }

    /// <summary>A later start: the title's Start, up to the friends' bonus list or the home, whichever comes.</summary>
    private static bool StartsAgain(Player player)
    {
        static bool There() => Top() is GameForm { state_: GameForm.STATE_MAIN } or SubForm { type_: SubForm.TYPE_FRIEND_BONUS, feedInFrame_: > 2 };
        player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title", TimeSpan.FromMinutes(2));
        player.Steps(4);
        if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
        {
            player.Click(120, 140);
            player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
        }
        player.Steps(2);
        player.ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START));
        for (int i = 0; i < 200 && !player.Do(There); i++)
        {
            PassOrWait(player);
        }
        player.Until(There, "the home or the friends' bonus");
        return player.Do(() => Top() is SubForm { type_: SubForm.TYPE_FRIEND_BONUS });
    }

    private static int Points() => AppData.GetInstance().GetInt(AppData.SAVEI_RESEARCH_POINT);

    /// <summary>A later start through to the home, its friends' upload ended and what it brought up passed: whether the friends' bonus list opened, and its rows.</summary>
    private static (bool Shown, int Rows) BonusOfNextStart(Player player)
    {
        StartsAgain(player);
        player.Until(() => !AnyFriendForm(), "the start's friends' upload to end");
        for (int i = 0; i < 30 && !player.Do(() => Top() is SubForm { type_: SubForm.TYPE_FRIEND_BONUS, feedInFrame_: > 2 }); i++)
        {
            PassOrWait(player);
        }
        if (!player.Do(() => Top() is SubForm { type_: SubForm.TYPE_FRIEND_BONUS }))
        {
            return (false, 0);
        }
        int rows = player.Do(() => ((SubForm)Top()!).ary3_!.Size());
        player.Steps(8);
        player.Key("Escape");
        HomeNow(player);
        return (true, rows);
    }

    /// <summary>
    /// What the walk saw: the names Kai and Cai found by Bea's ID, the searches the stand-in received, whether each registered her (the join report marked
    /// and her fighter among the friends), the bonus list of Bea's next start and the points it paid, and the start after.
    /// </summary>
    private sealed record Walked(string Found, int Searches, int Registered, bool BonusShown, int BonusRows, int BonusPoints, bool BonusAgain, int PointsAgain);

    [Fact]
    public async Task Headless_two_players_find_a_third_by_her_id_and_register_her_and_her_next_start_pays_twenty_points_each_once()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            Residents = 0,
            DataFolder = Home("server"),
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        try
        {
            string[] args = ["--server", server.BaseUrl];
            (string bea, int points) = PlayGame(false, args, Home("Bea"), Width, Height, player =>
            {
                ToHome(player, "Bea");
                player.Until(() => !AnyFriendForm(), "the upload to end");
                return (player.Do(() => ZorviBase.GetInstance().GetFriendId()), player.Do(Points));
            });
            Reset();
            server.RecordRequests();

            // Kai and Cai each type Bea's ID and register her; their next starts report it.
            var found = new List<string>();
            int registered = 0, searches = 0;
            int Searches() => server.Received.Count(r => r.Script.EndsWith("get_friend_data_list.php", StringComparison.Ordinal)
                && r.Query.TryGetValue("data", out string? data) && data == bea);
            foreach (string name in new[] { "Kai", "Cai" })
            {
                int before = Searches();
                (string name59, bool joined) = PlayGame(false, args, Home(name), Width, Height, player =>
                {
                    ToHome(player, name);
                    player.Until(() => !AnyFriendForm(), "the upload to end");
                    string seen = Registers(player, bea);
                    bool marked = player.Do(() => MyFriend.GetInstance().GetFriend(bea) is { } f && (f.flag_ & Friend.FLAG_SEND_JOIN) != 0
                        && f.GetHuman() is { } h && AppData.GetInstance().friends_.Contains(h));
                    QuitFromMenu(player);
                    return (seen, marked);
                });
                found.Add(name59.Replace(DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, "", StringComparison.Ordinal));
                registered += joined ? 1 : 0;
                // The typed ID went to the stand-in once, as the search's own request.
                searches += Searches() - before;
                Reset();
                PlayGame(false, args, Home(name), Width, Height, player =>
                {
                    BonusOfNextStart(player);
                    return player.Do(() => AppData.GetInstance().friends_.Count);
                });
                Reset();
            }

            // Bea's next start: both join bonuses in one list, paid; the start after pays nothing.
            ((bool shown, int rows), int gained) = PlayGame(false, args, Home("Bea"), Width, Height, player =>
            {
                (bool, int) bonus = BonusOfNextStart(player);
                int paid = player.Do(Points) - points;
                QuitFromMenu(player);
                return (bonus, paid);
            });
            Reset();
            ((bool again, _), int more) = PlayGame(false, args, Home("Bea"), Width, Height, player =>
            {
                (bool, int) bonus = BonusOfNextStart(player);
                return (bonus, player.Do(Points) - points - gained);
            });
            Assert.Equal(new Walked("Bea,Bea", 2, 2, true, 2, 2 * SubForm.FRIEND_BONUS_POINT, false, 0),
                new Walked(string.Join(',', found), searches, registered, shown, rows, gained, again, more));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
