using DuvizUrurary.Surface;
using Game;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.View;
using static Desktop.Tests.ClubScreens;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The club's friend, recycle, support and ranking screens in the executable's game at 480 × 560 with its built-in
/// stand-in, reached as a player reaches them and looked at by the colours only they draw, in the window and through
/// the headless backend with the same script: the friend choice of a sortie on both tabs (its first-visit event once),
/// the friend list with two friends and the registration question over it; the recycle shops, a shop's tabs, the
/// fighter and the scroll payments with the counts stepped to the shop's number; the ranking's top, its registration
/// and its list; the title's hidden route to the support screen and "全てのﾃﾞｰﾀを送信", which the stand-in keeps.
/// </summary>
public sealed class ClubServicesWindowTests : GameWalkTest
{
    private const string Name = "Kai";

    /// <summary>The brown of a shown tab's caption and of the friend rows' "詳細".</summary>
    private const int TabBrown = 0x843200;

    /// <summary>The friend rows' border.</summary>
    private const int FriendBorder = 0x66A4C1;

    public ClubServicesWindowTests()
        : base("services")
    {
    }

    /// <summary>What the friend walk saw: event 43's runs after two visits, the second tab shown, the friend rows listed, the question's buttons.</summary>
    private sealed record Friends(int Event43Runs, int TabShown, int Rows, int QuestionButtons);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_friend_choice_the_friend_list_and_the_registration_question_are_drawn_in_the_window_as_headless()
    {
        Friends window = WalkFriends(true, "friends-window");
        Reset();
        Friends headless = WalkFriends(false, "friends-headless");
        Assert.Equal(new Friends(1, 1, 2, 2), window);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_friend_choice_runs_its_event_once_and_the_friend_list_shows_two_friends()
    {
        Assert.Equal(new Friends(1, 1, 2, 2), WalkFriends(false, "friends-only"));
    }

    /// <summary>
    /// "出動" → group → map → "出動する" → kind 56 (its event clicked through): the shown tab's caption, then "お友達";
    /// Escape home, and kind 56 once more. Two friends join; "ﾌｧｲﾀｰ" → "フレンド一覧" → kind 57: the rows' border and
    /// "詳細"; the registration question over it, faded in: the candidate's row and two buttons; "いいえ".
    /// </summary>
    private Friends WalkFriends(bool inWindow, string label) =>
        PlayGame(inWindow, [], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            AppData app = player.Do(AppData.GetInstance);
            FriendChoice(player);
            Sees(player, TabBrown, "the shown tab's caption");
            player.ClickOn(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + 1);
            player.Steps(6);
            int tab = player.Do(() => ((SubForm)Top()!).page_);
            Sees(player, TabBrown, "the friends tab's caption");
            Back(player, player.Do(() => (GameForm)FormManager.GetInstance().GetForm(0)!));
            FriendChoice(player);
            int runs = player.Do(() => app.eventNum_[43]);
            Back(player, player.Do(() => (GameForm)FormManager.GetInstance().GetForm(0)!));

            player.Do(() =>
            {
                AddFriend(app, "101", "ともだち一");
                AddFriend(app, "102", "ともだち二");
            });
            GameForm home = HomeNow(player);
            SubForm menu = Menu(player, GameForm.BUTTON_RESIDENT, SubForm.TYPE_MENU_RESIDENT, 5);
            SubForm list = Settle(player, SubForm.TYPE_FRIEND_LIST);
            int rows = player.Do(() => Enumerable.Range(0, 4).Count(i => GameView.GetInstance().GetComponent(GameView.ID_LIST, GameView.VALUE_SELECT | i) != null));
            TouchComponent first = player.Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0) ?? throw new Xunit.Sdk.XunitException("no first friend row");
            Sees(player, FriendBorder, "the friend rows' border", first);
            Sees(player, TabBrown, "the first row's 詳細", first);

