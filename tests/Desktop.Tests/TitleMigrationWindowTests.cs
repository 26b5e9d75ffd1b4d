using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using Game;
using Game.Form;
using Game.View;
using static Desktop.Tests.FormOverBootRun;

namespace Desktop.Tests;

/// <summary>
/// The title's data migration in the executable's game at 480 × 560 with its built-in stand-in, by mouse and keyboard:
/// "データ移行", the receive row, a data code the server never issued typed into the in-window entry; the server's
/// refusal comes as the game's dialog, "了解" closes it, and the stored records are those from before. The same script
/// on the headless backend ends in the same state.
/// </summary>
public sealed class TitleMigrationWindowTests : GameWalkTest
{

    public TitleMigrationWindowTests()
        : base("title-migration")
    {
    }

    /// <summary>What the refused receive left: the dialog's text, whether the records stayed, and the title back on top.</summary>
    private sealed record Refused(string Told, bool RecordsKept, bool TitleOnTop);

    [WindowFact]
    [Trait("Category", "Window")]
    public void An_unknown_data_code_typed_in_the_window_is_refused_by_the_server_in_a_dialog_and_changes_nothing_as_headless()
    {
        Refused window = Receive(true, "window");
        Reset();
        Refused headless = Receive(false, "headless");
        Assert.NotEmpty(window.Told);
        Assert.True(window.RecordsKept, "a refused receive changed the stored records");
        Assert.True(window.TitleOnTop, "the title is not on top after the dialog");
        Assert.Equal(headless, window);
    }

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    private static byte[][] Records() =>
    [
        RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE),
        RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1),
    ];

    private Refused Receive(bool inWindow, string label) =>
        PlayGame(inWindow, [], Home(label), Width, Height, player =>
        {
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_KIYAKU, frame_: >= 12 }, "the terms screen after the loading",
                TimeSpan.FromMinutes(2));
            player.Steps(4);
            player.ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);
            player.Until(() => FormManager.GetInstance().GetCurrentForm() is TitleForm && Top() is TitleForm, "the title");
            if (player.Do(() => Top() is not TitleForm { _finishTitleAnim: true }))
            {
                player.Click(120, 140);
                player.Until(() => Top() is TitleForm { _finishTitleAnim: true }, "the title's opening to end");
            }
            player.Steps(4);
            byte[][] before = player.Do(Records);

            // Signed in, the title shows the friend ID in its dark green-grey from (2, 2), above the version line.
            Assert.NotEmpty(player.Do(TitleForm.FriendIdText));
            (int x0, int y0) = player.Pixel(2, 2);
            (int x1, int y1) = player.Pixel(90, 14);
            player.Look(frame =>
            {
                (int left, int top, _, int bottom) = WindowSupport.Ink(frame, x0, y0, x1, y1,
                    c => Math.Abs(c.R - 61) <= 6 && Math.Abs(c.G - 68) <= 6 && Math.Abs(c.B - 60) <= 6);
                Assert.True(left >= 0, "no friend ID text at (2, 2)");
                Assert.InRange(top - y0, 0, 6);
                Assert.True(bottom < y1, "the friend ID reaches into the version line");
            });

            player.ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELMENU, TitleForm.MENU_DATA));
            player.Until(() => Top() is TitleForm { state_: TitleForm.STATE_MIGRATION }, "the migration window");
            player.Steps(4);
            player.ClickOn(GameView.ID_DLGSEL, MyFormBase.Tv(GameView.VALUE_SELECT, 1));
            player.Until(() => IApplication.GetCurrentApp()!.GetGUI_Mode() == IApplication.GUI_MODE_INPUT, "the text entry");
            player.Type("ZZZZZZ");
            player.Key("Return");
            player.Until(() => Top() is SubForm { type_: SubForm.TYPE_DIALOG, feedInFrame_: > 2 }, "the server's refusal",
                TimeSpan.FromMinutes(1));
            player.Steps(4);
            string told = player.Do(() => ((SubForm)Top()!).text_ ?? "");
            // The closed entry holds the keys and clicks back for a moment of the wall clock, which headless frames outrun.
            player.Until(() => !Canvas.GetInstance().CheckInputGuard(), "the entry's guard to pass");
            player.ClickOnValue(MyFormBase.Tv(GameView.VALUE_SELECT, 0));
            player.Until(() => Top() is TitleForm { thread_: null }, "the dialog to close");
            player.Steps(4);
            return player.Do(() =>
            {
                byte[][] after = Records();
                return new Refused(told, after[0].AsSpan().SequenceEqual(before[0]) && after[1].AsSpan().SequenceEqual(before[1]),
                    Top() is TitleForm);
            });
        });
}
