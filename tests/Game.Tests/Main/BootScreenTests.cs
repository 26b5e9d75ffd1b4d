/*
 * Puts BootForm into a chosen state by setting its fields, runs frames or calls its methods
 * directly, and then looks at the form stack. The pause tests work through selectPulse_ and
 * bowWait_, the flag and the counter that the main step and Bow share. The error tests go through
 * Fail and HoldPound: with the pound key down the answered error leaves an SpForm, without it the
 * stack ends up empty. Whether AppData has resCom_ decides which dialog tells the error.
 */
using DuvizUrurary.App;
using DuvizUrurary.Resource;
using Engine.Input;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Main;

/// <summary>
/// The boot screen's main-thread side over a held loader: the pause after loading and the select press that ends
/// it, and the error told once in the built-in dialog or the game's own before the game ends or the support screen
/// stays.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class BootScreenTests : SubFormTest
{
    private BootForm Boot => Host.Invoke(() => AppData.GetInstance().frmBoot_!);

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void The_pause_takes_ten_steps_and_a_select_press_ends_it_at_the_step_that_sees_it(int pressedAt, int steps)
    {
        // The replaced sleep counts the steps instead of waiting. It counts from 1, so pressedAt 0
        // never matches and the pause runs its full ten steps, while 4 raises the flag in the
        // fourth sleep and ends the pause with taken at 4.
        BootForm boot = Boot;
        int taken = 0;
        BootForm.bowSleep_ = _ =>
        {
            taken++;
            if (taken == pressedAt)
            {
                boot.selectPulse_ = true;
            }
        };
        // A press before the pause began does not end it.
        boot.selectPulse_ = true;
        boot.Bow();
        Assert.Equal((steps, 0), (taken, boot.bowWait_));
    }

    /// <summary>
    /// The same click is sent in both rows; with bowWait_ at 0 it must leave selectPulse_ down.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void The_main_step_turns_a_select_press_into_the_pauses_flag_only_while_it_pauses(int bowWait, bool flagged)
    {
        BootForm boot = Boot;
        Host.Invoke(() =>
        {
            boot.bowWait_ = bowWait;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        Frames(2);
        Assert.Equal(flagged, boot.selectPulse_);
    }

    /// <summary>
    /// The three fields are set in one Invoke with the state last, so a step that finds STATE_ERROR
    /// also finds the exception and the text to show.
    /// </summary>
    private void Fail(BootForm boot, Exception error) => Host.Invoke(() =>
    {
        boot.e_ = error;
        boot.error_ = "読み込みに失敗しました。";
        boot.state_ = BootForm.STATE_ERROR;
    });

    /// <summary>
    /// The key is pressed but not released here, so it is still down when the dialog is answered
    /// later. The assertion makes sure that the canvas really sees it as the pound key.
    /// </summary>
    private void HoldPound(bool held)
    {
        if (held)
        {
            // The keypad's "/" is the pound key.
            Host.Script.KeyDown(Host.NextFrame, KeyCode.KeypadDivide);
            Host.RunFrame();
            Assert.NotEqual(0, Host.Invoke(() => Canvas.GetInstance().GetKeypadState() & Canvas.KEY_POUND));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_the_common_package_the_error_is_told_in_the_built_in_dialog_and_every_form_goes_in_that_step(bool pound)
    {
        BootForm boot = Boot;
        var error = new IOException("charas.txt line 3 cell 2");
        HoldPound(pound);
        Fail(boot, error);
        // The built-in dialog holds the step until it is answered.
        Host.Script.Tap(Host.NextFrame + 2, KeyCode.Return);
        Host.RunFramesUntil(() => FormManager.GetInstance().Count == 0 || FormManager.GetInstance().GetTopForm() is SpForm);

        Assert.Null(boot.dialog_);
        if (pound)
        {
            SpForm support = Assert.IsType<SpForm>(Assert.Single(Stack));
            Assert.Same(error, support.exception_);
        }
        else
        {
            Assert.Empty(Stack);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_common_package_the_error_is_the_games_dialog_and_its_answer_ends_the_game_or_leaves_the_support_screen(bool pound)
    {
        InstallSheets();
        // An empty ResourceManager is enough to switch the error to the game's own dialog.
        Host.Invoke(() => AppData.GetInstance().resCom_ = new ResourceManager());
        BootForm boot = Boot;
        Fail(boot, new IOException("broken"));
        // Waits until the dialog has been fading in for more than two frames before it is checked
        // and answered.
        Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SubForm { feedInFrame_: > 2 });

        SubForm dialog = Assert.IsType<SubForm>(Top);
        Assert.Same(dialog, boot.dialog_);
        Assert.Equal((SubForm.TYPE_DIALOG, "読み込みに失敗しました。"), (dialog.type_, dialog.text_));
        Assert.Contains(boot, Stack);

        HoldPound(pound);
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT));
        Host.RunFramesUntil(() => FormManager.GetInstance().Count == 0 || FormManager.GetInstance().GetTopForm() is SpForm);
        Assert.Equal(pound ? [typeof(SpForm)] : Array.Empty<Type>(), Stack.Select(f => f.GetType()));
    }

    /// <summary>
    /// The fourth to sixth rows each change one condition of the first row, which shows the
    /// advertisement, so any one of them is enough to suppress it.
    /// </summary>
    [Theory]
    // line-up shown, advertisements off, subscription, starts counted, shown
    [InlineData(false, 0, 0, 2, true)]
    [InlineData(false, 0, 0, 9, true)]
    [InlineData(false, 0, 0, 1, false)]
    [InlineData(true, 0, 0, 2, false)]
    [InlineData(false, 1, 0, 2, false)]
    [InlineData(false, 0, 1, 2, false)]
    public void The_start_up_advertisement_shows_from_the_second_start_unless_the_line_up_showed_or_the_player_turned_it_off(
        bool lineup, int adOff, int subscription, int starts, bool shown) =>
        Assert.Equal(shown, BootForm.ShowsAd(lineup, adOff, subscription, starts));
}
