/*
 * Steps the migration overlay from a small host screen, on a clock that moves only when a test
 * advances it. The constructor puts in the clock and the request delegates, stores a started
 * migration with a code, and pushes the host last so that its first update meets that state. The
 * overlay then pushes request forms of its own, and a test waits until these have gone before it
 * reads the codes the delegates noted down. The clock and the delegates are static, so Dispose
 * undoes them.
 */
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>
/// The migration overlay over a host screen, on the manual clock: the state query every ten seconds while the host
/// is on top, the cancel key with and without its confirmation, and the box's text.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class MigrationOverlayTests : FormHostTest
{
    private const string Code = "ABCDEFGHJKLM";

    /// <summary>A screen that hands its step to the overlay, as the home does.</summary>
    private sealed class HostForm : MyFormBase
    {
        /// <summary>
        /// Counts the updates in which the overlay let the host act; it stays at 0 for as long as
        /// the host is held.
        /// </summary>
        public int OwnSteps { get; private set; }

        public HostForm() : base(9999)
        {
        }

        public override bool Update()
        {
            base.Update();
            // True means the host may take its own step. While a migration is started or completed
            // the overlay returns false and the host does nothing more.
            if (MyMigration.GetInstance().Update(this))
            {
                OwnSteps++;
            }
            return true;
        }
    }

    /// <summary>
    /// In milliseconds. Read and advanced through Interlocked, since the clock may be asked from a
    /// thread other than the test's.
    /// </summary>
    private long now_ = 1_000_000_000;
    private readonly List<string?> states_ = [];
    private readonly List<string?> cancels_ = [];
    private readonly HostForm host_ = new();

    public MigrationOverlayTests()
    {
        JSystem.SetClock(() => Interlocked.Read(ref now_));
        MigrationForm.state_Request_ = code =>
        {
            // The delegate can run on a request's thread while the test counts the entries, so
            // both sides take the lock.
            lock (states_)
            {
                states_.Add(code);
            }
            // The same state as is stored, so the hold goes on after a query.
            return 0;
        };
        MigrationForm.cancel_ = code =>
        {
            lock (cancels_)
            {
                cancels_.Add(code);
            }
            // The cancel's answer becomes the new state, and -1 ends the migration.
            return -1;
        };
        Host.Invoke(() =>
        {
            // Comes first, as it resets the system save that the state and code below are written
            // to.
            App.InitSystemSaveData();
            MyMigration.GetInstance().Init();
            // With the flag at 0 the cancel key asks before it sends; the test for the direct
            // cancel sets it to 1.
            MyMigration.GetInstance().ForceFlag = 0;
            Migration.State = Migration.MIGRATION_START;
            Migration.Code = Code;
        });
        Push(host_);
    }

    public override void Dispose()
    {
        JSystem.SetClock(null);
        MigrationForm.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Moves the clock only; the overlay notices at the next frame that is run.
    /// </summary>
    private void Advance(long ms) => Interlocked.Add(ref now_, ms);

    private int States()
    {
        lock (states_)
        {
            return states_.Count;
        }
    }

    private void UntilNoRequestForm() => Host.RunFramesUntil(() => !Stack.OfType<MigrationForm>().Any());

    private void Click(int key)
    {
        Host.Invoke(() => Canvas.GetInstance().KeyClick(key));
        Frames(2);
    }

    [Fact]
    public void The_first_state_query_comes_10001_ms_after_the_start_and_none_while_a_dialog_lies_over_the_host()
    {
        // These frames let the overlay take its starting time before the clock moves. At 10000 ms
        // elapsed there is still no query, and one more millisecond brings it, so the interval
        // must be exceeded and not just reached.
        Frames(2);
        Assert.Equal(0, host_.OwnSteps);
        Advance(10000);
        Frames(2);
        Assert.Equal(0, States());

        Advance(1);
        Frames(1);
        UntilNoRequestForm();
        Assert.Equal([Code], states_);

        Host.Invoke(() => FormManager.GetInstance().Push(host_, SubForm.MakeDialog("x")));
        // Three intervals pass under the dialog, yet the count stays at 1.
        Advance(30000);
        Frames(3);
        Assert.Equal(1, States());
        Assert.DoesNotContain(Stack, f => f is MigrationForm);
    }

    [Fact]
    public void The_hold_ends_when_the_server_answers_that_no_migration_is_under_way()
    {
        // Takes the place of the constructor's delegate, so this query is not noted in states_.
        MigrationForm.state_Request_ = _ => -1;
        Frames(1);
        Advance(10001);
        Frames(1);
        UntilNoRequestForm();
        // The answer has only ended the hold; the host needs one more frame to take a step of its
        // own.
        Frames(1);
        Assert.Equal(-1, Host.Invoke(() => Migration.State));
        Assert.True(host_.OwnSteps > 0);
    }

    [Fact]
    public void The_right_soft_key_reads_cancel_and_with_the_force_flag_cancels_at_once()
    {
        Host.Invoke(() => MyMigration.GetInstance().ForceFlag = 1);
        Frames(1);
        Assert.Equal(AppData.softLabels[AppData.SOFT_CANCEL], Host.Invoke(() => Canvas.GetInstance().GetSoftLabelR()));

        Click(Canvas.KEY_SOFT2);
        UntilNoRequestForm();
        Assert.Equal([Code], cancels_);
        Assert.Equal(-1, Host.Invoke(() => Migration.State));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cancel_asks_first_and_no_is_preselected_so_that_only_yes_sends_it(bool yes)
    {
        Frames(1);
        Click(Canvas.KEY_SOFT2);
        SubForm ask = Assert.IsType<SubForm>(Top);
        // Row 1 is no. Unlike the dialog for sending, this one starts on no, so confirming by
        // mistake leaves the migration running.
        Assert.Equal((Migration.DLGID_MIG_CANCEL, 1), (ask.dialogId_, ask.select_));
        if (yes)
        {
            Host.Invoke(() => ask.select_ = 0);
        }
        // The dialog takes the confirmation once its opening has run.
        for (int i = 0; i < 120 && IsStacked(ask); i++)
        {
            Click(Canvas.KEY_SELECT);
        }
        Assert.False(IsStacked(ask));
        // Gives a request form time to appear; without these frames the wait below could end
        // before the cancel had begun.
        Frames(2);
        UntilNoRequestForm();
        // With yes the code was sent once and the state fell to -1; with no nothing was sent and
        // the state is still 0.
        Assert.Equal(yes ? [Code] : [], cancels_);
        Assert.Equal(yes ? -1 : 0, Host.Invoke(() => Migration.State));
        Assert.Same(host_, Top);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_box_shows_the_code_in_yellow_while_started_and_the_completion_once_completed(int state, bool yellow)
    {
        string text = Host.Invoke(() =>
        {
            Migration.State = state;
            return Migration.BoxText(state);
        });
        Assert.Contains(Code, text, StringComparison.Ordinal);
        // The co tag carries red, green and blue, and 255,255,0 is yellow. In the completed state
        // the code is still shown, but without this tag.
        Assert.Equal(yellow, text.Contains("<co=255,255,0>" + Code + "</co>", StringComparison.Ordinal));
        Assert.Equal(!yellow, text.Contains("完了", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_overlay_holds_the_host_only_while_a_migration_is_started_or_completed(int state, bool ownStep)
    {
        // The constructor's state 0 has held the host so far, so every step counted comes from the
        // state set here.
        Host.Invoke(() => Migration.State = state);
        Frames(2);
        Assert.Equal(ownStep, host_.OwnSteps > 0);
    }
}
