using System.Globalization;
using DuvizUrurary.App;
using Engine.Headless;
using Engine.Platform;
using Game;
using Game.Account;
using Game.Form;
using Game.View;
using static Desktop.Tests.ClubScreens;
using static Desktop.Tests.FormOverBootRun;
using static Desktop.Tests.WalkSteps;

namespace Desktop.Tests;

/// <summary>
/// The support screen's receive and the error report in the executable's game headless, its built-in stand-in behind
/// it: the framework's dialogs go on the headless desk, where the walk reads them and answers them by their buttons,
/// the frames going on. A whole save staged on the stand-in, taken by its typed code with "はい" to the system values
/// too, ends the game with "受信完了しました。", and the next start continues the received club, over a home with a
/// club of its own as over one that has only agreed the terms. An error in a frame brings the report's question, and
/// "はい" opens the support screen whose upload marks every request.
/// </summary>
public sealed class SupportHeadlessTests : GameWalkTest
{
    private const string Code = "135790";

    public SupportHeadlessTests()
        : base("support-headless")
    {
    }

    /// <summary>What a receive saw: the hold opened the screen, the two dialogs as shown, and every form closed after the last.</summary>
    private sealed record Receipt(bool HoldOpened, string Question, string Message, bool Ended);

    /// <summary>The donor's whole save as the support upload sends it, and its club's name and money.</summary>
    private (byte[] Save, string Club, long Money) Donor()
    {
        (byte[] save, string club, long money) = PlayGame(false, [], Home("donor"), Width, Height, player =>
        {
            ToHome(player, "Kai");
            player.Do(() =>
            {
                AppData.GetInstance().AddMoney(4321);
                ZorviService.GetInstance().SaveAll();
            });
            return (player.Do(SpForm.SaveStream), player.Do(() => AppData.GetInstance().GetString(AppData.SAVES_NAME)),
                player.Do(() => AppData.GetInstance().GetMoney()));
        });
        Reset();
        return (save, club, money);
    }

    /// <summary>
    /// On the title: the hold opens the support screen, "セーブデータを受信する" takes the staged code typed into the
    /// entry, the question of a whole save is answered <paramref name="system"/> and the received message with its OK.
    /// </summary>
    private static Receipt Receive(Player player, HeadlessDialogs desk, byte[] save, string system)
    {
        bool opened = HoldSiteButton(player);
        SpForm support = player.Do(() => (SpForm)Top()!);
        player.Wiring.Server!.StageSupportData(Code, save);
        player.Steps(8);
        int row = player.Do(() => support.commands_.FindIndex(c => c[0] == SpForm.COMMAND_RECEIVE.ToString(CultureInfo.InvariantCulture)));
        player.ClickOn(GameView.ID_DLGSEL, GameView.VALUE_SELECT + row);
        player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the receive code's entry");
        player.Type(Code);
        player.Key("Return");

        DeskDialog question = Shown(player, desk, d => d.Text.Contains("システムデータ", StringComparison.Ordinal), "the question of a whole save");
        desk.Answer(system);
        DeskDialog message = Shown(player, desk, d => d.Text.StartsWith("受信完了しました。", StringComparison.Ordinal), "the received message");
        desk.Answer(message.Buttons[0]);
        player.Until(() => FormManager.GetInstance().Count == 0, "every form closed");
        return new Receipt(opened, Describe(question), Describe(message), true);
    }

    /// <summary>Frames until the dialog open on the desk is one that <paramref name="matches"/>.</summary>
    private static DeskDialog Shown(Player player, HeadlessDialogs desk, Func<DeskDialog, bool> matches, string what)
    {
        player.Until(() => desk.Current is { } d && matches(d), what);
        return desk.Current!;
    }

    private static string Describe(DeskDialog d) => d.Title + "|" + d.Text + "|" + string.Join(",", d.Buttons);

    /// <summary>The next start over <paramref name="home"/>, continued up to the home: its club's name and money.</summary>
    private static (string Club, long Money) Continued(string home) => PlayGame(false, [], home, Width, Height, player =>
    {
        ContinueToHome(player);
        return (player.Do(() => AppData.GetInstance().GetString(AppData.SAVES_NAME)), player.Do(() => AppData.GetInstance().GetMoney()));
    });