            // The question a found friend opens over the list, once faded in.
            player.Do(() =>
            {
                Human candidate = MakeFriend(app, "103", "みつけた");
                list.Push(new SubForm(SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN) { human_ = candidate });
            });
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN, frame_: >= 3 }, "the registration question faded in");
            player.Steps(4);
            int buttons = player.Do(() => Enumerable.Range(0, 2).Count(i => GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | i) != null));
            Sees(player, FriendBorder, "the candidate's row");
            player.ClickOnValue(GameView.VALUE_SELECT | 1);
            for (int i = 0; i < 100 && !player.Do(() => Top() == list); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() == list, "the friend list after いいえ");
            player.Key("Escape");
            player.Until(() => Top() == menu, "the fighter menu after the friend list");
            Back(player, home);
            return new Friends(runs, tab, rows, buttons);
        });

    /// <summary>
    /// What the recycle walk saw: the shop's fighter rows, the scroll count chosen, whether "決定" was live before
    /// and after the count reached the shop's number, and whether the fighter payment opened.
    /// </summary>
    private sealed record Recycled(bool Rows, int Chosen, bool LiveBefore, bool LiveAfter, bool FighterPayment);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_recycle_shops_a_shop_and_its_payments_are_drawn_in_the_window_as_headless()
    {
        Recycled window = WalkRecycle(true, "recycle-window");
        Reset();
        Recycled headless = WalkRecycle(false, "recycle-headless");
        Assert.Equal(new Recycled(true, SubForm.RecycleValue(0), false, true, true), window);
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_scroll_payment_s_decide_button_comes_alive_at_the_shop_s_number()
    {
        Assert.Equal(new Recycled(true, SubForm.RecycleValue(0), false, true, true), WalkRecycle(false, "recycle-only"));
    }

    /// <summary>
    /// Shop 0 open and eight scrolls held (two kinds): "ｼｮｯﾌﾟ" → "リサイクルショップ" → kind 78 (the locked shops'
    /// rank in brown) → shop 0 → kind 79 (the shown tab in brown) → a fighter row → kind 81: a row chosen, Right
    /// until the shop's number, "決定" live; Escape; the third tab → a row → kind 80; home.
    /// </summary>
    private Recycled WalkRecycle(bool inWindow, string label) =>
        PlayGame(inWindow, [], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            AppData app = player.Do(AppData.GetInstance);
            player.Do(() =>
            {
                app.eventNum_[SubForm.EVENT_RECYCLE_SHOP_0] = 1;
                StageItemData[] scrolls = [.. app.stageItemData_.OfType<StageItemData>().Where(i => i.skill_ != -1).Take(2)];
                foreach (StageItemData scroll in scrolls)
                {
                    scroll.AddStock(SubForm.RecycleValue(0) / scrolls.Length);
                }
            });
            GameForm home = HomeNow(player);
            SubForm menu = Menu(player, GameForm.BUTTON_SHOP, SubForm.TYPE_MENU_SHOP, 3);
            SubForm shops = Settle(player, SubForm.TYPE_RECYCLE_SHOP_TOP);
            Sees(player, TabBrown, "the locked shops' rank");
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 0);
            SubForm shop = Settle(player, SubForm.TYPE_RECYCLE_SHOP);
            Sees(player, TabBrown, "the shown tab's caption");
            bool rows = player.Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0) != null;
            player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | 0);
            Settle(player, SubForm.TYPE_ITEM_RECYCLE_LIST);
            Sees(player, 0xEAF9FF, "the information box");
            bool before = player.Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT2 + SubForm.RECYCLE_KETTEI) != null;
            SubForm payment = player.Do(() => (SubForm)Top()!);
            int need = SubForm.RecycleValue(0);
            for (int row = 0; row < 2; row++)
            {
                int r = row;
                player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | r);
                int stock = player.Do(() => ((StageItemData)payment.ary1_!.ElementAt(r)!).GetStock());
                for (int i = 0; i < 12 && player.Do(() => payment.list1_![r] < stock && payment.RecycleChosen() < need); i++)
                {
                    player.Key("Right");
                }
            }
            int chosen = player.Do(() => ((SubForm)Top()!).RecycleChosen());
            player.Steps(4);
            bool after = player.Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT2 + SubForm.RECYCLE_KETTEI) != null;
            player.Key("Escape");
            player.Until(() => Top() == shop, "the shop after the payment");
            player.ClickOn(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + AppData.RECYCLE_KOUKAN_TERM_CHARA);
            player.Steps(6);
            // The fighter payment of the tab's row; the shipped content has no rare ability of the shop's star,
            // so without a row the payment opens over the shop as the row would open it.
            if (player.Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0) != null)
            {
                player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | 0);
            }
            else
            {
                player.Do(() => shop.Push(new SubForm(SubForm.TYPE_RESIDENT_RECYCLE_LIST) { value1_ = 0, value3_ = 0 }));
            }
            Settle(player, SubForm.TYPE_RESIDENT_RECYCLE_LIST);
            bool fighters = player.AreaOfValue(GameView.VALUE_SELECT2 + 2) == null && player.Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0) != null;
            player.Key("Escape");
            player.Until(() => Top() == shop, "the shop after the fighter payment");
            player.Key("Escape");
            player.Until(() => Top() == shops, "the shops");
            player.Key("Escape");
            player.Until(() => Top() == menu, "the shop menu");
            Back(player, home);
            return new Recycled(rows, chosen, before, after, fighters);
        });

    /// <summary>What the ranking walk saw: the two period ranks the registration showed, and the list's rows.</summary>
    private sealed record Ranked(bool TwoRanks, int Rows);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_ranking_s_top_its_registration_and_its_list_are_drawn_in_the_window_as_headless()
    {
        Ranked window = WalkRanking(true, "ranking-window");
        Reset();
        Ranked headless = WalkRanking(false, "ranking-headless");
        Assert.True(window.TwoRanks && window.Rows >= 1, window.ToString());
        Assert.Equal(headless, window);
    }

    [Fact]
    public void Headless_the_ranking_registers_a_best_of_1234_and_lists_it()
    {
        Ranked ranked = WalkRanking(false, "ranking-only");
        Assert.True(ranked.TwoRanks && ranked.Rows >= 1, ranked.ToString());
    }

    /// <summary>
    /// A best of 1234 points: "ﾒﾆｭｰ" → "ランキング" → the top (its caption blue, the chosen row green) → Return
    /// registers and shows the ranks → Escape → Down, Return → the periods → Return → the list (the own row's orange,
    /// the ranks' red) → Escape until the home.
    /// </summary>
    private Ranked WalkRanking(bool inWindow, string label) =>
        PlayGame(inWindow, [], Home(label), Width, Height, player =>
        {
            ToHome(player, Name);
            AppData app = player.Do(AppData.GetInstance);
            player.Do(() => app.SetHighScore(1234));
            GameForm home = HomeNow(player);
            SubForm menu = Menu(player, GameForm.BUTTON_MENU, SubForm.TYPE_MENU_OTHER, 6);
            player.Until(() => Top() is RankForm, "the ranking screen");
            RankForm rank = player.Do(() => (RankForm)Top()!);
            player.Steps(8);
            Sees(player, RankForm.CaptionColor & 0xFFFFFF, "the top's caption");
            Sees(player, RankForm.SelectedColor & 0xFFFFFF, "the chosen row");
            player.Key("Return");
            player.Until(() => rank.state_ == RankForm.STATE_MY_RANK && !rank.IsConnecting, "the registration's ranks");
            bool two = player.Do(() => rank.myRank_.Length >= 2 && rank.myRank_.Take(2).All(r => r.Length > 0));
            player.Key("Escape");
            player.Until(() => rank.state_ == RankForm.STATE_TOP, "the top after the ranks");
            player.Key("Down");
            player.Key("Return");
            player.Until(() => rank.state_ == RankForm.STATE_RANK_MENU, "the periods");
            player.Steps(4);
            Sees(player, RankForm.SelectedColor & 0xFFFFFF, "the chosen period");
            player.Key("Return");
            player.Until(() => rank.state_ == RankForm.STATE_RANK && !rank.IsConnecting, "the list");
            player.Steps(8);
            int rows = player.Do(() => rank.rankData_.Length);
            Sees(player, RankForm.OwnRowColor & 0xFFFFFF, "the own row");
            Sees(player, RankForm.RankColor & 0xFFFFFF, "the ranks");
            for (int i = 0; i < 4 && !player.Do(() => Top() == menu); i++)
            {
                player.Key("Escape");
                player.Steps(8);
            }
            player.Until(() => Top() == menu, "the others menu after the ranking");
            Back(player, home);
            return new Ranked(two, rows);
        });

    /// <summary>
    /// What the support walk saw: whether the site button's hold opened the support screen, the transfers the
    /// stand-in kept after the upload, and after a restart.
    /// </summary>
    private sealed record Supported(bool HoldOpened, int Kept, int KeptAfterRestart);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_title_s_hidden_route_opens_the_support_screen_whose_upload_the_stand_in_keeps_in_the_window_as_headless()
    {
        Supported window = WalkSupport(true, "support-window");
        Reset();
        Supported headless = WalkSupport(false, "support-headless");
        Assert.Equal((true, 1, 1), (window.HoldOpened, window.Kept, window.KeptAfterRestart));
        Assert.Equal(window, headless);
    }

    [Fact]
    public void Headless_the_title_s_hidden_route_opens_the_support_screen_and_the_stand_in_keeps_its_upload()
    {
        Supported supported = WalkSupport(false, "support-only");
        Assert.Equal((true, 1, 1), (supported.HoldOpened, supported.Kept, supported.KeptAfterRestart));
    }

    /// <summary>
    /// The terms agreed; on the title the site soft button held until the support screen opens (its chosen row's
    /// pale blue) → "全てのﾃﾞｰﾀを送信" → "はい" → the upload to its end and its message; the stand-in lists the
    /// transfer, and so does the stand-in of a second run over the same home. In the window the message is the
    /// framework's modal one, answered by the key; headless it stands on the test's dialog desk and is answered there.
    /// </summary>
    private Supported WalkSupport(bool inWindow, string label)
    {
        string home = Home(label);
        Engine.Headless.HeadlessDialogs? desk = inWindow ? null : new Engine.Headless.HeadlessDialogs();
        (bool route, int kept) = PlayGame(inWindow, [], home, Width, Height, player =>
        {
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 }, "the terms screen after the loading",
                TimeSpan.FromMinutes(2));
            player.Steps(4);
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);
            bool route = HoldSiteButton(player);
            SpForm support = player.Do(() => (SpForm)Top()!);
            player.Steps(8);
            Sees(player, SpForm.SelectedColor & 0xFFFFFF, "the chosen row");
            player.ClickOn(GameView.ID_DLGSEL, GameView.VALUE_SELECT + 0);
            UntilKind(player, SubForm.TYPE_DIALOG);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            FightingClub.Server.StandInServer server = player.Wiring.Server!;
            if (desk != null)
            {
                player.Until(() => server.SupportTransfers().Count > 0 && desk.Current != null, "the upload kept and its message");
                desk.Answer(desk.Current!.Buttons[0]);
                player.Until(() => desk.Current == null && Top() is not SpForm, "the title after the upload's message");
                return (route, player.Do(() => server.SupportTransfers().Count));
            }
            // The upload's message is modal: until it is answered the main thread runs only it, so it is waited for
            // and answered from here, by the stand-in's store and the key alone.
            TestSupport.Wait.Until(() => server.SupportTransfers().Count > 0 && Dialogue(), "the upload kept and its message");
            for (int i = 0; i < 5 && Dialogue(); i++)
            {
                Engine.Desktop.Tests.Platform.XTool.Run("key", "Return");
                SpinWait.SpinUntil(() => !Dialogue(), TimeSpan.FromSeconds(5));
            }
            player.Until(() => !Dialogue() && Top() is not SpForm, "the title after the upload's message");
            return (route, player.Do(() => player.Wiring.Server!.SupportTransfers().Count));
        }, desk);
        Reset();
        int again = PlayGame(inWindow, [], home, Width, Height, player =>
        {
            player.Steps(20);
            return player.Do(() => player.Wiring.Server!.SupportTransfers().Count);
        });
        return new Supported(route, kept, again);
    }

    private static bool Dialogue() => DuvizUrurary.App.IApplication.GetCurrentApp()!.GetGUI_Mode() == DuvizUrurary.App.IApplication.GUI_MODE_DIALOG;

    /// <summary>"出動" → the first group → its first map → "出動する" → kind 56 settled.</summary>
    private static void FriendChoice(Player player)
    {
        HomeNow(player);
        player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
        UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        UntilKind(player, SubForm.TYPE_MAP_LIST);
        player.ClickOnValue(GameView.VALUE_SELECT | 0);
        player.ClickOnValue(GameView.VALUE_SELECT3 | 1);
        Settle(player, SubForm.TYPE_FRIEND_SENTAKU_LIST);
        Assert.Equal(2, player.Do(() => Enumerable.Range(0, GameView.GetInstance().GetComponentLength())
            .Count(i => GameView.GetInstance().GetComponent(i) is { id: GameView.ID_GRADATION_PAGE })));
    }

    /// <summary>A friend's fighter: the first starting character with the friend's record.</summary>
    private static Human MakeFriend(AppData app, string id, string name)
    {
        var h = new Human(Human.TYPE_RESIDENT, app.residents_[0].characterIndex_);
        h.friend_ = new Friend(id, name, 3, 0, 4, 0, "", 0, 0, 0, 0, 0);
        return h;
    }

    private static void AddFriend(AppData app, string id, string name)
    {
        Human h = MakeFriend(app, id, name);
        app.humans_.Add(h);
        app.friends_.Add(h);
    }
}
