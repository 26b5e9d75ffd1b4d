using DuvizUrurary.App;
using DuvizUrurary.IO;
using Engine.Headless;
using Game;
using Game.Form;
using Game.View;

namespace Desktop.Tests;

/// <summary>
/// The boot screen's loader on the executable's content, headless: what a first start, a second start and
/// the restart after a data migration count, decide and show before the title.
/// </summary>
public sealed class BootScreenRunTests : StartPathServerTest
{
    private static BootForm Boot => AppData.GetInstance().frmBoot_!;

    private static SubForm? Terms => FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_KIYAKU } terms ? terms : null;

    private static void Choose(Run run, int value) => run.Host.Invoke(() =>
    {
        if (value >= 0)
        {
            Terms!.SetTouchValue(GameView.VALUE_SELECT, value);
        }
        Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
    });

    private static int SysInt(Run run, int index) => run.Host.Invoke(() => AppData.GetInstance().GetSysInt(index));

    [Fact]
    public void A_first_start_counts_no_boot_shows_no_advertisement_and_asks_for_the_terms_before_the_title()
    {
        // Against the built-in server, which serves the terms page.
        Run run = Start([]);
        UntilBooted(run);
        run.Host.RunFramesUntil(() => Terms is { feedInFrame_: > 2 });

        run.Host.Invoke(() =>
        {
            // The terms lie over the boot screen: the title is not there yet.
            FormManager forms = FormManager.GetInstance();
            Assert.Equal([typeof(BootForm), typeof(SubForm)], Enumerable.Range(0, forms.GetFormsNum()).Select(i => forms.GetForm(i).GetType()));
            Assert.Equal(BootForm.LOAD_MAX, Boot.loadCnt_);
            Assert.False(AppData.GetInstance().showAd_);
            Assert.Equal(1, DuvizUrurary.Account.ZorviBase.GetInstance().GetStartCount());
        });
        Assert.Equal((0, 0), (SysInt(run, AppData.SYSSAVEI_FIRST_BOOT), SysInt(run, AppData.SYSSAVEI_BOOT_NUM)));

        // The select key with no button under it does nothing; the read button opens the terms page.
        Choose(run, -1);
        run.Host.RunFrames(5);
        Assert.NotNull(run.Host.Invoke(() => Terms));
        Choose(run, SubForm.KIYAKU_READ);
        run.Host.RunFrames(5);
        Assert.NotNull(run.Host.Invoke(() => Terms));
        string page = run.Host.Invoke(SubForm.KiyakuUrl);
        // The browser is told the display language as well.
        Assert.StartsWith(page + "?", Assert.Single(((HeadlessEngine)run.Host.Engine).OpenedUrls), StringComparison.Ordinal);

        // Agreeing stores the agreement as the first boot, writes no game save, and the title follows.
        Choose(run, SubForm.KIYAKU_AGREE);
        run.Host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is TitleForm);
        Assert.Equal((1, 1), (SysInt(run, AppData.SYSSAVEI_FIRST_BOOT), SysInt(run, AppData.SYSSAVEI_BOOT_NUM)));
        run.Host.Invoke(() =>
        {
            using RecordStore store = RecordStore.OpenRecordStore(AppData.RS_SYSTEM);
            Assert.Empty(store.ReadRecord(AppData.RSSYS_SAVE1) ?? []);
        });
    }

    [Fact]
    public void A_second_start_counts_the_boot_shows_no_terms_decides_the_advertisement_and_the_title_follows()
    {
        Run first = Start(["--offline"]);
        UntilStarted(first);
        End(first);

        Reset();
        Run second = Start(["--offline"]);
        UntilBooted(second);
        bool asked = false;
        second.Host.RunFramesUntil(() =>
        {
            asked |= Terms != null;
            return FormManager.GetInstance().GetCurrentForm() is TitleForm;
        });

        Assert.False(asked);
        Assert.Equal(2, SysInt(second, AppData.SYSSAVEI_BOOT_NUM));
        // Off the device the advertisement has nothing to show: the decision stands and the boot does not wait on it.
        Assert.True(second.Host.Invoke(() => AppData.GetInstance().showAd_));
        Assert.Null(second.Host.Invoke(() => Boot.interstitial_));

        // The boot's and the title's captions have their English lines.
        second.Host.Invoke(() =>
        {
            Assert.True(DuvizUrurary.Language.Language.SetLanguagePack(DuvizUrurary.Language.Language.ZORVI_ENGLISH, null, true));
            Assert.Equal(["Loading", "Start", "Data transfer", "Azure Field", "Training Grounds", "Send game data", "Friend ID 12"],
                new[] { "読み込み中", "スタート", "データ移行", "みずいろ畑", "ゼンバル", "ゲームデータを送る" }.Select(t => MyFormBase.LT(t))
                    .Append(MyFormBase.LT("ﾌﾚﾝﾄﾞID <0>", "12")));
            // The texts of several lines keep their breaks and their colour tags in English.
            Assert.Equal(
                [
                    "<co=60,100,200>◆ How to transfer game data ◆</co>",
                    "The data transfer is complete.",
                    "Start the app on the new device",
                    "The data transfer is complete.\nThe app will restart.",
                ],
                new[] { TitleForm.MIGRATION_HELP, TitleForm.MIGRATION_DONE_TEXT, TitleForm.MIGRATION_WAIT_TEXT }
                    .Select(t => MyFormBase.LT(t).Split('\n')[0])
                    .Append(MyFormBase.LT("データの移行が完了しました。\nアプリを再起動します")));
            Assert.Equal(12, MyFormBase.LT(TitleForm.MIGRATION_HELP).Split('\n').Length);
            Assert.EndsWith("Data code 『<co=255,255,0>77</co>』", MyFormBase.LT(TitleForm.MIGRATION_WAIT_TEXT, "77"), StringComparison.Ordinal);
        });
    }

    [Fact]
    public void The_restart_after_a_migration_loads_again_to_34_without_starting_the_service_and_returns_to_the_title()
    {
        Run run = Start(["--offline"]);
        UntilStarted(run);
        int starts = run.Host.Invoke(() => DuvizUrurary.Account.ZorviBase.GetInstance().GetStartCount());
        int boots = SysInt(run, AppData.SYSSAVEI_BOOT_NUM);

        var maxima = new HashSet<int>();
        run.Host.Invoke(() =>
        {
            BootForm boot = Boot;
            boot.migrationReboot_ = true;
            FormManager.GetInstance().ChangeCurrentForm(boot, false);
        });
        run.Host.RunFramesUntil(() =>
        {
            if (FormManager.GetInstance().GetCurrentForm() is BootForm { state_: BootForm.STATE_LOAD } boot)
            {
                maxima.Add(boot.loadMax_);
            }
            return FormManager.GetInstance().GetCurrentForm() is TitleForm;
        });

        BootForm done = run.Host.Invoke(() => Boot);
        Assert.Equal([BootForm.LOAD_MAX_MIGRATION], maxima);
        Assert.True(done.loadCnt_ >= BootForm.LOAD_MAX_MIGRATION);
        Assert.False(done.migrationReboot_);
        Assert.Equal(starts, run.Host.Invoke(() => DuvizUrurary.Account.ZorviBase.GetInstance().GetStartCount()));
        Assert.Equal(boots + 1, SysInt(run, AppData.SYSSAVEI_BOOT_NUM));
    }
}
