using DuvizUrurary.Account;
using DuvizUrurary.App;
using FightingClub.Server;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.FriendChecks;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// Two players befriend each other through the executable's game on the headless backend, pointed with
/// "--server" at one stand-in the test starts, run in turn over two data folders: Bea starts and uploads; Kai
/// starts, searches Bea's friend ID typed into the entry and applies; Bea continues and approves Kai's application;
/// Kai continues, sees Bea in the list and takes the new-friend bonus of 7 tickets, then types Bea's ID over the
/// fighter menu's friend list and registers her with "はい" in the confirmation that opens; Bea plays 40 minutes on a
/// manual clock and reports them; Kai's next start reads Bea's record back from his saved friend block, and his
/// play-time notice pays the bonus it shows; the start after reads the payments back. Each screen on the way is
/// checked by the colours it submits.
/// </summary>
public sealed class FriendWalkTests : GameWalkTest
{
    public FriendWalkTests()
        : base("friends")
    {
    }

    private static FriendForm? TopFriend() => Top() as FriendForm;

    private static bool AnyFriendForm()
    {
        FormManager forms = FormManager.GetInstance();
        return Enumerable.Range(0, forms.GetFormsNum()).Any(i => forms.GetForm(i) is FriendForm);
    }

    /// <summary>
    /// A later start: the title's Start continues the saved game, through to the home in its main state, or to a
    /// friend bonus notice when <paramref name="orNotice"/> (the start's friend synchronisation may bring one).
    /// </summary>
    private static void ContinueToHome(Player player, bool orNotice = false)
    {
        bool There() => Top() is GameForm { state_: GameForm.STATE_MAIN }
            || (orNotice && TopFriend() is { type_: FriendForm.TYPE_PLAY_BONUS1 or FriendForm.TYPE_NEW_FRIEND_BONUS1 });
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
        if (!player.Do(There))
        {
            FormManager forms = player.Do(FormManager.GetInstance);
            throw new Xunit.Sdk.XunitException("continuing stopped at: " + player.Do(() =>
                string.Join(" / ", Enumerable.Range(0, forms.GetFormsNum()).Select(i => forms.GetForm(i) + (forms.GetForm(i) is SubForm sub ? ":" + sub.type_ : "")))));
        }
        player.Steps(4);
    }

    /// <summary>The bonus notices up (Bea's for her new friend Kai): each taken with "受け取る" and its reports clicked away.</summary>
    private static void TakeNotices(Player player)
    {
        while (player.Do(() => TopFriend() is { type_: FriendForm.TYPE_PLAY_BONUS1 or FriendForm.TYPE_NEW_FRIEND_BONUS1 }))
        {
            player.Until(() => TopFriend() is { frame_: > FriendForm.PLAY_BONUS_END_FRAME + 2 }, "the notice's buttons");
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            while (player.Do(() => TopFriend() is { type_: FriendForm.TYPE_PLAY_BONUS2 or FriendForm.TYPE_NEW_FRIEND_BONUS2 }))
            {
                player.Until(() => TopFriend() is { frame_: >= FriendForm.PLAY_BONUS2_END_FRAME }, "the report's push mark");
                DuvizUrurary.Form.FormBase report = player.Do(() => Top()!);
                player.Click(120, 140);
                player.Until(() => Top() != report, "the report closed");
            }
        }
        player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home after the notices");
        player.Steps(4);
    }

