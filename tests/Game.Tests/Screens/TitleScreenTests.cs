/*
 * Runs the title form frame by frame, offline, and checks what it leaves in the form stack, the
 * system save and the record store. The usual path is to prepare saves or system values, bring the
 * form up through Title, press a key or write its worker fields, then run frames until a condition
 * holds. Game state is touched inside Host.Invoke, while the wait conditions mostly read the
 * form's fields directly. The worker is followed through thRun_ (runs begun), thState_ (outcome
 * not yet taken up by the step) and thread_ (current worker). Saved state that should steer the
 * title has to be in place before Title is called.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Input;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>
/// The title screen's logic over the held boot, offline: Start with a new game, a continued one and its backups,
/// the migration's send, receive, poll and cancel through the worker, the hidden routes to the support screen and
/// the worker's hand-over.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class TitleScreenTests : SubFormTest
{
    public TitleScreenTests()
    {
        // xUnit builds a new instance for each test, so the flag is set before the test body runs.
        // The send, poll and cancel tests count on the offline outcome: no code is given and the
        // stored state ends at -1.
        ZorviBase.OfflineMode = true;
    }

    /// <summary>The title made current and run until it steps, its animation skipped when asked.</summary>
    private TitleForm Title(bool skipped = true)
    {
        // The app's own title instance is reused rather than a new one, so fields written by a
        // test are those of the form the app knows.
        TitleForm title = Host.Invoke(() => App.frmTitle_!);
        Host.Invoke(() => FormManager.GetInstance().ChangeCurrentForm(title, false));
        // Being alive is not enough: the frame count has to pass 1, so that the form has stepped
        // before a test writes its fields or sends a key.
        Host.RunFramesUntil(() => title.IsAlive() && title.titleFrame_ > 1);
        if (skipped)
        {
            // Puts the form where a first select would leave it, so that the test's own first key
            // acts on the menu instead of being spent on the skip.
            Host.Invoke(() =>
            {
                title._finishTitleAnim = true;
                title.titleFrame_ = TitleForm.TITLE_FRAME_SKIP;
            });
        }
        return title;
    }

    /// <summary>
    /// Writes the cursor instead of steering it with keys, and clicks in the same Invoke. The click
    /// takes effect only in later frames, so callers run some before they check.
    /// </summary>
    private void Select(TitleForm title, int menu) => Host.Invoke(() =>
    {
        title.selMenu_ = menu;
        Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
    });

    /// <summary>
    /// A dialog without text counts as an empty entry instead of being left out, so it still breaks
    /// a check that no dialog is open.
    /// </summary>
    private string[] Dialogs() => [.. Stack.OfType<SubForm>().Where(f => f.type_ == SubForm.TYPE_DIALOG).Select(f => f.text_ ?? "")];

    /// <summary>Whether the home is in the stack (a screen of its own may lie over it) and the title has left it.</summary>
    private bool HomeOpened() => Stack.Any(f => f is GameForm) && !Stack.Any(f => f is TitleForm);

    private int SysInt(int index) => Host.Invoke(() => App.GetSysInt(index));

    /// <summary>
    /// Reads the stored bytes, not the loaded game, so a comparison shows what was really written.
    /// </summary>
    private byte[] Record(int record) => Host.Invoke(() => RecordStore.ReadRecord(AppData.RS_SYSTEM, record));

    [Fact]
    public void A_select_during_the_animation_only_skips_it_and_the_next_acts()
    {
        TitleForm title = Title(skipped: false);
        Select(title, TitleForm.MENU_DATA);
        Frames(2);
        Assert.True(title._finishTitleAnim);
        Assert.True(title.titleFrame_ >= TitleForm.TITLE_FRAME_SKIP);
        // The cursor stood on the data entry, yet the state is still the menu: the first click was
        // used up by the skip. The same click below does change the state.
        Assert.Equal(TitleForm.STATE_MENU, title.state_);

        Select(title, TitleForm.MENU_DATA);
        Frames(2);
        Assert.Equal(TitleForm.STATE_MIGRATION, title.state_);
    }

    [Fact]
    public void Start_on_an_empty_slot_makes_a_new_game_marks_the_slot_and_opens_the_home()
    {
        TitleForm title = Title();
        // The slot's date value is -1 while it is empty and 0 after the start, so the two asserts
        // around the click show that Start itself marked it.
        Assert.Equal(-1, SysInt(AppData.SYSSAVEI_SAVE1_DATE));
        Select(title, TitleForm.MENU_START_BUTTON);
        // Either form may be the current one: the home, or the new game sub form. Waiting for the
        // home alone could run on while the sub form is on top.
        Host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is GameForm or SubForm { type_: SubForm.TYPE_NEW_GAME });
        Assert.Equal(0, SysInt(AppData.SYSSAVEI_SAVE1_DATE));
        Assert.NotNull(Host.Invoke(() => App.save_));
        Assert.Equal(TitleForm.THSTATE_NONE, title.thState_);
    }

    /// <summary>A stored game of the club in slot 0 with the system save marking it.</summary>
    private void StoredGame() => Host.Invoke(() =>
    {
        // A new game holds 1000, so the 7 added next gives the 1007 that the continue test reads
        // back. A fresh game made by mistake would show 1000 and be caught.
        App.NewGame(0, "club");
        App.AddMoney(7);
        // Saved twice in a row. The damaged-game test needs RSSYS_SAVE_BACKUP filled after this
        // helper and asserts that before it goes on.
        App.OnSaveGame(false);
        App.OnSaveGame(false);
        // Without this mark Start would see an empty slot and make a new game instead of loading.
        App.SetSysInt(AppData.SYSSAVEI_SAVE1_DATE, 0);
        // Drops the game in memory, so a save_ found later must have come from the store.
        App.save_ = null;
    });

    [Fact]
    public void Start_on_a_saved_slot_continues_checks_the_server_time_on_the_worker_and_opens_the_home_after_the_friend_screen()
    {
        StoredGame();
        TitleForm title = Title();
        Select(title, TitleForm.MENU_START);
        // HomeOpened also requires that the title has left the stack, so the checks below read a
        // title whose work is over.
        Host.RunFramesUntil(HomeOpened);
        Assert.Equal(1, title.thRun_);
        Assert.Null(title.friendForm_);
        Assert.Equal(1007, Host.Invoke(() => App.GetMoney()));
        Assert.Empty(Dialogs());
    }

    [Fact]
    public void A_damaged_game_with_an_empty_backup_5_loads_backup_3_copies_it_over_record_1_and_opens_the_home_without_the_worker()
    {
        StoredGame();
        // Read before the damage, so that record 1 can be compared with it byte for byte after the
        // recovery.
        byte[] backup = Record(AppData.RSSYS_SAVE_BACKUP);
        Assert.NotEmpty(backup);
        Host.Invoke(() =>
        {
            // Record 1 gets bytes that do not load and the mirror is emptied, which leaves
            // RSSYS_SAVE_BACKUP as the only usable copy.
            RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1, [9, 9, 9, 9, 9, 9, 9, 9]);
            RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE_MIRROR, []);
        });
        TitleForm title = Title();
        Select(title, TitleForm.MENU_START);
        Host.RunFramesUntil(HomeOpened);

        Assert.Equal(backup, Record(AppData.RSSYS_SAVE1));
        Assert.NotNull(Host.Invoke(() => App.save_));
        // No server check runs under the home it opened.
        Assert.Equal(0, title.thRun_);
        Assert.Empty(Dialogs());
    }

    [Fact]
    public void A_game_no_copy_of_which_reads_is_dropped_with_a_failure_per_backup_and_one_more()
    {
        StoredGame();
        Host.Invoke(() =>
        {
            // All three copies get the same unreadable bytes. The mirror is filled with garbage
            // here, not emptied as in the test above.
            foreach (int record in (int[])[AppData.RSSYS_SAVE1, AppData.RSSYS_SAVE_MIRROR, AppData.RSSYS_SAVE_BACKUP])
            {
                RecordStore.WriteRecord(AppData.RS_SYSTEM, record, [9, 9, 9, 9, 9, 9, 9, 9]);
            }
        });
        TitleForm title = Title();
        Select(title, TitleForm.MENU_START);
        Frames(3);

        // Two unreadable backups give a failure each and the final one makes three. In the test
        // above the empty mirror left no dialog at all.
        Assert.Equal(["ロードに失敗しました", "ロードに失敗しました", "ロードに失敗しました"], Dialogs());
        Assert.Null(Host.Invoke(() => App.save_));
        Assert.Equal(0, title.thRun_);
        Assert.False(HomeOpened());
    }

    [Fact]
    public void The_pound_key_held_past_80_frames_opens_the_support_screen_and_a_frame_without_it_restarts_the_count()
    {
        TitleForm title = Title();
        Host.Script.KeyDown(Host.NextFrame, KeyCode.KeypadDivide);
        // Halfway to the limit the key is let go, and the count has to fall to 0 instead of
        // waiting at 40 for the next press.
        Host.RunFramesUntil(() => title.POUND_PRESS_CNT >= 40);
        Host.Script.KeyUp(Host.NextFrame, KeyCode.KeypadDivide);
        Host.RunFramesUntil(() => title.POUND_PRESS_CNT == 0);

        Host.Script.KeyDown(Host.NextFrame, KeyCode.KeypadDivide);
        // With the count exactly at POUND_HOLD_FRAMES the support screen is still closed; it takes
        // a further frame to open it.
        Host.RunFramesUntil(() => title.POUND_PRESS_CNT == TitleForm.POUND_HOLD_FRAMES);
        Assert.IsNotType<SpForm>(Top);
        Host.RunFramesUntil(() => Top is SpForm);
        // The count is cleared by the opening itself, since the key is still down here.
        Assert.Equal(0, title.POUND_PRESS_CNT);
        Host.Script.KeyUp(Host.NextFrame, KeyCode.KeypadDivide);
    }

    [Fact]
    public void The_wait_for_an_interrupted_worker_gives_up_after_10_waits_of_100_ms()
    {
        TitleForm title = Title();
        using var release = new ManualResetEventSlim();
        int interrupts = 0;
        // Each interrupt breaks the wait, is counted, and the loop waits again. Only the event
        // ends this thread, so ThreadInterrupt has to run out of patience.
        var stubborn = new JThread(() =>
        {
            // A worker that goes on whatever it is told.
            while (!release.IsSet)
            {
                try
                {
                    release.Wait();
                }
                catch (ThreadInterruptedException)
                {
                    Interlocked.Increment(ref interrupts);
                }
            }
        });
        stubborn.Start();
        var waits = new List<int>();
        // Replaces the sleep between the checks: the lengths are recorded and no time is spent, so
        // the test does not take the full second.
        TitleForm.interruptSleep_ = ms => waits.Add(ms);
        title.thread_ = stubborn;

        title.ThreadInterrupt();
        // The interrupt is counted on the other thread, possibly after ThreadInterrupt has
        // returned, so the count is awaited for up to 10 s.
        bool interrupted = SpinWait.SpinUntil(() => Volatile.Read(ref interrupts) == 1, TimeSpan.FromSeconds(10));
        // Set before the asserts, so that a failing one does not leave the thread in its loop.
        release.Set();

        Assert.True(interrupted, "the worker was not interrupted");
        // The list must be ten entries of 100 ms: fewer would mean giving up early, more waiting
        // too long.
        Assert.Equal(Enumerable.Repeat(TitleForm.INTERRUPT_WAIT_MS, TitleForm.INTERRUPT_WAITS), waits);
        // The worker did not end, so the form still holds it.
        Assert.Same(stubborn, title.thread_);
    }

    [Fact]
    public void A_worker_run_that_is_no_longer_current_writes_nothing_and_tells_nothing()
    {
        TitleForm title = Title();
        // Work is handed its run number and the form holds the current one. With 2 here, the call
        // for run 1 below is out of date.
        title.thRun_ = 2;
        // This thread is not started. It only has to be an object whose identity shows whether the
        // stale run cleared or replaced thread_.
        Host.Invoke(() => title.thread_ = new JThread(() => { }));
        JThread current = title.thread_!;

        // Run 1, given up, fails (offline, no code) after run 2 began.
        Task stale = Task.Run(() => title.Work(1, TitleForm.THMODE_MIG_START, null));
        // Frames keep running while the stale run works, so anything it passed to the frame loop
        // would show up before the checks.
        Host.RunFramesUntil(() => stale.IsCompleted);

        Assert.Equal((TitleForm.THSTATE_NONE, (object?)null, false), (title.thState_, title.thResult_, title.thToldFailure_));
        Assert.Same(current, title.thread_);
        Assert.Empty(Dialogs());
    }

    [Fact]
    public void An_offline_send_gets_no_code_and_is_one_failure_told_once_with_nothing_stored()
    {
        TitleForm title = Title();
        Host.Invoke(() => title.ThreadStart(TitleForm.THMODE_MIG_START, null));
        // The dialog must have been up for more than two frames before it is clicked, and the
        // worker must have let go of thread_, so that the failure state read next is final.
        Host.RunFramesUntil(() => Top is SubForm { type_: SubForm.TYPE_DIALOG, feedInFrame_: > 2 } && title.thread_ == null);
        // The worker told the failure in the communication error dialog; once it closes the step tells no more.
        Assert.Equal(TitleForm.THSTATE_FAILURE, title.thState_);
        Assert.True(title.thToldFailure_);
        Assert.Single(Dialogs());
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT));
        Host.RunFramesUntil(() => title.thState_ == TitleForm.THSTATE_NONE);
        // Gives a second failure dialog three frames in which to appear, since one opened by the
        // step would come after the state is cleared.
        Frames(3);

        Assert.Empty(Dialogs());
        Assert.Equal(-1, SysInt(AppData.SYSSAVEI_MIGRATION_STATE));
        Assert.Equal("", Host.Invoke(() => App.GetSysString(AppData.SYSSAVES_MIGRATION_CODE)));
    }

    [Theory]
    // the server's answer to a poll or a cancel, the migration state stored after it
    [InlineData(1, 1)]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    public void A_poll_or_cancel_answer_replaces_the_stored_migration_state(int answer, int stored)
    {
        Host.Invoke(() =>
        {
            App.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, 0);
            App.SetSysString(AppData.SYSSAVES_MIGRATION_CODE, "ABC123");
            App.SaveSystem();
        });
        TitleForm title = Title();
        // Stands in for a finished worker run: the mode says how the result is to be read, and the
        // step shows that it has taken it by setting thState_ back to THSTATE_NONE.
        Host.Invoke(() =>
        {
            title.thMode_ = TitleForm.THMODE_MIG_STATE;
            title.thResult_ = answer;
            title.thState_ = TitleForm.THSTATE_SUCCEED;
        });
        Host.RunFramesUntil(() => title.thState_ == TitleForm.THSTATE_NONE);
        Assert.Equal(stored, SysInt(AppData.SYSSAVEI_MIGRATION_STATE));
        // Both 0 and 1 count as a migration, -1 does not.
        Assert.Equal(stored is 0 or 1, Host.Invoke(() => TitleForm.IsMigration));
        // The stored system record holds it too.
        Host.Invoke(() =>
        {
            // Clears the values in memory first, so that the state checked next can only come from
            // the stored record.
            App.InitSystemSaveData();
            App.LoadSystem(null);
        });
        Assert.Equal(stored, SysInt(AppData.SYSSAVEI_MIGRATION_STATE));
    }

    [Fact]
    public void The_code_panel_polls_10_s_after_it_shows_then_every_10_s_and_offline_the_answer_brings_the_menu_back()
    {
        // Set before the title runs, so that it finds a pending migration with a code and shows
        // the code panel from its first steps.
        Host.Invoke(() =>
        {
            App.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, 0);
            App.SetSysString(AppData.SYSSAVES_MIGRATION_CODE, "ABC123");
        });
        TitleForm title = Title();
        Frames(3);
        // A non-zero check time shows that the clock has started, while thRun_ at 0 shows that
        // showing the panel does not poll by itself.
        Assert.NotEqual(0, title.migrationCheckTime_);
        Assert.Equal(0, title.thRun_);
        // 9000 ms stays under the 10 s limit and the further 1500 ms makes 10500, just past it, so
        // the poll is pinned between the two.
        Wait(9000);
        Frames(3);
        Assert.Equal(0, title.thRun_);
        Wait(1500);
        // The run is awaited before its end: thState_ is THSTATE_NONE before a poll too, so the
        // next wait alone could pass at once.
        Host.RunFramesUntil(() => title.thRun_ == 1);
        Host.RunFramesUntil(() => title.thState_ == TitleForm.THSTATE_NONE && title.thread_ == null);
        Frames(2);
        // Offline the code is unknown: the normal menu returns, and no failure is told for a poll.
        Assert.Equal(-1, SysInt(AppData.SYSSAVEI_MIGRATION_STATE));
        Assert.False(Host.Invoke(() => TitleForm.IsMigration));
    }

    [Fact]
    public void Cancelling_a_pending_migration_asks_first_and_then_sends_the_cancel()
    {
        Host.Invoke(() =>
        {
            App.SetSysInt(AppData.SYSSAVEI_MIGRATION_STATE, 0);
            App.SetSysString(AppData.SYSSAVES_MIGRATION_CODE, "ABC123");
        });
        TitleForm title = Title();
        Frames(2);
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT2));
        Host.RunFramesUntil(() => Top is SubForm { type_: SubForm.TYPE_DIALOG, feedInFrame_: > 2 });
        SubForm ask = Assert.IsType<SubForm>(Top);
        // The dialog opens with choice 1 selected, which is not the one that cancels, and no
        // worker has run yet.
        Assert.Equal(("データ移行を中止します", TitleForm.DLGID_MIG_CANCEL, 1), (ask.text_, ask.dialogId_, ask.select_));
        Assert.Equal(0, title.thRun_);

        Host.Invoke(() =>
        {
            // Choice 0 confirms; the click on it is what starts the worker.
            ask.select_ = 0;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        // The run count is part of the condition because thState_ is already THSTATE_NONE before
        // the cancel is sent.
        Host.RunFramesUntil(() => title.thRun_ == 1 && title.thState_ == TitleForm.THSTATE_NONE);
        Assert.Equal(-1, SysInt(AppData.SYSSAVEI_MIGRATION_STATE));
    }

    [Fact]
    public void A_cancelled_code_entry_starts_nothing()
    {
        TitleForm title = Title();
        Host.Invoke(() => title.ChangeState(TitleForm.STATE_MIGRATION));
        Host.Invoke(() =>
        {
            title.migrationSelect_ = 1;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        // Row 1 opens the code entry as a GUI over the app, so it is awaited there and not in the
        // form stack.
        Host.RunFramesUntil(() => Host.Invoke(() => IApplication.GetCurrentApp()!.IsGUIOpen()));
        // Answers the entry with its No button, after which the form must stay on the migration
        // menu without starting a run.
        Host.Invoke(() => IApplication.GetCurrentApp()!.EndGUI_DialogButton(Dialog.BUTTON_NO));
        Frames(3);
        Assert.Equal(0, title.thRun_);
        Assert.Equal(TitleForm.STATE_MIGRATION, title.state_);
    }

    private static byte[] Blocks(params byte[]?[] blocks)
    {
        // Writes the blocks one after another with StreamUtil, in the form ReadMigration reads. A
        // null block is how a length of -1 gets into a reply.
        var os = new ByteArrayOutputStream();
        foreach (byte[]? block in blocks)
        {
            StreamUtil.Write(os, block, true);
        }
        return os.ToByteArray();
    }

    [Theory]
    // the blocks of the reply: 0 the stored system record, 1 the stored game record, 2 an empty block, 3 garbage,
    // 4 the system record cut short, 5 a block of length -1
    [InlineData(new[] { 0 }, false)]
    [InlineData(new[] { 3, 1 }, false)]
    [InlineData(new[] { 0, 3 }, false)]
    [InlineData(new[] { 4, 1 }, false)]
    [InlineData(new[] { 2, 1 }, false)]
    [InlineData(new[] { 0, 2 }, false)]
    [InlineData(new[] { 0, 1, 2 }, false)]
    [InlineData(new[] { 0, 1, 1 }, false)]
    [InlineData(new[] { 0, 5 }, false)]
    [InlineData(new[] { 5, 1 }, false)]
    [InlineData(new[] { 0, 1 }, true)]
    public void A_received_migration_is_taken_only_as_exactly_a_system_save_and_a_game_save(int[] kinds, bool taken)
    {
        StoredGame();
        byte[] system = Record(AppData.RSSYS_SYSSAVE);
        // The index here is the kind used in the data rows. Kinds 4 and 1, for example, give the
        // first half of the system record followed by the whole game record.
        byte[]?[] sources = [system, Record(AppData.RSSYS_SAVE1), [], [1, 2, 3, 4, 5, 6, 7, 8, 9], system[..(system.Length / 2)], null];
        byte[] reply = Blocks([.. kinds.Select(k => sources[k])]);
        if (taken)
        {
            // An accepted reply comes back as the same bytes in the same order, system save first.
            Assert.Equal(kinds.Select(k => sources[k]), Host.Invoke(() => TitleForm.ReadMigration(reply)));
        }
        else
        {
            // ThrowsAny also accepts types derived from IOException, so the cause of the refusal
            // is left open.
            Assert.ThrowsAny<IOException>(() => Host.Invoke(() => TitleForm.ReadMigration(reply)));
        }
    }

    /// <summary>
    /// Throws with a message when the area is missing, so a failed setup is told apart from a
    /// failed hold or click.
    /// </summary>
    private DuvizUrurary.Surface.TouchComponent SiteKey() =>
        Areas().FirstOrDefault(a => a.id == Game.View.GameView.ID_WEB) ?? throw new Xunit.Sdk.XunitException("the site soft key has no area");

    [Theory]
    // held for, the title on top, the support screen opened
    [InlineData(5200, true, true)]
    [InlineData(4000, true, false)]
    [InlineData(5200, false, false)]
    public void A_hold_of_the_site_key_past_5_s_opens_the_support_screen_only_with_the_title_on_top(int heldMs, bool titleOnTop, bool opened)
    {
        InstallSheets();
        Title();
        Frames(3);
        // Looked up while the title is on top, so the press lands on the same spot even when
        // another form is then pushed over it.
        DuvizUrurary.Surface.TouchComponent site = SiteKey();
        if (!titleOnTop)
        {
            PushOnly(new HostForm(AppData.FORMID_SUB, 0));
            Frames(2);
        }
        Press(site.x + (site.width / 2), site.y + (site.height / 2));
        // The press stays down for this time. 5200 ms is past the 5 s limit and 4000 ms is not.
        Wait(heldMs);
        Frames(4);
        Assert.Equal(opened, Stack.Any(f => f is SpForm));
        Release();
        // A hold that opened nothing ends without opening the site: only a click does that.
        Assert.DoesNotContain(Config.URL_SITE ?? "?", OpenedUrls);
    }

    [Fact]
    public void A_click_on_the_site_key_opens_the_site()
    {
        InstallSheets();
        Title();
        Frames(3);
        DuvizUrurary.Surface.TouchComponent site = SiteKey();
        Press(site.x + (site.width / 2), site.y + (site.height / 2));
        Release();
        // Compares only the start, so the opened address may carry more after the configured one.
        Assert.Contains(OpenedUrls, u => u.StartsWith(Config.URL_SITE!, StringComparison.Ordinal));
    }
}
