/*
 * Runs the real game loop in a headless host and asks for a catch-up from a second thread, as a
 * screen's worker would. Once the boot screen is up, a small game is set up on the main thread and
 * a SteppingForm is pushed, whose Update performs the logic steps. The worker then calls
 * RefreshServerInfo while the test keeps running frames, and the form's counters show whether a
 * step ever met a catch-up in progress.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Headless;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Clock;

/// <summary>The catch-up asked for by a screen's worker runs on the main thread, never inside a logic step.</summary>
[Collection(GameGlobals.Name)]
public sealed class HostedCatchUpTests : GameStateTest
{
    /// <summary>
    /// Both counters are written on the main thread, so the test reads them through host.Invoke.
    /// </summary>
    private sealed class SteppingForm : FormBase
    {
        public int Steps;
        public int Overlaps;

        public override bool Update()
        {
            AppData app = AppData.Current!;
            // Looked at before the logic step, so it catches a step that starts in the middle of a
            // catch-up.
            if (app.catchingUp_)
            {
                Overlaps++;
            }
            app.Update(0);
            Steps++;
            return true;
        }
    }

    [Fact]
    public void Logic_steps_keep_running_and_never_overlap_the_catch_up()
    {
        long now = 1704844800000L;
        // The clock may be read from the worker as well as the main thread.
        JSystem.SetClock(() => Interlocked.Read(ref now));
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen: its loader, which these checks do not need, is held.
        Game.Form.BootForm.holdLoader_ = true;
        using var host = new TestHost(new Game.Main(), new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);
        var form = new SteppingForm();
        host.Invoke(() =>
        {
            IApplication.Splash = null;
            AppData app = AppData.Current!;
            app.honbuRankData_ = DataTables.AdjustDataList([new HonbuRankData("0\t0\t10\t20\t8"), new HonbuRankData("1\t1\t30\t25\t10")]);
            app.InitSystemSaveData();
            app.resGakkou_ = SchoolSheets.Package();
            app.NewGame(0, "club");
            app.SetStamina(0);
            // Three periods of 600 seconds, which is what the 3 stamina expected below come from.
            app.SetLong(AppData.SAVEL_LAST_BOOT_TIME, now - 3 * 600000);
            FormManager.GetInstance().Push(form);
        });
        // Waits until steps are really being made. Otherwise zero overlaps would prove nothing.
        host.RunFramesUntil(() => host.Invoke(() => form.Steps) > 2);

        bool? result = null;
        var worker = new Thread(() => result = AppData.Current!.RefreshServerInfo());
        worker.Start();
        // Frames have to go on while the worker waits, because the main thread does the catch-up.
        // Joining the worker straight away would block both.
        host.RunFramesUntil(() => result != null);
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        host.RunFrames(3);

        Assert.True(result);
        host.Invoke(() =>
        {
            Assert.Equal(0, form.Overlaps);
            Assert.Equal(3, AppData.Current!.GetStamina());
            Assert.Equal(now, AppData.Current.GetLong(AppData.SAVEL_LAST_BOOT_TIME));
        });
        // The clock is static and would otherwise stay in force for the tests that follow.
        JSystem.SetClock(null);
    }
}
