/*
 * Follows InstallForm through its save, the exchange on its own thread and the closing, on a
 * running game. The fake bonus flow blocks on answer_, so a test can hold the exchange open and
 * look at the form, then set answer_ to let it finish with reply_. A test with its own reply sets
 * reply_ before answer_. Stack, soft keys and drawing are read through the host while frames run.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The install form on the running game, with a fake club application behind the plug-in.</summary>
[Collection(GameGlobals.Name)]
public sealed class InstallFormTests : FormHostTest
{
    private readonly Func<string, int, string?[]> realFlow_ = IbHelper.bonusFlow_;
    /// <summary>
    /// Raised on the exchange's thread and read from the test, hence the Interlocked and Volatile
    /// calls.
    /// </summary>
    private int exchanges_;
    private readonly ManualResetEventSlim answer_ = new(false);
    private string?[] reply_ = ["2", "error", null];

    public InstallFormTests()
    {
        InstallManager.finishClub_ = () => false;
        IbHelper.bonusFlow_ = (_, _) =>
        {
            Interlocked.Increment(ref exchanges_);
            // The limit keeps a test that forgets to set answer_ from hanging for good.
            Assert.True(answer_.Wait(TimeSpan.FromSeconds(10)), "the test never answered the exchange");
            return reply_;
        };
        Host.Invoke(() => MyInstall.GetInstance().Init());
    }

    public override void Dispose()
    {
        // Releases an exchange that is still waiting before the host shuts down. The event itself
        // is disposed last, since that thread may use it until then.
        answer_.Set();
        IbHelper.bonusFlow_ = realFlow_;
        InstallManager.finishClub_ = ZorviClub.FinishActivity;
        base.Dispose();
        answer_.Dispose();
    }

    /// <summary>
    /// Reads the state on the main thread, between frames.
    /// </summary>
    private int State(InstallForm form) => Host.Invoke(() => form.threadState_);

    [Fact]
    public void The_bonus_form_saves_then_runs_the_exchange_without_labels_and_a_failure_closes_it_without_a_dialog()
    {
        InstallForm form = Push(new InstallForm());
        // The first update saves everything and moves to step 1; the exchange starts only in a
        // later one, so the thread state is still NONE here.
        Host.RunFramesUntil(() => form.processStep_ >= 1);
        Assert.Equal(1, Service.SaveAlls);
        Assert.Equal(InstallForm.THSTATE_NONE, State(form));

        Host.RunFramesUntil(() => form.threadState_ == InstallForm.THSTATE_RUN);
        Frames(2);
        Assert.Equal(InstallForm.THSTATE_RUN, State(form));
        // No soft key while the exchange runs.
        string none = AppData.softLabels[AppData.SOFT_NONE];
        Assert.Equal((none, none), Host.Invoke(() => (Canvas.GetInstance().GetSoftLabelL(), Canvas.GetInstance().GetSoftLabelR())));
        Assert.True(Host.Invoke(() => form.threadFrame_) >= 1);

        answer_.Set();
        UntilGone(form);
        Assert.DoesNotContain(Stack, f => f is SubForm);
        // The failure is kept on the form as code and message, although no dialog shows it.
        Assert.Contains("2,error", form.error_, StringComparison.Ordinal);
    }

    [Fact]
    public void A_success_with_todays_bonus_still_open_leaves_a_boot_wait_that_saves_everything_and_closes()
    {
        // The reply succeeds without bonus data, so no receipt time is recorded and today's bonus
        // stays open.
        reply_ = ["0", "", null];
        answer_.Set();
        InstallForm form = Push(new InstallForm());
        UntilGone(form);
        int saves = Service.SaveAlls;
        // The boot wait is an InstallForm as well, so the stack is searched by type and not for
        // the form pushed above.
        Host.RunFramesUntil(() => !Stack.OfType<InstallForm>().Any());
        // The form's own save before the exchange, then the boot wait's.
        Assert.Equal(1, saves);
        Assert.Equal(2, Service.SaveAlls);
    }

    [Fact]
    public void A_boot_wait_closes_at_once_when_the_close_request_is_set()
    {
        InstallForm wait = Push(InstallForm.MakeInstallBootWait("arg"));
        Host.Invoke(() => InstallForm.close_ = true);
        UntilGone(wait);
        Assert.Equal("InstallForm:2", wait.ToString());
    }

    [Fact]
    public void The_back_key_before_the_exchange_closes_the_form_and_no_exchange_starts()
    {
        InstallForm form = Push(new InstallForm());
        // The first update saved and shows "戻る"; the next one would start the exchange.
        Host.RunFramesUntil(() => form.processStep_ == 1);
        Assert.Equal(AppData.softLabels[AppData.SOFT_MODORU], Host.Invoke(() => Canvas.GetInstance().GetSoftLabelR()));
        // The right soft key carries the back label at this step, so this click is the back key.
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT2));
        UntilGone(form);
        // Further frames give an exchange the chance to start, if closing had not prevented it.
        Frames(3);
        Assert.Equal(0, Volatile.Read(ref exchanges_));
        Assert.Equal(InstallForm.THSTATE_NONE, State(form));
        Assert.Null(form.th_);
    }

    [Theory]
    // type, game view, over the home: where the form's square stands
    [InlineData(InstallForm.TYPE_INSTALL_BONUS, 240, 240, false, 0, 0)]
    [InlineData(InstallForm.TYPE_INSTALL_BONUS, 240, 280, false, 0, 20)]
    [InlineData(InstallForm.TYPE_INSTALL_BONUS, 240, 280, true, 0, 33)]
    [InlineData(InstallForm.TYPE_BOOT_WAIT, 480, 560, true, 120, 173)]
    [InlineData(InstallForm.TYPE_NO_INSTALL, 240, 200, false, 0, 0)]
    public void The_form_stands_centred_in_a_larger_view_and_13_lower_over_the_home(int type, int w, int h, bool overHome, int x, int y)
    {
        // The square is 240 wide and high and is centred, never at a negative position. For 480 x
        // 560 over the home, x is (480 - 240) / 2 = 120 and y is (560 - 240) / 2 + 13 = 173; a
        // height of 200 would give -20 and becomes 0.
        Assert.Equal((x, y), InstallForm.ContentOrigin(type, w, h, overHome));
    }

    private RenderCommandsProbe Probe() => new(Host);

    /// <summary>Whether the last repaint filled the whole width in half-transparent black: the loading veil.</summary>
    private sealed class RenderCommandsProbe(TestSupport.TestHost host)
    {
        /// <summary>
        /// One draw command has to match on its own. The length check comes first because All is
        /// true for an empty array and Max would throw on it; the width may fall short by one
        /// pixel.
        /// </summary>
        public bool VeilDrawn() => host.Invoke(() => host.Engine.RenderDevice.Commands.Any(c =>
            c.Vertices is { Length: > 0 } v && v.All(p => p.Color.R == 0 && p.Color.G == 0 && p.Color.B == 0 && p.Color.A == 128)
            && v.Max(p => p.X) - v.Min(p => p.X) >= host.Engine.RenderDevice.TargetWidth - 1));
    }

    [Fact]
    public void The_loading_veil_is_drawn_only_while_the_exchange_runs()
    {
        RenderCommandsProbe probe = Probe();
        Frames(1);
        // Without the form no such fill is drawn, so a later match can only come from the veil.
        Assert.False(probe.VeilDrawn());
        InstallForm form = Push(new InstallForm());

        Host.RunFramesUntil(() => form.threadState_ == InstallForm.THSTATE_RUN);
        // The state changes on an update, so frames must pass before the repaint shows it.
        Frames(2);
        Assert.True(probe.VeilDrawn());

        answer_.Set();
        UntilGone(form);
        Frames(2);
        Assert.False(probe.VeilDrawn());
    }

    private sealed class Exposed : MyInstall
    {
        /// <summary>
        /// PushBonusNotice is protected; this opens it to the test, which can then push a notice
        /// without an exchange.
        /// </summary>
        public void Notice(int value) => PushBonusNotice(value);
    }

    [Fact]
    public void A_bonus_credits_its_tickets_and_pushes_the_install_bonus_notice_of_their_count()
    {
        NewGame();
        int medals = Host.Invoke(() => App.GetMedal());
        reply_ = ["0", "", DuvizUrurary.Native.IntentUtil.PackSendData(BonusItem.Write(77, 1500, 1_000L, InstallManager.STATE_RECEIVE, 9, (5, 1))).ToString()];
        answer_.Set();
        InstallForm form = Push(new InstallForm());
        // Waits until no InstallForm is left at all, which includes a boot wait that may follow
        // the first form.
        Host.RunFramesUntil(() => !Stack.OfType<InstallForm>().Any());
        Assert.Equal(medals + 1500, Host.Invoke(() => App.GetMedal()));

        // The notice as pushed (over this light host, without the event pictures, it closes at its set-up).
        SubForm notice = Host.Invoke(() =>
        {
            var install = new Exposed();
            install.Init();
            install.Notice(1500);
            // The top form is read in the same Invoke as the push, before a frame can run and
            // close the notice.
            return Assert.IsType<SubForm>(FormManager.GetInstance().GetTopForm());
        });
        Assert.True(notice.IsInstallBonusNotice());
        Assert.Equal((SubForm.TYPE_TICKET_GET, 1500), (notice.type_, notice.value1_));
        Assert.False(IsStacked(form));
    }
}