    /// <summary>"ﾒﾆｭｰ" → "フレンド"; on first use the explanation is clicked away; the list once refreshed.</summary>
    private static FriendForm OpenFriends(Player player)
    {
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
        UntilKind(player, SubForm.TYPE_MENU_OTHER);
        SubForm others = player.Do(() => (SubForm)Top()!);
        player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 0) != null,
            "the others menu's フレンド entry");
        player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 0);
        player.Until(() => TopFriend() is not null, "a friend screen");
        if (player.Do(() => TopFriend() is { type_: FriendForm.TYPE_ABOUT_FRIEND }))
        {
            player.Steps(6);
            player.Click(120, 200);
        }
        player.Until(() => TopFriend() is { type_: FriendForm.TYPE_FRIEND_LIST, th_: null, loopCounter_: > 2 }, "the friend list");
        player.Steps(4);
        return player.Do(() => TopFriend()!);
    }

    private static void UntilMode(Player player, int mode, string what)
    {
        player.Until(() => TopFriend() is { th_: null } f && f.type_ == mode, what);
        player.Steps(6);
    }

    // The top friend screen's window, by the fill inside its left edge halfway down.
    private static List<Seen> WindowShown(Player player, int mode)
    {
        int[] r = player.Do(() => (int[])TopFriend()!.drawWindow_tmp!.Clone());
        return Check(player, mode, ("window fill", r[MyFormBase.WNDRET_LEFT] + 4, OriginY + ((r[MyFormBase.WNDRET_TOP] + r[MyFormBase.WNDRET_BOTTOM]) / 2),
            MyFormBase.WINDOW_FILL_COLOR));
    }

    /// <summary>
    /// Kai's first start: "フレンドを探す", Bea's ID typed, "検索", "申請する", "閉じる"; the nickname found, Kai's friends
    /// after it, and the search, the confirmation and the report as seen.
    /// </summary>
    private (string Found, string Friends, List<Seen> Seen) KaiApplies(bool inWindow, string label, string[] args, string beaId) =>
        PlayGame(inWindow, args, Home(label), Width, Height, player =>
        {
            var seen = new List<Seen>();
            ToHome(player, "Kai");
            OpenFriends(player);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            UntilMode(player, FriendForm.TYPE_SEARCH, "the search");
            seen.AddRange(Check(player, FriendForm.TYPE_SEARCH, ("gradation's first band", 20, OriginY + 63, 0x017DFF), ("ID box", 40, OriginY + 97, 0x989898)));
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, FriendForm.SEARCH_SELECT_BOX));
            player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the friend-ID entry");
            player.Type(beaId);
            player.Key("Return");
            player.Until(() => !IApplication.GetCurrentApp()!.IsGUIOpen() && !Canvas.GetInstance().CheckInputGuard(), "the entry to close");
            player.Steps(4);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, FriendForm.SEARCH_SELECT_SEARCH));
            UntilMode(player, FriendForm.TYPE_APPLY, "the application's confirmation");
            seen.AddRange(WindowShown(player, FriendForm.TYPE_APPLY));
            string name = player.Do(() => TopFriend()!.friend_!.name_);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            UntilMode(player, FriendForm.TYPE_APPLY_CONFIRM, "the application sent");
            seen.AddRange(WindowShown(player, FriendForm.TYPE_APPLY_CONFIRM));
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 1));
            UntilMode(player, FriendForm.TYPE_FRIEND_LIST, "the list after closing");
            return (name.TrimEnd(DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK[0]), Names(player.Do(() => FriendData.GetInstance()!.friendList_)), seen);
        });

    // The nicknames of a list, as the screens show them (without the entry's end mark).
    private static string Names(List<Friend> list) => string.Join(",", list.Select(f => f.name_.TrimEnd(DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK[0])));

    private sealed record Walked(string BeaId, string Found, string KaiFriendsBefore, string BeaFriends, string KaiFriends,
        int NewFriendNotice, int TicketsGained, bool TakenIn);

    [Fact]
    public Task Two_players_become_friends_through_the_running_game_by_the_friend_id_typed_in() => WalkBoth(false);

    [WindowFact]
    [Trait("Category", "Window")]
    public Task In_the_window_two_players_become_friends_and_every_screen_on_the_way_shows_its_colours() => WalkBoth(true);

    /// <summary>The two players' walk, every start in the window or every start headless.</summary>
    private async Task WalkBoth(bool inWindow)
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
            // 1. Bea's first start uploads her game data; her friend ID is the one the stand-in gave.
            string beaId = PlayGame(inWindow, args, Home("bea"), Width, Height, player =>
            {
                ToHome(player, "Bea");
                player.Until(() => !AnyFriendForm(), "the upload to end");
                return player.Do(() => ZorviBase.GetInstance().GetFriendId());
            });
            Assert.False(string.IsNullOrEmpty(beaId));
            Reset();

            // 2. Kai applies to Bea by her ID.
            (string found, string applied, List<Seen> seen) = KaiApplies(inWindow, "kai", args, beaId);
            Reset();

            // 3. Bea continues: the application row, "承認する", the approval report touched away.
            string beaFriends = PlayGame(inWindow, args, Home("bea"), Width, Height, player =>
            {
                ContinueToHome(player);
                FriendForm list = OpenFriends(player);
                player.Until(() => FriendData.GetInstance()!.applyList_.Count == 1, "Kai's application");
                int row = player.Do(() => Enumerable.Range(0, FriendForm.FRIEND_LIST_MAX)
                    .First(i => FriendForm.Row(FriendData.GetInstance()!, 0, i).Kind == FriendForm.RowKind.Application));
                player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, row));
                UntilMode(player, FriendForm.TYPE_APPROVE, "the approval's confirmation");
                seen.AddRange(WindowShown(player, FriendForm.TYPE_APPROVE));
                player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
                player.Until(() => TopFriend() is { type_: FriendForm.TYPE_APPROVE2, th_: null, frame_: > 30 }, "the approval report");
                seen.AddRange(WindowShown(player, FriendForm.TYPE_APPROVE2));
                player.Click(120, 140);
                player.Until(() => TopFriend() == list && list.th_ is null, "the list refreshed after approving");
                player.Steps(4);
                return Names(player.Do(() => FriendData.GetInstance()!.friendList_));
            });
            Reset();

            // 4. Kai continues: Bea is a friend now, and the new-friend notice pays its tickets.
            (string kaiFriends, int notice, int gained, bool taken) = PlayGame(inWindow, args, Home("kai"), Width, Height, player =>
            {
                ContinueToHome(player);
                OpenFriends(player);
                player.Until(() => FriendData.GetInstance()!.friendList_.Count == 1, "Bea in Kai's list");
                string friends = Names(player.Do(() => FriendData.GetInstance()!.friendList_));
                int before = player.Do(() => AppData.GetInstance().GetMedal());
                player.Key("Escape");
                player.Until(() => TopFriend() is { type_: FriendForm.TYPE_NEW_FRIEND_BONUS1, frame_: > FriendForm.PLAY_BONUS_END_FRAME + 2 },
                    "the new-friend notice");
                int shown = player.Do(() => TopFriend()!.type_);
                // The main plate slid in across a view 240 wide: its outline and its gradation's first band.
                seen.AddRange(Check(player, FriendForm.TYPE_NEW_FRIEND_BONUS1, ("plate outline", 18, OriginY + 94, 0x07389E),
                    ("plate's first band", 21, OriginY + 97, 0x728EB0)));
                player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
                player.Until(() => TopFriend() is { type_: FriendForm.TYPE_NEW_FRIEND_BONUS2, frame_: >= FriendForm.PLAY_BONUS2_END_FRAME }, "Bea's report");
                seen.AddRange(WindowShown(player, FriendForm.TYPE_NEW_FRIEND_BONUS2));
                int gainedTickets = player.Do(() => AppData.GetInstance().GetMedal()) - before;
                player.Click(120, 140);
                player.Until(() => TopFriend() is null, "the report closed");

                // 5. The others menu left with Escape; "ﾌｧｲﾀｰ" → "フレンド一覧" → "ﾌﾚﾝﾄﾞIDを入力" → Bea's ID: her registration
                // confirmation opens as the child.
                player.Until(() => Top() is SubForm { type_: SubForm.TYPE_MENU_OTHER }, "the others menu under the report");
                player.Key("Escape");
                player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home after the report");
                player.Steps(4);
                player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_RESIDENT));
                UntilKind(player, SubForm.TYPE_MENU_RESIDENT);
                SubForm menu = player.Do(() => (SubForm)Top()!);
                int entry = Array.IndexOf(SubForm.MENU_RESIDENT_ENTRIES, SubForm.MENU_RESIDENT_05);
                player.Until(() => menu.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | entry) != null,
                    "the フレンド一覧 entry");
                player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | entry);
                UntilKind(player, SubForm.TYPE_FRIEND_LIST);
                ClickWhenThere(player, GameView.VALUE_SELECT2 + SubForm.FRIEND_ID_BUTTON);
                player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the friend-ID entry of the list");
                player.Type(beaId);
                player.Key("Return");
                player.Until(() => Top() is SubForm { type_: SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN } kind59 && kind59.human_ is not null, "Bea's registration confirmation");
                bool taken = player.Do(() => MyFriend.GetInstance().friends_.Exists(f => f.friendId == beaId));
                // "はい": Bea's fighter joins Kai's friends and the list, and the game is saved.
                player.Until(() => !IApplication.GetCurrentApp()!.IsGUIOpen() && !Canvas.GetInstance().CheckInputGuard(), "the entry to close");
                ClickWhenThere(player, GameView.VALUE_SELECT + 0);
                player.Until(() => Top() is SubForm { type_: SubForm.TYPE_FRIEND_LIST }, "the friend list after registering");
                bool registered = player.Do(() => AppData.GetInstance().friends_.Exists(h => h.friend_?.friendId == beaId));
                return (friends, shown, gainedTickets, taken && registered);
            });

            Reset();

            // 6. Bea plays 40 minutes on a manual clock (a second a step) and opens "フレンド", reporting them.
            int beaMinutes = PlayGame(inWindow, args, Home("bea"), Width, Height, player =>
            {
                ContinueToHome(player, orNotice: true);
                TakeNotices(player);
                int start = player.Do(() => FriendData.GetInstance()!.GetInt(FriendData.FRISAVEI_MINUTE_MY));
                long now = player.Do(DuvizUrurary.Lang.JSystem.CurrentTimeMillis);
                player.Do(() => DuvizUrurary.Lang.JSystem.SetClock(() => Interlocked.Add(ref now, 1001)));
                player.Until(() => FriendData.GetInstance()!.GetInt(FriendData.FRISAVEI_MINUTE_MY) >= start + 40, "40 minutes of play", TimeSpan.FromMinutes(3));
                player.Do(() => DuvizUrurary.Lang.JSystem.SetClock(() => Interlocked.Read(ref now)));
                // What the hour of play brought up over the home is passed first.
                for (int i = 0; i < 400 && !player.Do(() => Top() is GameForm { state_: GameForm.STATE_MAIN }); i++)
                {
                    PassOrWait(player);
                }
                player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home after the hour of play");
                player.Steps(4);
                OpenFriends(player);
                player.Key("Escape");
                player.Until(() => TopFriend() is null, "the list closed after reporting");
                return player.Do(() => FriendData.GetInstance()!.GetInt(FriendData.FRISAVEI_MINUTE_MY)) - start;
            });
            Reset();

            // 7. Kai's next "フレンド" brings the play-time notice; "受け取る" pays the bonus it shows.
            (int bonus, int paid, int diffLeft, int kaiTickets, string? savedRecord, bool savedFighter) = PlayGame(inWindow, args, Home("kai"), Width, Height, player =>
            {
                // Before anything is sent: the friend block the start read from Kai's saved system record holds Bea's
                // record, and once the game is continued his saved friends hold her fighter.
                player.Until(() => Top() is TitleForm, "the title", TimeSpan.FromMinutes(2));
                string? record = player.Do(() => MyFriend.GetInstance().GetFriend(beaId) is { } f
                    ? f.friendId + ":" + f.name_.TrimEnd(DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK[0])
                    : null);
                ContinueToHome(player, orNotice: true);
                bool fighter = player.Do(() => AppData.GetInstance().friends_.Exists(h => h.friend_?.friendId == beaId && AppData.GetInstance().humans_.Contains(h)));
                int before = player.Do(() => AppData.GetInstance().GetMedal());
                if (player.Do(() => TopFriend() is null))
                {
                    OpenFriends(player);
                    player.Key("Escape");
                }
                player.Until(() => TopFriend() is { type_: FriendForm.TYPE_PLAY_BONUS1, frame_: > FriendForm.PLAY_BONUS_END_FRAME + 6 }, "the play-time notice");
                seen.AddRange(Check(player, FriendForm.TYPE_PLAY_BONUS1, ("plate outline", 18, OriginY + 94, 0x07389E)));
                int shownBonus = player.Do(() => FriendData.GetInstance()!.GetPlayBonus());
                player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
                player.Until(() => TopFriend() is { type_: FriendForm.TYPE_PLAY_BONUS2, frame_: >= FriendForm.PLAY_BONUS2_END_FRAME }, "the tickets' report");
                seen.AddRange(WindowShown(player, FriendForm.TYPE_PLAY_BONUS2));
                int paidTickets = player.Do(() => AppData.GetInstance().GetMedal()) - before;
                player.Click(120, 140);
                player.Until(() => TopFriend() is null, "the tickets' report closed");
                return (shownBonus, paidTickets, player.Do(() => FriendData.GetInstance()!.GetInt(FriendData.FRISAVEI_MINUTE_DIFF)),
                    player.Do(() => AppData.GetInstance().GetMedal()), record, fighter);
            });
            Reset();

            // 8. What Kai's saves hold, read back by the next start: the tickets and the friends' minutes left, with no
            // notice coming back; his list, refreshed at the stand-in, still shows Bea.
            (int savedTickets, int savedDiff, bool notice2, bool beaListed) = PlayGame(inWindow, args, Home("kai"), Width, Height, player =>
            {
                ContinueToHome(player, orNotice: true);
                (int Tickets, int Diff, bool Notice) saved = player.Do(() => (AppData.GetInstance().GetMedal(),
                    FriendData.GetInstance()!.GetInt(FriendData.FRISAVEI_MINUTE_DIFF), TopFriend() is not null));
                OpenFriends(player);
                return (saved.Tickets, saved.Diff, saved.Notice, player.Do(() => FriendData.GetInstance()!.friendList_.Exists(f => f.friendId == beaId)));
            });
            Assert.True(beaMinutes >= 40, $"Bea played {beaMinutes} minutes");
            Assert.True(bonus >= 1, "no play-time bonus shown");
            // The bonus shown is paid, and the minutes it stood for are taken from the friends' play time.
            Assert.Equal(bonus, paid);
            // Bea registered over the fighter menu's friend list stays in Kai's saved friend block and friends.
            Assert.Equal((beaId + ":Bea", true), (savedRecord, savedFighter));
            Assert.True(diffLeft < 40, $"{diffLeft} friends' minutes left after paying");
            Assert.Equal((kaiTickets, diffLeft, false, true), (savedTickets, savedDiff, notice2, beaListed));

            Assert.Equal(new Walked(beaId, "Bea", "", "Kai", "Bea", FriendForm.TYPE_NEW_FRIEND_BONUS1, 7, true),
                new Walked(beaId, found, applied, beaFriends, kaiFriends, notice, gained, taken));
            Assert.All(seen, s => Assert.True(s.Shown, $"mode {s.Mode}: {s.What} not {(inWindow ? "drawn in the window" : "submitted")}"));
            Assert.Equal([FriendForm.TYPE_SEARCH, FriendForm.TYPE_APPLY, FriendForm.TYPE_APPLY_CONFIRM, FriendForm.TYPE_APPROVE, FriendForm.TYPE_APPROVE2,
                FriendForm.TYPE_NEW_FRIEND_BONUS1, FriendForm.TYPE_NEW_FRIEND_BONUS2, FriendForm.TYPE_PLAY_BONUS1, FriendForm.TYPE_PLAY_BONUS2],
                seen.Select(s => s.Mode).Distinct());
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public async Task The_application_by_friend_id_is_made_with_the_mouse_in_the_window_as_headless()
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
            string beaId = PlayGame(false, args, Home("bea"), Width, Height, player =>
            {
                ToHome(player, "Bea");
                player.Until(() => !AnyFriendForm(), "the upload to end");
                return player.Do(() => ZorviBase.GetInstance().GetFriendId());
            });
            Reset();
            (string Found, string Friends, List<Seen> Seen) window = KaiApplies(true, "kai-window", args, beaId);
            Reset();
            (string Found, string Friends, List<Seen> Seen) headless = KaiApplies(false, "kai-headless", args, beaId);
            Assert.Equal(("Bea", ""), (window.Found, window.Friends));
            Assert.All(window.Seen, s => Assert.True(s.Shown, $"mode {s.Mode}: {s.What} not drawn in the window"));
            Assert.Equal(headless.Seen, window.Seen);
            Assert.Equal((headless.Found, headless.Friends), (window.Found, window.Friends));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>What an offline walk saw: the list's mode and whether it started a job, the ID entry's dialog text, and the home after a restart.</summary>
    private sealed record Offline(int ListMode, bool JobStarted, string EntryText, bool RestartHome);

    [Fact]
    public void Offline_the_friend_list_and_the_friend_id_entry_say_so_and_start_nothing_and_a_restart_continues()
    {
        string[] args = ["--offline"];
        Offline seen = PlayGame(false, args, Home("offline"), Width, Height, player =>
        {
            ToHome(player, "Kai");
            FriendForm list = OpenFriends(player);
            (int mode, bool job) = player.Do(() => (list.type_, list.th_ is not null));
            player.Key("Escape");
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_MENU_OTHER }, "the others menu");
            player.Key("Escape");
            player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home");
            player.Steps(4);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_RESIDENT));
            UntilKind(player, SubForm.TYPE_MENU_RESIDENT);
            SubForm menu = player.Do(() => (SubForm)Top()!);
            int entry = Array.IndexOf(SubForm.MENU_RESIDENT_ENTRIES, SubForm.MENU_RESIDENT_05);
            player.Until(() => menu.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | entry) != null,
                "the フレンド一覧 entry");
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | entry);
            UntilKind(player, SubForm.TYPE_FRIEND_LIST);
            player.Steps(4);
            player.ClickOnValue(GameView.VALUE_SELECT2 + SubForm.FRIEND_ID_BUTTON);
            player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the friend-ID entry");
            player.Type("123456789");
            player.Key("Return");
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_DIALOG }, "the offline dialog");
            return new Offline(mode, job, player.Do(() => ((SubForm)Top()!).text_ ?? ""), false);
        });
        Reset();
        bool restarted = PlayGame(false, args, Home("offline"), Width, Height, player =>
        {
            ContinueToHome(player);
            return player.Do(() => Top() is GameForm);
        });
        Assert.Equal(new Offline(FriendForm.TYPE_FRIEND_LIST, false, ZorviText.LT(FriendForm.OFFLINE_TEXT), true), seen with { RestartHome = restarted });
    }
}