    [Fact]
    public void A_staged_save_received_by_its_typed_code_headless_ends_the_game_and_the_next_start_continues_it()
    {
        (byte[] save, string club, long money) = Donor();

        // The receiver: a club of its own, "Rin", played and quit.
        string home = Home("receiver");
        PlayGame(false, [], home, Width, Height, player =>
        {
            ToHome(player, "Rin");
            QuitFromMenu(player);
            return 0;
        });
        Reset();
        var desk = new HeadlessDialogs();
        Receipt seen = PlayGame(false, [], home, Width, Height, player => Receive(player, desk, save, "はい"), desk);
        Reset();
        (string continued, long kept) = Continued(home);

        Assert.Equal(new Receipt(true, "ﾒｯｾｰｼﾞ|システムデータも上書きしますか？|はい,いいえ,中止", seen.Message, true), seen);
        Assert.StartsWith("完了|受信完了しました。", seen.Message, StringComparison.Ordinal);
        Assert.Equal((club, money), (continued, kept));
        Assert.Equal(2, desk.Shown.Count);
    }

    [Fact]
    public void A_whole_save_received_where_only_the_terms_were_agreed_is_continued_at_the_next_start()
    {
        (byte[] save, string club, long money) = Donor();

        // The receiver: a new installation whose player has agreed the terms and started no game.
        string home = Home("new");
        var desk = new HeadlessDialogs();
        Receipt seen = PlayGame(false, [], home, Width, Height, player =>
        {
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 }, "the terms screen after the loading",
                TimeSpan.FromMinutes(2));
            player.Steps(4);
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);
            return Receive(player, desk, save, "はい");
        }, desk);
        Reset();
        (string continued, long kept) = Continued(home);

        Assert.True(seen.HoldOpened && seen.Ended, seen.ToString());
        Assert.Equal((club, money), (continued, kept));
    }

    /// <summary>A screen whose step fails, as a fault in a frame would.</summary>
    private sealed class FailingForm : MyFormBase
    {
        public override bool Update() => throw new InvalidOperationException("a frame of the club failed");
    }

    [Fact]
    public void An_error_in_a_frame_headless_offers_the_report_and_its_upload_carries_the_crash_mark_on_every_request()
    {
        var desk = new HeadlessDialogs();
        (string asked, bool crashMode, int requests, int marked, int kept) = PlayGame(false, [], Home("crash"), Width, Height, player =>
        {
            ToHome(player, "Kai");
            FightingClub.Server.StandInServer server = player.Wiring.Server!;
            server.RecordRequests();
            player.Do(() => FormManager.GetInstance().Push(new FailingForm()));

            DeskDialog question = Shown(player, desk, d => d.Text.Contains("エラー情報を送信", StringComparison.Ordinal), "the error report's question");
            desk.Answer("はい");
            player.Until(() => Top() is SpForm, "the support screen in its report mode");
            SpForm support = player.Do(() => (SpForm)Top()!);
            bool mode = player.Do(() => support.crashReport_);
            player.Steps(8);
            int row = player.Do(() => support.commands_.FindIndex(c => c[0] == SpForm.COMMAND_SEND_ALL.ToString(CultureInfo.InvariantCulture)));
            player.ClickOn(GameView.ID_DLGSEL, GameView.VALUE_SELECT + row);
            UntilKind(player, SubForm.TYPE_DIALOG);
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            DeskDialog done = Shown(player, desk, d => d.Title == "完了", "the upload's message");
            int transfers = server.SupportTransfers().Count;
            desk.Answer(done.Buttons[0]);
            player.Until(() => Top() is not SpForm, "the support screen closed after the upload's message");
            var sent = server.Received.Where(r => r.Script is "save.php" or "save_debug.php").ToList();
            return (Describe(question), mode, sent.Count, sent.Count(r => r.Query.TryGetValue("crash", out string? c) && c == "1"), transfers);
        }, desk);

        Assert.Equal("ｴﾗｰ|エラーが発生しました\n問題解決の為にエラー情報を送信して頂けませんか？\n（※個人情報は送信されません）|はい,いいえ", asked);
        Assert.True(crashMode, "the support screen is not in its report mode");
        Assert.True(requests > 1, $"{requests} support requests");
        Assert.Equal((requests, 1), (marked, kept));
    }
}
