using ContentBuilder;
using Game;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.View;
using static Desktop.Tests.ClubScreens;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The shipped content's events of the club's screens in the executable's game, headless: the home's scan never starts
/// a screen's own event; each runs on its screen's first visit or first success and not before; the ability learning
/// and the video chest open with the second map's clear and not with the first.
/// </summary>
public sealed class ClubEventsWalkTests : GameWalkTest
{
    private const string Name = "Kai";

    /// <summary>The map whose clear opens the ability learning.</summary>
    private const int SecondMap = 1;

    /// <summary>The others menu's ability-learning entry, locked until its event.</summary>
    private const int AbilityMenu = 1;

    public ClubEventsWalkTests()
        : base("events")
    {
    }

    [Fact]
    public void Headless_each_screen_runs_its_own_event_on_its_first_visit_and_the_second_map_s_clear_opens_the_ability_learning()
    {
        List<string> faults = PlayGame(false, [], Home("screens"), Width, Height, player =>
        {
            List<string> wrong = [];
            AppData app = player.Do(AppData.GetInstance);
            void Expect(string step, params (int Event, bool Ran)[] events)
            {
                foreach ((int id, bool ran) in events)
                {
                    if (player.Do(() => app.CheckAlreadyEvent(id)) != ran)
                    {
                        wrong.Add(step + ": event " + id + (ran ? " has not run" : " ran already"));
                    }
                }
            }
            (int, bool)[] None(params int[] ids) => [.. ids.Select(i => (i, false))];

            ToHome(player, Name);
            Expect("a new game", None([.. ContentRules.ScreenEvents, AppData.EVENT_NOURYOKU_OBOERU_OPEN]));

            // The first clear, with a fighter's chest held and the tickets for it: the home's scan runs the first
            // clear's events and the chest's, and none of the screens' own.
            player.Do(() =>
            {
                app.mapData_[0]!.state_ = MapData.STATE_CLEAR;
                app.takarabako_.Add(new Takarabako(Takarabako.TYPE_CHARA, app.residents_[0].GetCharacter()!.id_, 3600));
                app.AddMedal(1000, 0);
            });
            HomeNow(player);
            for (int i = 0; i < 60; i++)
            {
                PassOrWait(player);
            }
            HomeNow(player);
            Expect("the first clear", (AppData.EVENT_HAZIMETE_ZISSEKI_OPEN, true), (AppData.EVENT_SYUGYOU_OPEN, true),
                (AppData.EVENT_HAZIMETE_TAKARABAKO_GET, true));
            Expect("the first clear", None([.. ContentRules.ScreenEvents, AppData.EVENT_NOURYOKU_OBOERU_OPEN]));
            bool lockedFirst = player.Do(() => new SubForm(SubForm.TYPE_MENU_RESIDENT).IsMenuLocked(AbilityMenu));
            if (!lockedFirst)
            {
                wrong.Add("the ability learning is open after the first clear");
            }

            // The achievements: their own event on the visit, the reward notice's once it closes.
            Achievements(player);
            Expect("the achievements", (AppData.EVENT_HAZIMETE_ZISSEKI_GAMEN_HIRAKU, true), (AppData.EVENT_HAZIMETE_ZISSEKI_GET, true));

            // The training boxes: the list's event, not the opened box's.
            Training(player);
            Expect("the training", (AppData.EVENT_SYUGYOU_HAZIMETE_GAMEN_HYOUZI, true), (AppData.EVENT_SYUGYOU_BOX_HUETA, false));

            // The chests: the list's event on the visit; the fighter's once its chest is opened, for its price.
            GameForm home = HomeNow(player);
            ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_TAKARABAKO));
            SubForm chests = Settle(player, SubForm.TYPE_TAKARABAKO_LIST);
            Sees(player, 0xEAF9FF, "the chest list's box");
            Expect("the chest list", (AppData.EVENT_HAZIMETE_TAKARABAKO_GAMEN_HIRAKU, true), (AppData.EVENT_HAZIMETE_CHARA_TAKARABAKO_HIRAITA, false));
            (int tickets, int residents, int price) = player.Do(() => (app.GetMedal(), app.residents_.Count, app.takarabako_[0].GetTicket()));
            player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | 0);
            ClickWhenThere(player, GameView.VALUE_SELECT2 + SubForm.TAKARABAKO_OPEN);
            for (int i = 0; i < 100 && !player.Do(() => Top() == chests); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() == chests, "the chest list after the fighter's notice");
            Expect("the fighter's chest", (AppData.EVENT_HAZIMETE_CHARA_TAKARABAKO_HIRAITA, true));
            if (player.Do(() => (app.GetMedal(), app.residents_.Count)) != (tickets - price, residents + 1))
            {
                wrong.Add("the fighter's chest did not charge " + price + " tickets for one fighter");
            }
            Back(player, home);
            Expect("the screens visited", (AppData.EVENT_NOURYOKU_OBOERU_OPEN, false));

            // The second map's clear: the home's scan opens the ability learning and the video chest, which is free.
            player.Do(() => app.mapData_[SecondMap]!.state_ = MapData.STATE_CLEAR);
            for (int i = 0; i < 60; i++)
            {
                PassOrWait(player);
            }
            home = HomeNow(player);
            Expect("the second clear", (AppData.EVENT_NOURYOKU_OBOERU_OPEN, true));
            if (player.Do(() => new SubForm(SubForm.TYPE_MENU_RESIDENT).IsMenuLocked(AbilityMenu)))
            {
                wrong.Add("the ability learning is still locked after the second clear");
            }
            ClickWhenThere(player, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_TAKARABAKO));
            chests = Settle(player, SubForm.TYPE_TAKARABAKO_LIST);
            if (!player.Do(() => chests.ary1_ is { } list && list.Size() > 0 && list.ElementAt(0) is Takarabako { type_: Takarabako.TYPE_DOUGA }))
            {
                wrong.Add("the chest list does not start with the video chest after the second clear");
            }
            tickets = player.Do(app.GetMedal);
            player.ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT | 0);
            ClickWhenThere(player, GameView.VALUE_SELECT2 + SubForm.TAKARABAKO_OPEN);
            player.Steps(8);
            // No videos on the desktop: the video's screen comes and goes, nothing is charged and the chest stays.
            if (player.Do(app.GetMedal) != tickets
                || !player.Do(() => chests.ary1_ is { } list && list.Size() > 0 && list.ElementAt(0) is Takarabako { type_: Takarabako.TYPE_DOUGA }))
            {
                wrong.Add("the video chest charged tickets or left the list");
            }
            Back(player, home);
            return wrong;
        });
        Assert.Empty(faults);
    }
}
