using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary;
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
/// through, the home with its information panel; then the free-ticket button's failure dialog and "了解", the saved
/// tickets unchanged. The same script on the headless backend ends in the same state.
/// </summary>
public sealed class HomeWalkWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;
    private const string Name = "Kurabu";

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-walk-").FullName;

    public HomeWalkWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        try
        {
            Directory.Delete(home_, recursive: true);
        }
        catch (IOException)
        {
            // The database's last handles may still be closing; the temporary folder is the system's to clear.
        }
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    /// <summary>What the walk left: the registered name, the leader's table index, and the tickets before and after the dialog, as saved.</summary>
    private sealed record Walked(string Name, int Leader, int Tickets, int SavedTickets, string DialogText);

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
    public void Headless_a_new_player_reaches_the_home_named_and_the_free_ticket_dialog_leaves_the_tickets()
    {
        Walked walked = Walk(false, "headless-only");
        Assert.Equal(Name + DuvizUrurary.Form.Panel.FrameworkMainPanel.END_MARK, walked.Name);
        Assert.True(walked.Leader >= 0, "no leader");
        Assert.Equal(walked.Tickets, walked.SavedTickets);
        Assert.Equal(ZorviText.LT(TapjoyForm.FAILED_TEXT), walked.DialogText);
    }

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    private Walked Walk(bool inWindow, string label) =>
        PlayGame(inWindow, ["--offline"], Path.Combine(home_, label), Width, Height, player =>
        {
            // The terms of a first start.
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 }, "the terms screen after the loading",
                TimeSpan.FromMinutes(2));
            player.Steps(4);
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);

            // The title: a click ends its opening, then Start.
            player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title");
            player.Steps(4);
            int start = MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_START);
            if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
            {
                player.Click(120, 140);
                player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
            }
            player.Steps(2);
            player.ClickOn(GameView.ID_GRADATION_BOX, start);

            // The new game: the name typed into the in-window entry, then OK.
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_NEW_GAME, feedInFrame_: > 2 }, "the new game screen",
                TimeSpan.FromMinutes(1));
            player.Steps(4);
            player.ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_NAME));
            player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the text entry");
            player.Type(Name);
            player.Key("Return");
            player.Until(() => !IApplication.GetCurrentApp()!.IsGUIOpen() && !Canvas.GetInstance().CheckInputGuard(), "the entry to close");
            player.Steps(4);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, SubForm.NEW_GAME_SELECT_OK));

            // The opening talks over the home, each clicked on until the home runs on its own.
            player.Until(() => Top() is GameForm or SubForm { type_: SubForm.TYPE_TALK }, "the home after OK", TimeSpan.FromMinutes(1));
            for (int i = 0; i < 60 && !player.Do(() => Top() is GameForm { state_: GameForm.STATE_MAIN }); i++)
            {
                if (player.Do(() => Top() is SubForm { type_: SubForm.TYPE_TALK, feedInFrame_: > 2 }))
                {
                    player.Click(120, 200);
                }
                else
                {
                    player.Steps(4);
                }
            }
            player.Until(() => Top() is GameForm { state_: GameForm.STATE_MAIN }, "the home in its main state");
            player.Steps(4);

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

            return player.Do(() =>
            {
                AppData app = AppData.GetInstance();
                string name = FriendData.GetInstance()!.GetFriendName();
                int leader = app.GetLeader()?.characterIndex_ ?? -1;
                app.SaveGame(false, true);
                app.LoadGame(AppData.currentSaveSlot_);
                return new Walked(name, leader, tickets, app.GetMedal(), text);
            });
        });
}
