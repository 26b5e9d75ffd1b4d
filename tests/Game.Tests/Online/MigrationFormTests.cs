/*
 * Runs the migration form's request threads on a form host, with the form's static delegates
 * (state_Request_, start_, read_, complete_) answering in the server's place. The constructor
 * stores a default system record and the bytes 1, 2, 3 as the game record, so that a write to
 * either can be told. A test sets its delegates, pushes a form from CreateMigrationThread, runs
 * frames until that form has left the stack, and then compares the migration state and the raw
 * records. The delegates and the record listener are static, so Dispose has to undo both before
 * the next test.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using Game.Account;
using Game.Form;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Online;

/// <summary>The migration form's requests and their answers, with the requests answered in the server's place.</summary>
[Collection(GameGlobals.Name)]
public sealed class MigrationFormTests : FormHostTest
{
    private readonly SaveCounter saves_ = new();

    public MigrationFormTests()
    {
        Host.Invoke(() =>
        {
            App.InitSystemSaveData();
            App.SaveSystem();
            // Three bytes no real save would hold: a test that still reads them knows the game
            // record was left alone.
            RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1, [1, 2, 3]);
        });
        // Attached after the writes above, so these are not counted.
        RecordStore.SetListener(saves_);
    }

    public override void Dispose()
    {
        RecordStore.SetListener(null);
        MigrationForm.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Returns once the form has left the stack, by which time its answer has been handled and the
    /// state can be checked.
    /// </summary>
    private void Run(MigrationForm form)
    {
        Push(form);
        UntilGone(form);
    }

    [Theory]
    // The stored state, the force flag, the server's answer; then whether it saves, the state and the flag after.
    [InlineData(0, 1, 0, false, 0, 1)]
    [InlineData(-1, 1, 0, true, 0, 1)]
    [InlineData(0, 1, 1, true, 1, 0)]
    [InlineData(0, 1, -1, true, -1, 0)]
    public void A_state_answer_is_stored_only_when_it_differs_and_only_0_keeps_the_force_flag(int stored, int force, int answer, bool saved, int state, int flag)
    {
        Host.Invoke(() =>
        {
            Migration.State = stored;
            MyMigration.GetInstance().ForceFlag = force;
        });
        // Set before the form runs, since the form calls this delegate for its answer.
        MigrationForm.state_Request_ = _ => answer;
        int before = saves_.SystemSaves;

        Run(MigrationForm.CreateMigrationThread(MigrationForm.THMODE_MIG_STATE, "CODE1234"));

        // A stored 0 answered with 0 leaves the count alone and the flag at 1. A stored -1
        // answered with 0 saves once the state differs, and keeps the flag. A stored 0 answered
        // with 1 or -1 saves and drops the flag to 0.
        Assert.Equal(saved, saves_.SystemSaves > before);
        Assert.Equal((state, flag), Host.Invoke(() => (Migration.State, MyMigration.GetInstance().ForceFlag)));
    }

    [Fact]
    public void A_send_stores_the_code_with_state_0_so_the_title_sees_the_migration()
    {
        byte[]? sent = null;
        MigrationForm.start_ = data =>
        {
            sent = data;
            return "ABCD2345";
        };
        Host.Invoke(() => MyMigration.GetInstance().ForceFlag = 0);

        Host.Invoke(() => FormManager.GetInstance().Push(MigrationForm.CreateMigrationThread(MigrationForm.THMODE_MIG_START, null)));
        Host.RunFramesUntil(() => !Stack.OfType<MigrationForm>().Any());

        Assert.True(Host.Invoke(() => TitleForm.IsMigration));
        Assert.Equal("ABCD2345", Host.Invoke(() => Migration.Code));
        // The payload is unnamed blocks, each behind its length, so they must be read in the order
        // sent: the system record, then the game record. Of the first only whether it is empty is
        // compared; the second must be the constructor's three bytes.
        using var s = new ByteArrayInputStream(sent!);
        Assert.Equal(Record(AppData.RSSYS_SYSSAVE).Length > 0, StreamUtil.Read(s, true)!.Length > 0);
        Assert.Equal([1, 2, 3], StreamUtil.Read(s, true));
    }

    /// <summary>
    /// Gives the stored bytes and not the loaded save, so comparing two calls shows whether
    /// anything was written in between.
    /// </summary>
    private static byte[] Record(int record) => RecordStore.ReadRecord(AppData.RS_SYSTEM, record);

    [Fact]
    public void A_send_given_no_code_is_a_failure_and_stores_nothing()
    {
        MigrationForm.start_ = _ => "";
        Host.Invoke(() => FormManager.GetInstance().Push(MigrationForm.CreateMigrationThread(MigrationForm.THMODE_MIG_START, null)));
        Host.RunFramesUntil(() => !Stack.OfType<MigrationForm>().Any());

        Assert.Equal((-1, ""), Host.Invoke(() => (Migration.State, Migration.Code)));
        // The request form is gone by now; the dialog left on the stack is what reports the
        // failure.
        Assert.Contains(Stack, f => f is SubForm);
    }

    [Fact]
    public void A_received_reply_that_is_not_two_saves_writes_nothing_and_completes_nothing()
    {
        bool completed = false;
        // Read as blocks, this is the length 0, 0, 0, 1 and the one byte 9, after which the data
        // ends: one block where two are needed.
        MigrationForm.read_ = _ => [0, 0, 0, 1, 9];
        MigrationForm.complete_ = _ =>
        {
            completed = true;
            return 1;
        };
        byte[] before = Record(AppData.RSSYS_SYSSAVE);

        Host.Invoke(() => FormManager.GetInstance().Push(MigrationForm.CreateMigrationThread(MigrationForm.THMODE_MIG_READ, "CODE1234")));
        Host.RunFramesUntil(() => !Stack.OfType<MigrationForm>().Any());

        // Completion must not be reported for a reply that was not stored, hence the check on the
        // delegate as well as on the records.
        Assert.False(completed);
        Assert.Equal(before, Record(AppData.RSSYS_SYSSAVE));
        Assert.Equal([1, 2, 3], Record(AppData.RSSYS_SAVE1));
        Assert.Contains(Stack, f => f is SubForm);
    }

    [Theory]
    // the reply: the system record of a fresh installation followed by two empty blocks; the stored
    // system and game records and an empty third block; the system record and a block of length -1; the system
    // record and an empty game block
    [InlineData("fresh system, two empty blocks")]
    [InlineData("three blocks")]
    [InlineData("length -1")]
    [InlineData("empty game")]
    public void A_received_reply_of_other_than_a_system_and_a_game_save_writes_nothing_and_completes_nothing(string reply)
    {
        bool completed = false;
        // Takes the bytes of a fresh system save by way of the running app, then puts the running
        // save back. This relies on InitSystemSaveData placing a new object in sysSave_ and not
        // clearing the old one, which is held in a local meanwhile.
        byte[] fresh = Host.Invoke(() =>
        {
            AppData app = AppData.GetInstance();
            SecureProperty running = app.sysSave_;
            app.InitSystemSaveData();
            byte[] bytes = app.sysSave_.ToByteArray();
            app.sysSave_ = running;
            return bytes;
        });
        NewGame();
        byte[] game = Host.Invoke(() =>
        {
            byte[] bytes = App.save_!.ToByteArray();
            // The loaded game is dropped again, as only its bytes are wanted.
            App.save_ = null;
            return bytes;
        });
        // Shows that the game block is a good save by itself, so that the replies built from it
        // are refused for their shape. The result is not used: only an exception fails the test
        // here.
        AppData.CheckStoredSave(game, false);
        byte[] system = Record(AppData.RSSYS_SYSSAVE);
        // The length of -1 is appended by hand as four 0xFF bytes, since Blocks can only write the
        // lengths of real arrays.
        byte[] bytes = reply switch
        {
            "fresh system, two empty blocks" => Blocks(fresh, [], []),
            "three blocks" => Blocks(system, game, []),
            "length -1" => [.. Blocks(system), 0xFF, 0xFF, 0xFF, 0xFF],
            _ => Blocks(system, []),
        };
        if (reply == "fresh system, two empty blocks")
        {
            // Three length prefixes and the record alone (238 bytes where the record's two default texts are 20 bytes each).
            Assert.Equal(fresh.Length + 12, bytes.Length);
        }
        MigrationForm.read_ = _ => bytes;
        MigrationForm.complete_ = _ =>
        {
            completed = true;
            return 1;
        };
        // Records 0 to 5 are all kept for comparison, so that a stray write outside the system and
        // game records would show too.
        byte[][] before = [.. Enumerable.Range(0, 6).Select(Record)];

        Host.Invoke(() => FormManager.GetInstance().Push(MigrationForm.CreateMigrationThread(MigrationForm.THMODE_MIG_READ, "CODE1234")));
        Host.RunFramesUntil(() => !Stack.OfType<MigrationForm>().Any());

        Assert.False(completed);
        Assert.Equal(before, Enumerable.Range(0, 6).Select(Record));
        // The topmost dialog is taken and its whole text compared, so another dialog in its place
        // fails the test.
        SubForm failure = Assert.IsType<SubForm>(Stack.Last(f => f is SubForm));
        Assert.Equal("エラーが発生しました", failure.text_);
    }

    /// <summary>
    /// The rows sit on the edges of the steps: 19 / 20 is 0 dots, 20 / 20 is 1, 79 / 20 is 3, and
    /// at 80 the fourth step wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(79, 3)]
    [InlineData(80, 0)]
    public void The_loading_caption_grows_one_dot_every_20_drawn_frames(int frames, int dots)
    {
        Assert.Equal(dots, MigrationForm.LoadingDots(frames));
    }

    /// <summary>
    /// Builds a reply as the form reads it: each block behind a four-byte length, in the order
    /// given. An empty block is its length alone, so two empty blocks after a record add 12 bytes
    /// in all, counting the record's own length.
    /// </summary>
    private static byte[] Blocks(params byte[][] blocks)
    {
        var os = new ByteArrayOutputStream();
        foreach (byte[] block in blocks)
        {
            StreamUtil.Write(os, block, true);
        }
        return os.ToByteArray();
    }

    [Fact]
    public void A_received_migration_writes_both_records_completes_drops_the_loaded_game_and_restarts_through_the_boot_screen()
    {
        // The sender's records: a game save and a system save that tells apart from this installation's.
        NewGame();
        byte[] sentSystem = Host.Invoke(() =>
        {
            App.SaveGame();
            // Marks the system record as the sender's; below, this installation's own is set to 0,
            // so a 1 at the end can only have come from the reply.
            App.SetSysInt(AppData.SYSSAVEI_ADMOB_OFF, 1);
            App.SaveSystem();
            return Record(AppData.RSSYS_SYSSAVE);
        });
        byte[] sentGame = Record(AppData.RSSYS_SAVE1);
        // Everything the receive should replace or clear gets a value unlike the expected one: the
        // marker 0, the three-byte game record, the force flag 1 and the reserved save 2.
        Host.Invoke(() =>
        {
            App.SetSysInt(AppData.SYSSAVEI_ADMOB_OFF, 0);
            App.SaveSystem();
            RecordStore.WriteRecord(AppData.RS_SYSTEM, AppData.RSSYS_SAVE1, [1, 2, 3]);
            MyMigration.GetInstance().ForceFlag = 1;
            Service.reserveSave = 2;
            BootForm.holdLoader_ = true;
            App.frmBoot_ = new BootForm();
        });
        string? completed = null;
        // Holds the reply back until the test sets it, so that the form can be seen in its running
        // state first. The wait ends after 30 seconds in any case, so a failed test does not leave
        // the request blocked for good.
        using var answer = new ManualResetEventSlim();
        MigrationForm.read_ = _ =>
        {
            answer.Wait(TimeSpan.FromSeconds(30));
            return Blocks(sentSystem, sentGame);
        };
        MigrationForm.complete_ = code =>
        {
            completed = code;
            return 1;
        };

        MigrationForm form = Host.Invoke(() => MigrationForm.CreateMigrationThread(MigrationForm.THMODE_MIG_READ, "CODE12345678"));
        Push(form);
        Frames(2);
        Assert.Equal(MigrationForm.THSTATE_RUN, form.thState_);
        // Once the answer is in, the next update shows the completion dialog, which the confirming key answers.
        for (int i = 1; i <= 60; i += 4)
        {
            // The frame on which the dialog opens is not known, so 15 taps are spread over frames
            // 1, 5, 9 and so on to 57. They are scripted before the answer is released, and count
            // from the next frame.
            Host.Script.Tap(Host.NextFrame + i, Engine.Input.KeyCode.Return);
        }
        answer.Set();
        // Frames are run only after the request has ended, so the scripted taps are not spent
        // while it still waits.
        Wait.Until(() => form.thState_ != MigrationForm.THSTATE_RUN, "the receive to end");
        Host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);

        // The code reported as completed is the one the form was created with.
        Assert.Equal("CODE12345678", completed);
        // The system record was loaded as received (the boot screen saves it again after its own changes).
        Assert.Equal(sentGame, Record(AppData.RSSYS_SAVE1));
        Assert.True(MigrationForm.GetMigrationReboot());
        Assert.Equal((1, 0, 0), Host.Invoke(() => (App.GetSysInt(AppData.SYSSAVEI_ADMOB_OFF), MyMigration.GetInstance().ForceFlag, Service.reserveSave)));
        // A game still in memory belongs to the installation from before the receive, and saving
        // it would overwrite the received record.
        Assert.Null(Host.Invoke(() => App.save_));
    }
}
