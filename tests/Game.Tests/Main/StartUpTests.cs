/*
 * Checks what a booted game leaves in its global state and what happens when a form throws from
 * its update or its drawing. Most tests call Boot, which runs frames until a form is alive, and
 * then touch the form stack through host.Invoke. The two private forms are pushed on that stack to
 * fail on demand. One test starts no host and builds AppData directly, so that a set-up step
 * fails.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Input;
using Game.Form;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Main;

/// <summary>What the game's start-up leaves in place, and how a failing frame ends it.</summary>
[Collection(GameGlobals.Name)]
public sealed class StartUpTests : GameStateTest
{
    /// <summary>
    /// The comparison with true makes a missing current form count as not ready, so the frames go
    /// on until a form exists and is alive. The caller owns the returned host and disposes it.
    /// </summary>
    private TestHost Boot()
    {
        TestHost host = StartGame();
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm()?.IsAlive() == true);
        return host;
    }

    /// <summary>
    /// Throws the instance it was given on every update, so the test decides which kind of failure
    /// the application meets.
    /// </summary>
    private sealed class ThrowingForm(Exception error) : FormBase
    {
        public override bool Update() => throw error;
    }

    private sealed class OnceFailingDrawForm : FormBase
    {
        /// <summary>
        /// Counts the failed draw too. It is a field because Interlocked and Volatile take it by
        /// reference.
        /// </summary>
        public int Draws;

        public override void Draw(DuvizUrurary.Graphics.Graphics g)
        {
            // Increment returns the new value, so only the first draw compares equal to 1.
            // Counting before the throw is what lets the second draw succeed.
            if (Interlocked.Increment(ref Draws) == 1)
            {
                throw new InvalidOperationException("first picture fails");
            }
        }
    }

    [Fact]
    public void Start_up_leaves_a_black_background_the_developer_keys_off_and_the_assets_secured()
    {
        using TestHost host = Boot();
        host.Invoke(() =>
        {
            Assert.Equal(0x000000, Canvas.GetInstance().GetBackColor());
            Assert.False(Config.DEBUG_FAST);
            Assert.False(Config.DEBUG_SLOW);
            Assert.True(AssetReader.Encrypt);
            Assert.Equal(32, AssetReader.SecurityTable!.Length);
        });
    }

    [Fact]
    public void In_development_the_assets_take_no_security_table_and_a_failed_record_set_up_is_passed()
    {
        // No application runs, so the record store has no folder and its set-up fails.
        Config.DEBUG = true;
        AppData app = AppData.GetInstance();
        // The list running on to 10 shows that the failed step did not stop the ones after it.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], app.initSteps_);
        Assert.True(AssetReader.Encrypt);
        Assert.Null(AssetReader.SecurityTable);
        Assert.NotNull(app.frmBoot_);
    }

    public static TheoryData<string, bool, string, string> Failures => new()
    {
        // The dialog turns the text's "<br>" into its line break.
        { "denied", false, "確認", "起動できません。\n権限を下さい" },
        { "newer", false, "確認", "起動できません。\nthe system save has layout version 124; this program reads up to version 123, so it is kept untouched" },
        { "broken", false, "ｴﾗｰ", "エラーが発生しました。" },
        { "broken", true, "ｴﾗｰ", "エラーが発生しました。\nSystem.InvalidOperationException: broken" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_step_shows_its_dialog_stores_nothing_and_ends(string kind, bool debug, string title, string text)
    {
        using TestHost host = Boot();
        // The bytes of the system record before the failure, compared at the end to show that
        // nothing was written on the way out.
        byte[] system = host.Invoke(() => RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE));
        // Both "broken" rows take the default arm; they differ only in the debug flag, which adds
        // the exception's type and message to the expected text.
        Exception error = kind switch
        {
            "denied" => new NotPermitException(NotPermitException.PermissionType.Storage, "denied", "権限を下さい", null),
            "newer" => new NewerSaveException("system save", 124, 123),
            _ => new InvalidOperationException("broken"),
        };
        var lines = new List<string>();
        host.Invoke(() =>
        {
            Config.DEBUG = debug;
            // The desktop's dialog reports what it shows in the developer log.
            Config.PRINT = true;
            Log.Output = line =>
            {
                // The sink runs on whichever thread logs, while the test thread reads the list
                // further down.
                lock (lines)
                {
                    lines.Add(line);
                }
            };
            FormManager.GetInstance().Push(new ThrowingForm(error));
        });
        try
        {
            // The error dialog holds the frame until the player answers it.
            host.Script.Tap(host.NextFrame + 3, KeyCode.Return);
            // Fewer than ten completed frames means the application ended by itself. The tap is
            // due within those ten frames, so the dialog is answered in time.
            Assert.True(host.RunFrames(10) < 10, "the application kept running after a failed step");
        }
        finally
        {
            // The sink is static, so it is removed even when an assertion fails; otherwise later
            // logging would still go to this list.
            Log.Output = null;
        }
        string shown;
        lock (lines)
        {
            // Fails on a second dialog line as well as on none.
            shown = Assert.Single(lines, l => l.StartsWith("[Dialog] ", StringComparison.Ordinal));
        }
        // Only the start is compared, so anything the log line carries after the expected text is
        // left unchecked.
        Assert.StartsWith("[Dialog] " + title + ": " + text, shown, StringComparison.Ordinal);
        Assert.Equal(0, host.Invoke(() => FormManager.GetInstance().Count));
        Assert.Equal(system, RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE));
    }

    [Fact]
    public void A_picture_that_fails_costs_that_picture_only()
    {
        using TestHost host = Boot();
        var form = new OnceFailingDrawForm();
        host.Invoke(() => FormManager.GetInstance().Push(form));
        // Three draws are the failed one and two more, which shows that drawing went on after the
        // exception.
        host.RunFramesUntil(() => Volatile.Read(ref form.Draws) >= 3);
        Assert.Same(form, host.Invoke(() => FormManager.GetInstance().GetTopForm()));
        Assert.Null(host.Invoke(() => Dialog.Current));
    }
}
