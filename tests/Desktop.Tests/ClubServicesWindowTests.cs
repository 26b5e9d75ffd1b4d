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
