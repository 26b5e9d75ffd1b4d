using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using Engine.Headless;
using Engine.Web;
using FightingClub.Server;
using Game;
using Game.Form;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The title's data migration between two installations, headless: one data folder sends its records to a stand-in
/// server the test runs, a second one on another folder receives them with the code and restarts through the boot
/// screen; a code the server does not know changes nothing.
/// </summary>
public sealed class MigrationRunTests : StartPathServerTest
{
    private readonly string otherRoot_ = Directory.CreateTempSubdirectory("fightingclub-migration-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(otherRoot_, recursive: true);
        }
        catch (IOException)
        {
            // The temporary folder is the system's to clear.
        }
    }

    private Run StartIn(string root, string url)
    {
        ServerWiring game = Program.Compose(Choose(["--server", url], null));
        var web = new CountingWeb(new HttpWeb());
        var host = new TestHost(game, new HeadlessOptions { FolderRoot = root, Web = web, PackagedResourcesPath = ExecutableFolder.Resources });
        return new Run(host, game, web);
    }

    private static TitleForm Title => AppData.GetInstance().frmTitle_!;

    private static byte[] Record(Run run, int record) => run.Host.Invoke(() => RecordStore.ReadRecord(AppData.RS_SYSTEM, record));

    /// <summary>Runs until the title's worker has finished and its result was handled, answering any dialog it shows.</summary>
    private static List<string> UntilWorkerDone(Run run)
    {
        var told = new List<string>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        run.Host.RunFramesUntil(() =>
        {
            IApplication app = IApplication.GetCurrentApp()!;
            if (app.IsGUIOpen())
            {
                told.Add("native");
                app.EndGUI_DialogButton(Dialog.BUTTON_YES);
            }
            if (FormManager.GetInstance().GetTopForm() is SubForm { type_: SubForm.TYPE_DIALOG, feedInFrame_: > 2 } dialog)
            {
                if (seen.Add(dialog))
                {
                    told.Add(dialog.text_ ?? "");
                }
                Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
            }
            return Title.thState_ == TitleForm.THSTATE_NONE && Title.thread_ == null
                && FormManager.GetInstance().GetTopForm() is TitleForm or BootForm;
        });
        return told;
    }

    [Fact]
    public async Task Records_sent_from_one_folder_are_received_in_another_which_restarts_as_the_sender_and_an_unknown_code_changes_nothing()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions
        {
            Residents = 0,
            DataFolder = Path.Combine(otherRoot_, "server"),
            QueryKey = [.. ZorviBase.DefaultQueryKey],
        });
        try
        {
            Run sender = StartIn(Root, server.BaseUrl);
            UntilStarted(sender);
            sender.Host.Invoke(() =>
            {
                AppData app = AppData.GetInstance();
                app.NewGame(0, "club");
                app.AddMoney(7);
                app.OnSaveGame(false);
                app.save_ = null;
            });
            byte[] game = Record(sender, AppData.RSSYS_SAVE1);
            string user = sender.Host.Invoke(() => ZorviBase.GetInstance().GetUserId());
            sender.Host.Invoke(() => Title.ThreadStart(TitleForm.THMODE_MIG_START, null));
            Assert.Empty(UntilWorkerDone(sender));
            string code = sender.Host.Invoke(() => AppData.GetInstance().GetSysString(AppData.SYSSAVES_MIGRATION_CODE));
            Assert.NotEmpty(code);
            // The pending migration is in the stored system record.
            sender.Host.Invoke(() =>
            {
                AppData app = AppData.GetInstance();
                app.LoadSystem(null);
                Assert.Equal((0, code), (app.GetSysInt(AppData.SYSSAVEI_MIGRATION_STATE), app.GetSysString(AppData.SYSSAVES_MIGRATION_CODE)));
            });
            End(sender);

            Reset();
            Run receiver = StartIn(otherRoot_, server.BaseUrl);
            UntilStarted(receiver);
            string ownUser = receiver.Host.Invoke(() => ZorviBase.GetInstance().GetUserId());
            Assert.NotEqual(user, ownUser);
            byte[] system = Record(receiver, AppData.RSSYS_SYSSAVE);

            // A code the server does not know: the communication error, both records as they were.
            receiver.Host.Invoke(() => Title.ThreadStart(TitleForm.THMODE_MIG_READ, "NOSUCHCODE"));
            Assert.Single(UntilWorkerDone(receiver));
            Assert.Equal(system, Record(receiver, AppData.RSSYS_SYSSAVE));
            Assert.Empty(Record(receiver, AppData.RSSYS_SAVE1));

            // The sender's code: its records come over, and the game restarts through the boot as the sender.
            receiver.Host.Invoke(() => Title.ThreadStart(TitleForm.THMODE_MIG_READ, code));
            // The completion notice is the built-in dialog, which holds the frame until it is answered: while the
            // worker runs (the title takes no key then) a Return is kept a few frames ahead.
            while (receiver.Host.Invoke(() => FormManager.GetInstance().GetCurrentForm() is TitleForm))
            {
                if (receiver.Host.Invoke(() => Title.thState_ != TitleForm.THSTATE_NONE))
                {
                    receiver.Host.Script.Tap(receiver.Host.NextFrame + 2, Engine.Input.KeyCode.Return);
                }
                receiver.Host.RunFrame();
            }
            receiver.Host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is TitleForm
                && !AppData.GetInstance().frmBoot_!.migrationReboot_);
            Assert.Equal(game, Record(receiver, AppData.RSSYS_SAVE1));
            // The received system record carries the sender's identity, which the restarted service signs in as.
            Assert.Equal(user, receiver.Host.Invoke(() => ZorviBase.GetInstance().GetUserId()));
            Assert.Equal(BootForm.LOAD_MAX_MIGRATION, receiver.Host.Invoke(() => AppData.GetInstance().frmBoot_!.loadMax_));
            receiver.Host.Invoke(() =>
            {
                AppData app = AppData.GetInstance();
                app.LoadSystem(null);
                Assert.Equal(0, app.GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
            });
            End(receiver);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
