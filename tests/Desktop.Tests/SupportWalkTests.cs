using DuvizUrurary.App;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using static Desktop.Tests.ClubScreens;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The support screen's receive in the executable's game in the window, with its built-in stand-in: a club's whole save
/// taken from one home is staged on the stand-in under a code; over a second home, with a club of its own, the
/// title's hidden route opens the support screen, "セーブデータを受信する" takes the code typed into the in-window entry, "はい" takes the
/// system values too, and "受信完了しました。" ends the game; the next start over that home continues the received club.
/// An error in a frame offers the report, and the support screen it opens marks every request of its upload.
/// </summary>
public sealed class SupportWalkTests : GameWalkTest
{
    private const string Code = "246810";

    public SupportWalkTests()
        : base("support")
    {
    }

    /// <summary>What the walk saw: the hold opened the screen, the question of a whole save, every form closed, and the club the next start continued.</summary>
    private sealed record Received(bool HoldOpened, bool Question, bool Ended, string Club, long Money);

    [WindowFact]
    [Trait("Category", "Window")]
    public void A_staged_save_received_by_its_typed_code_in_the_window_ends_the_game_and_the_next_start_continues_it()
    {
        // The donor: a new club whose money differs from a new club's, its records taken as the support upload sends them.
        (byte[] save, string club, long money) = PlayGame(false, [], Home("donor"), Width, Height, player =>
        {
            ToHome(player, "Kai");
            player.Do(() =>
            {
                AppData.GetInstance().AddMoney(4321);
                ZorviService.GetInstance().SaveAll();
            });
            return (player.Do(SpForm.SaveStream), player.Do(() => AppData.GetInstance().GetString(AppData.SAVES_NAME)), player.Do(() => AppData.GetInstance().GetMoney()));
        });
        Reset();

        // The receiver: a club of its own, "Rin", played and quit.
        string home = Home("receiver");
        PlayGame(true, [], home, Width, Height, player =>
        {
            ToHome(player, "Rin");
            QuitFromMenu(player);
            return 0;
        });
        Reset();
        (bool route, bool question, bool ended) = PlayGame(true, [], home, Width, Height, player =>
        {
            bool opened = HoldSiteButton(player);
            SpForm support = player.Do(() => (SpForm)Top()!);
            player.Wiring.Server!.StageSupportData(Code, save);
            player.Steps(8);
            int row = player.Do(() => support.commands_.FindIndex(c => c[0] == SpForm.COMMAND_RECEIVE.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            player.ClickOn(GameView.ID_DLGSEL, GameView.VALUE_SELECT + row);
            player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the receive code's entry");
            player.Type(Code);
            player.Key("Return");

            // The question whether the system values go over too and then the received message are the framework's
            // modal dialogs: while one is up the main thread runs only it, so they are waited for from here and
            // answered by key, "はい" first, then the message's OK.
            TestSupport.Wait.Until(() => Dialogue() && Prompt().Contains("システムデータ", StringComparison.Ordinal), "the question of a whole save");
            bool asked = Prompt() == "システムデータも上書きしますか？";
            Answer();
            TestSupport.Wait.Until(() => Dialogue() && Prompt().StartsWith("受信完了しました。", StringComparison.Ordinal), "the received message");
            Answer();
            player.Until(() => FormManager.GetInstance().Count == 0, "every form closed");
            return (opened, asked, true);
        });
        Reset();

        (string continued, long kept) = PlayGame(true, [], home, Width, Height, player =>
        {
            ContinueToHome(player);
            return (player.Do(() => AppData.GetInstance().GetString(AppData.SAVES_NAME)), player.Do(() => AppData.GetInstance().GetMoney()));
        });
        Assert.Equal(new Received(true, true, true, club, money), new Received(route, question, ended, continued, kept));
    }

    /// <summary>A screen whose step fails, as a fault in a frame would.</summary>
    private sealed class FailingForm : MyFormBase
    {
        public override bool Update() => throw new InvalidOperationException("a frame of the club failed");
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void An_error_in_a_frame_offers_the_report_and_its_upload_carries_the_crash_mark_on_every_request()
    {
        (bool crashMode, int requests, int marked, int kept) = PlayGame(true, [], Home("crash"), Width, Height, player =>
        {
            ToHome(player, "Kai");
            FightingClub.Server.StandInServer server = player.Wiring.Server!;
            server.RecordRequests();
            player.Do(() => FormManager.GetInstance().Push(new FailingForm()));

            // The report's question is the framework's modal dialog, answered by key: "はい".
            TestSupport.Wait.Until(() => Dialogue() && Prompt().Contains("エラー情報を送信", StringComparison.Ordinal), "the error report's question");
            Answer();
            player.Until(() => Top() is SpForm, "the support screen in its report mode");
            bool mode = player.Do(() => ((SpForm)Top()!).crashReport_);
            SpForm support = player.Do(() => (SpForm)Top()!);
            player.Steps(8);
            int row = player.Do(() => support.commands_.FindIndex(c => c[0] == SpForm.COMMAND_SEND_ALL.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            player.ClickOn(GameView.ID_DLGSEL, GameView.VALUE_SELECT + row);
            UntilKind(player, SubForm.TYPE_DIALOG);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            TestSupport.Wait.Until(() => server.SupportTransfers().Count > 0 && Dialogue(), "the upload kept and its message");
            Answer();
            player.Until(() => Top() is not SpForm, "the support screen closed after the upload's message");
            var sent = server.Received.Where(r => r.Script is "save.php" or "save_debug.php").ToList();
            return (mode, sent.Count, sent.Count(r => r.Query.TryGetValue("crash", out string? c) && c == "1"), server.SupportTransfers().Count);
        });
        Assert.True(crashMode, "the support screen is not in its report mode");
        Assert.True(requests > 1, $"{requests} support requests");
        Assert.Equal((requests, 1), (marked, kept));
    }

    private static bool Dialogue() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_DIALOG;

    private static string Prompt() => IApplication.GetCurrentApp()!.GetGUI_InputText() ?? "";

    /// <summary>Return on the modal dialog, its first button focused, until it has closed.</summary>
    private static void Answer()
    {
        string prompt = Prompt();
        for (int i = 0; i < 5 && Dialogue() && Prompt() == prompt; i++)
        {
            Engine.Desktop.Tests.Platform.XTool.Run("key", "Return");
            SpinWait.SpinUntil(() => !Dialogue() || Prompt() != prompt, TimeSpan.FromSeconds(5));
        }
    }
}
