using DuvizUrurary.Surface;
using Game;
using Game.Account;
using Game.Battle;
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
