/*
 * Exercises the system sub-forms: message dialog, save dialog and terms screen. Open pushes a form
 * and runs frames until its slide-in is over; after that a test either calls Step, which feeds
 * keys and runs a single Update1 by hand, or clicks an area and lets the host run frames.
 * IsFinishing is the shared test for a closed form, and result_ holds the button chosen, or -1 for
 * none. The save tests read the counters of the service double, and the terms tests read the
 * system record and the URLs handed to the browser.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The message dialogs, the save dialog and the terms screen, driven by keys and by the mouse on their buttons.</summary>
[Collection(GameGlobals.Name)]
public sealed class SystemDialogTests : SubFormTest
{
    /// <summary>
    /// A closed form may still be on the stack in its finishing mode or may already have been
    /// removed, depending on how many frames have run, so both count.
    /// </summary>
    private static bool IsFinishing(FormBase form) =>
        form.GetProcessMode() == FormBase.PROCMODE_FINISH || FormManager.GetInstance().GetFormIndex(form) < 0;

    /// <summary>One logic step of the kind after the keys were newly pressed.</summary>
    private bool Step(SubForm form, int keys = 0) => Host.Invoke(() =>
    {
        Canvas canvas = Canvas.GetInstance();
        // The first call settles the earlier key state, so the click that follows counts as new;
        // the second makes it visible to Update1. With keys at 0 the form simply gets a step
        // without input.
        canvas.DecideKeyState();
        if (keys != 0)
        {
            canvas.KeyClick(keys);
        }
        canvas.DecideKeyState();
        form.Update1();
        return IsFinishing(form);
    });

    /// <summary>Pushes the sub-form and runs until its slide-in is over, so that it takes input.</summary>
    private SubForm Open(Func<SubForm> make)
    {
        SubForm form = PushOnly(Host.Invoke(make));
        // A form still sliding in does not take input, so a key sent earlier would be lost and the
        // test would fail for the wrong reason.
        Host.RunFramesUntil(() => form.IsAlive() && form.feedInFrame_ > 2);
        Frames(1);
        return form;
    }

    /// <summary>
    /// With three buttons, right from 2 wraps to 0 and left from 0 wraps to 2. With two, right
    /// twice from 0 passes 1 and returns to 0.
    /// </summary>
    [Theory]
    // buttons, preselected, keys of the steps before the confirmation, the result
    [InlineData(2, 1, new int[0], 1)]
    [InlineData(3, 2, new[] { Canvas.KEY_RIGHT }, 0)]
    [InlineData(3, 0, new[] { Canvas.KEY_LEFT }, 2)]
    [InlineData(2, 0, new[] { Canvas.KEY_RIGHT, Canvas.KEY_RIGHT }, 0)]
    public void The_dialog_s_highlight_wraps_and_its_confirmation_returns_the_button(int buttons, int preselect, int[] moves, int result)
    {
        string captions = string.Join("\t", Enumerable.Range(0, buttons).Select(i => "b" + i));
        SubForm dialog = Open(() => SubForm.MakeDialog("?", captions, preselect));
        foreach (int key in moves)
        {
            // Moving must not close the dialog; only the select key after the loop may.
            Assert.False(Step(dialog, key));
        }
        Assert.True(Step(dialog, Canvas.KEY_SELECT));
        Assert.Equal(result, dialog.result_);
    }

    [Fact]
    public void Right_and_a_confirmation_in_one_step_only_move_the_highlight()
    {
        SubForm dialog = Open(() => SubForm.MakeDialog("?", "a\tb"));
        Assert.False(Step(dialog, Canvas.KEY_RIGHT | Canvas.KEY_SELECT));
        // The move wins over the select key: the highlight goes from 0 to 1 and the result stays
        // at -1, so the dialog is still waiting.
        Assert.Equal((1, -1), (dialog.select_, dialog.result_));
    }

    [Fact]
    public void A_click_on_a_dialog_button_chooses_it()
    {
        InstallSheets();
        SubForm dialog = Open(() => SubForm.MakeDialog("?", "a\tb\tc"));
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + 2);
        Host.RunFramesUntil(() => IsFinishing(dialog));
        Assert.Equal(2, dialog.result_);
    }

    [Theory]
    [InlineData(Engine.Input.KeyCode.RightShift)]
    [InlineData(Engine.Input.KeyCode.Escape)]
    [InlineData(Engine.Input.KeyCode.Backspace)]
    public void The_back_label_closes_a_dialog_without_a_choice(Engine.Input.KeyCode key)
    {
        SubForm dialog = Open(() => SubForm.MakeDialog("?"));
        Host.Script.KeyDown(Host.NextFrame, key);
        Host.RunFramesUntil(() => IsFinishing(dialog));
        // The key is let go only after the dialog has closed, and the two frames let the release
        // be processed before the quit question is looked for.
        Host.Script.KeyUp(Host.NextFrame, key);
        Frames(2);
        Assert.Equal(-1, dialog.result_);
        // A sub-form takes the back key: no quit question comes up over it.
        Assert.False(Host.Invoke(() => FormManager.GetInstance().CheckShowTerminationDialog()));
    }

    [Fact]
    public void The_save_dialog_shows_its_notice_for_a_step_after_its_slide_in_then_saves_once_and_closes_on_confirmation()
    {
        NewGame();
        SubForm save = PushOnly(Host.Invoke(() => new SubForm(SubForm.TYPE_SAVE)));
        var seen = new List<(int Update, string? Text, int Saves)>();
        Host.RunFramesUntil(() =>
        {
            // The predicate may run several times for one update, so a sample is taken only when
            // update_ has changed. That gives one entry per step, which the exact list below
            // relies on.
            if (save.update_ > 0 && (seen.Count == 0 || seen[^1].Update != save.update_))
            {
                seen.Add((save.update_, save.text_, Service.SaveAlls));
            }
            return save.saveState_ == 2;
        });
        // Three steps of slide-in and one more show the notice; the fifth saves.
        Assert.Equal([.. Enumerable.Range(1, 4).Select(u => (u, (string?)"ゲームセーブ中", 0)), (5, "ゲームセーブ完了", 1)], seen);
        // The saving itself does not close the dialog; it waits for this confirmation.
        Assert.True(Step(save, Canvas.KEY_SELECT));
        UntilGone(save);
        // Closing the save dialog does not save again.
        Assert.Equal(1, Service.SaveAlls);
    }

    [Fact]
    public void A_failed_save_is_reported_in_the_save_dialog_itself()
    {
        NewGame();
        // Makes the service fail with 40, the number the message must then show in its brackets.
        Service.FailAt = 40;
        SubForm save = Open(() => new SubForm(SubForm.TYPE_SAVE));
        Step(save);
        Step(save);
        Assert.StartsWith("セーブに失敗しました【40】", save.text_, StringComparison.Ordinal);
        // State 2 is also reached after a successful save, so it means finished, not successful;
        // the text tells the two apart.
        Assert.Equal(2, save.saveState_);
    }

    [Fact]
    public void The_terms_screen_ignores_the_select_key_alone_and_its_agree_button_stores_and_saves_the_agreement()
    {
        InstallSheets();
        SubForm terms = Open(() => new SubForm(SubForm.TYPE_KIYAKU));
        // Cleared first, so that the 1 found at the end can only have come from the agree button.
        Host.Invoke(() => App.SetSysInt(AppData.SYSSAVEI_FIRST_BOOT, 0));
        Assert.False(Step(terms, Canvas.KEY_SELECT));
        Frames(12);
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_AGREE);
        Host.RunFramesUntil(() => IsFinishing(terms));
        // Agreeing sets the first-boot mark and the boot count to 1 together.
        Assert.Equal((1, 1), Host.Invoke(() => (App.GetSysInt(AppData.SYSSAVEI_FIRST_BOOT), App.GetSysInt(AppData.SYSSAVEI_BOOT_NUM))));
        // The agreement is in the stored system record, not only in memory.
        Host.Invoke(() => App.LoadSystem(null));
        Assert.Equal(1, Host.Invoke(() => App.GetSysInt(AppData.SYSSAVEI_FIRST_BOOT)));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_read_button_hands_the_terms_page_to_the_browser_unless_offline(bool offline, bool opened)
    {
        Host.Invoke(() =>
        {
            Config.URL_MAKER_SITE = "http://127.0.0.1:8931/";
            ZorviBase.OfflineMode = offline;
        });
        SubForm terms = Open(() => new SubForm(SubForm.TYPE_KIYAKU));
        Frames(12);
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_READ);
        Frames(3);
        string expected = "http://127.0.0.1:8931/android/policy/app_gm" + Config.PID + "_kiyaku.html";
        // Only the start of the address is compared, so anything appended after the page name does
        // not matter. Offline, no such address may be recorded at all.
        Assert.Equal(opened, OpenedUrls.Any(u => u.StartsWith(expected, StringComparison.Ordinal)));
        // The terms screen stays; no dialog comes up either way.
        Assert.Same(terms, Top);
    }

    [Fact]
    public void A_browser_that_cannot_open_the_page_says_so_and_names_the_page()
    {
        // A scheme the browser hand-off does not accept forces the failure path.
        Host.Invoke(() => Config.URL_MAKER_SITE = "ftp://nowhere/");
        SubForm terms = Open(() => new SubForm(SubForm.TYPE_KIYAKU));
        Frames(12);
        ClickOn(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.KIYAKU_READ);
        Frames(3);
        SubForm failure = Assert.IsType<SubForm>(Top);
        Assert.Equal((SubForm.TYPE_DIALOG, "ページを開けませんでした。\nftp://nowhere/android/policy/app_gm" + Config.PID + "_kiyaku.html"),
            (failure.type_, failure.text_));
        // The message lies over the terms screen, which has to remain on the stack so that the
        // player can still agree.
        Assert.True(IsStacked(terms));
    }
}
