/*
 * Follows sub-forms from opening to closing: waiting, sliding in, handing a result to their
 * opener, freeing resources and saving the game. Some tests let the host run frames until a
 * condition holds, while others use Step to run a single logic step, so that exact step counts can
 * be checked. A form counts as closed by IsFinishing, whether it is about to finish or already off
 * the stack. HostForm plays the screen underneath, whose id decides the labels and whether closing
 * the last sub-form saves.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.SubForms;

/// <summary>The sub-forms' life cycle: set-up, waits and slide-in, the results contract and the closing with its save point.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormLifeTests : SubFormTest
{
    /// <summary>
    /// The value does not fit a signed int, so the constant cast compiles only inside unchecked.
    /// </summary>
    private const int Grey = unchecked((int)0xFF406080);

    /// <summary>One logic step of the kind, with the keys clicked just before it.</summary>
    private bool Step(SubForm form, int keys = 0) => Host.Invoke(() =>
    {
        Canvas canvas = Canvas.GetInstance();
        // A decision without the keys first, so that the click below is a new press.
        canvas.DecideKeyState();
        if (keys != 0)
        {
            canvas.KeyClick(keys);
        }
        // The second decision turns the click into the current key state, which the step then
        // reads.
        canvas.DecideKeyState();
        // Calling the step directly advances this form by exactly one, without the frames that
        // would move the other forms too.
        form.Update1();
        return IsFinishing(form);
    });

    /// <summary>
    /// Both signs are needed: a form asked to close stays on the stack for a while in its finishing
    /// mode, and one already removed has a negative index.
    /// </summary>
    private static bool IsFinishing(FormBase form) =>
        form.GetProcessMode() == FormBase.PROCMODE_FINISH || FormManager.GetInstance().GetFormIndex(form) < 0;

    [Fact]
    public void A_wait_is_hidden_and_steps_nothing_until_its_frames_are_used_up_and_then_closes()
    {
        SubForm wait = PushOnly(Host.Invoke(() => SubForm.MakeWait(3)));
        var seen = new List<(int Updates, bool Hidden, bool Closing)>();
        Host.RunFramesUntil(() =>
        {
            // The condition can be checked several times between two updates, so an entry is added
            // only when the update count has changed, and none before the first update.
            if (wait.update_ > 0 && (seen.Count == 0 || seen[^1].Updates != wait.update_))
            {
                seen.Add((wait.update_, wait.wait_ > 0, IsFinishing(wait)));
            }
            return IsFinishing(wait);
        });
        // A wait of 3 is hidden in updates 1 and 2; the third uses up the last frame and closes it
        // in that same step.
        Assert.Equal([(1, true, false), (2, true, false), (3, false, true)], seen);

        SubForm quick = PushOnly(Host.Invoke(() => SubForm.MakeWait(1)));
        Host.RunFramesUntil(() => IsFinishing(quick));
        // A wait of 1 closes in its very first update.
        Assert.Equal(1, quick.update_);
    }

    [Fact]
    public void A_sliding_dialog_ignores_confirmations_for_three_steps_and_comes_down_to_its_place()
    {
        SubForm dialog = PushOnly(Host.Invoke(() => SubForm.MakeDialog("はい？")));
        Host.RunFramesUntil(() => dialog.IsAlive());
        // Frames may have passed before the dialog became alive, so the slide starts over from its
        // first step.
        Host.Invoke(() => dialog.feedInFrame_ = 0);
        var offsets = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The offset is read before each step and falls by 2 each time: 6, 4, 2, and 0 after
            // the third.
            offsets.Add(dialog.FeedInOffset());
            Assert.False(Step(dialog, Canvas.KEY_SELECT));
        }
        offsets.Add(dialog.FeedInOffset());
        Assert.Equal([6, 4, 2, 0], offsets);
        // The fourth press is the first to count, and with the cursor unmoved it gives button 0.
        Assert.True(Step(dialog, Canvas.KEY_SELECT));
        Assert.Equal(0, dialog.result_);
    }

    [Theory]
    [InlineData(AppData.FORMID_STAGE, "")]
    [InlineData(AppData.FORMID_GAME, "ホーム")]
    public void During_a_stage_battle_a_page_with_the_home_label_shows_none(int hostId, string left)
    {
        // The host lies under the page, and its id alone changes the left label; the back label on
        // the right stays in both cases.
        Push(new HostForm(hostId, Grey));
        SubForm list = Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { human_ = new Human() });
        Frames(2);
        Assert.Equal((left, "戻る"), Host.Invoke(() => (list.GetLeftSoftLabel(), list.GetRightSoftLabel())));
    }

    [Fact]
    public void The_opener_reads_the_kind_result_and_tag_on_its_next_step_and_clears_its_dialog()
    {
        (int Type, int Result, int Tag)? read = null;
        var opener = new HostForm(AppData.FORMID_GAME, Grey)
        {
            OnStep = f =>
            {
                if (f.dialog_ is { } d && IsFinishing(d))
                {
                    // The values are copied before dialog_ is cleared, since after that the opener
                    // has no way back to the child.
                    read = (d.type_, d.result_, d.dialogId_);
                    f.dialog_ = null;
                }
                return true;
            },
        };
        Push(opener);
        SubForm question = Host.Invoke(() =>
        {
            // The last argument puts the cursor on the second button, so a select without any
            // arrow key gives result 1.
            SubForm d = SubForm.MakeDialog("終了しますか？", "はい\tいいえ", 1);
            d.dialogId_ = 200;
            // The opener must hold the dialog before it is pushed, because its own step looks for
            // the child there.
            opener.dialog_ = d;
            opener.Push(d);
            return d;
        });
        // Confirmations are ignored for the first three steps of the slide-in, so the press waits
        // until they are over.
        Host.RunFramesUntil(() => question.IsAlive() && question.feedInFrame_ > 2);
        Assert.True(Step(question, Canvas.KEY_SELECT));
        Host.RunFramesUntil(() => read is not null);
        Assert.Equal((SubForm.TYPE_DIALOG, 1, 200), read);
        Assert.Null(opener.dialog_);
    }

    public static TheoryData<string, int, int, bool, bool, int> SavePoints => new()
    {
        // case, host form id, kind, game loaded, stack being emptied, saves after both sub-forms closed
        { "two pages over the home screen save once", AppData.FORMID_GAME, SubForm.TYPE_RESIDENT_INFO, true, false, 1 },
        { "over a stage battle nothing is saved", AppData.FORMID_STAGE, SubForm.TYPE_RESIDENT_INFO, true, false, 0 },
        { "a stack being emptied is not saved", AppData.FORMID_GAME, SubForm.TYPE_RESIDENT_INFO, true, true, 0 },
        { "without a game nothing is saved", AppData.FORMID_GAME, SubForm.TYPE_RESIDENT_INFO, false, false, 0 },
        { "dialogs do not save", AppData.FORMID_GAME, SubForm.TYPE_DIALOG, true, false, 0 },
        { "the save dialog saves by itself", AppData.FORMID_GAME, SubForm.TYPE_SAVE, true, false, 0 },
        { "the stage result does not save", AppData.FORMID_GAME, SubForm.TYPE_STAGE_RESULT, true, false, 0 },
        { "the new game does not save", AppData.FORMID_GAME, SubForm.TYPE_NEW_GAME, true, false, 0 },
        { "the terms screen does not save", AppData.FORMID_GAME, SubForm.TYPE_KIYAKU, true, false, 0 },
        { "the login bonus does not save", AppData.FORMID_GAME, SubForm.TYPE_GETSUGAKU_LOGIN_BONUS, true, false, 0 },
        { "the school screen saves too", AppData.FORMID_GAKKOU, SubForm.TYPE_RESIDENT_INFO, true, false, 1 },
    };

    [Theory]
    [MemberData(nameof(SavePoints))]
    public void Closing_the_last_sub_form_saves_at_the_save_point(string name, int hostId, int kind, bool game, bool emptying, int saves)
    {
        // The name only labels the case in the test report; the discard marks it as deliberately
        // unused.
        _ = name;
        if (game)
        {
            NewGame();
        }
        Push(new HostForm(hostId, Grey));
        // Two forms of the same kind lie over the host, so that closing the upper one still leaves
        // a sub-form and must not save.
        SubForm lower = Push(new SubForm(kind) { human_ = new Human() });
        SubForm upper = Push(new SubForm(kind) { human_ = new Human() });
        // A reward notice saves as it opens; only the saves on closing are counted here.
        int opened = Service.SaveAlls;
        if (emptying)
        {
            // Emptying takes the whole stack away at once, so there is nothing left to pop one by
            // one and the case ends here.
            Host.Invoke(() => FormManager.GetInstance().RemoveAllForms());
            Frames(3);
            Assert.Equal(opened, Service.SaveAlls);
            return;
        }
        Host.Invoke(() => upper.Pop());
        UntilGone(upper);
        Assert.Equal(opened, Service.SaveAlls);
        Host.Invoke(() => lower.Pop());
        UntilGone(lower);
        // Only now is the host uncovered; the one save, where the case expects one, belongs to
        // this closing.
        Assert.Equal(opened + saves, Service.SaveAlls);
    }

    [Fact]
    public void A_failing_save_shows_the_step_reached_and_the_sub_form_still_finishes()
    {
        NewGame();
        // Set before the page closes, as the save runs during the closing. The number has to turn
        // up again in the message.
        Service.FailAt = 305;
        Push(new HostForm(AppData.FORMID_GAME, Grey));
        SubForm page = Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { human_ = new Human() });
        Host.Invoke(() => page.Pop());
        UntilGone(page);
        // The report takes the place of the page that has gone, so a failed save does not hold the
        // page on the stack.
        SubForm report = Assert.IsType<SubForm>(Top);
        Assert.Equal((SubForm.TYPE_DIALOG, "セーブに失敗しました【305】"), (report.type_, report.text_));
    }

    [Fact]
    public void Closing_frees_the_event_sets_from_the_last_slot_to_the_first()
    {
        var freed = new List<ResourceManager>();
        // The hook collects the sets as they are freed, which makes the order visible.
        SubForm.disposed_ = freed;
        ResourceManager a = new(), b = new(), c = new();
        // The empty slots 1 and 3 must be passed over, so the expected order is that of slots 4, 2
        // and 0.
        var form = new SubForm(SubForm.TYPE_TICKET_GET) { resEvents_ = [a, null, b, null, c] };
        Host.Invoke(() => form.Finish());
        Assert.Equal([c, b, a], freed);
        Assert.Null(form.resEvents_);
    }

    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, true)]
    [InlineData(SubForm.TYPE_RESIDENT_POWERUP_LIST, true)]
    [InlineData(SubForm.TYPE_RESIDENT_CELL_LIST, true)]
    [InlineData(SubForm.TYPE_NOURYOKU_SYUUTOKU_RESIDENT_LIST, true)]
    [InlineData(SubForm.TYPE_ITEM_RESIDENT_LIST, true)]
    [InlineData(SubForm.TYPE_SYUGYOU_RESIDENT_LIST, true)]
    [InlineData(SubForm.TYPE_GOUSEI_RESIDENT_LIST, true)]
    [InlineData(SubForm.TYPE_RESIDENT_RECYCLE_LIST, false)]
    [InlineData(SubForm.TYPE_RESIDENT_INFO, false)]
    public void Only_the_fighter_lists_clear_the_new_marks_when_they_close(int kind, bool cleared)
    {
        NewGame();
        Human fighter = Host.Invoke(() =>
        {
            // The test needs some fighter to mark, so a new game without one stops here with a
            // clear message instead of an index error.
            Human h = App.humans_.Count > 0 ? App.humans_[0] : throw new InvalidOperationException("the new game has no fighter");
            if (!App.residents_.Contains(h))
            {
                // The fighter has to be a resident for the fighter lists to cover it.
                App.residents_.Add(h);
            }
            h.new_ = true;
            // Finish is called on a form that was never opened, so the clearing is tied to the
            // closing alone.
            new SubForm(kind).Finish();
            return h;
        });
        // The recycle list is a list of fighters as well, yet it leaves the mark, as does the
        // details page.
        Assert.Equal(!cleared, fighter.new_);
    }

    [Theory]
    [InlineData(Canvas.KEY_UP | Canvas.KEY_LEFT, true)]
    [InlineData(Canvas.KEY_DOWN | Canvas.KEY_RIGHT, true)]
    [InlineData(Canvas.KEY_UP, false)]
    public void Two_direction_keys_held_at_once_clear_the_key_buffer(int keys, bool cleared)
    {
        SubForm page = Push(new SubForm(SubForm.TYPE_RESIDENT_INFO) { human_ = new Human() });
        bool empty = Host.Invoke(() =>
        {
            Canvas canvas = Canvas.GetInstance();
            canvas.KeyClick(keys);
            // The click has to be turned into the key state first, as the update judges the keys
            // by that.
            canvas.DecideKeyState();
            page.Update();
            // A cleared buffer is all zeros; with a single direction the press must still be in
            // it.
            return canvas.CurrentKeypad.keyBuffer_.All(v => v == 0);
        });
        Assert.Equal(cleared, empty);
    }
}
