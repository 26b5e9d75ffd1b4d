using DuvizUrurary.App;
using DuvizUrurary.IO;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>
/// The migration menu against the stand-in's migration script over loopback: the rows toggle, sending asks first
/// and stores the code the stand-in gives, and the code entry starts a receive only with a text.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class MigrationMenuServerTests : ServerFormHostTest
{
    private readonly SaveCounter saves_ = new();

    public MigrationMenuServerTests()
    {
        Host.Invoke(() =>
        {
            App.SaveSystem();
            // A marker in place of a real game save, which shows later whether a refused code
            // touched the record.
            RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1, [1, 2, 3]);
            MyMigration.GetInstance().ForceFlag = 0;
        });
        RecordStore.SetListener(saves_);
    }

    public override void Dispose()
    {
        RecordStore.SetListener(null);
        MigrationForm.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The two frames let the form handle the click before the caller looks at the result.
    /// </summary>
    private void Click(int key)
    {
        Host.Invoke(() => Canvas.GetInstance().KeyClick(key));
        Frames(2);
    }

    private MigrationForm Menu()
    {
        MigrationForm menu = Push(MigrationForm.CreateMigration());
        // Keys count once the screen change's input guard has run out.
        Host.RunFramesUntil(() => menu.Active() && !Canvas.GetInstance().CheckInputGuard());
        return menu;
    }

    /// <summary>
    /// Clicks up to 120 times, as early clicks may fall into the dialog's opening. The stack is
    /// checked before each click, so that none is sent to the menu below once the dialog has gone.
    /// The answer given is whatever select_ holds at that time.
    /// </summary>
    private void Confirm(SubForm dialog)
    {
        // The dialog takes the confirmation once its opening has run.
        for (int i = 0; i < 120 && IsStacked(dialog); i++)
        {
            Click(Canvas.KEY_SELECT);
        }
        Assert.False(IsStacked(dialog));
    }

    [Theory]
    [InlineData(Canvas.KEY_UP)]
    [InlineData(Canvas.KEY_DOWN)]
    public void Up_or_down_toggles_the_two_rows(int key)
    {
        MigrationForm menu = Menu();
        Assert.Equal(0, menu.migrationSelect_);
        var seen = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // The key is clicked on steps 0 and 3 only, and 0 is sent on the others. The row must
            // therefore change on those two steps and hold still in between, which gives 1, 1, 1,
            // 0, 0, 0 for either key.
            Host.Invoke(() => Canvas.GetInstance().KeyClick(i is 0 or 3 ? key : 0));
            Frames(1);
            seen.Add(menu.migrationSelect_);
        }
        // Each press moves to the other row once.
        Assert.Equal([1, 1, 1, 0, 0, 0], seen);
    }

    [Fact]
    public void Sending_asks_first_then_stores_the_stand_ins_code_with_state_0_and_the_stand_in_knows_it_as_started()
    {
        MigrationForm menu = Menu();
        int before = saves_.SystemSaves;
        Click(Canvas.KEY_SELECT);
        SubForm ask = Assert.IsType<SubForm>(Top);
        // Row 0 of this dialog is yes, and it is preselected, so confirming without moving sends
        // the request.
        Assert.Equal((MigrationForm.DLGID_MIG_START, 0), (ask.dialogId_, ask.select_));
        // The dialog alone must not have sent anything yet.
        Assert.Equal(0, Requests("migration.php"));

        Confirm(ask);
        UntilGone(menu);

        (int state, string code) = Host.Invoke(() => (Migration.State, Migration.Code));
        Assert.Equal(0, state);
        Assert.Equal(12, code.Length);
        Assert.Equal(1, Requests("migration.php"));
        Assert.True(saves_.SystemSaves > before);
        Assert.True(Host.Invoke(() => TitleForm.IsMigration));

        // The stand-in answers the owner's state query with the same state: nothing is saved again.
        int saved = saves_.SystemSaves;
        MigrationForm query = Push(MigrationForm.CreateMigrationThread(MigrationForm.THMODE_MIG_STATE, code));
        UntilGone(query);
        // One request for the send and one for this query.
        Assert.Equal(2, Requests("migration.php"));
        // Both the state and the save count stay as they were, because the answer equals the
        // stored 0.
        Assert.Equal((0, saved), (Host.Invoke(() => Migration.State), saves_.SystemSaves));
    }

    [Fact]
    public void Saying_no_to_the_send_sends_nothing()
    {
        MigrationForm menu = Menu();
        Click(Canvas.KEY_SELECT);
        SubForm ask = Assert.IsType<SubForm>(Top);
        // Row 1 is no; it is set directly and not by keys, as only the effect of the answer is
        // under test.
        Host.Invoke(() => ask.select_ = 1);
        Confirm(ask);
        Frames(3);
        Assert.Equal(0, Requests("migration.php"));
        Assert.Equal(-1, Host.Invoke(() => Migration.State));
        Assert.True(IsStacked(menu));
    }

    /// <summary>
    /// Calls the entry's callback directly, so no text field has to be driven. THSTATE_NONE shows
    /// that no request was begun, and the menu stays open for another try.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_code_entry_left_without_text_starts_nothing(string? text)
    {
        MigrationForm menu = Menu();
        Host.Invoke(() => menu.OnCodeEntered(text));
        Frames(3);
        Assert.Equal(MigrationForm.THSTATE_NONE, menu.thState_);
        Assert.Equal(0, Requests("migration.php"));
        Assert.True(IsStacked(menu));
    }

    [Fact]
    public void A_typed_code_the_stand_in_does_not_know_is_read_and_refused_and_the_records_stay()
    {
        // The system record has no fixed bytes to compare with, so it is read beforehand; the game
        // record is known from the constructor.
        byte[] system = Host.Invoke(() => RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE));
        MigrationForm menu = Menu();
        Host.Invoke(() => menu.OnCodeEntered("ABCDEFGHJKLM"));
        Host.RunFramesUntil(() => Top is SubForm);

        // One request only: the read. A completion sent after the refusal would make it two.
        Assert.Equal(1, Requests("migration.php"));
        Assert.Equal(system, Host.Invoke(() => RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE)));
        Assert.Equal([1, 2, 3], Host.Invoke(() => RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1)));
        // The restart belongs to a receive that succeeded, so a refused code must leave this
        // unset.
        Assert.False(MigrationForm.GetMigrationReboot());
        Assert.True(IsStacked(menu));
    }
}
