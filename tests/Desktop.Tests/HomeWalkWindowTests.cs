using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Engine.Rendering;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// A new player's first minutes in the executable's game at 480 × 560, offline, with the mouse and the keyboard only:
/// the terms agreed, Start on the title, the name typed into the in-window entry, OK, the opening talks clicked
/// through, the home with its information panel; then the free-ticket button's failure dialog and "了解", and the
/// offerwall's report of waiting currency over the home, clicked to its end and credited. The same scripts on the
/// headless backend end in the same state; a second walk gives up the first battle from its pause menu.
/// </summary>
public sealed class HomeWalkWindowTests : GameWalkTest
{
    private const string Name = "Kurabu";

    public HomeWalkWindowTests()
        : base("walk")
    {
    }

    /// <summary>
    /// What the walk left: the registered name, the leader's table index, the tickets before the dialog and as saved
    /// at the end, the dialog's text, the balance the offerwall's report showed, whether the first click completed its
    /// count, and the balance left on the offerwall.
    /// </summary>
    private sealed record Walked(string Name, int Leader, int Tickets, int SavedTickets, string DialogText, int Reported, bool CountDone,
        int BalanceLeft);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_new_player_reaches_the_home_by_mouse_and_keyboard_and_the_free_ticket_dialog_closes_over_it_as_headless()
    {
        Walked window = Walk(true, "window");
        Reset();
        Walked headless = Walk(false, "headless");
        // The leader is the first of candidates drawn at random: the two runs need not draw the same.
        Assert.Equal(headless with { Leader = 0 }, window with { Leader = 0 });
        Assert.True(window.Leader >= 0, "no leader in the window");
    }

    [Fact]
    public void Headless_a_new_player_reaches_the_home_named_the_free_ticket_dialog_takes_nothing_and_the_offerwall_s_report_credits()
    {
        Walked walked = Walk(false, "headless-only");
        Assert.Equal(Name + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, walked.Name);
        Assert.True(walked.Leader >= 0, "no leader");
        // The failed request took nothing; the report credited its 30.
        Assert.Equal(walked.Tickets + 30, walked.SavedTickets);
        Assert.Equal(ZorviText.LT(TapjoyForm.FAILED_TEXT), walked.DialogText);
        Assert.Equal((30, true, 0), (walked.Reported, walked.CountDone, walked.BalanceLeft));
    }

    /// <summary>What the battle walk left: the tactic bar's face seen in the battle (window only), and the wins and losses counted.</summary>
    private sealed record Battled(int Wins, int Losses, bool MapCleared, bool StageGone);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_new_player_s_first_battle_is_entered_from_the_home_and_given_up_from_its_pause_menu_as_headless()
    {
        Battled window = GiveUpFirstBattle(true, "battle-window");
        Reset();
        Battled headless = GiveUpFirstBattle(false, "battle-headless");
        Assert.Equal(new Battled(0, 1, false, true), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// "出動" (left once with Escape and opened again), the first map group and its first map, "出動する", the friend choice left with Escape, the sortie
    /// confirmation's "出動する"; in the battle the tactic bar is looked at, then the menu button, "あきらめる" and "はい".
    /// </summary>
    private Battled GiveUpFirstBattle(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player);
            GameForm home = player.Do(() => (GameForm)Top()!);
            // Escape leaves the map groups for the home; "出動" opens them again.
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
            UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
            player.Key("Escape");
            player.Until(() => Top() == home, "the home after Escape");
            player.Steps(4);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
            UntilKind(player, SubForm.TYPE_MAPGROUP_LIST);
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            UntilKind(player, SubForm.TYPE_MAP_LIST);
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            player.ClickOnValue(GameView.VALUE_SELECT3 | 1);
            UntilKind(player, SubForm.TYPE_FRIEND_SENTAKU_LIST);
            player.Key("Escape");
            UntilKind(player, SubForm.TYPE_SYUTUDOU_KAKUNIN);
            player.ClickOnValue(GameView.VALUE_SELECT2 + SubForm.LINEUP_SORTIE);

            // The battle in its main state, with its tactic bar in the bar's face colour. The first battle's talk
            // opens over it on its first main frame, so the walk passes whatever comes over the field until the
            // battle is on top again and stays there.
            StageForm stage = WalkSteps.UntilBattleOnTop(player);
            TouchComponent bar = player.AreaOfValue(GameView.VALUE_SELECT | StageForm.SELECT_SAKUSEN)
                ?? throw new Xunit.Sdk.XunitException("no tactic bar");
            player.Look(frame =>
            {
                (int R, int G, int B) face = FormOverBootRun.Channels(StageForm.SAKUSEN_FACE & 0xFFFFFF);
                bool found = false;
                for (int y = bar.y; y < bar.y + bar.height && !found; y++)
                {
                    for (int x = bar.x; x < bar.x + bar.width && !found; x++)
                    {
                        (int px, int py) = player.Pixel(x, y);
                        found = Rgb(frame, px, py) == face;
                    }
                }
                Assert.True(found, "no pixel of the tactic bar's face colour on the bar");
            });

            ClickWhenThere(player, GameView.VALUE_SELECT | StageForm.SELECT_MENU);
            UntilKind(player, SubForm.TYPE_MENU_TYUUDAN);
            player.Steps(12);
            player.ClickOnValue(GameView.VALUE_SELECT | 0);
            UntilKind(player, SubForm.TYPE_CANCEL);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            for (int i = 0; i < 400 && !player.Do(() => Top() == home && FormManager.GetInstance().GetFormIndex(stage) < 0); i++)
            {
                PassOrWait(player);
            }
            player.Until(() => Top() == home && FormManager.GetInstance().GetFormIndex(stage) < 0, "the home after giving up");
            return player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                return new Battled(app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM),
                    app.mapData_[0]!.state_ == Game.Data.MapData.STATE_CLEAR, app.stageMap_ == null);
            });
        });

    /// <summary>What the menus walk saw: the settings' raised level kept, the manual's first and credit titles, and home at the end.</summary>
    private sealed record Menus(bool LevelKept, bool RecordWritten, string FirstPage, string CreditPage, bool Ranking, bool Home);

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_home_s_menu_opens_the_settings_and_the_manual_by_mouse_and_keys_as_headless()
    {
        Menus window = WalkMenus(true, "menus-window");
        Reset();
        Menus headless = WalkMenus(false, "menus-headless");
        Assert.Equal(new Menus(true, true, "遊び方　1/12", "遊び方　12/12", true, true), window);
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// "ﾒﾆｭｰ" → the others menu drawn over the home → "設定": down, right raises the BG level, Escape ("戻る") writes
    /// it → "遊び方": left shows the credits, Escape → "ランキング", Escape → Escape closes the menu. Each screen is looked at in the window:
    /// what it draws in the middle of its area differs from the home's picture there.
    /// </summary>
    private Menus WalkMenus(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player);
            GameForm home = player.Do(() => (GameForm)Top()!);
            AppData app = player.Do(AppData.GetInstance);
            ImageData? homeFrame = player.DrawsPixels ? player.Frame().Frame : null;
            void Drawn(TouchComponent area, string what)
            {
                (int x, int y) = player.Pixel(area.x + (area.width / 2), area.y + (area.height / 2));
                player.Look(frame => Assert.True(Rgb(frame, x, y) != Rgb(homeFrame!, x, y), what + " is not drawn over the home"));
            }

            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_MENU));
            UntilKind(player, SubForm.TYPE_MENU_OTHER);
            SubForm others = player.Do(() => (SubForm)Top()!);
            player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2) != null,
                "the others menu's entries");
            Drawn(player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2)!, "the 設定 entry");

            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 2);
            UntilKind(player, SubForm.TYPE_CONFIG);
            int level = player.Do(() => app.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL));
            byte[] before = player.Do(() => DuvizUrurary.IO.RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE));
            player.Key("Down");
            player.Key("Right");
            player.Key("Escape");
            player.Until(() => Top() == others, "the others menu after the settings");
            bool kept = player.Do(() => app.GetSysInt(AppData.SYSSAVEI_BGM_LEVEL)) == (level + 1) % 6;
            bool written = !player.Do(() => DuvizUrurary.IO.RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE)).AsSpan().SequenceEqual(before);

            player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 3) != null,
                "the 遊び方 entry");
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 3);
            UntilKind(player, SubForm.TYPE_MANUAL);
            SubForm manual = player.Do(() => (SubForm)Top()!);
            string first = player.Do(manual.ManualTitle);
            player.Key("Left");
            string credits = player.Do(manual.ManualTitle);
            player.Key("Escape");
            player.Until(() => Top() == others, "the others menu after the manual");

            // "ランキング": the ranking screen in its centred area, left with Escape ("戻る").
            player.Until(() => others.selectMenu_ == -1 && GameView.GetInstance().GetComponent(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 6) != null,
                "the ランキング entry");
            TouchComponent rankingEntry = player.Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 6)!;
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT | 6);
            player.Until(() => Top() is RankForm, "the ranking screen");
            player.Steps(8);
            Drawn(rankingEntry, "the ranking screen");
            player.Key("Escape");
            player.Until(() => Top() == others, "the others menu after the ranking");
            player.Steps(12);
            player.Key("Escape");
            player.Until(() => Top() == home, "the home after the menu");
            return new Menus(kept, written, first, credits, true, true);
        });

    private static FormBase? Top() => WalkSteps.Top();

    private static void ToHome(Player player) => WalkSteps.ToHome(player, Name);

    private static void PassOrWait(Player player) => WalkSteps.PassOrWait(player);

    private static void ClickWhenThere(Player player, int value) => WalkSteps.ClickWhenThere(player, value);

    private static void UntilKind(Player player, int kind) => WalkSteps.UntilKind(player, kind);

    private Walked Walk(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Home(label), Width, Height, player =>
        {
            ToHome(player);

            // The information panel: its outer outline on its top row and its dark fill near its bottom.
            int panelTop = player.Do(() => ((GameForm)Top()!).screen_.VIEW_Y + ((GameForm)Top()!).screen_.VIEW_H - 104);
            (int ox, int oy) = player.Pixel(120, panelTop);
            (int fx, int fy) = player.Pixel(120, panelTop + 50);
            player.Look(frame =>
            {
                Is(0x5AA0C1, Rgb(frame, ox, oy), "the information panel's outer outline");
                Is(0x221F64, Rgb(frame, fx, fy), "the information panel's fill");
            });

            // "動画で ﾁｹｯﾄGET": off the device there is no video, so the request fails and says so.
            int tickets = player.Do(() => AppData.GetInstance().GetMedal());
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.SELECT_TAPJOY));
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_DIALOG, feedInFrame_: > 2 }, "the failure dialog");
            player.Steps(4);
            string text = player.Do(() => ((SubForm)Top()!).text_ ?? "");
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            player.Until(() => Top() is GameForm, "the dialog to close");

            // Currency waiting on the offerwall object of "Main" is reported over the home; a click before step 60
            // completes the count, the second credits the tickets.
            player.Do(() =>
            {
                var wall = new Tapjoy("", MyTapjoy.OFFEREALL_NAME, false);
                IApplication.GetCurrentApp()!.Engine!.Scene.FindOrCreate(Engine.Host.Scene.ApplicationObjectName).AddBehaviour(wall);
                wall.AddBalance(30);
            });
            player.Until(() => Top() is TapjoyForm { frame_: > 2 }, "the offerwall's report");
            int balance = player.Do(() => ((TapjoyForm)Top()!).balance_);
            player.Click(120, 140);
            int counted = player.Do(() => ((TapjoyForm)Top()!).frame_);
            player.Click(120, 140);
            player.Until(() => Top() is GameForm, "the report to close");

            return player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                string name = FriendData.GetInstance()!.GetFriendName();
                int leader = app.GetLeader()?.characterIndex_ ?? -1;
                app.SaveGame(false, true);
                app.LoadGame(AppData.currentSaveSlot_);
                return new Walked(name, leader, tickets, app.GetMedal(), text, balance, counted >= 60, Tapjoy.GetInstance()!.GetBalance());
            });
        });
}
